namespace Tovu.Engine.Raylib;

/// <summary>
/// The characters our font atlases hold: printable ASCII and Latin-1 from the start, and every
/// other character the first time a drawn text contains it. The set only grows; its version
/// tells a font atlas built from an older set that it must be rebuilt.
/// </summary>
sealed class CodepointSet
{
    readonly ulong[] _bmp = new ulong[65536 / 64];
    readonly HashSet<int> _astral = new();
    int[] _ordered = new int[256];

    public CodepointSet()
    {
        for (var c = 0x20; c < 0x7F; c++) Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) Add(c);
        Add(0xFFFD);
        Version = 0;
    }

    public int Count { get; private set; }

    /// <summary>Goes up by one whenever characters are added.</summary>
    public int Version { get; private set; }

    /// <summary>The characters in the order they were added (a prefix of the buffer, <see cref="Count"/> long).</summary>
    public int[] Ordered => _ordered;

    public bool Contains(int codepoint) =>
        codepoint < 0x10000 ? (_bmp[codepoint >> 6] & (1UL << (codepoint & 63))) != 0 : _astral.Contains(codepoint);

    /// <summary>Adds the character; true when it was new.</summary>
    public bool Add(int codepoint)
    {
        if (codepoint < 0x20 || codepoint > 0x10FFFF || Contains(codepoint)) return false;
        if (codepoint < 0x10000) _bmp[codepoint >> 6] |= 1UL << (codepoint & 63);
        else _astral.Add(codepoint);
        if (Count == _ordered.Length) Array.Resize(ref _ordered, _ordered.Length * 2);
        _ordered[Count++] = codepoint;
        Version++;
        return true;
    }

    /// <summary>Adds every character of the text; true when any was new.</summary>
    public bool AddAll(ReadOnlySpan<char> text)
    {
        var grew = false;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Utf16.Next(text, ref i);
            if (!Contains(cp)) grew |= Add(cp);
        }
        return grew;
    }
}
