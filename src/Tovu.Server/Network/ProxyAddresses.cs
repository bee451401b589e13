using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;
using Microsoft.Extensions.Options;

namespace Tovu.Server.Network;

/// <summary>The "Proxy" settings: the reverse proxies whose X-Forwarded-For is believed.</summary>
public sealed class ProxyOptions
{
    public const string Section = "Proxy";

    /// <summary>IP addresses of proxies in front of the server, such as "10.0.0.5".</summary>
    public List<string> KnownProxies { get; set; } = [];

    /// <summary>Networks of such proxies in CIDR form, such as "10.0.0.0/24".</summary>
    public List<string> KnownNetworks { get; set; } = [];
}

/// <summary>
/// Which address a request comes from, for the per-address limits. Only a connection from a
/// configured proxy may say, in X-Forwarded-For, whom it forwards for; from anyone else the header
/// is ignored, so a client cannot name itself a new address for every guess. Nothing is trusted
/// by default, not even loopback, and the framework's switch that trusts every sender
/// (ASPNETCORE_FORWARDEDHEADERS_ENABLED) gets the same known proxies instead.
/// </summary>
public static class ProxyAddresses
{
    public static IServiceCollection AddProxyAddresses(this IServiceCollection services)
    {
        services.AddOptions<ProxyOptions>()
            .BindConfiguration(ProxyOptions.Section)
            .Validate(o => o.KnownProxies.All(p => IPAddress.TryParse(p, out _)),
                "Proxy:KnownProxies must list IP addresses, such as 10.0.0.5.")
            .Validate(o => o.KnownNetworks.All(n => IPNetwork.TryParse(n, out _)),
                "Proxy:KnownNetworks must list networks in CIDR form, such as 10.0.0.0/24.")
            .ValidateOnStart();
        // After every other configuration, the framework's own included.
        services.AddOptions<ForwardedHeadersOptions>().PostConfigure<IOptions<ProxyOptions>>((forwarded, proxies) =>
        {
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in proxies.Value.KnownProxies)
                if (IPAddress.TryParse(proxy, out var address))
                    forwarded.KnownProxies.Add(address);
            foreach (var network in proxies.Value.KnownNetworks)
                if (IPNetwork.TryParse(network, out var parsed))
                    forwarded.KnownIPNetworks.Add(parsed);
            // Every hop is checked: the address a known proxy names is taken, and taken further
            // only while it too is a known proxy; an unknown one ends the walk.
            forwarded.ForwardLimit = null;
            // The framework's middleware believes every sender when both lists are empty: with no
            // proxy listed it must read no header at all.
            forwarded.ForwardedHeaders = forwarded.KnownProxies.Count + forwarded.KnownIPNetworks.Count > 0
                ? ForwardedHeaders.XForwardedFor
                : ForwardedHeaders.None;
        });
        return services;
    }

    public static WebApplication UseProxyAddresses(this WebApplication app)
    {
        app.UseForwardedHeaders();
        return app;
    }
}
