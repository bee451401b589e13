using Tovu.Server.Hosting;

namespace Tovu.Server.Tests.Infrastructure;

/// <summary>The real server on a free loopback port over its own fresh database, and a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>Tests log in from one address many times; only the rate limit tests lower this.</summary>
    public static readonly IReadOnlyDictionary<string, string?> DefaultSettings = new Dictionary<string, string?>
    {
        ["RateLimits:Login:PerAddress:PermitLimit"] = "1000000",
    };

    private readonly HttpClient http;

    private TestServer(TestDatabase database, GameServerHandle handle)
    {
        Database = database;
        Handle = handle;
        http = new HttpClient { BaseAddress = new Uri(handle.BaseUrl) };
        Client = new GameClient(http);
    }

    public TestDatabase Database { get; }

    public GameServerHandle Handle { get; }

    public GameClient Client { get; }

    public static async Task<TestServer> StartAsync(StoreKind kind, IReadOnlyDictionary<string, string?>? settings = null)
    {
        TestDatabase database = await TestDatabase.CreateAsync(kind);
        try
        {
            var merged = new Dictionary<string, string?>(DefaultSettings);
            foreach (KeyValuePair<string, string?> setting in settings ?? new Dictionary<string, string?>())
                merged[setting.Key] = setting.Value;
            return new TestServer(database, await GameServerHost.StartAsync(database.ServerOptions(merged)));
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Handle.DisposeAsync();
        await Database.DisposeAsync();
    }
}
