namespace Tovu.Server.Hosting;

/// <summary>A running server; disposing it stops the server and closes its database.</summary>
public sealed class GameServerHandle : IAsyncDisposable
{
    readonly WebApplication app;

    internal GameServerHandle(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The bound address without a trailing slash, such as "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
