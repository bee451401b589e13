namespace Tovu.Engine.Raylib;

/// <summary>
/// A text broken into characters ready for layout: each with its colour, weight, width in
/// pixels and its index in the source string (where a caret would stand). Reused from text to
/// text, so laying out makes no garbage once the buffer has grown to the longest text.
/// </summary>
sealed class GlyphBuffer
{
    public int Count;
    public int[] Codepoints = new int[64];
    public float[] Advances = new float[64];
    public RColor[] Colors = new RColor[64];
    public bool[] Bold = new bool[64];
    public int[] SourceIndex = new int[64];

    /// <summary>The glyph's slot in the atlas it will be drawn from; filled when the text is measured.</summary>
    public int[] Glyph = new int[64];

    /// <summary>Length of the source text the glyphs came from (a caret may stand after the last one).</summary>
    public int SourceLength;

    public void Clear()
    {
        Count = 0;
        SourceLength = 0;
    }

    /// <summary>Appends the characters of one run; its source indices continue after the previous run's.</summary>
    public void AddRun(ReadOnlySpan<char> text, RColor color, bool bold)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var at = i;
            var cp = Utf16.Next(text, ref i);
            if (cp == '\r') continue;
            Add(cp, color, bold, SourceLength + at);
        }
        SourceLength += text.Length;
    }

    public void Add(int codepoint, RColor color, bool bold, int sourceIndex)
    {
        if (Count == Codepoints.Length) Grow();
        Codepoints[Count] = codepoint;
        Advances[Count] = 0f;
        Colors[Count] = color;
        Bold[Count] = bold;
        SourceIndex[Count] = sourceIndex;
        Count++;
    }

    void Grow()
    {
        var n = Codepoints.Length * 2;
        Array.Resize(ref Codepoints, n);
        Array.Resize(ref Advances, n);
        Array.Resize(ref Colors, n);
        Array.Resize(ref Bold, n);
        Array.Resize(ref SourceIndex, n);
        Array.Resize(ref Glyph, n);
    }
}
