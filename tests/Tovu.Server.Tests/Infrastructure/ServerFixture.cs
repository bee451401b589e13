namespace Tovu.Server.Tests.Infrastructure;

/// <summary>
/// One server for all tests of a class, started by the first test that asks for it: a
/// PostgreSQL test without TOVU_TEST_PG is then skipped inside the test, where the skip is reported.
/// </summary>
public abstract class ServerFixture(StoreKind kind) : IAsyncLifetime
{
    readonly SemaphoreSlim starting = new(1, 1);
    TestServer? server;

    public StoreKind Kind { get; } = kind;

    public async Task<TestServer> ServerAsync()
    {
        await starting.WaitAsync();
        try
        {
            return server ??= await TestServer.StartAsync(Kind);
        }
        finally
        {
            starting.Release();
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
    }
}

public sealed class SqliteServer() : ServerFixture(StoreKind.Sqlite);

public sealed class PostgresServer() : ServerFixture(StoreKind.Postgres);
