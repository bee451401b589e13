/*
 * Reports the state of the game store over HTTP. AddHealth registers the storage check and
 * MapHealth exposes the endpoint that runs it, so both calls are needed. A fault the store reports
 * and an exception it throws both end as Unhealthy.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tovu.Server.Answers;
using Tovu.Server.Storage;

namespace Tovu.Server.Health;

public static class HealthEndpoints
{
    public const string HealthPath = "/healthz";

    public static IServiceCollection AddHealth(this IServiceCollection services)
    {
        // The check is built from the container, which must therefore also hold IGameStore and
        // BoundedLog.
        services.AddHealthChecks().AddCheck<StorageHealthCheck>("storage");
        return services;
    }

    /// <summary>
    /// "Healthy" with 200 while the database answers, is the one the server opened and (SQLite)
    /// takes a write; "Unhealthy" with 503 otherwise, and the reason goes to the log.
    /// </summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        // The default response writer sends only the status word, so the fault text passed to
        // Unhealthy does not reach the client.
        routes.MapHealthChecks(HealthPath);
        return routes;
    }

    sealed class StorageHealthCheck(IGameStore store, BoundedLog log) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                // Null means the store found nothing wrong; any other value is the reason.
                if (await store.FindFaultAsync(cancellationToken) is { } fault)
                {
                    log.Fault(l => l.LogError("Health check: {Fault}", fault));
                    return HealthCheckResult.Unhealthy(fault);
                }
                return HealthCheckResult.Healthy();
            }
            catch (Exception failure) when (failure is not OperationCanceledException)
            {
                // The filter lets OperationCanceledException through, so a probe that gives up is
                // not logged as a database failure.
                log.Fault(l => l.LogError("Health check: the database does not answer ({Message})", failure.Message));
                return HealthCheckResult.Unhealthy("The database does not answer.", failure);
            }
        }
    }
}
