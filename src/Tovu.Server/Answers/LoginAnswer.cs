namespace Tovu.Server.Answers;

/// <summary>A successful registration or login: the player's id, a fresh session token and the saved game.</summary>
public sealed record LoginAnswer(string Code, string Msg, long PlayerId, string Token, IReadOnlyList<SavedElement> DataList)
{
    public static LoginAnswer Success(long playerId, string token, string? document) =>
        new(AnswerCode.Ok.Code, AnswerCode.Ok.Message, playerId, token,
            document is null ? [] : [new SavedElement(document)]);
}

/// <summary>One stored document, handed back as JSON text inside the answer.</summary>
public sealed record SavedElement(string MainElement);
