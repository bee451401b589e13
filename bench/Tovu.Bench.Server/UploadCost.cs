/*
 * Times two things against one database and prints medians to the console: reading the record
 * level alone, then whole uploads under each Mode. RunAsync starts and stops a server on the
 * database, seeds 64 accounts with one session each, then calls TimeWritesAsync for every
 * transaction size, block and mode over a single connection. The modes share those rows and one
 * rising seq, so each block starts from what the previous one left in the tables.
 */
using System.Data.Common;
using System.Diagnostics;
using Tovu.Server.Storage;

namespace Tovu.Bench.Server;

/// <summary>
/// What keeping the record level adds to an upload, measured in one process so that a busy
/// machine slows both sides alike: reading "recordLevel" from a typical document, and an
/// upload's statements (claim the seq, upsert the document) as before the record level, as now
/// (the conditional account update sent with the upsert) with an unchanged record, and as now
/// with a record that changes every time, in alternating blocks. A fourth way, where the claim
/// answers the kept level (RETURNING) and the update runs only when it differs, is kept to
/// compare: it was slower on SQLite and no faster on PostgreSQL.
/// </summary>
public static class UploadCost
{
    /// <summary>
    /// Odd, so that index Blocks / 2 of a sorted list is the true middle: with 5 timings, index 2.
    /// </summary>
    const int Blocks = 5;

    /// <summary>
    /// The declared order is the order of running within a block. Changing leaves its last levels
    /// in accounts; Returning comes next and writes the documents' own levels back on its first
    /// pass over the players, so the next block's Unchanged finds nothing to update.
    /// </summary>
    enum Mode
    {
        Before,
        Unchanged,
        Changing,
        Returning,
    }

    public static async Task RunAsync(BenchDatabase database, BenchSettings settings)
    {
        var documents = Enumerable.Range(0, 64).Select(i => SaveDocuments.Sample(i)).ToArray();
        var parse = new List<double>();
        for (var block = 0; block < Blocks; block++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < 100_000; i++)
                RecordLevel.Of(documents[i & 63]);
            parse.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / 100_000);
        }
        parse.Sort();
        Console.WriteLine($"{database.Name,-9} reading recordLevel from a {documents[0].Length}-byte document: median {parse[Blocks / 2]:0.00} µs");

        // The inserts below need the accounts and sessions tables, and no statement here creates
        // them, so the server's start and stop has to stay ahead of them.
        await (await Tovu.Server.Hosting.GameServerHost.StartAsync(database.ServerOptions(settings))).DisposeAsync();
        await using var connection = await database.OpenAsync();
        var players = new long[64];
        for (var p = 0; p < players.Length; p++)
        {
            await using var insert = Sql.Command(connection, null,
                "INSERT INTO accounts (account, password_hash, plat, created_at) VALUES (@account, 'x', '12', 0) RETURNING player_id",
                ("@account", $"cost{p}@tovu.test"));
            players[p] = Convert.ToInt64(await insert.ExecuteScalarAsync());
            // The player id's eight bytes serve as the token hash, and TimeWritesAsync rebuilds
            // the same bytes to find the session. A last_seq of -1 lies below the first seq, 1.
            await using var session = Sql.Command(connection, null,
                "INSERT INTO sessions (token_hash, player_id, last_seq, created_at) VALUES (@token, @player, -1, 0)",
                ("@token", BitConverter.GetBytes(players[p])), ("@player", players[p]));
            await session.ExecuteNonQueryAsync();
        }
        long seq = 0;
        // One upload per transaction (PostgreSQL), and 64 per transaction (a SQLite group).
        foreach (var perTransaction in new[] { 1, 64 })
        {
            var times = Enum.GetValues<Mode>().ToDictionary(m => m, _ => new List<double>());
            for (var block = 0; block < Blocks; block++)
            {
                foreach (var mode in Enum.GetValues<Mode>())
                    times[mode].Add(await TimeWritesAsync(connection, players, documents, perTransaction, mode, () => ++seq));
            }
            double Median(Mode m)
            {
                times[m].Sort();
                return times[m][Blocks / 2];
            }
            double before = Median(Mode.Before), unchanged = Median(Mode.Unchanged), changing = Median(Mode.Changing), returning = Median(Mode.Returning);
            // Percentages are relative to Before: medians of 200 and 210 µs print as +5%.
            Console.WriteLine($"{database.Name,-9} {perTransaction,2} per transaction, median µs per upload: before {before,7:0.0}, unchanged record {unchanged,7:0.0} ({(unchanged - before) / before * 100:+0;-0}%), record changing every upload {changing,7:0.0} ({(changing - before) / before * 100:+0;-0}%), unchanged by RETURNING {returning,7:0.0} ({(returning - before) / before * 100:+0;-0}%)");
        }
    }

    static async Task<double> TimeWritesAsync(DbConnection connection, long[] players, string[] documents, int perTransaction, Mode mode, Func<long> nextSeq)
    {
        // Has to be a multiple of perTransaction (1024 groups of 1, or 16 of 64); otherwise the
        // last group would overshoot and the division by Writes would overstate the time per
        // upload.
        const int Writes = 1024;
        var start = Stopwatch.GetTimestamp();
        for (var done = 0; done < Writes; done += perTransaction)
        {
            await using var transaction = await connection.BeginTransactionAsync();
            await using var claim = Sql.Command(connection, transaction, """
                UPDATE sessions SET last_seq = @seq
                WHERE token_hash = @token AND player_id = @player AND last_seq < @seq
                """ + (mode != Mode.Returning ? "" : """

                RETURNING (SELECT record_level FROM accounts WHERE accounts.player_id = sessions.player_id),
                          (SELECT record_level_unreadable FROM accounts WHERE accounts.player_id = sessions.player_id)
                """), ("@seq", 0L), ("@token", Array.Empty<byte>()), ("@player", 0L));
            await using var upsert = Sql.Command(connection, transaction, """
                INSERT INTO documents (player_id, type, content, updated_at) VALUES (@player, '1', @content, 0)
                ON CONFLICT (player_id) DO UPDATE SET type = excluded.type, content = excluded.content, updated_at = excluded.updated_at
                """ + (mode is Mode.Before or Mode.Returning ? "" : """
                ;
                UPDATE accounts SET record_level = @level, record_level_unreadable = @unreadable
                WHERE player_id = @player AND (record_level <> @level OR record_level_unreadable <> @unreadable)
                """), [("@player", 0L), ("@content", ""), .. (mode is Mode.Unchanged or Mode.Changing ? new (string, object?)[] { ("@level", 0), ("@unreadable", 0) } : [])]);
            await using var record = Sql.Command(connection, transaction,
                "UPDATE accounts SET record_level = @level, record_level_unreadable = @unreadable WHERE player_id = @player",
                ("@level", 0), ("@unreadable", 0), ("@player", 0L));
            for (var i = done; i < done + perTransaction; i++)
            {
                var seq = nextSeq();
                var player = players[i & 63];
                // Puts the level first in the object: seq 7 gives {"recordLevel":"7","_money":...
                // This relies on the sample holding a single opening brace, since Replace acts on
                // each one.
                var content = mode == Mode.Changing ? documents[i & 63].Replace("{", $$"""{"recordLevel":"{{seq}}",""") : documents[i & 63];
                claim.Parameters["@seq"].Value = seq;
                claim.Parameters["@token"].Value = BitConverter.GetBytes(player);
                claim.Parameters["@player"].Value = player;
                // Stays null when the claim returns no row, which then counts as a difference and
                // makes the account update run.
                RecordLevel? kept = null;
                if (mode != Mode.Returning)
                    await claim.ExecuteNonQueryAsync();
                else
                {
                    // Scoped to this block so that the reader is closed before the upsert uses the
                    // same connection.
                    await using var reader = await claim.ExecuteReaderAsync();
                    if (await reader.ReadAsync())
                        kept = new RecordLevel(Convert.ToInt32(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)) != 0);
                }
                upsert.Parameters["@player"].Value = player;
                upsert.Parameters["@content"].Value = content;
                if (mode is Mode.Unchanged or Mode.Changing)
                {
                    // Reading the level is part of the timed upload here and in Returning, but not
                    // in Before.
                    var appended = RecordLevel.Of(content);
                    upsert.Parameters["@level"].Value = appended.Value;
                    upsert.Parameters["@unreadable"].Value = appended.Unreadable ? 1 : 0;
                }
                await upsert.ExecuteNonQueryAsync();
                if (mode == Mode.Returning && RecordLevel.Of(content) is var level && level != kept)
                {
                    record.Parameters["@level"].Value = level.Value;
                    record.Parameters["@unreadable"].Value = level.Unreadable ? 1 : 0;
                    record.Parameters["@player"].Value = player;
                    await record.ExecuteNonQueryAsync();
                }
            }
            await transaction.CommitAsync();
        }
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / Writes;
    }
}
