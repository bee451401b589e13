using System.Text;

namespace Tovu.Game.Records;

/// <summary>
/// The rule for a display name on the leaderboard, the same as the server's: 3 to 16 characters,
/// each a letter of any script, a digit, a space, '-' or '_'; no control characters and no lone
/// surrogates. The client checks it before sending, so a player learns what is wrong at once.
/// </summary>
public static class DisplayName
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    public enum Problem { None, TooShort, TooLong, BadCharacter }

    /// <summary>What is wrong with <paramref name="name"/>, or <see cref="Problem.None"/>.</summary>
    public static Problem Check(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Problem.TooShort;
        var count = 0;
        for (var i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return Problem.BadCharacter; // a lone surrogate
            if (!(Rune.IsLetter(rune) || Rune.IsDigit(rune) || rune.Value is ' ' or '-' or '_')) return Problem.BadCharacter;
            i += used;
            count++;
        }
        return count < MinLength ? Problem.TooShort : count > MaxLength ? Problem.TooLong : Problem.None;
    }

    /// <summary>The text key that explains a problem to the player.</summary>
    public static string TextKey(Problem problem) => problem switch
    {
        Problem.TooShort => "records.name.tooShort",
        Problem.TooLong => "records.name.tooLong",
        Problem.BadCharacter => "records.name.badCharacter",
        _ => "",
    };
}
