using System.Diagnostics.Metrics;
using Npgsql;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using Tovu.Server.Answers;

namespace Tovu.Server.Hosting;

/// <summary>
/// The game's meters, ASP.NET Core's, Npgsql's and the runtime's, exported through OpenTelemetry
/// on a Prometheus scrape endpoint when the setting "Metrics:Prometheus" is true.
/// </summary>
public static class MetricsEndpoints
{
    public const string PrometheusSetting = "Metrics:Prometheus";

    public const string MetricsPath = "/metrics";

    // ASP.NET Core's own bounds jump from 5 ms to 10 ms to 25 ms, too coarse to tell a 2 ms upload from a 4 ms one.
    static readonly double[] RequestDurationBounds =
        [0.0005, 0.001, 0.0015, 0.002, 0.003, 0.004, 0.005, 0.0075, 0.01, 0.015, 0.02, 0.03, 0.05, 0.075, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    public static IServiceCollection AddGameMetrics(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<GameMetrics>();
        if (!configuration.GetValue<bool>(PrometheusSetting))
            return services;
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("tovu-server"))
            .WithMetrics(metrics =>
            {
                metrics
                    .AddMeter(GameMetrics.MeterName)
                    .AddAspNetCoreInstrumentation()
                    .AddNpgsqlInstrumentation()
                    .AddMeter("System.Runtime")
                    .AddPrometheusExporter();
                ((IDeferredMeterProviderBuilder)metrics).Configure((provider, builder) =>
                    builder.AddView(StreamOf(provider.GetRequiredService<IMeterFactory>())));
            });
        return services;
    }

    /// <summary>
    /// OpenTelemetry listens to meters by name, process-wide: a program that hosts two servers
    /// (the tests do) would count one server's requests in the other's scrape. A meter made by
    /// another server's factory is dropped; meters of no factory (Npgsql's, the runtime's) are
    /// the process's own and stay.
    /// </summary>
    static Func<Instrument, MetricStreamConfiguration?> StreamOf(IMeterFactory ownFactory) => instrument =>
        instrument.Meter.Scope is { } scope && !ReferenceEquals(scope, ownFactory) ? MetricStreamConfiguration.Drop
        : instrument.Name == "http.server.request.duration" ? new ExplicitBucketHistogramConfiguration { Boundaries = RequestDurationBounds }
        : null;

    /// <summary>Maps GET /metrics in the Prometheus text format; without the setting the path stays a plain 404.</summary>
    public static WebApplication MapMetrics(this WebApplication app)
    {
        if (app.Configuration.GetValue<bool>(PrometheusSetting))
            app.MapPrometheusScrapingEndpoint(MetricsPath);
        return app;
    }

    /// <summary>
    /// Counts the endpoint's answers by their code, whichever return produced them. Faults never
    /// reach here as answers: the server-error middleware counts the 9000 and 9001 it sends.
    /// </summary>
    public static RouteHandlerBuilder CountAnswers(this RouteHandlerBuilder endpoint, string route) =>
        endpoint.AddEndpointFilterFactory((factory, next) =>
        {
            var metrics = factory.ApplicationServices.GetRequiredService<GameMetrics>();
            return async context =>
            {
                var result = await next(context);
                if (AnswerResult.CodeOf(result) is { } code)
                    metrics.Answered(route, code);
                return result;
            };
        });
}
