using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Tovu.Server.Answers;
using IPNetwork = System.Net.IPNetwork;

namespace Tovu.Server.Network;

/// <summary>
/// Kestrel's connection limits, with defaults that keep the process alive under a flood of idle
/// connections: past "Kestrel:Limits:MaxConcurrentConnections" a new connection is closed at once
/// instead of taking another file descriptor and its buffers, and connections that send nothing
/// are closed after the keep-alive time-out. Any limit of the "Kestrel:Limits" section overrides these.
/// One address may hold at most "ConnectionLimits:PerAddress" of them, so that a single machine
/// cannot take every connection the server allows; the known proxies ("Proxy") are exempt, since
/// all their clients come through their address.
/// </summary>
public static class ConnectionLimits
{
    public const long DefaultMaxConcurrentConnections = 10_000;

    public static readonly TimeSpan DefaultKeepAliveTimeout = TimeSpan.FromSeconds(30);

    public static readonly TimeSpan DefaultRequestHeadersTimeout = TimeSpan.FromSeconds(10);

    public const int DefaultPerAddress = 1000;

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

            var perAddress = context.Configuration.GetValue("ConnectionLimits:PerAddress", DefaultPerAddress);
            if (perAddress <= 0)
                throw new InvalidOperationException("ConnectionLimits:PerAddress must be positive.");
            var proxies = new ProxyOptions();
            context.Configuration.GetSection(ProxyOptions.Section).Bind(proxies);
            kestrel.ConfigureEndpointDefaults(listen =>
            {
                var counter = new PerAddressCounter(perAddress, proxies, listen.ApplicationServices.GetRequiredService<BoundedLog>());
                listen.Use(next => connection => counter.RunAsync(connection, next));
            });
        });
        return builder;
    }

    sealed class PerAddressCounter
    {
        readonly int limit;
        readonly HashSet<IPAddress> exemptAddresses = [];
        readonly List<IPNetwork> exemptNetworks = [];
        readonly BoundedLog log;
        readonly ConcurrentDictionary<IPAddress, int> open = new();

        public PerAddressCounter(int limit, ProxyOptions proxies, BoundedLog log)
        {
            this.limit = limit;
            this.log = log;
            foreach (var proxy in proxies.KnownProxies)
                if (IPAddress.TryParse(proxy, out var address))
                    exemptAddresses.Add(address);
            foreach (var network in proxies.KnownNetworks)
                if (IPNetwork.TryParse(network, out var parsed))
                    exemptNetworks.Add(parsed);
        }

        public async Task RunAsync(ConnectionContext connection, ConnectionDelegate next)
        {
            if (connection.RemoteEndPoint is not IPEndPoint remote)
            {
                await next(connection);
                return;
            }
            var address = remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4() : remote.Address;
            if (exemptAddresses.Contains(address) || exemptNetworks.Exists(n => n.Contains(address)))
            {
                await next(connection);
                return;
            }
            var held = open.AddOrUpdate(address, 1, (_, count) => count + 1);
            try
            {
                if (held > limit)
                {
                    log.Write(l => l.LogInformation("Connection refused: its address already holds {Limit} connections", limit));
                    connection.Abort(new ConnectionAbortedException("too many connections from one address"));
                    return;
                }
                await next(connection);
            }
            finally
            {
                // Remove the entry with its last connection, so the table holds only addresses that are connected.
                if (open.AddOrUpdate(address, 0, (_, count) => count - 1) == 0)
                    open.TryRemove(KeyValuePair.Create(address, 0));
            }
        }
    }
}
