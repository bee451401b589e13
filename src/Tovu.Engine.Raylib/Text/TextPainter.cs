using Raylib_cs;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Lays out and draws a text of coloured runs inside a rectangle. Use: <see cref="Begin"/>, one
/// <see cref="AddRun"/> per run, then <see cref="Measure"/> or <see cref="Draw"/>. Alignment is a
/// fraction of the free space on each axis (0 left/top, 0.5 centre, 1 right/bottom); each line is
/// aligned on its own. After Draw, <see cref="CaretAt"/> says where a caret before a character of
/// the source text stands.
/// </summary>
sealed class TextPainter
{
    /// <summary>Distance between baselines as a multiple of the pixel size, before the text's own line spacing.</summary>
    public const float LineAdvance = 1.15f;

    readonly FontLibrary _fonts;
    readonly TextLayout _layout = new();
    float[] _lineX = new float[8];
    FontFace? _regular;
    FontFace? _bold;
    int _size;
    float _lineStep;
    float _top;

    public TextPainter(FontLibrary fonts) => _fonts = fonts;

    public GlyphBuffer Glyphs { get; } = new();
    public TextLayout Layout => _layout;

    /// <summary>Glyphs drawn since the count was last reset.</summary>
    public int GlyphsDrawn;

    public void Begin() => Glyphs.Clear();

    public void AddRun(ReadOnlySpan<char> text, RColor color, bool bold)
    {
        _fonts.Characters.AddAll(text);
        Glyphs.AddRun(text, color, bold);
    }

    /// <summary>The pixel size text wanted at <paramref name="pixels"/> is really drawn at.</summary>
    public static int DrawnSize(float pixels) => FontLibrary.BucketSize(pixels);

    /// <summary>Width and height of the laid-out text.</summary>
    public Vector2 Measure(float pixels, float maxWidth, bool wrap, float lineSpacing = 1f)
    {
        Prepare(pixels, lineSpacing);
        _layout.Build(Glyphs, maxWidth, wrap);
        return new Vector2(_layout.Width, BlockHeight());
    }

    float BlockHeight() => _size + (_layout.LineCount - 1) * _lineStep;

    public void Draw(Rectangle rect, float pixels, float alignX, float alignY, bool wrap, float lineSpacing = 1f)
    {
        Prepare(pixels, lineSpacing);
        _layout.Build(Glyphs, rect.Width, wrap);
        _top = MathF.Round(rect.Y + (rect.Height - BlockHeight()) * alignY);
        var lines = _layout.Lines;
        if (_lineX.Length < lines.Length) Array.Resize(ref _lineX, lines.Length * 2);
        for (var l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            var x = MathF.Round(rect.X + (rect.Width - line.Width) * alignX);
            var y = _top + MathF.Round(l * _lineStep);
            _lineX[l] = x;
            for (var i = line.Start; i < line.End; i++)
            {
                var cp = Glyphs.Codepoints[i];
                if (cp > ' ' && cp != 0x3000 && Glyphs.Colors[i].A > 0)
                {
                    (Glyphs.Bold[i] ? _bold! : _regular!).Draw(Glyphs.Glyph[i], x, y, Glyphs.Colors[i]);
                    GlyphsDrawn++;
                }
                x += Glyphs.Advances[i];
            }
        }
    }

    /// <summary>
    /// Top-left of a caret standing before character <paramref name="sourceIndex"/> of the source
    /// text (its length stands after the last), as placed by the last <see cref="Draw"/>; the caret
    /// is <see cref="LineHeight"/> tall.
    /// </summary>
    public Vector2 CaretAt(int sourceIndex)
    {
        var glyph = 0;
        while (glyph < Glyphs.Count && Glyphs.SourceIndex[glyph] < sourceIndex) glyph++;
        var l = _layout.LineOf(glyph);
        var line = _layout.Lines[l];
        var x = _lineX[l];
        for (var i = line.Start; i < glyph && i < line.End; i++) x += Glyphs.Advances[i];
        return new Vector2(x, _top + MathF.Round(l * _lineStep));
    }

    /// <summary>Distance from the start of its line to the caret before character <paramref name="sourceIndex"/>, as last measured.</summary>
    public float OffsetBefore(int sourceIndex)
    {
        var x = 0f;
        for (var i = 0; i < Glyphs.Count && Glyphs.SourceIndex[i] < sourceIndex; i++)
        {
            if (Glyphs.Codepoints[i] == '\n') x = 0f;
            else x += Glyphs.Advances[i];
        }
        return x;
    }

    /// <summary>Height of one line of the last prepared text, in pixels.</summary>
    public int LineHeight => _size;

    void Prepare(float pixels, float lineSpacing)
    {
        _size = DrawnSize(pixels);
        _lineStep = _size * LineAdvance * lineSpacing;
        _regular = _bold = null;
        for (var i = 0; i < Glyphs.Count; i++)
        {
            var face = Glyphs.Bold[i] ? _bold ??= _fonts.Face(true, _size) : _regular ??= _fonts.Face(false, _size);
            var cp = Glyphs.Codepoints[i];
            if (cp == '\n')
            {
                Glyphs.Advances[i] = 0f;
                continue;
            }
            var glyph = face.IndexOf(cp == '\t' ? ' ' : cp);
            Glyphs.Glyph[i] = glyph;
            Glyphs.Advances[i] = cp == '\t' ? face.Advance(glyph) * 4 : face.Advance(glyph);
        }
    }
}
