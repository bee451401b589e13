/*
 * Registers the account services and serves one POST route that both registers players and logs
 * them in. A request goes through form reading, then the login limiter, then AccountService, and
 * each stage can end it with its own answer code. The attempt opened at the limiter stays open
 * until the handler returns, so the handler must report the outcome on it before then. AddAccounts
 * does not register the limiter, its options, the log or the metrics, which the handler also needs
 * from the container.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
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
        // Zero passes the check for either limit; a negative value stops the host at startup
        // instead of failing a later login.
        services.AddOptions<PasswordHashingOptions>()
            .BindConfiguration(PasswordHashingOptions.Section)
            .Validate(o => o.MaxConcurrent >= 0 && o.MaxQueued >= 0, "PasswordHashing:MaxConcurrent and PasswordHashing:MaxQueued cannot be negative.")
            .ValidateOnStart();
        services.AddSingleton<PasswordWork>();
        services.AddSingleton<AccountService>();
        return services;
    }

    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(LoginPath, CheckAccountAndDownload).CountAnswers(LoginPath);
        return routes;
    }

    /// <summary>Registers ("isReg" True) or logs in ("isReg" False) and hands back the player's saved game.</summary>
    static async Task<Results<Ok<LoginAnswer>, Ok<ServerAnswer>, JsonHttpResult<ServerAnswer>>> CheckAccountAndDownload(
        HttpRequest request, AccountService accounts, LoginFailureLimiter limiter, IOptions<LoginRateLimitOptions> limits, BoundedLog log, GameMetrics metrics, CancellationToken cancellationToken)
    {
        var form = await FormFields.ReadAsync(request, AnswerCode.MalformedRequest, cancellationToken);
        var login = LoginRequest.Read(form);
        // Tested only after both reading steps, so a refusal set by either one returns before an
        // attempt is opened.
        if (form.Refusal is { } refusal)
            return TypedResults.Ok(new ServerAnswer(refusal));

        // Answered with HTTP 200, because the game shows the msg only of answers to successful requests.
        await using var attempt = await limiter.BeginAsync(
            login.Account, request.HttpContext.Connection.RemoteIpAddress, login.IsRegistration, cancellationToken);
        if (attempt.Refusal is { } limited)
        {
            log.Write(l => l.LogInformation("Login or registration refused with {Code}: too many attempts", limited.Code));
            metrics.LoginAnswered(login.IsRegistration, limited);
            // Holds back the refusal while the attempt is still open; if the request is cancelled
            // meanwhile, the wait throws and no answer is built.
            await Task.Delay(limits.Value.RefusalDelayMilliseconds, cancellationToken);
            return TypedResults.Ok(new ServerAnswer(limited));
        }
        var outcome = login.IsRegistration
            ? await accounts.RegisterAsync(login, cancellationToken)
            : await accounts.LogInAsync(login, cancellationToken);
        // Recorded ahead of the branches below, so busy and failed outcomes reach the metrics as
        // well as successes.
        metrics.LoginAnswered(login.IsRegistration, outcome.Code);
        // Must stay ahead of the general failure branch, which would mark the attempt as failed
        // and answer 200.
        if (outcome.Code == AnswerCode.ServerBusy)
        {
            // Not the player's failure: the attempt is given back uncounted as it ends.
            request.HttpContext.Response.Headers.RetryAfter = ServerErrorAnswer.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return TypedResults.Json(new ServerAnswer(outcome.Code), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        if (!outcome.Succeeded)
        {
            attempt.Failed();
            return TypedResults.Ok(new ServerAnswer(outcome.Code));
        }
        // Awaited before the answer is built, so an exception here means the player gets no token.
        await attempt.Succeeded();
        return TypedResults.Ok(LoginAnswer.Success(outcome.PlayerId, outcome.Token, outcome.Document));
    }
}
