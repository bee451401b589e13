namespace Tovu.Server.Saves;

/// <summary>The "Saves" settings.</summary>
public sealed class SaveOptions
{
    public const string Section = "Saves";

    /// <summary>The largest document accepted, counted in UTF-8 bytes of the "content" text.</summary>
    public int MaxContentBytes { get; set; } = 256 * 1024;
}
