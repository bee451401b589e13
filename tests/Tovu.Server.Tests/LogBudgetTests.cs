/*
 * Drives refused uploads and repeated logins past the per-minute limit of log lines, then makes
 * one upload fail in the database and reads the captured log. The fault must still be there, while
 * each flood has left exactly its limit of lines. The sealed classes run the test on each store
 * kind.
 */
using Tovu.Server.Answers;
using Tovu.Server.Sessions;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>Lines anyone can cause are bounded, each kind on its own budget, so a flood of cheap refusals cannot hide a fault.</summary>
public abstract class LogBudgetTests(StoreKind kind)
{
    [SkippableFact]
    public async Task A_fault_after_a_flood_of_refusals_is_still_logged_and_player_lines_are_bounded()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(kind, log: log);
        var session = await server.Client.RegisterAsync();
        // The player is real but the token was never issued to it, so each upload in the flood is
        // refused with 3000.
        var forged = session with { Token = SessionToken.Create().Text };
        for (var i = 0; i < 3 * BoundedLog.LinesPerMinute; i++)
            Assert.Equal("3000", (await server.Client.UploadAsync(forged, "{}", seq: i)).Code);
        for (var i = 0; i < 2 * BoundedLog.LinesPerMinute; i++)
            session = await server.Client.LogInAgainAsync(session);

        await server.Database.FailWritesAsync("documents");
        Answer failed;
        try
        {
            failed = await server.Client.UploadAsync(session, """{"v":"1"}""", seq: 1);
        }
        finally
        {
            // Lets writes through again even when the upload throws, before the server is
            // disposed.
            await server.Database.StopFailingWritesAsync("documents");
        }

        Assert.Equal("9000", failed.Code);
        Assert.Contains(log.Lines, l => l.StartsWith("Error") && l.Contains("/user/tovu/uploadData failed") && l.Contains("injected failure"));
        Assert.Equal(BoundedLog.LinesPerMinute, log.Lines.Count(l => l.Contains("refused with 3000")));
        // Registrations and logins share one budget: one registration and twice the limit of
        // logins leave just the limit of lines.
        Assert.Equal(BoundedLog.LinesPerMinute, log.Lines.Count(l => l.Contains("registered") || l.Contains("logged in")));
    }
}

public sealed class SqliteLogBudgetTests() : LogBudgetTests(StoreKind.Sqlite);

public sealed class PostgresLogBudgetTests() : LogBudgetTests(StoreKind.Postgres);
