using System.Globalization;
using Microsoft.Extensions.Primitives;
using Tovu.Server.Answers;

namespace Tovu.Server.Forms;

/// <summary>
/// Reads the fields of a posted form and remembers the first reason to refuse it, so an
/// endpoint can read every field in turn and check <see cref="Refusal"/> once.
/// A field that is absent or empty is missing; a field given twice is malformed.
/// </summary>
public sealed class FormFields
{
    private readonly IFormCollection form;

    private FormFields(IFormCollection form, AnswerCode? refusal)
    {
        this.form = form;
        Refusal = refusal;
    }

    public AnswerCode? Refusal { get; private set; }

    /// <summary>Reads the request body as a form; a body over the form limits is refused with <paramref name="whenTooLarge"/>.</summary>
    public static async Task<FormFields> ReadAsync(HttpRequest request, AnswerCode whenTooLarge, CancellationToken cancellationToken)
    {
        if (!request.HasFormContentType)
            return new FormFields(FormCollection.Empty, AnswerCode.MalformedRequest);
        try
        {
            return new FormFields(await request.ReadFormAsync(cancellationToken), null);
        }
        catch (InvalidDataException)
        {
            return new FormFields(FormCollection.Empty, whenTooLarge);
        }
        catch (BadHttpRequestException refused) when (refused.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return new FormFields(FormCollection.Empty, whenTooLarge);
        }
        catch (BadHttpRequestException)
        {
            return new FormFields(FormCollection.Empty, AnswerCode.MalformedRequest);
        }
    }

    public string Text(string name)
    {
        if (Refusal is not null)
            return "";
        StringValues values = form[name];
        if (values.Count == 0 || string.IsNullOrEmpty(values[0]))
            return Refuse(AnswerCode.MissingField, "");
        if (values.Count > 1)
            return Refuse(AnswerCode.MalformedRequest, "");
        return values[0]!;
    }

    /// <summary>A signed 64-bit decimal number with no white space or grouping.</summary>
    public long Int64(string name, long minimum = long.MinValue)
    {
        string text = Text(name);
        if (Refusal is not null)
            return 0;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) || value < minimum)
            return Refuse(AnswerCode.MalformedRequest, 0L);
        return value;
    }

    /// <summary>"True" or "False", in any letter case.</summary>
    public bool Boolean(string name)
    {
        string text = Text(name);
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

    private T Refuse<T>(AnswerCode code, T placeholder)
    {
        Refuse(code);
        return placeholder;
    }
}
