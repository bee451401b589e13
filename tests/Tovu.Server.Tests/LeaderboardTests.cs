/*
 * Checks the leaderboard from both sides: what clients get over HTTP, and the record_level columns
 * the server keeps in accounts for it. A shown level is the stored record plus one, so most
 * expectations come in such pairs. Each test starts its own server and database, registers players
 * through the client, and uses the helpers at the end, Top for the answer and RecordAsync for the
 * stored row. The abstract class holds the tests; the two sealed classes at the end run them once
 * per store.
 */
using System.Text.Json;
using Tovu.Server.Hosting;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>The leaderboard and the record level kept for it; every test has a database of its own, since the order is global.</summary>
public abstract class LeaderboardTests(StoreKind kind)
{
    [SkippableFact]
    public async Task Named_players_are_listed_by_level_ties_by_player_id_and_ranked_by_competition()
    {
        await using var server = await TestServer.StartAsync(kind);
        // (name, uploaded document or null for none): levels as players see them are 10, 5, 5, 1, 1, 1, and 51 unnamed.
        var players = new List<(Session Session, string? Name)>();
        // Registration order matters: it hands out the player ids that break ties, so Fifth must
        // come before AlsoFifth in the list. NoRecord, NeverUploaded and Unreadable reach level 1
        // by three routes: a document without the key, no document, and a value that is not a
        // number.
        foreach ((var name, var document) in new (string?, string?)[]
        {
            ("Fifth", """{"recordLevel":"4"}"""),
            ("Tenth", """{"recordLevel":"9"}"""),
            ("NoRecord", """{"_money":"10"}"""),
            (null, """{"recordLevel":"50"}"""),
            ("AlsoFifth", """{"recordLevel":"4"}"""),
            ("NeverUploaded", null),
            ("Unreadable", """{"recordLevel":"abc"}"""),
        })
        {
            var session = await server.Client.RegisterAsync();
            if (document is not null)
                Assert.Equal("0000", (await server.Client.UploadAsync(session, document, seq: 1)).Code);
            if (name is not null)
                Assert.Equal("0000", (await server.Client.SetNameAsync(session, name)).Code);
            players.Add((session, name));
        }

        var answers = new Dictionary<string, Answer>();
        // Each player asks for itself, because name and rank in the answer depend on who asks
        // while the list must not.
        foreach ((var session, var name) in players)
            answers[name ?? "unnamed"] = await server.Client.LeaderboardAsync(session);

        (string, long)[] expected = [("Tenth", 10), ("Fifth", 5), ("AlsoFifth", 5), ("NoRecord", 1), ("NeverUploaded", 1), ("Unreadable", 1)];
        foreach (var answer in answers.Values)
        {
            Assert.Equal(("0000", ""), (answer.Code, answer.Msg));
            Assert.Equal(expected, Top(answer));
        }
        // Players on one level share a rank, and the next level skips the places they took: one
        // player at 10 is first, two at 5 are both second, so those at 1 are fourth.
        var ranks = new Dictionary<string, long> { ["Tenth"] = 1, ["Fifth"] = 2, ["AlsoFifth"] = 2, ["NoRecord"] = 4, ["NeverUploaded"] = 4, ["Unreadable"] = 4 };
        foreach ((var name, var rank) in ranks)
        {
            Assert.Equal(name, answers[name].Json.GetProperty("name").GetString());
            Assert.Equal(rank, answers[name].Json.GetProperty("rank").GetInt64());
        }
        // Without a name there is no place on the board: the player at 51 would lead it, yet is
        // missing from the list and gets neither field.
        Assert.False(answers["unnamed"].Json.TryGetProperty("name", out _));
        Assert.False(answers["unnamed"].Json.TryGetProperty("rank", out _));
        foreach (var answer in answers.Values)
        {
            // Pins the exact fields and their order, with name and rank set aside because they are
            // optional. The next two checks make sure that no account name leaks, neither whole
            // nor as the part before the @.
            Assert.Equal(["code", "msg", "top"], answer.Json.EnumerateObject().Select(p => p.Name).Where(n => n is not ("name" or "rank")).ToArray());
            Assert.DoesNotContain("@", answer.Body);
            Assert.All(players, p => Assert.DoesNotContain(p.Session.Account.Split('@')[0], answer.Body));
        }
    }

    [SkippableFact]
    public async Task The_top_holds_the_best_hundred_and_the_rank_counts_every_named_player()
    {
        await using var server = await TestServer.StartAsync(kind);
        // 130 named players straight in the database, each with a document, levels 131 down to 2.
        for (var i = 0; i < 130; i++)
        {
            // RETURNING yields the new id on both stores. The row carries record_level itself, as
            // no upload goes through the server to fill it; it matches the document inserted next.
            // For i = 0 the record is 130, shown as 131; for i = 129 it is 1, shown as 2.
            var id = Convert.ToInt64(await server.Database.ScalarAsync("""
                INSERT INTO accounts (account, password_hash, plat, created_at, display_name, display_name_key, record_level)
                VALUES (@account, 'x', '12', 0, @name, @key, @level) RETURNING player_id
                """, ("@account", $"bulk{i}@tovu.test"), ("@name", $"Bulk{i:000}"), ("@key", $"bulk{i:000}"), ("@level", 130 - i)));
            await server.Database.ExecuteAsync("INSERT INTO documents (player_id, type, content, updated_at) VALUES (@player, '1', @content, 0)",
                ("@player", id), ("@content", $$"""{"recordLevel":"{{130 - i}}"}"""));
        }
        // Never uploads, so it shows level 1, below all the bulk players.
        var low = await server.Client.RegisterAsync();
        Assert.Equal("0000", (await server.Client.SetNameAsync(low, "Lowest")).Code);
        var tied = await server.Client.RegisterAsync();
        Assert.Equal("0000", (await server.Client.UploadAsync(tied, """{"recordLevel":"30"}""", seq: 1)).Code);
        Assert.Equal("0000", (await server.Client.SetNameAsync(tied, "Tied")).Code);

        var lowAnswer = await server.Client.LeaderboardAsync(low);
        var tiedAnswer = await server.Client.LeaderboardAsync(tied);

        var top = Top(lowAnswer);
        Assert.Equal(100, top.Length);
        Assert.Equal(("Bulk000", 131L), top[0]);
        // "Tied" holds 30 like Bulk100, which registered first: both share rank 101, just outside the top.
        Assert.Equal(("Bulk099", 32L), top[^1]);
        // Above Lowest stand the 130 bulk players and Tied, which makes rank 132. Above Tied's
        // record of 30 stand Bulk000 to Bulk099 with 130 down to 31, a hundred players, which
        // makes 101.
        Assert.Equal(132, lowAnswer.Json.GetProperty("rank").GetInt64());
        Assert.Equal(101, tiedAnswer.Json.GetProperty("rank").GetInt64());
        Assert.DoesNotContain(top, row => row.Name is "Tied" or "Lowest");
    }

    /// <summary>
    /// Each row is a document, the record level to be stored, and whether it is flagged unreadable.
    /// Outer spaces, a sign and leading zeros are accepted, and an escaped key counts as the same
    /// key. A missing key, including one in other letter case, gives 0 without the flag; a value
    /// that is present but no 32-bit integer gives 0 with it. 2147483648 is one past int.MaxValue.
    /// </summary>
    public static TheoryData<string, int, bool> RecordTexts => new()
    {
        { """{"recordLevel":"7"}""", 7, false },
        { """{"recordLevel":" 12 "}""", 12, false },
        { """{"recordLevel":"+3"}""", 3, false },
        { """{"recordLevel":"-2"}""", -2, false },
        { """{"recordLevel":"2147483647"}""", int.MaxValue, false },
        { """{"\u0072ecordLevel":"5"}""", 5, false },
        { """{"_money":"10","recordLevel":"0008","_gems":"1"}""", 8, false },
        { """{"_money":"10"}""", 0, false },
        { """{"RecordLevel":"9"}""", 0, false },
        { """{"recordLevel":"abc"}""", 0, true },
        { """{"recordLevel":"1.5"}""", 0, true },
        { """{"recordLevel":"2147483648"}""", 0, true },
        { """{"recordLevel":"1 000"}""", 0, true },
        { """{"recordLevel":""}""", 0, true },
    };

    [SkippableTheory]
    [MemberData(nameof(RecordTexts))]
    public async Task An_upload_keeps_the_record_level_as_the_game_reads_it(string document, int level, bool unreadable)
    {
        await using var server = await TestServer.StartAsync(kind);
        var session = await server.Client.RegisterAsync();
        // Starts from 41, so the values checked below can only come from the second upload; it
        // also shows that a record may go down.
        Assert.Equal("0000", (await server.Client.UploadAsync(session, """{"recordLevel":"41"}""", seq: 1)).Code);
        Assert.Equal("0000", (await server.Client.SetNameAsync(session, "Recorded")).Code);

        Assert.Equal("0000", (await server.Client.UploadAsync(session, document, seq: 2)).Code);

        Assert.Equal((level, unreadable), await RecordAsync(server.Database, session.PlayerId));
        // The sum is done in long: for int.MaxValue the shown level is 2147483648, which an int
        // cannot hold.
        Assert.Equal(("Recorded", (long)level + 1), Top(await server.Client.LeaderboardAsync(session)).Single());
    }

    /// <summary>
    /// The ways an upload is made to fail; the switch in the test below turns each into a request.
    /// </summary>
    public enum FailedUpload
    {
        StaleSeq,
        Malformed,
        TooLarge,
        WrongToken,
        FailsInTheDatabase,
    }

    [SkippableTheory]
    [InlineData(FailedUpload.StaleSeq)]
    [InlineData(FailedUpload.Malformed)]
    [InlineData(FailedUpload.TooLarge)]
    [InlineData(FailedUpload.WrongToken)]
    [InlineData(FailedUpload.FailsInTheDatabase)]
    public async Task An_upload_that_is_not_stored_leaves_the_record_level(FailedUpload failure)
    {
        await using var server = await TestServer.StartAsync(kind);
        var session = await server.Client.RegisterAsync();
        var other = await server.Client.RegisterAsync();
        // The state that must survive: record 12, shown as 13, at seq 5. The failing uploads all
        // carry 99, so a record that slipped through would show.
        Assert.Equal("0000", (await server.Client.UploadAsync(session, """{"recordLevel":"12"}""", seq: 5)).Code);
        Assert.Equal("0000", (await server.Client.SetNameAsync(session, "Steady")).Code);
        var better = """{"recordLevel":"99"}""";

        Answer answer;
        switch (failure)
        {
            case FailedUpload.StaleSeq:
                // Repeats seq 5, which the first upload has already used; the other cases send 6
                // so that the seq is not what stops them.
                answer = await server.Client.UploadAsync(session, better, seq: 5);
                break;
            case FailedUpload.Malformed:
                // Well-formed JSON, but the level is a number where the other documents use a
                // string.
                answer = await server.Client.UploadAsync(session, """{"recordLevel":99}""", seq: 6);
                break;
            case FailedUpload.TooLarge:
                // The padding alone is 256 KiB (262144 characters), and the rest of the document
                // comes on top.
                answer = await server.Client.UploadAsync(session, "{\"recordLevel\":\"99\",\"pad\":\"" + new string('x', 262144) + "\"}", seq: 6);
                break;
            case FailedUpload.WrongToken:
                // A token that is valid, but for the other player: the request names one player
                // and proves another.
                answer = await server.Client.UploadAsync(session with { Token = other.Token }, better, seq: 6);
                break;
            default:
                // Only documents refuses writes while accounts still takes them, so a record that
                // stays at 12 shows that the account row did not move on alone.
                await server.Database.FailWritesAsync("documents");
                try
                {
                    answer = await server.Client.UploadAsync(session, better, seq: 6);
                }
                finally
                {
                    await server.Database.StopFailingWritesAsync("documents");
                }
                break;
        }

        Assert.NotEqual("0000", answer.Code);
        Assert.Equal((12, false), await RecordAsync(server.Database, session.PlayerId));
        Assert.Equal(new[] { ("Steady", 13L) }, Top(await server.Client.LeaderboardAsync(session)));
    }

    [SkippableFact]
    public async Task Uploads_written_together_each_keep_their_own_record_level()
    {
        await using var server = await TestServer.StartAsync(kind);
        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => server.Client.RegisterAsync()));

        // Many uploads at once: on SQLite they share group commits.
        var answers = await Task.WhenAll(players.SelectMany((p, i) => Enumerable.Range(1, 6)
            .Select(seq => server.Client.UploadAsync(p, $$"""{"recordLevel":"{{i * 10 + seq}}","seq":"{{seq}}"}""", seq))));

        // A player's six uploads race. If seq 5 is stored before seq 3 arrives, seq 3 is answered
        // 4002, so both codes are fine here.
        Assert.All(answers, a => Assert.Contains(a.Code, new[] { "0000", "4002" }));
        foreach (var player in players)
        {
            var document = (await server.Database.DocumentAsync(player.PlayerId))!;
            // Which upload wins is open, so the expected record is read from the stored document
            // rather than fixed. Player i sends i * 10 + 1 to i * 10 + 6, such as 31 to 36 for
            // player 3; no two players share a value, so a mix-up between them would show.
            var stored = int.Parse(JsonDocument.Parse(document).RootElement.GetProperty("recordLevel").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal((stored, false), await RecordAsync(server.Database, player.PlayerId));
        }
    }

    [SkippableFact]
    public async Task The_migration_fills_the_record_levels_of_documents_stored_before_it()
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var options = database.ServerOptions(TestServer.DefaultSettings);
        string[] documents = ["""{"recordLevel":"17"}""", """{"_money":"1"}""", """{"recordLevel":"x"}""", """{"recordLevel":" 3"}"""];
        var ids = new List<long>();
        // This first run creates the schema and the documents. It has to be stopped before the
        // tables are changed by hand below.
        await using (var first = await GameServerHost.StartAsync(options))
        {
            var client = new GameClient(new HttpClient { BaseAddress = new Uri(first.BaseUrl) });
            foreach (var document in documents)
            {
                var session = await client.RegisterAsync();
                Assert.Equal("0000", (await client.UploadAsync(session, document, seq: 1)).Code);
                ids.Add(session.PlayerId);
            }
        }
        // Back to the schema before the step, with the documents kept.
        await database.ExecuteAsync("DROP INDEX accounts_by_record_level");
        await database.ExecuteAsync("DROP INDEX accounts_by_display_name");
        // The indexes went first because SQLite refuses to drop a column that an index still uses.
        foreach (var column in new[] { "display_name", "display_name_key", "record_level", "record_level_unreadable" })
            await database.ExecuteAsync($"ALTER TABLE accounts DROP COLUMN {column}");
        await database.ExecuteAsync("DELETE FROM schema_version WHERE description LIKE 'leaderboard:%'"); // the newest step, so the start runs it again

        // The same options lead back to the same database. Starting the server is what applies the
        // missing step, so it can be stopped right away.
        await (await GameServerHost.StartAsync(options)).DisposeAsync();

        // One result per document, in the order of ids, since Task.WhenAll keeps the order of its
        // tasks: a number, a missing key, an unreadable text, and a number after a space.
        Assert.Equal(new[] { (17, false), (0, false), (0, true), (3, false) }, await Task.WhenAll(ids.Select(id => RecordAsync(database, id))));
    }

    [SkippableFact]
    public async Task Both_requests_are_counted_for_the_operators_page_by_their_codes()
    {
        await using var server = await TestServer.StartAsync(kind, OpsPageTests.OpsSettings);
        var player = await server.Client.RegisterAsync();
        var other = await server.Client.RegisterAsync();

        Assert.Equal("0000", (await server.Client.SetNameAsync(player, "Counted")).Code);
        Assert.Equal("6000", (await server.Client.SetNameAsync(player, "no")).Code);
        // Differs from the taken name only in letter case, and is refused with another code than
        // the name before it.
        Assert.Equal("6001", (await server.Client.SetNameAsync(other, "COUNTED")).Code);
        Assert.Equal("0000", (await server.Client.LeaderboardAsync(player)).Code);
        Assert.Equal("3000", (await server.Client.LeaderboardAsync(player with { Token = other.Token })).Code);
        // Seven answers: two registrations, three name requests and two leaderboard requests. The
        // rows are read only after this wait, as the counts need not be in the database when an
        // answer arrives.
        await OpsPageTests.WaitForAnswerCountsAsync(server, 7);

        var counted = (await server.Database.RowsAsync("SELECT request, code, SUM(count) FROM answer_counts GROUP BY request, code ORDER BY request, code"))
            .Select(r => ((string)r[0], (string)r[1], Convert.ToInt64(r[2])));
        // The two registrations appear as login. The counts add up to the seven awaited above.
        Assert.Equal(new[]
        {
            ("displayName", "0000", 1L), ("displayName", "6000", 1L), ("displayName", "6001", 1L),
            ("leaderboard", "0000", 1L), ("leaderboard", "3000", 1L), ("login", "0000", 2L),
        }, counted);
    }

    /// <summary>
    /// Also asserts that each row has name and level and nothing else, so every test that reads the
    /// list checks its shape too.
    /// </summary>
    static (string Name, long Level)[] Top(Answer answer) =>
        answer.Json.GetProperty("top").EnumerateArray()
            .Select(row =>
            {
                Assert.Equal(["name", "level"], row.EnumerateObject().Select(p => p.Name).ToArray());
                return (row.GetProperty("name").GetString()!, row.GetProperty("level").GetInt64());
            })
            .ToArray();

    static async Task<(int Level, bool Unreadable)> RecordAsync(TestDatabase database, long playerId)
    {
        // Single fails the test unless exactly one account has this id. The conversions even out
        // the column types of the two stores, and any flag other than 0 reads as true.
        var row = (await database.RowsAsync(
            "SELECT record_level, record_level_unreadable FROM accounts WHERE player_id = @player", ("@player", playerId))).Single();
        return (Convert.ToInt32(row[0]), Convert.ToInt64(row[1]) != 0);
    }
}

public sealed class SqliteLeaderboardTests() : LeaderboardTests(StoreKind.Sqlite);

public sealed class PostgresLeaderboardTests() : LeaderboardTests(StoreKind.Postgres);
