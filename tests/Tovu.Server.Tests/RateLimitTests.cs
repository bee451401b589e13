/*
 * Checks how failed logins are limited per account and address together, per account, and per
 * address. Each test starts its own server, because the limits are start-up settings and the
 * counts must begin empty. A limit that a test does not aim at is set to 1000 or to a value its
 * requests stay within, so a refusal points to one cause. In the answers 0000 is success, 2001 a
 * failed login and 2002 a refusal by a limit. The two sealed classes at the end run the same tests
 * against each database.
 */
using System.Net;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

public abstract class RateLimitTests(StoreKind kind)
{
    /// <summary>
    /// The one-hour windows outlast a test run, so no permit comes back midway and the counts alone
    /// decide the outcome.
    /// </summary>
    private static Dictionary<string, string?> Limits(int perAccountAndAddress, int perAccount, int perAddress) => new()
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
        await using TestServer server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 3, perAccount: 1000, perAddress: 1000));
        Session session = await server.Client.RegisterAsync();

        // These use up all three permits. The upper-case spelling must count for the same account:
        // counted apart, the pair would stand at 2 of 3 and the correct password below would be
        // let in.
        Answer[] wrong =
        [
            await server.Client.LoginAsync(session.Account, "wrong", isReg: false),
            await server.Client.LoginAsync(session.Account.ToUpperInvariant(), "wrong", isReg: false),
            await server.Client.LoginAsync(session.Account, "wrong", isReg: false),
        ];
        Answer limited = await server.Client.LoginAsync(session.Account, session.Password, isReg: false);
        // Same address but a different account, so the full count of the first pair must not touch
        // it.
        Answer otherAccount = await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);
        Answer fromElsewhere = await server.ClientFrom("127.0.0.2").LoginAsync(session.Account, session.Password, isReg: false);

        Assert.All(wrong, w => Assert.Equal("2001", w.Code));
        // A refusal travels as HTTP 200, and clients have to read the code in the body.
        Assert.Equal(HttpStatusCode.OK, limited.Status);
        Assert.Equal(("2002", "시도 횟수가 너무 많습니다. 잠시 후 다시 시도해 주세요"), (limited.Code, limited.Msg));
        Assert.Equal("0000", otherAccount.Code);
        // The owner on another machine is not locked out by someone guessing from this one.
        Assert.Equal("0000", fromElsewhere.Code);
    }

    [SkippableFact]
    public async Task Successful_logins_are_never_counted()
    {
        // If successes took permits, the third pass of the loop would already answer 2002.
        await using TestServer server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 2, perAccount: 2, perAddress: 2));
        Session session = await server.Client.RegisterAsync();

        // A player who restarts quickly passes through the login every time.
        for (int i = 0; i < 6; i++)
            Assert.Equal("0000", (await server.Client.LoginAsync(session.Account, session.Password, isReg: false)).Code);
        // One failure leaves each count at 1 of 2, so the correct login that follows still passes.
        Assert.Equal("2001", (await server.Client.LoginAsync(session.Account, "typo", isReg: false)).Code);
        Assert.Equal("0000", (await server.Client.LoginAsync(session.Account, session.Password, isReg: false)).Code);
    }

    [SkippableFact]
    public async Task Failures_on_one_account_from_many_addresses_meet_the_higher_per_account_ceiling()
    {
        // Each address makes exactly the 2 guesses its pair allows, so only the account's limit
        // can trip: 3 addresses times 2 guesses is 6, one over the 5 permitted.
        await using TestServer server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 2, perAccount: 5, perAddress: 1000));
        Session session = await server.Client.RegisterAsync();

        var codes = new List<string?>();
        foreach (string address in new[] { "127.0.0.2", "127.0.0.3", "127.0.0.4" })
        {
            GameClient client = server.ClientFrom(address);
            for (int i = 0; i < 2; i++)
                codes.Add((await client.LoginAsync(session.Account, "guess " + address + i, isReg: false)).Code);
        }
        // This address has no failures of its own, yet the account's count is full, so even the
        // owner is refused.
        Answer owner = await server.ClientFrom("127.0.0.5").LoginAsync(session.Account, session.Password, isReg: false);

        // The guesses are awaited one by one, which makes the position of the 2002 predictable.
        Assert.Equal(["2001", "2001", "2001", "2001", "2001", "2002"], codes);
        Assert.Equal("2002", owner.Code);
    }

    [SkippableFact]
    public async Task Failures_from_one_address_beyond_the_limit_are_refused_while_uploads_go_on()
    {
        await using TestServer server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 1000, perAccount: 1000, perAddress: 2));
        Session session = await server.Client.RegisterAsync();
        // A new account name for each failure keeps the pair and account counts at 1, while the
        // address reaches 2.
        Assert.Equal("2001", (await server.Client.LoginAsync(GameClient.NewAccount(), "x", isReg: false)).Code);
        Assert.Equal("2001", (await server.Client.LoginAsync(GameClient.NewAccount(), "y", isReg: false)).Code);
        // Taken after the two failures, so an equal snapshot later shows that the refused
        // registration created nothing.
        string before = await server.Database.SnapshotAsync();

        Answer limited = await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);

        Assert.Equal("2002", limited.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
        for (int seq = 1; seq <= 5; seq++)
            Assert.Equal("0000", (await server.Client.UploadAsync(session, $$"""{"seq":"{{seq}}"}""", seq)).Code);
    }

    [SkippableFact]
    public async Task Parallel_guesses_cannot_slip_past_the_limit_before_the_first_has_failed()
    {
        await using TestServer server = await TestServer.StartAsync(kind, Limits(perAccountAndAddress: 3, perAccount: 1000, perAddress: 1000));
        Session session = await server.Client.RegisterAsync();

        // All 20 requests are started before any is awaited. A server that counted a failure only
        // after checking the password could let more than 3 through here.
        Answer[] answers = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(i => server.Client.LoginAsync(session.Account, "guess" + i, isReg: false)));

        // The exact counts add up to 20, which leaves no room for any other code.
        Assert.Equal(3, answers.Count(a => a.Code == "2001"));
        Assert.Equal(17, answers.Count(a => a.Code == "2002"));
    }
}

public sealed class SqliteRateLimitTests() : RateLimitTests(StoreKind.Sqlite);

public sealed class PostgresRateLimitTests() : RateLimitTests(StoreKind.Postgres);
