using Tovu.Server.Leaderboard;

namespace Tovu.Server.Answers;

/// <summary>Reads the answer code out of whatever an endpoint returned, for those that count answers.</summary>
public static class AnswerResult
{
    /// <summary>The "code" of the answer inside <paramref name="result"/>, or null when it carries none.</summary>
    public static string? CodeOf(object? result)
    {
        while (result is INestedHttpResult nested)
            result = nested.Result;
        return (result as IValueHttpResult)?.Value switch
        {
            ServerAnswer answer => answer.Code,
            LoginAnswer answer => answer.Code,
            LeaderboardAnswer answer => answer.Code,
            _ => null,
        };
    }
}
