/*
 * Times the leaderboard endpoint over a bulk-filled database, then times the schema step that
 * builds the leaderboard's columns from stored documents. The first phase starts a server, seeds
 * accounts, documents and sessions by direct SQL, and sends requests one after another with the
 * seeded tokens. The second phase reuses those rows: it strips the leaderboard's schema and
 * compares a server start that has to rebuild it with one that does not. The phases therefore have
 * to run in this order on the same database.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Bench.Server;

/// <summary>
/// The leaderboard over a large table: players (all named, so the rank counts the most rows),
/// each with a saved game whose record level is skewed low as real ones are, then
/// /leaderboard/top asked one request at a time by random players and by the lowest one.
/// </summary>
public static class LeaderboardBench
{
    /// <summary>
    /// Also the number of the account given the lowest record, so the seeded player count has to be
    /// at least this large for every asker to exist.
    /// </summary>
    const int Askers = 1000;
    const int Requests = 500;

    public static async Task RunAsync(BenchDatabase database, BenchSettings settings, int players)
    {
        await MeasureBoardAsync(database, settings, players);
        await MeasureMigrationAsync(database, settings, players);
    }

    static async Task MeasureBoardAsync(BenchDatabase database, BenchSettings settings, int players)
    {
        // The server comes up before seeding because the seeding SQL inserts into tables it does
        // not create itself.
        await using var server = await GameServerHost.StartAsync(database.ServerOptions(settings));
        var seeding = Stopwatch.StartNew();
        var askers = await SeedAsync(database, players);
        Console.WriteLine($"{database.Name}: {players:N0} named players seeded in {seeding.Elapsed.TotalSeconds:0.0} s");
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

        // 7919 shares no factor with 1000, so the picks do not repeat within 1000 requests: 0, 1
        // and 2 give askers 1, 920 and 839. The added 1 skips the unused slot 0.
        await MeasureAsync(database.Name, "random player", http, askers, i => 1 + (i * 7919L % Askers));
        // The last asker has the lowest record of all: its rank counts every other player.
        await MeasureAsync(database.Name, "lowest player", http, askers, _ => Askers);
        if (database.Name == "postgres")
        {
            // After a VACUUM the visibility map lets the rank's count read the index alone, as autovacuum leaves a busy table.
            await using var connection = await database.OpenAsync();
            // Runs without a transaction, as PostgreSQL refuses VACUUM inside one.
            await using var vacuum = Sql.Command(connection, null, "VACUUM ANALYZE accounts");
            await vacuum.ExecuteNonQueryAsync();
            await MeasureAsync(database.Name, "random, vacuumed", http, askers, i => 1 + (i * 7919L % Askers));
            await MeasureAsync(database.Name, "lowest, vacuumed", http, askers, _ => Askers);
        }
    }

    /// <summary>How long a server takes to start on a database from before the leaderboard's step, whose documents the step reads.</summary>
    static async Task MeasureMigrationAsync(BenchDatabase database, BenchSettings settings, int players)
    {
        await using (var connection = await database.OpenAsync())
        {
            // Indexes go before the columns they cover, since SQLite will not drop an indexed
            // column. Deleting the version row last makes the next server start apply that step
            // again.
            foreach (var undo in new[]
            {
                "DROP INDEX accounts_by_record_level", "DROP INDEX accounts_by_display_name",
                "ALTER TABLE accounts DROP COLUMN display_name", "ALTER TABLE accounts DROP COLUMN display_name_key",
                "ALTER TABLE accounts DROP COLUMN record_level", "ALTER TABLE accounts DROP COLUMN record_level_unreadable",
                "DELETE FROM schema_version WHERE version = 4",
            })
            {
                await using var command = Sql.Command(connection, null, undo);
                command.CommandTimeout = 600;
                await command.ExecuteNonQueryAsync();
            }
        }
        var start = Stopwatch.StartNew();
        // Disposed as soon as it is up, so the time covers start and stop. The second round does
        // the same with the step already applied, and the gap between the two is the cost of the
        // migration.
        await (await GameServerHost.StartAsync(database.ServerOptions(settings))).DisposeAsync();
        var migrating = start.Elapsed;
        start.Restart();
        await (await GameServerHost.StartAsync(database.ServerOptions(settings))).DisposeAsync();
        Console.WriteLine($"{database.Name,-9} server start and stop with the leaderboard's migration over {players:N0} documents {migrating.TotalSeconds:0.00} s, without {start.Elapsed.TotalSeconds:0.00} s");
    }

    /// <summary>Fills the tables in bulk; the first <see cref="Askers"/> players get sessions with known tokens, the last of them the lowest record.</summary>
    static async Task<(long Id, string Token)[]> SeedAsync(BenchDatabase database, int players)
    {
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        async Task Execute(string sql, params (string, object?)[] parameters)
        {
            await using var command = Sql.Command(connection, transaction, sql, parameters);
            command.CommandTimeout = 600;
            await command.ExecuteNonQueryAsync();
        }
        // Record levels 0 to 500, most players low: 500 × u² for u spread evenly over [0, 1).
        await Execute("""
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @players)
            INSERT INTO accounts (account, password_hash, plat, created_at, display_name, display_name_key, record_level)
            SELECT 'board' || i || '@tovu.test', 'x', '12', 0, 'Player' || i, 'player' || i,
                   CASE WHEN i = @lowest THEN 0 ELSE 1 + (CAST(i AS BIGINT) * 7919 % 100000) * (CAST(i AS BIGINT) * 7919 % 100000) / 20000000 END
            FROM n
            """, ("@players", players), ("@lowest", Askers));
        // Each document repeats its account's level, so the migration has real content to read
        // back. Account 1 gets 1 + 7919 × 7919 / 20000000 = 4 in integer division, hence
        // {"recordLevel":"4"}.
        await Execute("""
            INSERT INTO documents (player_id, type, content, updated_at)
            SELECT player_id, '1', '{"recordLevel":"' || record_level || '"}', 0 FROM accounts
            """);
        // One slot extra, so that the index equals the account number; slot 0 stays empty.
        var askers = new (long Id, string Token)[Askers + 1];
        // One command serves all askers: both parameter values are placeholders that the loop
        // replaces, and RETURNING hands back the id that the request needs beside the token.
        await using (var session = Sql.Command(connection, transaction, """
            INSERT INTO sessions (token_hash, player_id, last_seq, created_at)
            SELECT @token, player_id, -1, 0 FROM accounts WHERE account = @account
            RETURNING player_id
            """,
            ("@token", Array.Empty<byte>()), ("@account", "")))
        {
            for (var i = 1; i <= Askers; i++)
            {
                var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
                // The table holds only the hash of the token's hex text, while the plain token
                // stays in memory for the requests.
                session.Parameters["@token"].Value = SHA256.HashData(Encoding.UTF8.GetBytes(token));
                session.Parameters["@account"].Value = $"board{i}@tovu.test";
                askers[i] = (Convert.ToInt64(await session.ExecuteScalarAsync()), token);
            }
        }
        await transaction.CommitAsync();
        // Refreshes the planner's statistics once the bulk rows are committed, so queries are not
        // planned as if the tables were still empty.
        await using var analyze = Sql.Command(connection, null, "ANALYZE");
        await analyze.ExecuteNonQueryAsync();
        return askers;
    }

    static async Task MeasureAsync(string store, string asker, HttpClient http, (long Id, string Token)[] askers, Func<int, long> pick)
    {
        var times = new List<double>(Requests);
        // The 20 rounds below zero warm up the server and connection and are not recorded; adding
        // 20 keeps the picker's input from going negative.
        for (var i = -20; i < Requests; i++)
        {
            (var id, var token) = askers[pick(i + 20)];
            var start = Stopwatch.GetTimestamp();
            using var response = await http.PostAsync("/leaderboard/top", new FormUrlEncodedContent(
            [
                new("playerId", id.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("token", token),
            ]));
            var body = await response.Content.ReadAsStringAsync();
            // Taken before parsing, so the bench's own JSON work is not counted.
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            using var answer = JsonDocument.Parse(body);
            // A full board of 100 is required even in warm-up rounds, so a refusal or short list
            // stops the run instead of passing as a fast answer.
            if (answer.RootElement.GetProperty("code").GetString() != "0000" || answer.RootElement.GetProperty("top").GetArrayLength() != 100)
                throw new InvalidOperationException($"unexpected answer: {body[..Math.Min(200, body.Length)]}");
            if (i >= 0)
                times.Add(ms);
        }
        // Percentiles are read by position in the sorted list: of 500 times, p50 is index 250 and
        // p99 index 495.
        times.Sort();
        Console.WriteLine($"{store,-9} {asker,-17} requests {times.Count,4}  p50 {times[times.Count / 2],7:0.00} ms  p99 {times[(int)(times.Count * 0.99)],7:0.00} ms  max {times[^1],7:0.00} ms");
    }
}
