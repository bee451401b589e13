using Tovu.Server.Answers;

namespace Tovu.Server.Accounts;

/// <summary>Either a fresh session with the player's saved game, or the reason there is none.</summary>
public sealed record LoginOutcome(AnswerCode Code, long PlayerId = 0, string Token = "", string? Document = null)
{
    public static LoginOutcome Refused(AnswerCode code) => new(code);

    public static LoginOutcome Success(long playerId, string token, string? document) =>
        new(AnswerCode.Ok, playerId, token, document);

    public bool Succeeded => Code == AnswerCode.Ok;
}
