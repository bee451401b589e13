using System.Globalization;
using System.Text;

namespace Tovu.Server.Leaderboard;

/// <summary>
/// The name a player shows on the leaderboard. It is stored in Unicode normal form C and must
/// then be 3 to 16 Unicode scalar values (code points, so a letter with an accent that has no
/// precomposed form counts as two) of: letters of any script, the combining marks that a script
/// writes on its letters (after a letter, at most two in a row), decimal digits of any script,
/// the space, "-" and "_". A space may not lead, trail or follow another space: the name is
/// refused, never trimmed, so what the player typed is what the others see. Invisible letters and
/// marks (the Hangul fillers, variation selectors, the grapheme joiner) are refused, so that
/// two names that look the same cannot both be taken.
/// </summary>
public static class DisplayName
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    /// <summary>Longer text cannot shrink to <see cref="MaxLength"/> scalar values by normalising; it is refused unread.</summary>
    const int MaxTextLength = 8 * MaxLength;

    const int MaxMarksInARow = 2;

    /// <summary>
    /// The name as stored and its key: names whose keys are equal are one name. The key is the
    /// name mapped to upper and then to lower case with the invariant culture, so letters that
    /// have two lower-case forms (σ and ς) or a second upper-case form meet, as case folding
    /// would have them; false when the text is not allowed.
    /// </summary>
    public static bool TryRead(string text, out string name, out string key)
    {
        name = key = "";
        if (text.Length > MaxTextLength || HasLoneSurrogate(text))
            return false;
        var normal = text.Normalize(NormalizationForm.FormC);
        int count = 0, marks = 0;
        Rune previous = default;
        foreach (var rune in normal.EnumerateRunes())
        {
            if (++count > MaxLength)
                return false;
            var category = Rune.GetUnicodeCategory(rune);
            var isMark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            if (isMark)
            {
                // A mark belongs to the letter before it (or that letter's other marks).
                if (count == 1 || ++marks > MaxMarksInARow || !(Rune.IsLetter(previous) || IsMark(previous)) || IsInvisible(rune))
                    return false;
            }
            else
            {
                marks = 0;
                var allowed = rune.Value is ' ' or '-' or '_'
                    || (Rune.IsLetter(rune) && !IsInvisible(rune))
                    || category == UnicodeCategory.DecimalDigitNumber;
                if (!allowed || (rune.Value == ' ' && (count == 1 || previous.Value == ' ')))
                    return false;
            }
            previous = rune;
        }
        if (count < MinLength || previous.Value == ' ')
            return false;
        name = normal;
        key = normal.ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormC);
        return true;
    }

    static bool IsMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;

    /// <summary>A form value cannot hold one (it is strict UTF-8), but a caller's string might, and normalising would throw.</summary>
    static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }
        return false;
    }

    /// <summary>Letters and marks that draw nothing (Unicode's default-ignorable ones among them).</summary>
    static bool IsInvisible(Rune rune) => rune.Value switch
    {
        0x034F => true,                      // combining grapheme joiner
        0x115F or 0x1160 => true,            // Hangul choseong and jungseong fillers
        0x17B4 or 0x17B5 => true,            // Khmer inherent vowels
        >= 0x180B and <= 0x180F => true,     // Mongolian free variation selectors
        0x3164 or 0xFFA0 => true,            // Hangul filler, halfwidth Hangul filler
        >= 0xFE00 and <= 0xFE0F => true,     // variation selectors
        >= 0xE0100 and <= 0xE01EF => true,   // variation selectors supplement
        _ => false,
    };
}
