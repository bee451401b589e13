using System.Text;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.UI;

/// <summary>
/// Splits text with colour tags into runs. The only tag is <c>&lt;color=#rrggbb&gt;</c> (or
/// #rrggbbaa) closed by <c>&lt;/color&gt;</c>, nested to any depth; a tag colour replaces the base
/// colour's RGB and multiplies its alpha, so fading the base colour fades tagged words too.
/// Anything else that looks like a tag (unknown names, bad colours, a stray closing tag) is
/// ordinary text. An unclosed tag colours the text to the end.
/// </summary>
public static class RichText
{
    const string Open = "<color=#";
    const string Close = "</color>";

    [ThreadStatic] static StringBuilder? _buffer;
    [ThreadStatic] static List<Color>? _stack;

    /// <summary>Clears <paramref name="into"/> and fills it with the runs of <paramref name="text"/> (null reads as empty).</summary>
    public static void Parse(string? text, Color baseColor, List<TextRun> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var buffer = _buffer ??= new StringBuilder();
        var stack = _stack ??= new List<Color>();
        buffer.Clear();
        stack.Clear();
        var current = baseColor;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (stack.Count > 0 && At(text, i, Close))
                {
                    Flush(buffer, current, into);
                    current = stack[^1];
                    stack.RemoveAt(stack.Count - 1);
                    i += Close.Length;
                    continue;
                }
                if (TryOpenTag(text, i, baseColor.a, out var tagColor, out var length))
                {
                    Flush(buffer, current, into);
                    stack.Add(current);
                    current = tagColor;
                    i += length;
                    continue;
                }
            }
            buffer.Append(text[i]);
            i++;
        }
        Flush(buffer, current, into);
    }

    /// <summary>The text a reader sees: tags removed (allocates; for tools and tests, not frames).</summary>
    public static string StripTags(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, Color.white, runs);
        if (runs.Count == 1) return runs[0].text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.text);
        return sb.ToString();
    }

    static bool At(string text, int i, string token) =>
        i + token.Length <= text.Length && text.AsSpan(i, token.Length).Equals(token, StringComparison.OrdinalIgnoreCase);

    static bool TryOpenTag(string text, int i, float baseAlpha, out Color color, out int length)
    {
        color = default;
        length = 0;
        if (!At(text, i, Open)) return false;
        var digits = i + Open.Length;
        var n = 0;
        while (digits + n < text.Length && IsHex(text[digits + n])) n++;
        if (n != 6 && n != 8) return false;
        var close = digits + n;
        if (close >= text.Length || text[close] != '>') return false;
        uint v = 0;
        for (var k = 0; k < n; k++) v = (v << 4) | HexValue(text[digits + k]);
        if (n == 6) v = (v << 8) | 0xFF;
        var c = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        color = c with { a = c.a * baseAlpha };
        length = close + 1 - i;
        return true;
    }

    static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    static uint HexValue(char c) => c <= '9' ? (uint)(c - '0') : (uint)((c | 0x20) - 'a' + 10);

    static void Flush(StringBuilder buffer, Color color, List<TextRun> into)
    {
        if (buffer.Length == 0) return;
        var piece = buffer.ToString();
        buffer.Clear();
        // Tags that change nothing (an empty pair, the same colour again) do not split a run.
        if (into.Count > 0 && into[^1].color == color) into[^1] = new TextRun(into[^1].text + piece, color);
        else into.Add(new TextRun(piece, color));
    }
}
