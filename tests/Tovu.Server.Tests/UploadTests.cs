/*
 * Runs the save-upload path of a live server end to end, through a client, and checks both the
 * answer code and what is stored afterwards. A test typically gets the server from the fixture,
 * registers its own player, uploads with a seq, then compares the answer and the stored document
 * with what the rule demands. The rules covered are the content format, the size bound, the proof
 * that a session belongs to a player, and the order of seqs, alone and under concurrency. The
 * tests live in an abstract base, and two small subclasses at the end run them against SQLite and
 * PostgreSQL.
 */
using System.Net;
using Tovu.Server.Sessions;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// xUnit does not run an abstract class itself; the tests run through the subclasses, which pass in
/// the fixture. The server is shared by the tests of a class, so each test registers new players
/// instead of relying on an empty database. Snapshot comparisons rely on xUnit running the tests of
/// one class one after another.
/// </summary>
public abstract class UploadTests(ServerFixture fixture)
{
    /// <summary>
    /// A valid document stored before a bad upload, so that a refusal can be checked against
    /// existing data that must survive.
    /// </summary>
    const string Saved = """{"_money":"1500","_gems":"10"}""";

    [SkippableTheory]
    [InlineData("""{"_money":"1500","_gems":"10"}""")]
    [InlineData("""{}""")]
    [InlineData("""{ "이름" : "용사", "emoji" : "🛡️", "escaped" : "line\nbreak \"quoted\" \u0041" }""")]
    [InlineData("""{"sql":"'); DELETE FROM documents; --","or":"' OR '1'='1"}""")]
    public async Task An_uploaded_document_comes_back_unchanged_at_the_next_login(string content)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();

        var upload = await server.Client.UploadAsync(session, content, seq: 1);
        var login = await server.Client.LoginAsync(session.Account, session.Password, isReg: false);

        Assert.Equal(("0000", ""), (upload.Code, upload.Msg));
        Assert.Equal(content, login.Document);
        Assert.Equal(1, login.DataList.GetArrayLength());
    }

    /// <summary>
    /// The cases cover text that is not JSON, roots other than an object, values other than
    /// strings, a repeated key, a trailing comma, data after the object, single quotes, a comment
    /// and a cut-off document.
    /// </summary>
    [SkippableTheory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("\"_money\"")]
    [InlineData("null")]
    [InlineData("""{"_money":1500}""")]
    [InlineData("""{"_money":true}""")]
    [InlineData("""{"_money":null}""")]
    [InlineData("""{"nested":{"a":"b"}}""")]
    [InlineData("""{"list":["a"]}""")]
    [InlineData("""{"_money":"1","_money":"2"}""")]
    [InlineData("""{"_money":"1",}""")]
    [InlineData("""{"_money":"1"} {}""")]
    [InlineData("""{"_money":"1"}x""")]
    [InlineData("""{'_money':'1'}""")]
    [InlineData("""{"_money":"1" /* comment */}""")]
    [InlineData("""{"_money":"1""")]
    public async Task Content_that_is_not_a_flat_object_of_strings_is_refused_and_stores_nothing(string content)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        Assert.Equal("0000", (await server.Client.UploadAsync(session, Saved, seq: 1)).Code);
        // Taken after the accepted upload and before the refused one, so the later comparison sees
        // only what the refusal did. It must also be compared before the final upload, which is
        // accepted.
        var before = await server.Database.SnapshotAsync();

        var refused = await server.Client.UploadAsync(session, content, seq: 2);

        Assert.Equal(("4000", "저장 데이터 형식 오류"), (refused.Code, refused.Msg));
        Assert.Equal(before, await server.Database.SnapshotAsync());
        // The refused upload did not use up its seq.
        Assert.Equal("0000", (await server.Client.UploadAsync(session, Saved, seq: 2)).Code);
    }

    /// <summary>
    /// 262144 is 256 * 1024, so the bound itself is accepted and one byte more is not. The 5 MiB
    /// case requires that a far larger body still gets the ordinary 4001 answer.
    /// </summary>
    public static TheoryData<string, int> ContentsAroundTheBound => new()
    {
        { "0000", 262144 },
        { "4001", 262145 },
        { "4001", 5 * 1024 * 1024 },
    };

    [SkippableTheory]
    [MemberData(nameof(ContentsAroundTheBound))]
    public async Task Content_over_256_KiB_is_refused_and_stores_nothing(string code, int utf8Bytes)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        Assert.Equal("0000", (await server.Client.UploadAsync(session, Saved, seq: 1)).Code);

        var answer = await server.Client.UploadAsync(session, DocumentOfUtf8Bytes(utf8Bytes), seq: 2);

        Assert.Equal(code, answer.Code);
        // An accepted upload replaces the document; a refused one must leave the earlier save in
        // place, not an empty or shortened one.
        Assert.Equal(code == "0000" ? DocumentOfUtf8Bytes(utf8Bytes) : Saved, await server.Database.DocumentAsync(session.PlayerId));
    }

    [SkippableFact]
    public async Task The_bound_counts_utf8_bytes_not_characters()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        // 90,000 Hangul syllables are 270,000 bytes in UTF-8 but far fewer characters than the bound.
        var content = "{\"k\":\"" + new string('가', 90_000) + "\"}";

        var answer = await server.Client.UploadAsync(session, content, seq: 1);

        Assert.Equal(("4001", "저장 데이터가 너무 큽니다"), (answer.Code, answer.Msg));
        // Nothing was uploaded before, so a refused first upload must leave the player with no
        // document at all.
        Assert.Null(await server.Database.DocumentAsync(session.PlayerId));
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible.
    /// </summary>
    public enum WrongProof
    {
        AnotherPlayersToken,
        AnotherPlayersId,
        MadeUpToken,
        EndedSession,
    }

    [SkippableTheory]
    [InlineData(WrongProof.AnotherPlayersToken)]
    [InlineData(WrongProof.AnotherPlayersId)]
    [InlineData(WrongProof.MadeUpToken)]
    [InlineData(WrongProof.EndedSession)]
    public async Task An_upload_that_does_not_prove_its_player_is_refused_and_stores_nothing(WrongProof wrong)
    {
        var server = await fixture.ServerAsync();
        var victim = await server.Client.RegisterAsync();
        var other = await server.Client.RegisterAsync();
        Assert.Equal("0000", (await server.Client.UploadAsync(victim, Saved, seq: 1)).Code);
        // The with expressions make copies, so the victim's real session stays intact for the
        // final check. EndedSession falls to the default arm and keeps the genuine token, which
        // the login below then makes invalid.
        var forged = wrong switch
        {
            WrongProof.AnotherPlayersToken => victim with { Token = other.Token },
            WrongProof.AnotherPlayersId => other with { PlayerId = victim.PlayerId },
            WrongProof.MadeUpToken => victim with { Token = SessionToken.Create().Text },
            _ => victim,
        };
        if (wrong == WrongProof.EndedSession)
            await server.Client.LogInAgainAsync(victim);
        // Must come after the extra login, because that login changes the stored sessions and
        // would otherwise show up as a difference.
        var before = await server.Database.SnapshotAsync();

        // Seq 2 is higher than the stored 1 and the content is valid, so only the failed proof can
        // cause the refusal.
        var answer = await server.Client.UploadAsync(forged, """{"_money":"999999999"}""", seq: 2);

        Assert.Equal(("3000", "세션이 만료되었습니다. 다시 로그인해 주세요"), (answer.Code, answer.Msg));
        Assert.Equal(before, await server.Database.SnapshotAsync());
        Assert.Equal(Saved, await server.Database.DocumentAsync(victim.PlayerId));
    }

    [SkippableFact]
    public async Task A_new_login_ends_the_earlier_sessions_and_the_new_one_uploads()
    {
        var server = await fixture.ServerAsync();
        var first = await server.Client.RegisterAsync();
        var second = await server.Client.LogInAgainAsync(first);
        var third = await server.Client.LogInAgainAsync(first);

        // Seq 50 is above anything stored, so 3000 here comes from the ended session and not from
        // a stale seq.
        Assert.Equal("3000", (await server.Client.UploadAsync(first, """{"from":"first"}""", seq: 50)).Code);
        Assert.Equal("3000", (await server.Client.UploadAsync(second, """{"from":"second"}""", seq: 50)).Code);
        // The seq belongs to the session: a new session may start low again.
        Assert.Equal("0000", (await server.Client.UploadAsync(third, """{"from":"third"}""", seq: 0)).Code);
        Assert.Equal("""{"from":"third"}""", await server.Database.DocumentAsync(first.PlayerId));
        // Three logins leave one row, so a new login removes the earlier sessions instead of
        // adding to them. Convert.ToInt64 absorbs differences in the integer type a database
        // provider returns for COUNT.
        Assert.Equal(1L, Convert.ToInt64(await server.Database.ScalarAsync(
            "SELECT COUNT(*) FROM sessions WHERE player_id = @player", ("@player", first.PlayerId))));
    }

    [SkippableFact]
    public async Task Only_a_seq_higher_than_the_last_stored_one_of_the_session_is_kept()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();

        Assert.Equal("0000", (await server.Client.UploadAsync(session, """{"v":"5"}""", seq: 5)).Code);
        // An equal seq counts as stale, just like a lower one. With 5 stored, 5 and 3 are ignored,
        // while 9 is accepted although 6 to 8 were never sent.
        var same = await server.Client.UploadAsync(session, """{"v":"5 again"}""", seq: 5);
        var older = await server.Client.UploadAsync(session, """{"v":"3"}""", seq: 3);
        // Checked before seq 9 is sent, since that upload would overwrite any trace of a wrongly
        // stored document.
        Assert.Equal("""{"v":"5"}""", await server.Database.DocumentAsync(session.PlayerId));
        Assert.Equal("0000", (await server.Client.UploadAsync(session, """{"v":"9"}""", seq: 9)).Code);

        Assert.Equal(("4002", "이전 저장 요청이라 무시되었습니다"), (same.Code, same.Msg));
        Assert.Equal("4002", older.Code);
        Assert.Equal("""{"v":"9"}""", await server.Database.DocumentAsync(session.PlayerId));
        Assert.Equal(9L, await server.Database.LastSeqAsync(SessionToken.HashOf(session.Token)));
    }

    [SkippableFact]
    public async Task The_highest_seq_accepted_is_2_to_the_53_minus_1()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();

        var top = await server.Client.UploadAsync(session, """{"v":"top"}""", seq: 9007199254740991);

        Assert.Equal("0000", top.Code);
        // Reads the value back to show it was stored exactly, without rounding. The next integer
        // up, 9007199254740992, is among the malformed cases refused with 1001.
        Assert.Equal(9007199254740991L, await server.Database.LastSeqAsync(SessionToken.HashOf(session.Token)));
    }

    [SkippableFact]
    public async Task Uploads_racing_each_other_leave_the_document_of_the_highest_seq()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();

        // Arrival order is unpredictable, so a lower seq may be kept or found stale. Seq 24 is
        // above all the others, so it is accepted whenever it arrives and must be the final
        // document. If it lands first, the other 23 answer 4002.
        var answers = await Task.WhenAll(Enumerable.Range(1, 24)
            .Select(seq => server.Client.UploadAsync(session, $$"""{"seq":"{{seq}}"}""", seq)));

        Assert.All(answers, a => Assert.Contains(a.Code, new[] { "0000", "4002" }));
        Assert.Contains(answers, a => a.Code == "0000");
        Assert.Equal("""{"seq":"24"}""", await server.Database.DocumentAsync(session.PlayerId));
    }

    /// <summary>
    /// Player owns the document being aimed at, Proof is the session actually sent, and Codes lists
    /// the acceptable answers, more than one where the race decides.
    /// </summary>
    sealed record Attempt(Session Player, Session Proof, long Seq, string Content, string[] Codes);

    [SkippableFact]
    public async Task Concurrent_uploads_of_many_players_each_get_their_own_answer_and_the_acknowledged_documents_are_stored()
    {
        var server = await fixture.ServerAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => server.Client.RegisterAsync()));
        foreach (var player in players)
            Assert.Equal("0000", (await server.Client.UploadAsync(player, $$"""{"player":"{{player.PlayerId}}","seq":"10"}""", seq: 10)).Code);
        // The copy number makes two uploads with the same seq differ in content, so the stored
        // document shows which one won.
        string Content(Session player, long seq, int copy) => $$"""{"player":"{{player.PlayerId}}","seq":"{{seq}}","copy":"{{copy}}"}""";
        string[] ok = ["0000"], stale = ["4002"], refused = ["3000"], okOrStale = ["0000", "4002"];
        var attempts = new List<Attempt>();
        for (var i = 0; i < players.Length; i++)
        {
            // The modulo wraps the last player round to the first, keeping the index in range.
            Session player = players[i], other = players[(i + 1) % players.Length];
            switch (i % 4)
            {
                case 0: // a new seq beside one below the stored one
                    attempts.Add(new(player, player, 11, Content(player, 11, 0), ok));
                    attempts.Add(new(player, player, 3, Content(player, 3, 0), stale));
                    break;
                case 1: // the same seq twice: one is kept, the other is stale
                    attempts.Add(new(player, player, 12, Content(player, 12, 0), okOrStale));
                    attempts.Add(new(player, player, 12, Content(player, 12, 1), okOrStale));
                    break;
                case 2: // another player's token, and a made-up one, beside the player's own upload
                    // The refused seqs are higher than the player's own 11 on purpose: if one were
                    // recorded, that 11 could turn stale and fail. The token's owner is racing 11
                    // to 14 at the same time, so a 20 recorded there could spoil its 14.
                    attempts.Add(new(player, player with { Token = other.Token }, 20, Content(player, 20, 0), refused));
                    attempts.Add(new(player, player with { Token = SessionToken.Create().Text }, 21, Content(player, 21, 0), refused));
                    attempts.Add(new(player, player, 11, Content(player, 11, 0), ok));
                    break;
                default: // rising seqs racing: the highest always lands
                    for (long seq = 11; seq <= 14; seq++)
                        attempts.Add(new(player, player, seq, Content(player, seq, 0), seq == 14 ? ok : okOrStale));
                    break;
            }
        }

        // Task.WhenAll returns results in the order of its input, whatever order they finish in,
        // so answers[i] belongs to attempts[i] in the checks below.
        var answers = await Task.WhenAll(attempts.Select(a => server.Client.UploadAsync(a.Proof, a.Content, a.Seq)));

        for (var i = 0; i < attempts.Count; i++)
            Assert.True(attempts[i].Codes.Contains(answers[i].Code),
                $"player {attempts[i].Player.PlayerId} seq {attempts[i].Seq}: answered {answers[i].Code}, expected {string.Join(" or ", attempts[i].Codes)}");
        // Of two uploads with one seq, exactly one is kept.
        foreach (var same in attempts.Zip(answers).GroupBy(p => (p.First.Player, p.First.Seq)).Where(g => g.Count() > 1))
            Assert.Equal(1, same.Count(p => p.Second.Code == "0000"));
        foreach (var player in players)
        {
            // The highest accepted seq decides what must be stored. It exists for each player
            // because the checks above have already proved at least one accepted upload, and no
            // seq was accepted twice, so the maximum is unambiguous.
            var newest = attempts.Zip(answers).Where(p => p.First.Player == player && p.Second.Code == "0000")
                .Select(p => p.First).MaxBy(a => a.Seq)!;
            Assert.Equal(newest.Content, await server.Database.DocumentAsync(player.PlayerId));
            Assert.Equal(newest.Seq, await server.Database.LastSeqAsync(SessionToken.HashOf(player.Token)));
        }
    }

    /// <summary>
    /// A null value means the field is left out. Missing and empty fields answer 1000, while
    /// present but unusable ones answer 1001, including 12345678901234567890, which does not fit a
    /// signed 64-bit integer.
    /// </summary>
    [SkippableTheory]
    [InlineData("playerId", null, "1000")]
    [InlineData("type", null, "1000")]
    [InlineData("content", null, "1000")]
    [InlineData("token", null, "1000")]
    [InlineData("seq", null, "1000")]
    [InlineData("content", "", "1000")]
    [InlineData("type", "2", "1001")]
    [InlineData("playerId", "1 OR 1=1", "1001")]
    [InlineData("playerId", "12345678901234567890", "1001")]
    [InlineData("seq", "-1", "1001")]
    [InlineData("seq", "1.5", "1001")]
    [InlineData("seq", "0x10", "1001")]
    [InlineData("seq", "9007199254740992", "1001")]
    [InlineData("seq", "9223372036854775807", "1001")]
    public async Task Missing_and_malformed_fields_are_refused_and_store_nothing(string field, string? value, string code)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        var before = await server.Database.SnapshotAsync();
        // Starts from a fully valid form and spoils a single field, so the answer can only be
        // about that field.
        var fields = new Dictionary<string, string>
        {
            ["playerId"] = session.PlayerId.ToString(), ["type"] = "1", ["content"] = Saved, ["token"] = session.Token, ["seq"] = "1",
        };
        if (value is null)
            fields.Remove(field);
        else
            fields[field] = value;

        var answer = await server.Client.PostAsync(GameClient.UploadPath, fields.Select(f => (f.Key, f.Value)).ToArray());

        Assert.Equal(code, answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    [SkippableFact]
    public async Task A_body_that_is_not_a_form_is_refused()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();

        // Carries the same valid fields as JSON, so only the body format is wrong.
        var answer = await server.Client.PostAsync(GameClient.UploadPath, new StringContent(
            $$"""{"playerId":{{session.PlayerId}},"type":"1","content":"{}","token":"{{session.Token}}","seq":"1"}""",
            System.Text.Encoding.UTF8, "application/json"));

        // The refusal is reported by the code in the answer, while the HTTP status remains 200.
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("1001", answer.Code);
        Assert.Null(await server.Database.DocumentAsync(session.PlayerId));
    }

    /// <summary>A flat document whose UTF-8 form is exactly the given number of bytes.</summary>
    static string DocumentOfUtf8Bytes(int bytes)
    {
        // The frame is 8 ASCII bytes and index 6 lies between the quotes of the empty value. Each
        // x adds one byte, so 262144 needs 262136 of them. A size below 8 would give a negative
        // count and throw.
        const string frame = "{\"k\":\"\"}";
        return frame.Insert(6, new string('x', bytes - frame.Length));
    }
}

/// <summary>
/// IClassFixture makes xUnit create one server fixture for the class and hand it to the
/// constructor; the tests themselves are inherited.
/// </summary>
public sealed class SqliteUploadTests(SqliteServer fixture) : UploadTests(fixture), IClassFixture<SqliteServer>;

public sealed class PostgresUploadTests(PostgresServer fixture) : UploadTests(fixture), IClassFixture<PostgresServer>;
