/*
 * Sends registration and login forms to a running server and checks the answer codes, the messages
 * and what the database holds afterwards. Refusals are tested by comparing a database snapshot
 * from before with one from after, which shows that nothing was created or changed. Codes are told
 * apart by cause: 1000 for missing fields, 1001 for a malformed form, 1002 for a bad address, 2000
 * for a taken account and 2001 for a failed login.
 */
using System.Net;
using System.Text.Json;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// The server comes from a class fixture and is shared by the tests of a class, so they make
/// accounts of their own and compare snapshots instead of expecting empty tables. Snapshots hold
/// still because xUnit runs the tests of one class one after another.
/// </summary>
public abstract class LoginTests(ServerFixture fixture)
{
    [SkippableFact]
    public async Task Registering_gives_a_numeric_player_id_a_token_and_an_empty_data_list()
    {
        var server = await fixture.ServerAsync();
        var answer = await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("0000", answer.Code);
        Assert.Equal("", answer.Msg);
        // Looks at the raw JSON, where an id sent as a quoted string would fail.
        Assert.Equal(JsonValueKind.Number, answer.Json.GetProperty("playerId").ValueKind);
        Assert.NotEqual(0, answer.PlayerId);
        Assert.True(answer.Token.Length >= 40);
        Assert.Equal(JsonValueKind.Array, answer.DataList.ValueKind);
        Assert.Equal(0, answer.DataList.GetArrayLength());
    }

    [SkippableFact]
    public async Task Logging_in_gives_the_same_player_a_new_token()
    {
        var server = await fixture.ServerAsync();
        var registered = await server.Client.RegisterAsync();

        var login = await server.Client.LoginAsync(registered.Account, registered.Password, isReg: false);

        Assert.Equal("0000", login.Code);
        Assert.Equal(registered.PlayerId, login.PlayerId);
        Assert.NotEqual(registered.Token, login.Token);
        // Nothing has been uploaded for this player, so the login has no document to give back.
        Assert.Null(login.Document);
    }

    [SkippableFact]
    public async Task Accounts_differing_only_in_letter_case_are_one_account()
    {
        var server = await fixture.ServerAsync();
        var registered = await server.Client.RegisterAsync();

        // Upper-cases the whole address, the part after the @ included.
        var login = await server.Client.LoginAsync(registered.Account.ToUpperInvariant(), registered.Password, isReg: false);

        Assert.Equal("0000", login.Code);
        Assert.Equal(registered.PlayerId, login.PlayerId);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Registering_a_taken_account_is_refused_and_keeps_the_first_password(bool upperCase)
    {
        var server = await fixture.ServerAsync();
        var first = await server.Client.RegisterAsync();
        // Taken after the first registration, so only the refused second one can make a
        // difference.
        var before = await server.Database.SnapshotAsync();

        var again = await server.Client.LoginAsync(upperCase ? first.Account.ToUpperInvariant() : first.Account, "another password", isReg: true);

        Assert.Equal(("2000", "이미 등록된 계정입니다"), (again.Code, again.Msg));
        Assert.Equal(before, await server.Database.SnapshotAsync());
        // These logins come after the snapshot comparison, since one that succeeds stores a new
        // session. Together they show that the first password still works and that the refused one
        // was not taken over.
        Assert.Equal("0000", (await server.Client.LoginAsync(first.Account, first.Password, isReg: false)).Code);
        Assert.Equal("2001", (await server.Client.LoginAsync(first.Account, "another password", isReg: false)).Code);
    }

    [SkippableFact]
    public async Task A_wrong_password_and_an_unknown_account_get_the_same_answer()
    {
        var server = await fixture.ServerAsync();
        var registered = await server.Client.RegisterAsync();

        var wrongPassword = await server.Client.LoginAsync(registered.Account, registered.Password + "x", isReg: false);
        var unknownAccount = await server.Client.LoginAsync(GameClient.NewAccount(), registered.Password, isReg: false);

        Assert.Equal("2001", wrongPassword.Code);
        Assert.Equal("계정 또는 비밀번호가 올바르지 않습니다", wrongPassword.Msg);
        // Compares the whole bodies, not just the codes: any difference would tell the caller
        // whether the account exists.
        Assert.Equal(wrongPassword.Json.ToString(), unknownAccount.Json.ToString());
    }

    /// <summary>
    /// The cases break the address in different places: a leading or doubled dot, a one-letter last
    /// label, a trailing dot, a line break, no @ or two, a space, letters outside ASCII on either
    /// side, and SQL text before a valid domain.
    /// </summary>
    [SkippableTheory]
    [InlineData(".lead@tovu.test")]
    [InlineData("two..dots@tovu.test")]
    [InlineData("short@tovu.t")]
    [InlineData("trailing@tovu.test.")]
    [InlineData("newline@tovu.test\n")]
    [InlineData("no-at-sign.tovu.test")]
    [InlineData("two@at@tovu.test")]
    [InlineData("space in@tovu.test")]
    [InlineData("한글@tovu.test")]
    [InlineData("müller@tovu.test")]
    [InlineData("user@tovu.테스트")]
    [InlineData("x'; DROP TABLE accounts; --@tovu.test")]
    [InlineData("x' OR '1'='1@tovu.test")]
    public async Task Malformed_emails_are_refused_on_registration_and_login_and_create_nothing(string account)
    {
        var server = await fixture.ServerAsync();
        var before = await server.Database.SnapshotAsync();

        // Login is tried as well as registration: the format must be checked before the account is
        // looked up, or the login would answer 2001 instead of 1002.
        foreach (var isReg in new[] { true, false })
        {
            var answer = await server.Client.LoginAsync(account, GameClient.Password, isReg);
            Assert.Equal(("1002", "이메일 형식 오류"), (answer.Code, answer.Msg));
        }
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    [SkippableFact]
    public async Task An_address_longer_than_an_email_can_be_is_refused()
    {
        var server = await fixture.ServerAsync();
        // 250 letters and the 10 characters of the domain part make 260. No character in it is
        // invalid, so the length is what gets it refused.
        var account = new string('a', 250) + "@tovu.test";

        var answer = await server.Client.LoginAsync(account, GameClient.Password, isReg: true);

        Assert.Equal("1002", answer.Code);
    }

    [SkippableTheory]
    [InlineData("account")]
    [InlineData("password")]
    [InlineData("plat")]
    [InlineData("isReg")]
    public async Task A_missing_or_empty_field_is_refused(string field)
    {
        var server = await fixture.ServerAsync();
        var before = await server.Database.SnapshotAsync();
        // A form that is complete and valid, so that each case fails for the one field it drops or
        // blanks.
        var complete = new Dictionary<string, string>
        {
            ["account"] = GameClient.NewAccount(), ["password"] = GameClient.Password, ["plat"] = "12", ["isReg"] = "True",
        };

        // Leaves the pair out altogether, while the next request sends the name with an empty
        // value; both must count as missing.
        var absent = await server.Client.PostAsync(GameClient.LoginPath, complete.Where(f => f.Key != field).Select(f => (f.Key, f.Value)).ToArray());
        var empty = await server.Client.PostAsync(GameClient.LoginPath, complete.Select(f => (f.Key, f.Key == field ? "" : f.Value)).ToArray());

        Assert.Equal(("1000", "필수 항목이 비어 있습니다"), (absent.Code, absent.Msg));
        Assert.Equal("1000", empty.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    const string Form = "application/x-www-form-urlencoded";

    /// <summary>
    /// Expected code, content type and body. 1001 covers an isReg that is neither True nor False,
    /// an account given twice, a plat with more than digits in it and a body of another type; 1000
    /// covers forms that give no field at all, such as "&amp;&amp;&amp;=&amp;", which has only
    /// separators and a nameless empty pair.
    /// </summary>
    public static TheoryData<string, string, string> MalformedLoginForms => new()
    {
        { "1001", Form, "account={account}&password=pw&plat=12&isReg=yes" },
        { "1001", Form, "account={account}&account=b{account}&password=pw&plat=12&isReg=True" },
        { "1001", Form, "account={account}&password=pw&plat=12%27%3B--&isReg=True" },
        { "1001", "application/json", "{\"account\":\"{account}\",\"password\":\"pw\",\"plat\":\"12\",\"isReg\":\"True\"}" },
        { "1001", "text/plain", "account={account}&password=pw&plat=12&isReg=True" },
        { "1000", Form, "" },
        { "1000", Form, "&&&=&" },
    };

    [SkippableTheory]
    [MemberData(nameof(MalformedLoginForms))]
    public async Task Malformed_forms_are_refused_and_create_nothing(string code, string contentType, string body)
    {
        var server = await fixture.ServerAsync();
        var before = await server.Database.SnapshotAsync();

        // The placeholder is filled in here, so each case uses an account not yet registered and
        // cannot be refused as taken. Where it occurs twice, both places get the same address, the
        // second with a b in front.
        var content = new StringContent(body.Replace("{account}", GameClient.NewAccount()));
        // Replaces the text/plain type that StringContent sets by itself, which would otherwise
        // get the form cases refused for their type.
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        var answer = await server.Client.PostAsync(GameClient.LoginPath, content);

        Assert.Equal(code, answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    [SkippableTheory]
    [InlineData("'); DROP TABLE accounts; --")]
    [InlineData("' OR '1'='1")]
    [InlineData("비밀번호 🔑 \"quoted\" \\ back")]
    public async Task Passwords_are_taken_as_plain_text_whatever_they_hold(string password)
    {
        var server = await fixture.ServerAsync();
        var account = GameClient.NewAccount();

        var registered = await server.Client.LoginAsync(account, password, isReg: true);

        Assert.Equal("0000", registered.Code);
        Assert.Equal("0000", (await server.Client.LoginAsync(account, password, isReg: false)).Code);
        // Spliced into a query, this password would make its condition true; as plain text it is
        // just wrong.
        Assert.Equal("2001", (await server.Client.LoginAsync(account, "' OR '1'='1' --", isReg: false)).Code);
        // Finding exactly one row also shows that the accounts table outlived the password that
        // asks to drop it.
        Assert.Equal(1L, Convert.ToInt64(await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE account = @account", ("@account", account))));
    }
}

public sealed class SqliteLoginTests(SqliteServer fixture) : LoginTests(fixture), IClassFixture<SqliteServer>;

public sealed class PostgresLoginTests(PostgresServer fixture) : LoginTests(fixture), IClassFixture<PostgresServer>;
