namespace Tovu.Server.Network;

/// <summary>
/// Kestrel's connection limits, with defaults that keep the process alive under a flood of idle
/// connections: past "Kestrel:Limits:MaxConcurrentConnections" a new connection is closed at once
/// instead of taking another file descriptor and its buffers, and connections that send nothing
/// are closed after the keep-alive time-out. Any limit of the "Kestrel:Limits" section overrides these.
/// </summary>
public static class ConnectionLimits
{
    public const long DefaultMaxConcurrentConnections = 10_000;

    public static readonly TimeSpan DefaultKeepAliveTimeout = TimeSpan.FromSeconds(30);

    public static readonly TimeSpan DefaultRequestHeadersTimeout = TimeSpan.FromSeconds(10);

    public static WebApplicationBuilder AddConnectionLimits(this WebApplicationBuilder builder)
    {
        // Kestrel warns once for every connection it turns away: a flood of connections would
        // flood the log as well.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        builder.WebHost.ConfigureKestrel((context, kestrel) =>
        {
            kestrel.Limits.MaxConcurrentConnections = DefaultMaxConcurrentConnections;
            kestrel.Limits.KeepAliveTimeout = DefaultKeepAliveTimeout;
            kestrel.Limits.RequestHeadersTimeout = DefaultRequestHeadersTimeout;
            context.Configuration.GetSection("Kestrel:Limits").Bind(kestrel.Limits);
        });
        return builder;
    }
}
