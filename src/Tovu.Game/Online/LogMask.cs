using System.Text.RegularExpressions;

namespace Tovu.Game.Online;

/// <summary>Keeps session tokens out of the debug log: answers are written with them masked.</summary>
public static partial class LogMask
{
    public const string Mask = "***";

    [GeneratedRegex("(\"token\"\\s*:\\s*\")(?:[^\"\\\\]|\\\\.)*(\")", RegexOptions.CultureInvariant)]
    private static partial Regex TokenMember();

    /// <summary>How much of a request's or an answer's text a log line keeps.</summary>
    public const int MaxLogged = 300;

    /// <summary>The text with tokens masked, cut after <see cref="MaxLogged"/> characters with the full length named.</summary>
    public static string Short(string text)
    {
        var masked = Tokens(text);
        return masked.Length <= MaxLogged ? masked : string.Concat(masked.AsSpan(0, MaxLogged), "... (", masked.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), " characters)");
    }

    /// <summary>The text with the value of every JSON string member named "token" replaced by <see cref="Mask"/>.</summary>
    public static string Tokens(string text) =>
        text.Contains("\"token\"", StringComparison.Ordinal) ? TokenMember().Replace(text, "${1}" + Mask + "${2}") : text;
}
