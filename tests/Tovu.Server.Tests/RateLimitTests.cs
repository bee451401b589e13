using System.Net;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

public abstract class RateLimitTests(StoreKind kind)
{
    private static Dictionary<string, string?> Limits(int perAccount, int perAddress) => new()
    {
        ["RateLimits:Login:PerAccount:PermitLimit"] = perAccount.ToString(),
        ["RateLimits:Login:PerAccount:WindowSeconds"] = "3600",
        ["RateLimits:Login:PerAddress:PermitLimit"] = perAddress.ToString(),
        ["RateLimits:Login:PerAddress:WindowSeconds"] = "3600",
    };

    [SkippableFact]
    public async Task Attempts_on_one_account_beyond_the_limit_are_refused_even_with_the_right_password()
    {
        await using TestServer server = await TestServer.StartAsync(kind, Limits(perAccount: 3, perAddress: 1000));
        Session session = await server.Client.RegisterAsync();

        Answer wrong1 = await server.Client.LoginAsync(session.Account, "wrong", isReg: false);
        Answer wrong2 = await server.Client.LoginAsync(session.Account.ToUpperInvariant(), "wrong", isReg: false);
        Answer limited = await server.Client.LoginAsync(session.Account, session.Password, isReg: false);
        Answer otherAccount = await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);

        Assert.Equal(("2001", "2001"), (wrong1.Code, wrong2.Code));
        Assert.Equal(HttpStatusCode.OK, limited.Status);
        Assert.Equal(("2002", "시도 횟수가 너무 많습니다. 잠시 후 다시 시도해 주세요"), (limited.Code, limited.Msg));
        Assert.Equal("0000", otherAccount.Code);
        Assert.Equal(1L, Convert.ToInt64(await server.Database.ScalarAsync("SELECT COUNT(*) FROM sessions WHERE player_id = @player", ("@player", session.PlayerId))));
    }

    [SkippableFact]
    public async Task Attempts_from_one_address_beyond_the_limit_are_refused_while_uploads_go_on()
    {
        await using TestServer server = await TestServer.StartAsync(kind, Limits(perAccount: 1000, perAddress: 2));
        Session session = await server.Client.RegisterAsync();
        Assert.Equal("2001", (await server.Client.LoginAsync(GameClient.NewAccount(), "x", isReg: false)).Code);
        string before = await server.Database.SnapshotAsync();

        Answer limited = await server.Client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);

        Assert.Equal("2002", limited.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
        for (int seq = 1; seq <= 5; seq++)
            Assert.Equal("0000", (await server.Client.UploadAsync(session, $$"""{"seq":"{{seq}}"}""", seq)).Code);
    }
}

public sealed class SqliteRateLimitTests() : RateLimitTests(StoreKind.Sqlite);

public sealed class PostgresRateLimitTests() : RateLimitTests(StoreKind.Postgres);
