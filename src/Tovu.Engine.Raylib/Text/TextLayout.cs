namespace Tovu.Engine.Raylib;

/// <summary>One laid-out line: glyphs [Start, End) of the buffer and its width without trailing spaces.</summary>
struct TextLine
{
    public int Start;
    public int End;
    public float Width;
}

/// <summary>
/// Breaks a glyph buffer into lines: at every newline, and with wrapping on, before a glyph that
/// would cross the width, preferring the last space of the line (the space is dropped). A word
/// wider than the whole line is broken between characters. There is always at least one line.
/// </summary>
sealed class TextLayout
{
    TextLine[] _lines = new TextLine[8];

    public int LineCount { get; private set; }
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public void Build(GlyphBuffer g, float maxWidth, bool wrap)
    {
        LineCount = 0;
        Width = 0f;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var i = 0;
        while (i < g.Count)
        {
            var cp = g.Codepoints[i];
            if (cp == '\n')
            {
                Emit(g, start, i);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                i++;
                continue;
            }
            var advance = g.Advances[i];
            if (wrap && i > start && width + advance > maxWidth && !IsSpace(cp))
            {
                if (lastSpace >= start)
                {
                    Emit(g, start, lastSpace);
                    start = lastSpace + 1;
                    width = Sum(g, start, i);
                }
                else
                {
                    Emit(g, start, i);
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
                continue;
            }
            if (IsSpace(cp)) lastSpace = i;
            width += advance;
            i++;
        }
        Emit(g, start, g.Count);
    }

    static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    static float Sum(GlyphBuffer g, int from, int to)
    {
        var w = 0f;
        for (var k = from; k < to; k++) w += g.Advances[k];
        return w;
    }

    void Emit(GlyphBuffer g, int start, int end)
    {
        var visibleEnd = end;
        while (visibleEnd > start && IsSpace(g.Codepoints[visibleEnd - 1])) visibleEnd--;
        var width = Sum(g, start, visibleEnd);
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = new TextLine { Start = start, End = end, Width = width };
        if (width > Width) Width = width;
    }

    /// <summary>The line holding the caret before glyph <paramref name="glyph"/> (glyph == Count is after the last).</summary>
    public int LineOf(int glyph)
    {
        for (var l = 0; l < LineCount; l++)
            if (glyph <= _lines[l].End || l == LineCount - 1) return l;
        return 0;
    }
}
