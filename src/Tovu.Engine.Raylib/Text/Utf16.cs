namespace Tovu.Engine.Raylib;

static class Utf16
{
    /// <summary>
    /// The codepoint at <paramref name="i"/>; a surrogate pair advances <paramref name="i"/> to its
    /// second half. A lone surrogate reads as the replacement character.
    /// </summary>
    public static int Next(ReadOnlySpan<char> s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
