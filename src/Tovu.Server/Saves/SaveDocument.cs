using System.Text.Json;
using Tovu.Server.Answers;
using Tovu.Server.Forms;

namespace Tovu.Server.Saves;

/// <summary>
/// A saved game is one flat JSON object whose members are all strings, with no member
/// name twice, and no text that is not Unicode: exactly what the client's save store can load back.
/// </summary>
public static class SaveDocument
{
    /// <summary>Null when the content may be stored, else the code that refuses it.</summary>
    public static AnswerCode? Check(string content, int maxBytes) => Utf8Text.TryEncode(content, maxBytes, out var utf8) switch
    {
        Utf8Check.TooLarge => AnswerCode.ContentTooLarge,
        Utf8Check.Invalid => AnswerCode.ContentMalformed,
        _ => IsFlatStringObject(utf8) ? null : AnswerCode.ContentMalformed,
    };

    static bool IsFlatStringObject(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (JsonStrings.TryGetString(ref reader) is not { } name || !names.Add(name))
                    return false;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                    return false;
                if (reader.ValueIsEscaped && JsonStrings.TryGetString(ref reader) is null)
                    return false;
            }
            // The loop stops at the object's end, or at a token that cannot stand there.
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
