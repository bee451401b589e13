/*
 * Checks what the database holds after writes fail, servers restart and passwords are stored. The
 * failure tests make the database refuse writes to one table, send a request, lift the refusal and
 * look for anything left half done. The restart tests create the database themselves and start the
 * host on it directly, so that the data outlives a server. The sealed classes run the tests on
 * each store, and the SQLite one adds a check of its journal mode.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Tovu.Server.Hosting;
using Tovu.Server.Sessions;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

public abstract class StorageTests(StoreKind kind)
{
    /// <summary>
    /// The two cases are a player's first document and the replacement of an existing one; both
    /// must leave the database as it was.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_document_write_that_fails_midway_rolls_back_the_seq_and_keeps_the_old_document(bool hadDocument)
    {
        await using var server = await TestServer.StartAsync(kind);
        var session = await server.Client.RegisterAsync();
        if (hadDocument)
            Assert.Equal("0000", (await server.Client.UploadAsync(session, """{"v":"old"}""", seq: 1)).Code);
        // Taken before the failure is set up, so it holds the state that the rollback has to
        // restore.
        var before = await server.Database.SnapshotAsync();

        // The seq is claimed first in the transaction, then the document write fails.
        await server.Database.FailWritesAsync("documents");
        Answer failed;
        try
        {
            failed = await server.Client.UploadAsync(session, """{"v":"new"}""", seq: 2);
        }
        finally
        {
            // Lifted even if the upload throws. The retry at the end needs the table to take
            // writes again.
            await server.Database.StopFailingWritesAsync("documents");
        }

        Assert.Equal(HttpStatusCode.InternalServerError, failed.Status);
        Assert.Equal("9000", failed.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
        // The last seq is 1 after the earlier upload and -1 for a session that has not had one
        // accepted. A claim that outlived the failure would show as 2.
        Assert.Equal(hadDocument ? 1L : -1L, await server.Database.LastSeqAsync(SessionToken.HashOf(session.Token)));
        // The same seq is accepted now, which it would not be had the failed upload kept its claim
        // on it. A client can therefore simply send the upload again.
        Assert.Equal("0000", (await server.Client.UploadAsync(session, """{"v":"new"}""", seq: 2)).Code);
        Assert.Equal("""{"v":"new"}""", await server.Database.DocumentAsync(session.PlayerId));
    }

    [SkippableFact]
    public async Task An_events_batch_that_fails_midway_stores_none_of_its_events()
    {
        await using var server = await TestServer.StartAsync(kind);
        var session = await server.Client.RegisterAsync();
        const string good = """{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{}}""";
        const string poison = """{"name":"poison","time":"2026-03-01T10:00:01Z","parameters":{}}""";

        // The refusal applies to the event named poison. It stands third, so two good events come
        // before it and must disappear with it.
        await server.Database.FailWritesAsync("analytics_events", whenName: "poison");
        Answer failed;
        try
        {
            failed = await server.Client.SendEventsAsync(session, $"[{good},{good},{poison},{good}]");
        }
        finally
        {
            await server.Database.StopFailingWritesAsync("analytics_events");
        }

        Assert.Equal("9000", failed.Code);
        Assert.Empty(await server.Database.RowsAsync("SELECT event_id FROM analytics_events"));
    }

    [SkippableFact]
    public async Task Passwords_and_tokens_are_kept_only_as_hashes()
    {
        await using var server = await TestServer.StartAsync(kind);
        var session = await server.Client.RegisterAsync(password: "plain-secret-4711");
        // The second login replaces the first session, so Single below also checks that one
        // session row is left, and its hash must be that of the newer token.
        var again = await server.Client.LogInAgainAsync(session);

        var account = (await server.Database.RowsAsync("SELECT account, password_hash, plat FROM accounts")).Single();
        var stored = (await server.Database.RowsAsync("SELECT token_hash FROM sessions")).Single();

        var passwordHash = (string)account[1];
        Assert.DoesNotContain("plain-secret-4711", passwordHash);
        // Version 3 of the framework's hasher: PBKDF2 with a random salt.
        Assert.Equal(0x01, Convert.FromBase64String(passwordHash)[0]);
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(again.Token)), (byte[])stored[0]);
        // The snapshot covers more than the sessions table, so a token kept in plain text
        // elsewhere in it would be found too.
        Assert.DoesNotContain(again.Token, await server.Database.SnapshotAsync());
    }

    [SkippableFact]
    public async Task A_restarted_server_keeps_accounts_and_documents_and_migrates_once()
    {
        // Declared before the servers, so it is disposed after them; the inner block stops the
        // first server before the second one starts.
        await using var database = await TestDatabase.CreateAsync(kind);
        var options = database.ServerOptions(TestServer.DefaultSettings);
        Session session;
        await using (var first = await GameServerHost.StartAsync(options))
        {
            var client = new GameClient(new HttpClient { BaseAddress = new Uri(first.BaseUrl) });
            session = await client.RegisterAsync();
            Assert.Equal("0000", (await client.UploadAsync(session, """{"_money":"1500"}""", seq: 1)).Code);
        }

        await using var second = await GameServerHost.StartAsync(options);
        var again = new GameClient(new HttpClient { BaseAddress = new Uri(second.BaseUrl) });
        var login = await again.LoginAsync(session.Account, session.Password, isReg: false);

        Assert.Equal(session.PlayerId, login.PlayerId);
        Assert.Equal("""{"_money":"1500"}""", login.Document);
        // Each version appears once although two servers started on the database. A new migration
        // has to be added to this list.
        Assert.Equal([1L, 2L, 3L, 4L, 5L, 6L], (await database.RowsAsync("SELECT version FROM schema_version ORDER BY version")).Select(r => Convert.ToInt64(r[0])));
    }

    [SkippableFact]
    public async Task A_database_from_a_newer_server_is_not_touched()
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var options = database.ServerOptions(TestServer.DefaultSettings);
        // One start and stop creates the schema, and with it the schema_version table that the
        // next line writes to.
        await (await GameServerHost.StartAsync(options)).DisposeAsync();
        await database.ExecuteAsync("INSERT INTO schema_version (version, description, applied_at) VALUES (99, 'from the future', 0)");

        // Version 99 is higher than any this server knows, so the start must throw, and the
        // message must name the version for the operator.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(options));

        Assert.Contains("99", refused.Message);
    }

    [SkippableFact]
    public async Task Healthz_answers_healthy_while_the_database_answers()
    {
        await using var server = await TestServer.StartAsync(kind);
        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };

        using var response = await http.GetAsync("/healthz");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
    }
}

public sealed class SqliteStorageTests() : StorageTests(StoreKind.Sqlite)
{
    [Fact]
    public async Task The_sqlite_file_runs_in_wal_mode()
    {
        await using var server = await TestServer.StartAsync(StoreKind.Sqlite);

        // SQLite records WAL mode in the database file itself, so a query over the test's own
        // connection sees what the server set.
        Assert.Equal("wal", await server.Database.ScalarAsync("PRAGMA journal_mode"));
    }
}

public sealed class PostgresStorageTests() : StorageTests(StoreKind.Postgres);
