namespace Tovu.Server.Hosting;

/// <summary>
/// Starts the game server inside another process, such as the desktop program or a test.
/// The server then reads its settings only from <see cref="GameServerOptions"/>: the host
/// program's own appsettings, environment and command line stay its own.
/// </summary>
public static class GameServerHost
{
    public static async Task<GameServerHandle> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            // Fixed, so the host program's ASPNETCORE_ENVIRONMENT cannot switch on development pages.
            EnvironmentName = Environments.Production,
            Args = [],
        });
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection(options.ToConfiguration());
        builder.WebHost.UseUrls(options.ListenUrl);
        builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.Logging.ClearProviders();
        if (options.ConfigureLogging is { } configureLogging)
            configureLogging(builder.Logging);
        else
            builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);

        builder.AddGameServer();
        var app = builder.Build();
        try
        {
            app.MapGameServer();
            await app.MigrateStorageAsync(cancellationToken);
            await app.StartAsync(cancellationToken);
            // After the start the addresses are the bound ones, with the port a port 0 was given.
            var address = app.Urls.First();
            return new GameServerHandle(app, address.TrimEnd('/'));
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }
}
