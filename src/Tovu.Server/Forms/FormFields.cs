using System.Globalization;
using System.Buffers;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
using Tovu.Server.Answers;

namespace Tovu.Server.Forms;

/// <summary>
/// Reads the fields of a posted URL-encoded form and remembers the first reason to refuse it, so
/// an endpoint can read every field in turn and check <see cref="Refusal"/> once.
/// A field that is absent or empty is missing; a field given twice, or whose bytes are not
/// UTF-8, is malformed.
/// </summary>
public sealed class FormFields
{
    readonly List<KeyValuePair<string, string?>> fields;

    FormFields(List<KeyValuePair<string, string?>> fields, AnswerCode? refusal)
    {
        this.fields = fields;
        Refusal = refusal;
    }

    public AnswerCode? Refusal { get; private set; }

    /// <summary>Reads the request body as a form; a body over the form limits is refused with <paramref name="whenTooLarge"/>.</summary>
    public static async Task<FormFields> ReadAsync(HttpRequest request, AnswerCode whenTooLarge, CancellationToken cancellationToken)
    {
        if (!IsUrlEncoded(request.ContentType))
            return new FormFields([], AnswerCode.MalformedRequest);
        long maxBytes = request.HttpContext.RequestServices.GetRequiredService<IOptions<FormOptions>>().Value.ValueLengthLimit + BodyAllowance;
        if (request.ContentLength > maxBytes)
            return new FormFields([], whenTooLarge);
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(maxBytes + 1, Math.Max(request.ContentLength ?? 0, 4096) + 1));
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                        return new FormFields([], whenTooLarge);
                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(length), cancellationToken);
                if (read == 0)
                    break;
                length += read;
            }
            if (length > maxBytes)
                return new FormFields([], whenTooLarge);
            return UrlEncodedForm.Parse(buffer.AsSpan(0, length)) is { } parsed
                ? new FormFields(parsed, null)
                : new FormFields([], AnswerCode.MalformedRequest);
        }
        catch (BadHttpRequestException refused) when (refused.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return new FormFields([], whenTooLarge);
        }
        catch (BadHttpRequestException)
        {
            return new FormFields([], AnswerCode.MalformedRequest);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // The other fields of a form beside its one large value.
    const int BodyAllowance = 64 * 1024;

    static bool IsUrlEncoded(string? contentType) =>
        contentType is not null && MediaTypeHeaderValue.TryParse(contentType, out var type)
        && string.Equals(type.MediaType.Value, "application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    /// <summary>The field's text; a value that is not UTF-8 is refused with <paramref name="whenInvalid"/> (malformed by default).</summary>
    public string Text(string name, AnswerCode? whenInvalid = null)
    {
        if (Refusal is not null)
            return "";
        var count = 0;
        string? first = null;
        var valid = true;
        foreach (var field in fields)
        {
            if (!string.Equals(field.Key, name, StringComparison.Ordinal))
                continue;
            if (count++ == 0)
            {
                first = field.Value;
                valid = field.Value is not null;
            }
        }
        if (count > 1)
            return Refuse(AnswerCode.MalformedRequest, "");
        if (!valid)
            return Refuse(whenInvalid ?? AnswerCode.MalformedRequest, "");
        if (string.IsNullOrEmpty(first))
            return Refuse(AnswerCode.MissingField, "");
        return first;
    }
    /// <summary>A signed 64-bit decimal number with no white space or grouping.</summary>
    public long Int64(string name, long minimum = long.MinValue, long maximum = long.MaxValue)
    {
        var text = Text(name);
        if (Refusal is not null)
            return 0;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < minimum || value > maximum)
            return Refuse(AnswerCode.MalformedRequest, 0L);
        return value;
    }

    /// <summary>"True" or "False", in any letter case.</summary>
    public bool Boolean(string name)
    {
        var text = Text(name);
        if (Refusal is not null)
            return false;
        if (text.Equals("True", StringComparison.OrdinalIgnoreCase))
            return true;
        if (!text.Equals("False", StringComparison.OrdinalIgnoreCase))
            Refuse(AnswerCode.MalformedRequest);
        return false;
    }

    /// <summary>Refuses the form unless an earlier field already did.</summary>
    public void Refuse(AnswerCode code) => Refusal ??= code;

    T Refuse<T>(AnswerCode code, T placeholder)
    {
        Refuse(code);
        return placeholder;
    }
}
