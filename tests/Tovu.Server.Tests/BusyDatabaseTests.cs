using System.Net;
using Npgsql;
using Tovu.Server.Sessions;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// A PostgreSQL server uses at most the configured number of connections; a request that finds
/// none free within the bounded wait is answered 503 with a retry hint, not 500, and changes nothing.
/// </summary>
public sealed class BusyDatabaseTests
{
    [SkippableFact]
    public async Task A_request_that_finds_no_free_connection_in_time_is_answered_503_with_retry_after_and_stores_nothing()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(StoreKind.Postgres, new Dictionary<string, string?>
        {
            ["Storage:PostgresMaxPoolSize"] = "1",
            ["Storage:ConnectionWaitSeconds"] = "1",
        }, log);
        var session = await server.Client.RegisterAsync();
        Assert.Equal("0000", (await server.Client.UploadAsync(session, """{"v":"1"}""", seq: 1)).Code);

        // Lock the player's session row, so the next upload holds the server's only connection while it waits
        // (the upload after it then finds neither a free connection nor a free group writer).
        var connectionString = Environment.GetEnvironmentVariable(TestDatabase.PostgresVariable)!;
        var schema = (string)(await server.Database.ScalarAsync("SELECT current_schema()"))!;
        await using var holder = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ToString());
        await holder.OpenAsync();
        await using var locking = await holder.BeginTransactionAsync();
        await using (var lockRow = new NpgsqlCommand("SELECT 1 FROM sessions WHERE player_id = @player FOR UPDATE", holder, locking))
        {
            lockRow.Parameters.AddWithValue("player", session.PlayerId);
            await lockRow.ExecuteScalarAsync();
        }
        var waiting = server.Client.UploadAsync(session, """{"v":"2"}""", seq: 2);
        Assert.True(await Until.HoldsAsync(async () => Convert.ToInt64(await server.Database.ScalarAsync(
                "SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event_type = 'Lock' AND query LIKE '%UPDATE sessions%'")) > 0, TimeSpan.FromSeconds(30)),
            "the upload never waited on the locked session row");

        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };
        using var busy = await http.PostAsync(GameClient.UploadPath, new FormUrlEncodedContent(
        [
            new("playerId", session.PlayerId.ToString()), new("type", "1"), new("content", """{"v":"3"}"""), new("token", session.Token), new("seq", "3"),
        ]));
        var body = await busy.Content.ReadAsStringAsync();
        await locking.RollbackAsync();
        var first = await waiting;

        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.Equal("1", busy.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
        Assert.Contains("\"code\":\"9001\"", body);
        Assert.Equal("0000", first.Code);
        Assert.Equal("""{"v":"2"}""", await server.Database.DocumentAsync(session.PlayerId));
        Assert.Equal(2L, await server.Database.LastSeqAsync(SessionToken.HashOf(session.Token)));
        Assert.Contains(log.Lines, l => l.Contains("busy") && !l.Contains("   at "));
    }
}
