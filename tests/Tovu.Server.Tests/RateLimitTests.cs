/*
 * Drives the login endpoint past its limits and checks which attempts are refused, by which code,
 * and who can still get in. Failures are counted per account and address together, per account,
 * and per address; registrations have a limit per address of their own. In the answers 2001 is a
 * wrong login, 2000 a taken account, 2002 a login refused by a limit and 2003 a registration
 * refused by one. Each test starts its own server, so no count carries over, and picks the
 * client's address with ClientFrom. The sealed classes at the end repeat the tests on each store.
 */
using System.Net;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

public abstract class RateLimitTests(StoreKind kind)
{
    /// <summary>
    /// Builds the three login limits. A test sets the one it is about low and the others to 1000,
    /// so that a refusal can come from that one alone. The window of an hour keeps counted failures
    /// from expiring while the test runs.
    /// </summary>
    static Dictionary<string, string?> Limits(int perAccountAndAddress, int perAccount, int perAddress) => new()
    {
        ["RateLimits:Login:PerAccountAndAddress:PermitLimit"] = perAccountAndAddress.ToString(),
        ["RateLimits:Login:PerAccountAndAddress:WindowSeconds"] = "3600",
        ["RateLimits:Login:PerAccount:PermitLimit"] = perAccount.ToString(),
        ["RateLimits:Login:PerAccount:WindowSeconds"] = "3600",
        ["RateLimits:Login:PerAddress:PermitLimit"] = perAddress.ToString(),
        ["RateLimits:Login:PerAddress:WindowSeconds"] = "3600",
    };

    [SkippableFact]
    public async Task Failures_on_one_account_from_one_address_beyond_the_limit_are_refused_even_with_the_right_password()
    {
        await using var server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 3, perAccount: 1000, perAddress: 1000));
        var session = await server.Client.RegisterAsync();

        // The second guess spells the account in capitals and must count with the others. Were it
        // counted apart, the account would stand at two failures of three and the right password
        // below would be let in.
        Answer[] wrong =
        [
            await server.Client.LoginAsync(session.Account, "wrong", isReg: false),
            await server.Client.LoginAsync(session.Account.ToUpperInvariant(), "wrong", isReg: false),
            await server.Client.LoginAsync(session.Account, "wrong", isReg: false),
        ];
        var limited = await server.Client.LoginAsync(session.Account, session.Password, isReg: false);
        // Same address, another account: the count of three belongs to the pair, so this one
        // starts from zero.
        var otherAccount = await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);
        var fromElsewhere = await server.ClientFrom("127.0.0.2").LoginAsync(session.Account, session.Password, isReg: false);

        Assert.All(wrong, w => Assert.Equal("2001", w.Code));
        // A refusal by the limit is still HTTP 200; the client tells it from a success by the code
        // in the body.
        Assert.Equal(HttpStatusCode.OK, limited.Status);
        Assert.Equal(("2002", "시도 횟수가 너무 많습니다. 잠시 후 다시 시도해 주세요"), (limited.Code, limited.Msg));
        Assert.Equal("0000", otherAccount.Code);
        // The owner on another machine is not locked out by someone guessing from this one.
        Assert.Equal("0000", fromElsewhere.Code);
    }

    [SkippableFact]
    public async Task Successful_logins_are_never_counted()
    {
        // All three limits are two, so if successes counted under any of them, the six logins
        // below would run into a refusal.
        await using var server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 2, perAccount: 2, perAddress: 2));
        var session = await server.Client.RegisterAsync();

        // A player who restarts quickly passes through the login every time.
        for (var i = 0; i < 6; i++)
            Assert.Equal("0000", (await server.Client.LoginAsync(session.Account, session.Password, isReg: false)).Code);
        // One real failure is below the limit of two: it is answered as a wrong password, and the
        // right one is still accepted after it.
        Assert.Equal("2001", (await server.Client.LoginAsync(session.Account, "typo", isReg: false)).Code);
        Assert.Equal("0000", (await server.Client.LoginAsync(session.Account, session.Password, isReg: false)).Code);
    }

    [SkippableFact]
    public async Task The_per_account_ceiling_refuses_addresses_that_have_failed_on_the_account_but_never_the_owner_elsewhere()
    {
        // The pair limit of two lets each address fail twice, so the ceiling of five falls in the
        // middle of the third address: 2 + 2 + 1 failures, and the sixth guess is the first one
        // refused.
        await using var server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 2, perAccount: 5, perAddress: 1000));
        var session = await server.Client.RegisterAsync();

        var codes = new List<string?>();
        foreach (var address in new[] { "127.0.0.2", "127.0.0.3", "127.0.0.4" })
        {
            var client = server.ClientFrom(address);
            for (var i = 0; i < 2; i++)
                codes.Add((await client.LoginAsync(session.Account, "guess " + address + i, isReg: false)).Code);
        }
        // A guesser that has failed is refused even with the right password: it learns nothing more.
        var guesserWithTheRightPassword = await server.ClientFrom("127.0.0.2").LoginAsync(session.Account, session.Password, isReg: false);
        // Past the ceiling a fresh address gets one guess, and its parallel guesses cannot slip past that.
        var fresh = server.ClientFrom("127.0.0.6");
        // The pair limit alone would let two of these ten through. A single 2001 shows that the
        // ceiling is what holds here, and that a guess still being checked already uses up the one
        // the address is allowed.
        var freshGuesses = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => fresh.LoginAsync(session.Account, "fresh guess" + i, isReg: false)));
        // The account is past its ceiling by now, but this address has no failure on it, so its
        // one attempt is open and the right password succeeds.
        var owner = await server.ClientFrom("127.0.0.5").LoginAsync(session.Account, session.Password, isReg: false);

        Assert.Equal(["2001", "2001", "2001", "2001", "2001", "2002"], codes);
        Assert.Equal("2002", guesserWithTheRightPassword.Code);
        Assert.Equal((1, 9), (freshGuesses.Count(a => a.Code == "2001"), freshGuesses.Count(a => a.Code == "2002")));
        Assert.Equal("0000", owner.Code);
        Assert.Equal(session.PlayerId, owner.PlayerId);
    }

    [SkippableFact]
    public async Task With_the_default_limits_120_guesses_from_12_addresses_leave_the_owner_able_to_log_in()
    {
        // The shipped limits: 10 per account and address, 100 per account, 60 per address.
        await using var server = await TestServer.StartAsync(kind, new Dictionary<string, string?>
        {
            ["RateLimits:Login:PerAddress:PermitLimit"] = "60",
        });
        // Each address makes ten guesses, well below the 60 per address, so that limit plays no
        // part in the numbers below.
        var session = await server.Client.RegisterAsync();

        var codes = new List<string?>();
        for (var address = 0; address < 12; address++)
        {
            var guesser = server.ClientFrom($"127.0.1.{address + 1}");
            for (var i = 0; i < 10; i++)
                codes.Add((await guesser.LoginAsync(session.Account, $"guess {address} {i}", isReg: false)).Code);
        }
        // An address that has not guessed, on an account already past its ceiling: the case in
        // which a plain lock on the account would shut the owner out.
        var owner = await server.ClientFrom("127.0.2.1").LoginAsync(session.Account, session.Password, isReg: false);

        // Ten addresses reach the ceiling of 100; the last two get one guess each past it.
        Assert.Equal(102, codes.Count(c => c == "2001"));
        // The last two addresses make ten guesses each, and all but the first of each are refused:
        // 2 x 9 = 18, which with the 102 checked ones makes up the 120.
        Assert.Equal(18, codes.Count(c => c == "2002"));
        Assert.Equal("0000", owner.Code);
    }

    [SkippableFact]
    public async Task Registrations_from_one_address_beyond_the_limit_are_refused_and_create_nothing()
    {
        // The login limits are out of reach, so that the refusal below can come from the
        // registration limit alone.
        var settings = Limits(perAccountAndAddress: 1000, perAccount: 1000, perAddress: 1000);
        settings["RateLimits:Register:PerAddress:PermitLimit"] = "3";
        settings["RateLimits:Register:PerAddress:WindowSeconds"] = "3600";
        await using var server = await TestServer.StartAsync(kind, settings);
        var first = await server.Client.RegisterAsync();
        var second = await server.Client.RegisterAsync();
        // A taken account counts as a registration too (and as a failure, as ever).
        Assert.Equal("2000", (await server.Client.LoginAsync(first.Account, "another password", isReg: true)).Code);
        // Taken after the third counted registration, so any row that the refused fourth one left
        // behind would show up as a difference.
        var before = await server.Database.SnapshotAsync();

        var limited = await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);

        Assert.Equal(HttpStatusCode.OK, limited.Status);
        Assert.Equal(("2003", "가입 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요"), (limited.Code, limited.Msg));
        Assert.Equal(before, await server.Database.SnapshotAsync());
        // Logins go on from the address, and registrations from others.
        Assert.Equal("0000", (await server.Client.LoginAsync(second.Account, second.Password, isReg: false)).Code);
        Assert.Equal("0000", (await server.ClientFrom("127.0.0.2").LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true)).Code);
    }

    [SkippableFact]
    public async Task Registering_a_taken_account_counts_as_a_failure()
    {
        // Without this count, the isReg flag would be a way to try an account again and again
        // outside the login limits. Two registrations of the taken account use up the pair's limit
        // of two, so even the right password is then refused.
        await using var server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 2, perAccount: 1000, perAddress: 1000));
        var session = await server.Client.RegisterAsync();

        Answer[] again =
        [
            await server.Client.LoginAsync(session.Account, "x", isReg: true),
            await server.Client.LoginAsync(session.Account, "y", isReg: true),
            await server.Client.LoginAsync(session.Account, session.Password, isReg: false),
        ];

        Assert.Equal(["2000", "2000", "2002"], again.Select(a => a.Code));
    }

    [SkippableFact]
    public async Task Password_checks_beyond_the_queue_are_answered_busy_and_not_counted()
    {
        // With one check at a time and no queue, a password check that arrives while another is
        // running is turned away. The registration limit equals the number of accounts, so a
        // single busy answer counted by mistake would make one of the retries below fail.
        var settings = Limits(perAccountAndAddress: 1000, perAccount: 1000, perAddress: 1000);
        settings["RateLimits:Register:PerAddress:PermitLimit"] = "40";
        settings["PasswordHashing:MaxConcurrent"] = "1";
        settings["PasswordHashing:MaxQueued"] = "0";
        await using var server = await TestServer.StartAsync(kind, settings);

        var accounts = Enumerable.Range(0, 40).Select(_ => GameClient.NewAccount()).ToArray();
        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };
        // Posted by hand and not through GameClient, because the checks below read the Retry-After
        // header and the raw body.
        var responses = await Task.WhenAll(accounts.Select(account => http.PostAsync(GameClient.LoginPath, new FormUrlEncodedContent(
        [
            new("account", account), new("password", GameClient.Password), new("plat", "12"), new("isReg", "True"),
        ]))));
        var bodies = await Task.WhenAll(responses.Select(r => r.Content.ReadAsStringAsync()));
        var busyAccounts = accounts.Where((_, i) => responses[i].StatusCode == HttpStatusCode.ServiceUnavailable).ToArray();

        // Had no two requests overlapped, nothing would have been turned away and the rest of the
        // test would prove nothing.
        Assert.NotEmpty(busyAccounts);
        for (var i = 0; i < responses.Length; i++)
        {
            if (responses[i].StatusCode == HttpStatusCode.ServiceUnavailable)
            {
                Assert.Equal(TimeSpan.FromSeconds(1), responses[i].Headers.RetryAfter?.Delta);
                Assert.Contains("\"code\":\"9001\"", bodies[i]);
            }
            else
                Assert.Contains("\"code\":\"0000\"", bodies[i]);
        }
        // Accounts exist for the requests that were not busy and for no others: with 30 busy
        // answers out of 40, the table holds 10 rows.
        Assert.Equal(40L - busyAccounts.Length, Convert.ToInt64(await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts")));
        // A busy answer was not the player's attempt: each can register now, within the 40 of the address.
        foreach (var account in busyAccounts)
            Assert.Equal("0000", (await server.Client.LoginAsync(account, GameClient.Password, isReg: true)).Code);
        // The retries ran one after another, so none met a busy hasher, and they brought the
        // address to exactly 40 registrations. The 41st is refused, which shows that the limit was
        // in force all along.
        Assert.Equal("2003", (await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true)).Code);
        foreach (var response in responses)
            response.Dispose();
    }

    [SkippableFact]
    public async Task Failures_from_one_address_beyond_the_limit_are_refused_while_uploads_go_on()
    {
        // The two failures name different accounts, so neither the pair nor the account limit can
        // add them up; the address limit of two does.
        await using var server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 1000, perAccount: 1000, perAddress: 2));
        var session = await server.Client.RegisterAsync();
        Assert.Equal("2001", (await server.Client.LoginAsync(GameClient.NewAccount(), "x", isReg: false)).Code);
        Assert.Equal("2001", (await server.Client.LoginAsync(GameClient.NewAccount(), "y", isReg: false)).Code);
        var before = await server.Database.SnapshotAsync();

        // A registration with a new account is refused too, and with 2002, not 2003: it is the
        // login failures of the address that stop it. The snapshots show that no account was made.
        var limited = await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);

        Assert.Equal("2002", limited.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
        // Uploads carry a session and are not held up by the login limits. The seq rises with each
        // one, as the server refuses a seq it has already taken.
        for (var seq = 1; seq <= 5; seq++)
            Assert.Equal("0000", (await server.Client.UploadAsync(session, $$"""{"seq":"{{seq}}"}""", seq)).Code);
    }

    [SkippableFact]
    public async Task Parallel_guesses_cannot_slip_past_the_limit_before_the_first_has_failed()
    {
        // If an attempt were counted only once its password had proved wrong, all twenty could
        // start while the count was still zero. Exactly three may reach the check, and the other
        // 17 are refused.
        await using var server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 3, perAccount: 1000, perAddress: 1000));
        var session = await server.Client.RegisterAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(i => server.Client.LoginAsync(session.Account, "guess" + i, isReg: false)));

        Assert.Equal(3, answers.Count(a => a.Code == "2001"));
        Assert.Equal(17, answers.Count(a => a.Code == "2002"));
    }
}

public sealed class SqliteRateLimitTests() : RateLimitTests(StoreKind.Sqlite);

public sealed class PostgresRateLimitTests() : RateLimitTests(StoreKind.Postgres);
