using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Tovu.Server.Answers;

namespace Tovu.Server.Accounts;

/// <summary>
/// Login attempts are limited twice, per client address and per account, by one chained
/// limiter of ASP.NET Core's rate limiting middleware. A refused attempt is answered with
/// HTTP 200 and the "too many attempts" code, because the client shows only JSON answers
/// of successful requests to the player.
/// </summary>
public static class LoginRateLimiting
{
    private sealed class LoginAttempt
    {
        public static readonly LoginAttempt Marker = new();
    }

    public static IServiceCollection AddLoginRateLimiting(this IServiceCollection services)
    {
        services.AddOptions<LoginRateLimitOptions>()
            .BindConfiguration(LoginRateLimitOptions.Section)
            .Validate(o => o.PerAccount.IsValid && o.PerAddress.IsValid, "Login rate limits need a positive PermitLimit and WindowSeconds.")
            .ValidateOnStart();
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<LoginRateLimitOptions>>((limiter, limits) =>
        {
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                Partition(limits.Value.PerAddress, context => "address:" + context.Connection.RemoteIpAddress),
                Partition(limits.Value.PerAccount, AccountKey));
            limiter.RejectionStatusCode = StatusCodes.Status200OK;
            limiter.OnRejected = (rejected, cancellationToken) =>
                new ValueTask(rejected.HttpContext.Response.WriteAsJsonAsync(new ServerAnswer(AnswerCode.TooManyAttempts), cancellationToken));
        });
        return services;
    }

    public static RouteHandlerBuilder LimitLoginAttempts(this RouteHandlerBuilder endpoint) =>
        endpoint.WithMetadata(LoginAttempt.Marker);

    public static WebApplication UseLoginRateLimiting(this WebApplication app)
    {
        // The limiter's partitions are chosen synchronously, so the form is read before it runs.
        app.Use(async (context, next) =>
        {
            if (IsLoginAttempt(context) && context.Request.HasFormContentType)
            {
                try
                {
                    await context.Request.ReadFormAsync(context.RequestAborted);
                }
                catch (Exception unreadable) when (unreadable is InvalidDataException or BadHttpRequestException)
                {
                    // The endpoint reads the form again and refuses it.
                }
            }
            await next(context);
        });
        app.UseRateLimiter();
        return app;
    }

    private static bool IsLoginAttempt(HttpContext context) =>
        context.GetEndpoint()?.Metadata.GetMetadata<LoginAttempt>() is not null;

    private static string? AccountKey(HttpContext context)
    {
        string? account = context.Features.Get<IFormFeature>()?.Form?["account"].FirstOrDefault();
        if (string.IsNullOrEmpty(account))
            return null;
        return "account:" + AccountName.Normalise(account.Length > AccountName.MaxLength ? account[..AccountName.MaxLength] : account);
    }

    private static PartitionedRateLimiter<HttpContext> Partition(LoginRateLimitOptions.WindowLimit limit, Func<HttpContext, string?> key) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            string? partition = IsLoginAttempt(context) ? key(context) : null;
            if (partition is null)
                return RateLimitPartition.GetNoLimiter("");
            return RateLimitPartition.GetFixedWindowLimiter(partition, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = limit.PermitLimit,
                Window = TimeSpan.FromSeconds(limit.WindowSeconds),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        });
}
