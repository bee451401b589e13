using System.Text.Json;

namespace Tovu.Server.Forms;

/// <summary>
/// JSON escapes can spell text that is not Unicode: "\ud800" alone is a lone surrogate, which
/// the JSON reader accepts as a token but cannot turn into a string. Such a document would be
/// stored and then fail every reader that loads it, so it is refused at the door.
/// </summary>
public static class JsonStrings
{
    /// <summary>The reader's current name or string value, or null when its escapes do not spell valid UTF-16.</summary>
    public static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>True when every member name and string value of the JSON text is valid Unicode; false also for text that is not JSON.</summary>
    public static bool AreValid(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String && reader.ValueIsEscaped
                    && TryGetString(ref reader) is null)
                    return false;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
