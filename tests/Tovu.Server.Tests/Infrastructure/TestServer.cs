using Microsoft.Extensions.Logging;
using Tovu.Server.Hosting;

namespace Tovu.Server.Tests.Infrastructure;

/// <summary>The real server on a free loopback port over its own fresh database, and a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>Tests log in and register from one address many times; only the rate limit tests lower these.</summary>
    public static readonly IReadOnlyDictionary<string, string?> DefaultSettings = new Dictionary<string, string?>
    {
        ["RateLimits:Login:PerAddress:PermitLimit"] = "1000000",
        ["RateLimits:Register:PerAddress:PermitLimit"] = "1000000",
        // The in-process tests are refused often; the two-node tests run the shipped wait.
        ["RateLimits:Login:RefusalDelayMilliseconds"] = "0",
    };

    readonly HttpClient http;

    TestServer(TestDatabase database, GameServerHandle handle)
    {
        Database = database;
        Handle = handle;
        http = new HttpClient { BaseAddress = new Uri(handle.BaseUrl) };
        Client = new GameClient(http);
    }

    public TestDatabase Database { get; }

    public GameServerHandle Handle { get; }

    public GameClient Client { get; }

    /// <summary>
    /// A client whose connections come from another loopback address, such as 127.0.0.2, as a second machine's would;
    /// with <paramref name="forwardedFor"/> every request carries it as X-Forwarded-For, as a proxy's would.
    /// </summary>
    public GameClient ClientFrom(string localAddress, string? forwardedFor = null)
    {
        var http = new HttpClient(HandlerFrom(localAddress)) { BaseAddress = new Uri(Handle.BaseUrl) };
        if (forwardedFor is not null)
            http.DefaultRequestHeaders.Add("X-Forwarded-For", forwardedFor);
        others.Add(http);
        return new GameClient(http);
    }

    /// <summary>A handler whose connections leave from <paramref name="localAddress"/> (all of 127/8 is loopback).</summary>
    public static SocketsHttpHandler HandlerFrom(string localAddress)
    {
        var local = System.Net.IPAddress.Parse(localAddress);
        return new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new System.Net.IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
    }

    readonly List<HttpClient> others = [];

    public static async Task<TestServer> StartAsync(StoreKind kind, IReadOnlyDictionary<string, string?>? settings = null, LogCapture? log = null)
    {
        var database = await TestDatabase.CreateAsync(kind);
        try
        {
            var merged = new Dictionary<string, string?>(DefaultSettings);
            foreach (var setting in settings ?? new Dictionary<string, string?>())
                merged[setting.Key] = setting.Value;
            var options = database.ServerOptions(merged);
            if (log is not null)
            {
                options = new GameServerOptions
                {
                    Provider = options.Provider, SqlitePath = options.SqlitePath, PostgresConnectionString = options.PostgresConnectionString,
                    Settings = options.Settings,
                    // As the stand-alone server logs: its own lines from Information on, the framework's from Warning.
                    ConfigureLogging = logging => logging.AddProvider(log).SetMinimumLevel(LogLevel.Information).AddFilter("Microsoft", LogLevel.Warning),
                };
            }
            return new TestServer(database, await GameServerHost.StartAsync(options));
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Clients close first, then the server, and the database last, because the server may use
        // it until it has stopped.
        http.Dispose();
        others.ForEach(o => o.Dispose());
        await Handle.DisposeAsync();
        await Database.DisposeAsync();
    }
}
