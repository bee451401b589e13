using System.Text.RegularExpressions;

namespace Tovu.Game.Online;

/// <summary>Keeps session tokens out of the debug log: answers are written with them masked.</summary>
public static partial class LogMask
{
    public const string Mask = "***";

    [GeneratedRegex("(\"token\"\\s*:\\s*\")(?:[^\"\\\\]|\\\\.)*(\")", RegexOptions.CultureInvariant)]
    private static partial Regex TokenMember();

    /// <summary>The text with the value of every JSON string member named "token" replaced by <see cref="Mask"/>.</summary>
    public static string Tokens(string text) =>
        text.Contains("\"token\"", StringComparison.Ordinal) ? TokenMember().Replace(text, "${1}" + Mask + "${2}") : text;
}
