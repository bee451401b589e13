/*
 * Checks the hourly tallies and the answer counts against a running server and its database. One
 * test seeds events through the server, dumps the tally tables as text, drops them, runs their
 * migration step again and expects the same text. The other makes writes to answer_counts fail,
 * waits until the operator's page reports it, then lifts the failure and expects the held counts
 * to arrive in full. The abstract class holds the tests; the sealed classes at the end run them on
 * SQLite and on PostgreSQL.
 */
using System.Net.Http.Headers;
using Tovu.Server.Storage;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>The counts behind the operator's page: built by the migration as by live storing, and kept through a failing database.</summary>
public abstract class OpsTallyTests(StoreKind kind)
{
    /// <summary>
    /// SQL promises no row order without ORDER BY, so both queries sort before their texts are
    /// compared. The literal first column marks which table a row came from.
    /// </summary>
    static readonly string[] Tallies =
    [
        "SELECT 'level', hour, level, player_id, starts, losses, restarts, other_ends FROM level_plays_hourly ORDER BY hour, level, player_id",
        "SELECT 'offer', hour, placement, player_id, watches FROM ad_watches_hourly ORDER BY hour, placement, player_id",
    ];

    [SkippableFact]
    public async Task The_migration_tallies_stored_events_as_storing_them_does()
    {
        await using var server = await TestServer.StartAsync(kind, OpsPageTests.OpsSettings);
        await OpsPageTests.SeedAsync(server);
        var live = await TalliesAsync(server.Database);
        // Two empty dumps would be equal as well, so both tallies must hold rows before the
        // comparison proves anything.
        Assert.Contains("level |", live);
        Assert.Contains("offer |", live);

        // As a database from before the tallies: the step that made them runs again over the stored events.
        await server.Database.ExecuteAsync("""
            DROP TABLE level_plays_hourly; DROP TABLE ad_watches_hourly; DROP TABLE answer_counts;
            DROP INDEX accounts_by_created; DROP INDEX documents_by_updated
            """);
        var steps = kind == StoreKind.Postgres ? PostgresMigrations.All : SqliteMigrations.All;
        // Single throws unless exactly one step's description begins this way, so rewording that
        // description breaks the test here.
        await server.Database.ExecuteAsync(steps.Single(m => m.Description.StartsWith("operator's page", StringComparison.Ordinal)).Sql);

        Assert.Equal(live, await TalliesAsync(server.Database));
    }

    [SkippableFact]
    public async Task Answer_counts_that_the_database_refuses_are_kept_until_it_takes_them()
    {
        await using var server = await TestServer.StartAsync(kind, OpsPageTests.OpsSettings);
        // Set before the first request, so that the registration's count is held back too.
        await server.Database.FailWritesAsync("answer_counts");
        var session = await server.Client.RegisterAsync();
        for (var seq = 1; seq <= 3; seq++)
            Assert.Equal("0000", (await server.Client.UploadAsync(session, "{}", seq)).Code);

        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", OpsPageTests.Token);
        Assert.True(await Until.HoldsAsync(async () => (await http.GetStringAsync("/ops")).Contains("failing: "), TimeSpan.FromSeconds(30)),
            "the operator's page never showed the failing answer counts");
        Assert.Equal(0L, Convert.ToInt64(await server.Database.ScalarAsync("SELECT COUNT(*) FROM answer_counts")));

        await server.Database.StopFailingWritesAsync("answer_counts");
        // Four answers are due: the registration, which is counted under login, and the three
        // uploads.
        await OpsPageTests.WaitForAnswerCountsAsync(server, 4);
        var rows = await server.Database.RowsAsync("SELECT request, code, SUM(count) FROM answer_counts GROUP BY request, code ORDER BY request");
        Assert.Equal([["login", "0000", 1L], ["upload", "0000", 3L]], rows.Select(r => new object[] { r[0], r[1], Convert.ToInt64(r[2]) }));
    }

    static async Task<string> TalliesAsync(TestDatabase database)
    {
        var rows = new List<string>();
        foreach (var query in Tallies)
            rows.AddRange((await database.RowsAsync(query)).Select(row => string.Join(" | ", row.Select(Convert.ToString))));
        return string.Join("\n", rows);
    }
}

public sealed class SqliteOpsTallyTests() : OpsTallyTests(StoreKind.Sqlite);

public sealed class PostgresOpsTallyTests() : OpsTallyTests(StoreKind.Postgres);
