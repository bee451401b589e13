using System.Text;

namespace Tovu.Server.Forms;

public enum Utf8Check
{
    Ok,
    TooLarge,
    Invalid,
}

/// <summary>Form text that the server parses as JSON: bounded in UTF-8 bytes, and refused when it holds a lone surrogate.</summary>
public static class Utf8Text
{
    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static Utf8Check TryEncode(string text, int maxBytes, out byte[] utf8)
    {
        utf8 = [];
        try
        {
            if (Strict.GetByteCount(text) > maxBytes)
                return Utf8Check.TooLarge;
            utf8 = Strict.GetBytes(text);
            return Utf8Check.Ok;
        }
        catch (EncoderFallbackException)
        {
            return Utf8Check.Invalid;
        }
    }
}
