namespace Tovu.Server.Answers;

/// <summary>The answer of every request that carries nothing but its outcome.</summary>
public sealed record ServerAnswer(string Code, string Msg)
{
    public ServerAnswer(AnswerCode code) : this(code.Code, code.Message) { }

    public static readonly ServerAnswer Ok = new(AnswerCode.Ok);
}
