using System.Data.Common;
using System.Diagnostics;
using Tovu.Server.Storage;

namespace Tovu.Bench.Server;

/// <summary>
/// What keeping the record level adds to an upload, measured in one process so that a busy
/// machine slows both sides alike: reading "recordLevel" from a typical document, and the
/// account update that an upload carrying an unchanged record runs (it matches no row), timed
/// in blocks that alternate with the same transactions without it.
/// </summary>
public static class UploadCost
{
    private const int Blocks = 6;

    public static async Task RunAsync(BenchDatabase database, BenchSettings settings)
    {
        string[] documents = Enumerable.Range(0, 64).Select(i => SaveDocuments.Sample(i)).ToArray();
        var parse = new List<double>();
        for (int block = 0; block < Blocks; block++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100_000; i++)
                RecordLevel.Of(documents[i & 63]);
            parse.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / 100_000);
        }
        parse.Sort();
        Console.WriteLine($"{database.Name,-9} reading recordLevel from a {documents[0].Length}-byte document: median {parse[Blocks / 2]:0.00} µs, fastest {parse[0]:0.00} µs");

        await using (Tovu.Server.Hosting.GameServerHandle server = await Tovu.Server.Hosting.GameServerHost.StartAsync(database.ServerOptions(settings)))
        {
            // The schema only.
        }
        await using DbConnection connection = await database.OpenAsync();
        var players = new long[64];
        for (int p = 0; p < players.Length; p++)
        {
            await using DbCommand insert = Sql.Command(connection, null,
                "INSERT INTO accounts (account, password_hash, plat, created_at) VALUES (@account, 'x', '12', 0) RETURNING player_id",
                ("@account", $"cost{p}@tovu.test"));
            players[p] = Convert.ToInt64(await insert.ExecuteScalarAsync());
        }
        // One write per transaction (a PostgreSQL upload), and 64 per transaction (a SQLite group).
        foreach (int perTransaction in new[] { 1, 64 })
        {
            var without = new List<double>();
            var with = new List<double>();
            for (int block = 0; block < 2 * Blocks; block++)
            {
                bool record = block % 2 == 1;
                (record ? with : without).Add(await TimeWritesAsync(connection, players, documents, perTransaction, record));
            }
            without.Sort();
            with.Sort();
            double a = without[Blocks / 2], b = with[Blocks / 2];
            Console.WriteLine($"{database.Name,-9} {perTransaction,2} upload(s) per transaction: median per upload {a,8:0.0} µs without the record update, {b,8:0.0} µs with it ({(b - a) / a * 100:+0.0;-0.0}%)");
        }
    }

    private static async Task<double> TimeWritesAsync(DbConnection connection, long[] players, string[] documents, int perTransaction, bool record)
    {
        const int Writes = 1024;
        long start = Stopwatch.GetTimestamp();
        for (int done = 0; done < Writes; done += perTransaction)
        {
            await using DbTransaction transaction = await connection.BeginTransactionAsync();
            // As the server writes them: the record update rides in the upsert's command.
            await using DbCommand upsert = Sql.Command(connection, transaction, """
                INSERT INTO documents (player_id, type, content, updated_at) VALUES (@player, '1', @content, 0)
                ON CONFLICT (player_id) DO UPDATE SET type = excluded.type, content = excluded.content, updated_at = excluded.updated_at
                """ + (record ? """
                ;
                UPDATE accounts SET record_level = @level, record_level_unreadable = @unreadable
                WHERE player_id = @player AND (record_level <> @level OR record_level_unreadable <> @unreadable)
                """ : ""), ("@player", 0L), ("@content", ""), ("@level", 0), ("@unreadable", 0));
            for (int i = done; i < done + perTransaction; i++)
            {
                upsert.Parameters["@player"].Value = players[i & 63];
                upsert.Parameters["@content"].Value = documents[i & 63];
                if (record)
                {
                    RecordLevel level = RecordLevel.Of(documents[i & 63]);
                    upsert.Parameters["@level"].Value = level.Value;
                    upsert.Parameters["@unreadable"].Value = level.Unreadable ? 1 : 0;
                }
                await upsert.ExecuteNonQueryAsync();
            }
            await transaction.CommitAsync();
        }
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / Writes;
    }
}
