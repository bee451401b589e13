using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tovu.Server.Storage;

/// <summary>
/// A saved document's "recordLevel" as the game reads it back (0-based, shown plus 1): the
/// decimal text of an int, white space and a sign allowed; 0 when the member is absent, and 0
/// too when it is not a whole number, which the game drops and reads as 0. <see cref="Unreadable"/>
/// remembers that case, so the operator's page can still count such documents.
/// </summary>
public readonly record struct RecordLevel(int Value, bool Unreadable)
{
    public const string Key = "recordLevel";

    public static readonly RecordLevel None = new(0, false);

    /// <summary>The member's text as the game parses it; null stands for an absent member.</summary>
    public static RecordLevel FromText(string? text) =>
        text is null ? None
        : int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? new RecordLevel(level, false)
        : new RecordLevel(0, true);

    /// <summary>Reads the member from a stored document (a flat object of strings); a document that is not one holds no record.</summary>
    public static RecordLevel Of(string content)
    {
        var utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(content.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(content, utf8);
            return Find(utf8.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    static RecordLevel Find(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return None;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // The name is compared unescaped, so "\u0072ecordLevel" is the same member, as the game reads it.
                var isRecord = reader.ValueTextEquals("recordLevel"u8);
                if (!reader.Read())
                    return None;
                if (isRecord)
                    return reader.TokenType == JsonTokenType.String ? FromText(reader.GetString()) : new RecordLevel(0, true);
                reader.Skip();
            }
            return None;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return None;
        }
    }
}
