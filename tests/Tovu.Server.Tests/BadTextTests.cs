/*
 * Sends invalid Unicode to the upload, login and analytics endpoints by two routes. Broken JSON
 * escapes are plain ASCII on the wire, so the usual client methods can send them; broken bytes
 * need a form body built by hand, through PostRawAsync or a byte array. Most tests take a database
 * snapshot, send the request and require the same snapshot afterwards. Others check that the
 * session is judged before the body is parsed, and that many refusals log little.
 */
using System.Net;
using System.Text;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// Text that is not Unicode, sent as an attacker would: JSON escapes of lone surrogates, and form
/// bytes that are not UTF-8. Every such request is refused with its code (never HTTP 500), stores
/// nothing, and the log of a flood of them stays short.
/// </summary>
public abstract class BadTextTests(ServerFixture fixture)
{
    const string Saved = """{"_money":"1500","_gems":"10"}""";

    /// <summary>
    /// The rows hold a high surrogate alone, a low one alone, a high one followed by an ordinary
    /// letter, and a lone one of each kind inside a member name.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"_money":"1500","note":"\ud800"}""")]
    [InlineData("""{"_money":"1500","note":"\udfff x"}""")]
    [InlineData("""{"_money":"1500","note":"\ud800\u0041"}""")]
    [InlineData("""{"\ud800":"1500"}""")]
    [InlineData("""{"_money":"1500","\udc00note":"x"}""")]
    public async Task A_document_whose_escapes_spell_a_lone_surrogate_is_refused_and_stores_nothing(string content)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        // A valid document is stored first, so the snapshot also shows that the refused upload at
        // seq 2 did not overwrite or clear it.
        Assert.Equal("0000", (await server.Client.UploadAsync(session, Saved, seq: 1)).Code);
        var before = await server.Database.SnapshotAsync();

        var answer = await server.Client.UploadAsync(session, content, seq: 2);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(("4000", "저장 데이터 형식 오류"), (answer.Code, answer.Msg));
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    [SkippableFact]
    public async Task A_surrogate_pair_written_as_escapes_is_valid_text_and_is_kept()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        // The counterpart to the refusals: a high surrogate followed by a low one forms a single
        // character, U+1F6E1.
        const string content = """{"shield":"\ud83d\udee1"}""";

        Assert.Equal("0000", (await server.Client.UploadAsync(session, content, seq: 1)).Code);
        // The document keeps the escapes as they were sent; they are not turned into the
        // character.
        Assert.Equal(content, await server.Database.DocumentAsync(session.PlayerId));
    }

    /// <summary>Percent-encoded bytes that are not UTF-8: a lone continuation byte, 0xFF, an encoded surrogate, an overlong form, a cut sequence.</summary>
    public static TheoryData<string> BytesThatAreNotUtf8 => new() { "%80", "%FF", "%ED%A0%80", "%C0%AF", "%E2%82" };

    [SkippableTheory]
    [MemberData(nameof(BytesThatAreNotUtf8))]
    public async Task Content_bytes_that_are_not_utf8_are_refused_and_store_nothing(string bytes)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        Assert.Equal("0000", (await server.Client.UploadAsync(session, Saved, seq: 1)).Code);
        var before = await server.Database.SnapshotAsync();

        // The test bytes are joined in unescaped, between the escaped halves of the JSON. Escaping
        // them as well would turn %80 into %2580, which is valid text.
        var answer = await PostRawAsync(server, GameClient.UploadPath,
            $"playerId={session.PlayerId}&type=1&token={Uri.EscapeDataString(session.Token)}&seq=2&content=" +
            Uri.EscapeDataString("""{"note":"a""") + bytes + Uri.EscapeDataString("\"}"));

        Assert.Equal("4000", answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    [SkippableFact]
    public async Task Raw_bytes_that_are_not_utf8_are_refused_rather_than_replaced()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        // 0xC3 opens a two-byte sequence, but 0x28 is "(" and cannot continue it. The bytes stand
        // raw in the body, not percent-encoded, and the text around them completes {"k":"..."}.
        byte[] body = [.. Encoding.ASCII.GetBytes($"playerId={session.PlayerId}&type=1&token={Uri.EscapeDataString(session.Token)}&seq=1&content=%7B%22k%22%3A%22"),
            0xC3, 0x28, .. Encoding.ASCII.GetBytes("%22%7D")];
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");

        var answer = await server.Client.PostAsync(GameClient.UploadPath, content);

        Assert.Equal("4000", answer.Code);
        // A decoder that puts U+FFFD in place of bad bytes would leave valid JSON, and a document
        // would be stored.
        Assert.Null(await server.Database.DocumentAsync(session.PlayerId));
    }

    [SkippableTheory]
    [InlineData("account")]
    [InlineData("password")]
    [InlineData("plat")]
    public async Task Login_fields_that_are_not_utf8_are_refused_and_create_nothing(string field)
    {
        var server = await fixture.ServerAsync();
        var before = await server.Database.SnapshotAsync();
        // Values must already be form-encoded here, because the body is joined by hand below. With
        // isReg set to True a valid request would register the new account, so an unchanged
        // database shows the refusal came first.
        var fields = new Dictionary<string, string>
        {
            ["account"] = Uri.EscapeDataString(GameClient.NewAccount()), ["password"] = "pw", ["plat"] = "12", ["isReg"] = "True",
        };
        // %FF is appended to one field only; the others stay valid.
        fields[field] += "%FF";

        var answer = await PostRawAsync(server, GameClient.LoginPath, string.Join("&", fields.Select(f => f.Key + "=" + f.Value)));

        Assert.Equal("1001", answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    /// <summary>
    /// The lone surrogate moves through a parameter's name, its value, a member name, the event's
    /// name and its time.
    /// </summary>
    public static TheoryData<string> BadTextEvents => new()
    {
        """[{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{"\ud800":"x"}}]""",
        """[{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{"a":"\udbff"}}]""",
        """[{"\ud800name":"level_start","time":"2026-03-01T10:00:00Z"}]""",
        """[{"name":"level_start\ud800","time":"2026-03-01T10:00:00Z"}]""",
        """[{"name":"level_start","time":"2026-03-01T10:00:00Z\udfff"}]""",
    };

    [SkippableTheory]
    [MemberData(nameof(BadTextEvents))]
    public async Task An_analytics_batch_with_a_lone_surrogate_anywhere_is_refused_and_stores_nothing(string events)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        var before = await server.Database.SnapshotAsync();

        var answer = await server.Client.SendEventsAsync(session, events);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("5000", answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    /// <summary>
    /// How a request tries to show its session: None sends no token, MadeUp sends a well-formed one
    /// that was never issued.
    /// </summary>
    public enum Proof
    {
        None,
        MadeUp,
    }

    [SkippableTheory]
    [InlineData(Proof.None, GameClient.UploadPath, "1000")]
    [InlineData(Proof.MadeUp, GameClient.UploadPath, "3000")]
    [InlineData(Proof.None, GameClient.EventsPath, "1000")]
    [InlineData(Proof.MadeUp, GameClient.EventsPath, "3000")]
    public async Task Without_a_session_the_body_is_not_parsed_and_the_answer_is_the_sessions_code(Proof proof, string path, string code)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        var before = await server.Database.SnapshotAsync();
        var fields = new List<(string, string)> { ("playerId", session.PlayerId.ToString()), ("type", "1"), ("seq", "1") };
        if (proof == Proof.MadeUp)
            fields.Add(("token", Tovu.Server.Sessions.SessionToken.Create().Text));
        // Parsing either body would give 4000 or 5000, so an answer of 1000 or 3000 shows that the
        // session was checked first.
        fields.Add(path == GameClient.UploadPath ? ("content", """{"\ud800":"x"}""") : ("events", """[{"\ud800":"x"}]"""));

        var answer = await server.Client.PostAsync(path, fields.ToArray());

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(code, answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    [SkippableFact]
    public async Task A_flood_of_refused_requests_leaves_a_short_bounded_log()
    {
        var log = new LogCapture();
        // A server of its own, so that requests of other tests add nothing to the captured log.
        await using var server = await TestServer.StartAsync(fixture.Kind, log: log);
        var session = await server.Client.RegisterAsync();
        // Characters are counted from here, after start-up and registration; the line count below
        // covers the whole log.
        var start = log.Characters;

        for (var round = 0; round < 10; round++)
        {
            // Ten rounds of 50 make 500 requests. Even ones upload a bad document with a valid
            // token, odd ones send events with a false token, so two kinds of refusal share the
            // log. The seq, round * 100 + i, is never used twice.
            await Task.WhenAll(Enumerable.Range(0, 50).Select(i => i % 2 == 0
                ? server.Client.UploadAsync(session, """{"\ud800":"x"}""", seq: round * 100 + i)
                : server.Client.SendEventsAsync(session with { Token = "made up" }, """[{"\ud800":"x"}]""")));
        }

        Assert.True(log.Lines.Count <= Tovu.Server.Answers.BoundedLog.LinesPerMinute + 5, $"{log.Lines.Count} log lines for 500 refused requests");
        Assert.True(log.Characters - start < 8 * 1024, $"{log.Characters - start} characters of log for 500 refused requests");
        // Lines of a .NET stack trace start with this text, so no refusal may log an exception
        // with its trace.
        Assert.DoesNotContain(log.Lines, l => l.Contains("   at "));
    }

    static Task<Answer> PostRawAsync(TestServer server, string path, string body)
    {
        // The body must already be percent-encoded, since ASCII encoding would replace other
        // characters with "?". StringContent labels it text/plain, so the form type is set
        // afterwards.
        var content = new StringContent(body, Encoding.ASCII);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return server.Client.PostAsync(path, content);
    }
}

/// <summary>
/// Runs the inherited tests on SQLite, with one fixture for the class.
/// </summary>
public sealed class SqliteBadTextTests(SqliteServer fixture) : BadTextTests(fixture), IClassFixture<SqliteServer>;

/// <summary>
/// Runs them on PostgreSQL, whose handling of invalid text may differ, with the same codes
/// expected.
/// </summary>
public sealed class PostgresBadTextTests(PostgresServer fixture) : BadTextTests(fixture), IClassFixture<PostgresServer>;
