using Raylib_cs;

namespace Tovu.Engine.Raylib;

/// <summary>
/// One font file rasterised at one pixel size into an atlas holding the characters of a
/// <see cref="CodepointSet"/> version. Glyphs are drawn at exactly this size, at whole pixels, so
/// text maps texel to pixel and stays sharp.
/// </summary>
sealed unsafe class FontFace : IDisposable
{
    readonly Dictionary<int, int> _index = new();
    readonly int[] _ascii = new int[128];
    readonly int _fallback;
    Font _font;
    Texture2D _drawTexture;
    Vector2 _drawOffset;

    public FontFace(byte[] ttf, bool bold, int pixelSize, CodepointSet set)
    {
        Bold = bold;
        PixelSize = pixelSize;
        Version = set.Version;
        _font = RL.LoadFontFromMemory(".ttf", ttf, pixelSize, set.Ordered, set.Count);
        if (!RL.IsFontValid(_font))
            throw new InvalidOperationException($"The {(bold ? "bold" : "regular")} game font could not be rasterised at {pixelSize} px.");
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _drawTexture = _font.Texture;
        // Each glyph also comes as its own picture in main memory; text is drawn from the atlas
        // texture only, so they go now rather than with the face (a screen of Hangul at a few
        // sizes held megabytes of them).
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            if (_font.Glyphs[i].Image.Data == null) continue;
            RL.UnloadImage(_font.Glyphs[i].Image);
            _font.Glyphs[i].Image = default;
        }

        Array.Fill(_ascii, -1);
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var cp = _font.Glyphs[i].Value;
            if (cp < 128) _ascii[cp] = i;
            else _index.TryAdd(cp, i);
        }
        _fallback = _index.TryGetValue(0xFFFD, out var r) ? r : Math.Max(_ascii['?'], 0);
        // The atlas is a power of two each way; its glyphs usually fill much less.
        float usedX = 0, usedY = 0;
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            usedX = MathF.Max(usedX, _font.Recs[i].X + _font.Recs[i].Width + _font.GlyphPadding);
            usedY = MathF.Max(usedY, _font.Recs[i].Y + _font.Recs[i].Height + _font.GlyphPadding);
        }
        UsedWidth = Math.Min(_font.Texture.Width, (int)MathF.Ceiling(usedX) + 1);
        UsedHeight = Math.Min(_font.Texture.Height, (int)MathF.Ceiling(usedY) + 1);
    }

    /// <summary>The part of the atlas (from its top left) that holds glyphs.</summary>
    internal int UsedWidth { get; }
    internal int UsedHeight { get; }

    public bool Bold { get; }
    public int PixelSize { get; }

    /// <summary>The character set version the atlas was built from.</summary>
    public int Version { get; }

    /// <summary>Frame stamp of the last use, for dropping the least recently used sizes.</summary>
    public long LastUsed;

    /// <summary>The atlas this size was rasterised into.</summary>
    internal Texture2D OwnTexture => _font.Texture;

    /// <summary>Draws glyphs from a copy of the atlas placed at <paramref name="offset"/> in <paramref name="texture"/> (see <see cref="SharedAtlas"/>).</summary>
    internal void DrawFrom(Texture2D texture, Vector2 offset)
    {
        _drawTexture = texture;
        _drawOffset = offset;
    }

    internal void DrawFromOwn()
    {
        _drawTexture = _font.Texture;
        _drawOffset = Vector2.Zero;
    }

    public int IndexOf(int codepoint)
    {
        if (codepoint < 128)
        {
            var i = _ascii[codepoint];
            return i >= 0 ? i : _fallback;
        }
        return _index.TryGetValue(codepoint, out var j) ? j : _fallback;
    }

    public float Advance(int glyph)
    {
        var g = _font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width;
    }

    /// <summary>Draws a glyph with the top of its line box at the pen (whole pixels).</summary>
    public void Draw(int glyph, float penX, float penY, RColor tint)
    {
        var g = _font.Glyphs[glyph];
        var r = _font.Recs[glyph];
        float pad = _font.GlyphPadding;
        var source = new Rectangle(r.X - pad + _drawOffset.X, r.Y - pad + _drawOffset.Y, r.Width + 2 * pad, r.Height + 2 * pad);
        var target = new Rectangle(penX + g.OffsetX - pad, penY + g.OffsetY - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        RL.DrawTexturePro(_drawTexture, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (_font.GlyphCount == 0) return;
        RL.UnloadFont(_font);
        _font = default;
    }
}
