using Microsoft.AspNetCore.Http.Features;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Server.Answers;

public static class ServerErrorAnswer
{
    /// <summary>How long a client is asked to wait after a 503.</summary>
    public const int RetryAfterSeconds = 1;

    public static IServiceCollection AddServerErrorAnswer(this IServiceCollection services)
    {
        services.AddSingleton<BoundedLog>();
        return services;
    }

    /// <summary>
    /// Turns an unhandled fault into HTTP 500 with the JSON server-error code, and a database that
    /// cannot take the request now (busy, restarting, out of disk) into HTTP 503 with Retry-After, so no stack trace leaves the server. Faults are logged
    /// through the bounded log: a fault that anyone can trigger cannot fill the disk.
    /// </summary>
    public static WebApplication UseServerErrorAnswer(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<BoundedLog>();
        var metrics = app.Services.GetRequiredService<GameMetrics>();
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception fault) when (!context.RequestAborted.IsCancellationRequested && !context.Response.HasStarted)
            {
                var busy = StoreFaults.IsTransient(fault);
                if (busy)
                    log.Fault(l => l.LogWarning("{Method} {Path}: the database is busy or away ({Message}); answered 503", context.Request.Method, context.Request.Path.Value, fault.Message));
                else
                    log.Fault(l => l.LogError(fault, "{Method} {Path} failed", context.Request.Method, context.Request.Path.Value));
                context.Response.Clear();
                context.Features.Get<IHttpResponseFeature>()!.ReasonPhrase = null;
                context.Response.StatusCode = busy ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
                if (busy)
                    context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var answer = busy ? AnswerCode.ServerBusy : AnswerCode.ServerError;
                if (busy)
                    metrics.StoreBusy();
                metrics.Answered((context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unrouted", answer.Code);
                await context.Response.WriteAsJsonAsync(new ServerAnswer(answer));
            }
        });
        return app;
    }
}
