/*
 * Wires the server in two phases. AddGameServer puts the services and options on the builder; once
 * the app is built, MapGameServer adds the middleware and endpoints that draw on them.
 * MigrateStorageAsync needs the built app's IGameStore, and GameServerHost runs it after the
 * mapping and before the start.
 */
using System.Text.Encodings.Web;
using Tovu.Server.Accounts;
using Tovu.Server.Analytics;
using Tovu.Server.Answers;
using Tovu.Server.Bench;
using Tovu.Server.Forms;
using Tovu.Server.Health;
using Tovu.Server.Hosting;
using Tovu.Server.Leaderboard;
using Tovu.Server.Ops;
using Tovu.Server.Network;
using Tovu.Server.Saves;
using Tovu.Server.Sessions;
using Tovu.Server.Storage;

namespace Tovu.Server;

/// <summary>The server's features, in the order a request meets them.</summary>
public static class GameServer
{
    public static WebApplicationBuilder AddGameServer(this WebApplicationBuilder builder)
    {
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.AddConnectionLimits();
        builder.Services.ConfigureHttpJsonOptions(json =>
            json.SerializerOptions.Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
        builder.Services.AddSingleton(TimeProvider.System);

        builder.Services.AddGameMetrics(builder.Configuration);
        builder.Services.AddProxyAddresses();
        // UseServerErrorAnswer resolves the BoundedLog registered here while the pipeline is being
        // built, so without it MapGameServer throws at startup.
        builder.Services.AddServerErrorAnswer();
        builder.Services.AddGameStore();
        builder.Services.AddGameForms();
        builder.Services.AddSessions();
        builder.Services.AddAccounts();
        builder.Services.AddLoginRateLimiting();
        builder.Services.AddSaves();
        builder.Services.AddAnalytics();
        builder.Services.AddLeaderboard();
        builder.Services.AddHealth();
        builder.Services.AddOps(builder.Configuration);
        return builder;
    }

    public static WebApplication MapGameServer(this WebApplication app)
    {
        app.UseProxyAddresses();
        // Middleware runs in the order it is added, so this catch covers the endpoints below but
        // not a fault thrown by UseProxyAddresses itself.
        app.UseServerErrorAnswer();

        // The empty prefix leaves paths unchanged; the group only limits CountAnswers to the
        // game's own routes, so health, metrics, ops and bench stay outside it.
        var game = app.MapGroup("").CountAnswers(app);
        game.MapAccounts();
        game.MapSaves();
        game.MapAnalytics();
        game.MapLeaderboard();
        app.MapHealth();
        app.MapMetrics();
        app.MapOps();
        app.MapBenchEndpoints();
        return app;
    }

    /// <summary>Creates the schema or brings it up to date; run before the server takes requests.</summary>
    public static Task MigrateStorageAsync(this WebApplication app, CancellationToken cancellationToken = default) =>
        app.Services.GetRequiredService<IGameStore>().MigrateAsync(cancellationToken);
}
