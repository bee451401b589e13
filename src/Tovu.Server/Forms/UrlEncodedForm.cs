using System.Buffers;
using System.Text;

namespace Tovu.Server.Forms;

/// <summary>
/// Splits an application/x-www-form-urlencoded body into its fields and decodes every name and
/// value as strict UTF-8. The framework's own form reader keeps bytes that are not UTF-8 (as
/// literal "%FF" text, or as U+FFFD), so a stored value could differ from what was sent; here a
/// value whose bytes are not UTF-8 is kept as null, and the endpoint refuses it.
/// </summary>
public static class UrlEncodedForm
{
    public const int MaxFields = 1024;

    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The fields in order; null when the body holds too many fields or a name that is not UTF-8.</summary>
    public static List<KeyValuePair<string, string?>>? Parse(ReadOnlySpan<byte> body)
    {
        var fields = new List<KeyValuePair<string, string?>>(8);
        byte[]? rented = null;
        try
        {
            while (body.Length > 0)
            {
                var end = body.IndexOf((byte)'&');
                var pair = end < 0 ? body : body[..end];
                body = end < 0 ? [] : body[(end + 1)..];
                if (pair.IsEmpty)
                    continue;
                if (fields.Count == MaxFields)
                    return null;
                var equals = pair.IndexOf((byte)'=');
                var name = equals < 0 ? pair : pair[..equals];
                var value = equals < 0 ? [] : pair[(equals + 1)..];
                if (rented is null || rented.Length < pair.Length)
                {
                    if (rented is not null)
                        ArrayPool<byte>.Shared.Return(rented);
                    rented = ArrayPool<byte>.Shared.Rent(Math.Max(256, pair.Length));
                }
                var decodedName = Decode(name, rented);
                if (decodedName is null)
                    return null;
                if (decodedName.Length == 0)
                    continue;
                fields.Add(new(decodedName, Decode(value, rented)));
            }
            return fields;
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>"+" is a space, "%XX" a byte; a "%" not followed by two hex digits stays as it is, as browsers send it.</summary>
    static string? Decode(ReadOnlySpan<byte> encoded, byte[] buffer)
    {
        var length = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == '+')
                b = (byte)' ';
            else if (b == '%' && i + 2 < encoded.Length && HexValue(encoded[i + 1]) is var high and >= 0 && HexValue(encoded[i + 2]) is var low and >= 0)
            {
                b = (byte)(high * 16 + low);
                i += 2;
            }
            buffer[length++] = b;
        }
        try
        {
            return Strict.GetString(buffer, 0, length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };
}
