using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// Behind a reverse proxy the per-address limits must count the clients the proxy forwards for,
/// and nobody else may pick an address of their own with X-Forwarded-For.
/// </summary>
public abstract class ProxyTests(StoreKind kind)
{
    const string Proxy = "127.0.0.2";

    static Dictionary<string, string?> Settings(string trust)
    {
        var settings = new Dictionary<string, string?>
        {
            ["RateLimits:Login:PerAddress:PermitLimit"] = "2",
            ["RateLimits:Login:PerAddress:WindowSeconds"] = "3600",
        };
        if (trust == "proxy")
            settings["Proxy:KnownProxies:0"] = Proxy;
        else if (trust == "network")
            settings["Proxy:KnownNetworks:0"] = "127.0.0.2/31";
        return settings;
    }

    static async Task<string?> WrongGuessAsync(GameClient client) =>
        (await client.LoginAsync(GameClient.NewAccount(), "wrong", isReg: false)).Code;

    [SkippableTheory]
    [InlineData("nothing")]
    [InlineData("proxy")]
    [InlineData("network")]
    public async Task A_forged_forwarded_address_from_an_unknown_peer_is_ignored(string trust)
    {
        await using var server = await TestServer.StartAsync(kind, Settings(trust));

        // Every guess names a new address, yet all of them are counted against the peer's own.
        var codes = new List<string?>();
        foreach (var forged in new[] { "10.0.0.1", "10.0.0.2", "10.0.0.3", "10.0.0.4" })
            codes.Add(await WrongGuessAsync(server.ClientFrom("127.0.0.5", forwardedFor: forged)));

        Assert.Equal(["2001", "2001", "2002", "2002"], codes);
    }

    [SkippableTheory]
    [InlineData("proxy")]
    [InlineData("network")]
    public async Task The_address_a_known_proxy_forwards_for_is_the_one_counted(string trust)
    {
        await using var server = await TestServer.StartAsync(kind, Settings(trust));
        var first = server.ClientFrom(Proxy, forwardedFor: "10.0.0.1");
        // A client may put anything ahead of what the proxy appends: only the proxy's own entry counts.
        var firstWithForgery = server.ClientFrom(Proxy, forwardedFor: "10.9.9.9, 10.0.0.1");

        string?[] codes =
        [
            await WrongGuessAsync(first),
            await WrongGuessAsync(first),
            await WrongGuessAsync(firstWithForgery),
            await WrongGuessAsync(server.ClientFrom(Proxy, forwardedFor: "10.0.0.2")),
        ];
        var player = await server.ClientFrom(Proxy, forwardedFor: "10.0.0.3").RegisterAsync();

        // The first client is limited; another client behind the same proxy is not.
        Assert.Equal(["2001", "2001", "2002", "2001"], codes);
        Assert.NotEqual(0, player.PlayerId);
    }
}

public sealed class SqliteProxyTests() : ProxyTests(StoreKind.Sqlite);

public sealed class PostgresProxyTests() : ProxyTests(StoreKind.Postgres);
