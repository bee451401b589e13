using System.Text.Json;

namespace Tovu.Game.Online;

/// <summary>Reads the "code" of a server answer; every answer is a JSON object with one.</summary>
public static class ServerAnswer
{
    public const string Success = "0000";

    /// <summary>The answer's "code" text, or null when the body is not a JSON object with a string "code".</summary>
    public static string? CodeOf(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("code", out var code)
                   && code.ValueKind == JsonValueKind.String
                ? code.GetString()
                : null;
        }
        catch (JsonException) { return null; }
    }
}
