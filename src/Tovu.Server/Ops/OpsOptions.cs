namespace Tovu.Server.Ops;

/// <summary>The "Ops" settings section: the operator's page is served only when a token is set.</summary>
public sealed class OpsOptions
{
    public const string Section = "Ops";

    /// <summary>The shortest token accepted: a guessable token would open the page to anyone who tries.</summary>
    public const int MinTokenLength = 16;

    /// <summary>The operator's token; keep it in the environment (Ops__Token), never in a committed file.</summary>
    public string? Token { get; set; }

    /// <summary>How often this node adds its answer counts to the database's.</summary>
    public int AnswerCountFlushSeconds { get; set; } = 10;

    public bool Enabled => !string.IsNullOrEmpty(Token);
}
