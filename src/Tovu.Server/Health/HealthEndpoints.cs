/*
 * Reports whether the database answers: AddHealth registers the nested check, and each request to
 * the route that MapHealth adds runs it, which pings the store.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tovu.Server.Storage;

namespace Tovu.Server.Health;

public static class HealthEndpoints
{
    public const string HealthPath = "/healthz";

    public static IServiceCollection AddHealth(this IServiceCollection services)
    {
        services.AddHealthChecks().AddCheck<StorageHealthCheck>("storage");
        return services;
    }

    /// <summary>"Healthy" with 200 while the database answers, "Unhealthy" with 503 when it does not.</summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        routes.MapHealthChecks(HealthPath);
        return routes;
    }

    private sealed class StorageHealthCheck(IGameStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                // A ping that returns false and one that throws both end as 503; the framework's
                // default writer sends only the status word, so neither description nor exception
                // reaches the body.
                return await store.PingAsync(cancellationToken)
                    ? HealthCheckResult.Healthy()
                    : HealthCheckResult.Unhealthy("The database gave an unexpected answer.");
            }
            catch (Exception failure) when (failure is not OperationCanceledException)
            {
                // The filter lets cancellation pass, so a probe its caller gave up on is not
                // reported as a database failure.
                return HealthCheckResult.Unhealthy("The database does not answer.", failure);
            }
        }
    }
}
