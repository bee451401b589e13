using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Identity;
using Tovu.Server.Answers;
using Tovu.Server.Forms;
using Tovu.Server.Storage;

namespace Tovu.Server.Accounts;

public static class AccountEndpoints
{
    public const string LoginPath = "/user/tovu/checkAccountAndDownLoad";

    public static IServiceCollection AddAccounts(this IServiceCollection services)
    {
        services.AddSingleton<IPasswordHasher<StoredAccount>, PasswordHasher<StoredAccount>>();
        services.AddSingleton<AccountService>();
        return services;
    }

    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(LoginPath, CheckAccountAndDownload).LimitLoginAttempts();
        return routes;
    }

    /// <summary>Registers ("isReg" True) or logs in ("isReg" False) and hands back the player's saved game.</summary>
    private static async Task<Results<Ok<LoginAnswer>, Ok<ServerAnswer>>> CheckAccountAndDownload(
        HttpRequest request, AccountService accounts, CancellationToken cancellationToken)
    {
        FormFields form = await FormFields.ReadAsync(request, AnswerCode.MalformedRequest, cancellationToken);
        LoginRequest login = LoginRequest.Read(form);
        if (form.Refusal is { } refusal)
            return TypedResults.Ok(new ServerAnswer(refusal));

        LoginOutcome outcome = login.IsRegistration
            ? await accounts.RegisterAsync(login, cancellationToken)
            : await accounts.LogInAsync(login, cancellationToken);
        if (!outcome.Succeeded)
            return TypedResults.Ok(new ServerAnswer(outcome.Code));
        return TypedResults.Ok(LoginAnswer.Success(outcome.PlayerId, outcome.Token, outcome.Document));
    }
}
