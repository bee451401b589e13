/*
 * Reads the login form into a record, noting problems on the form through Refuse instead of
 * throwing, so a caller must look at form.Refusal before using the result.
 */
using Tovu.Server.Answers;
using Tovu.Server.Forms;

namespace Tovu.Server.Accounts;

/// <summary>The fields of "/user/tovu/checkAccountAndDownLoad".</summary>
public sealed record LoginRequest(string Account, string Password, string Plat, bool IsRegistration)
{
    public const int MaxPasswordLength = 1024;
    public const int MaxPlatLength = 16;

    public static LoginRequest Read(FormFields form)
    {
        var account = form.Text("account");
        var password = form.Text("password");
        var plat = form.Text("plat");
        var isRegistration = form.Boolean("isReg");
        // Skipped when reading the fields has already refused the form.
        if (form.Refusal is null && !AccountName.IsValid(account))
            form.Refuse(AnswerCode.MalformedEmail);
        // A password of 1,024 characters passes and 1,025 is refused; an empty plat passes, since
        // All is true for no characters.
        if (password.Length > MaxPasswordLength || plat.Length > MaxPlatLength || !plat.All(char.IsAsciiLetterOrDigit))
            form.Refuse(AnswerCode.MalformedRequest);
        return new LoginRequest(AccountName.Normalise(account), password, plat, isRegistration);
    }
}
