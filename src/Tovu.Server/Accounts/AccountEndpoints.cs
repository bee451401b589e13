using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Identity;
using Tovu.Server.Answers;
using Tovu.Server.Forms;
using Tovu.Server.Hosting;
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
        routes.MapPost(LoginPath, CheckAccountAndDownload).CountAnswers(LoginPath);
        return routes;
    }

    /// <summary>Registers ("isReg" True) or logs in ("isReg" False) and hands back the player's saved game.</summary>
    private static async Task<Results<Ok<LoginAnswer>, Ok<ServerAnswer>>> CheckAccountAndDownload(
        HttpRequest request, AccountService accounts, LoginFailureLimiter limiter, BoundedLog log, GameMetrics metrics, CancellationToken cancellationToken)
    {
        FormFields form = await FormFields.ReadAsync(request, AnswerCode.MalformedRequest, cancellationToken);
        LoginRequest login = LoginRequest.Read(form);
        if (form.Refusal is { } refusal)
            return TypedResults.Ok(new ServerAnswer(refusal));

        // Answered with HTTP 200, because the game shows the msg only of answers to successful requests.
        using LoginFailureLimiter.Attempt? attempt = limiter.TryBegin(login.Account, request.HttpContext.Connection.RemoteIpAddress);
        if (attempt is null)
        {
            log.Write(l => l.LogInformation("Login refused: too many failed attempts"));
            metrics.LoginAnswered(login.IsRegistration, AnswerCode.TooManyAttempts);
            return TypedResults.Ok(new ServerAnswer(AnswerCode.TooManyAttempts));
        }
        LoginOutcome outcome = login.IsRegistration
            ? await accounts.RegisterAsync(login, cancellationToken)
            : await accounts.LogInAsync(login, cancellationToken);
        metrics.LoginAnswered(login.IsRegistration, outcome.Code);
        if (!outcome.Succeeded)
        {
            attempt.Failed();
            return TypedResults.Ok(new ServerAnswer(outcome.Code));
        }
        return TypedResults.Ok(LoginAnswer.Success(outcome.PlayerId, outcome.Token, outcome.Document));
    }
}
