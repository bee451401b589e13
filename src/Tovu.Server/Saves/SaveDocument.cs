using System.Text;
using System.Text.Json;
using Tovu.Server.Answers;

namespace Tovu.Server.Saves;

/// <summary>
/// A saved game is one flat JSON object whose members are all strings, with no member
/// name twice: exactly what the client's save store can load back.
/// </summary>
public static class SaveDocument
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Null when the content may be stored, else the code that refuses it.</summary>
    public static AnswerCode? Check(string content, int maxBytes)
    {
        byte[] utf8;
        try
        {
            if (StrictUtf8.GetByteCount(content) > maxBytes)
                return AnswerCode.ContentTooLarge;
            utf8 = StrictUtf8.GetBytes(content);
        }
        catch (EncoderFallbackException)
        {
            return AnswerCode.ContentMalformed;
        }
        return IsFlatStringObject(utf8) ? null : AnswerCode.ContentMalformed;
    }

    private static bool IsFlatStringObject(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (!names.Add(reader.GetString()!))
                    return false;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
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
