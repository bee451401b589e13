/*
 * Starts two server processes on one PostgreSQL schema and checks that sessions, seqs and login
 * limits hold across both. The Nodes fixture is shared by the tests of the class: the first call
 * to StartAsync creates the schema and both processes, and later calls return the same pair. Since
 * the database is shared too, each test registers accounts of its own, and failures are kept apart
 * by account and client address. When the tests are done, the fixture stops the processes and then
 * disposes the database.
 */
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// Two server processes over one PostgreSQL schema, as an operator runs several nodes behind a
/// balancer: a player's requests may reach either, and together they behave as one server.
/// </summary>
public sealed class TwoNodeTests(TwoNodeTests.Nodes nodes) : IClassFixture<TwoNodeTests.Nodes>
{
    [SkippableFact]
    public async Task A_login_on_one_node_ends_the_session_on_the_other_and_seqs_are_shared()
    {
        (var a, var b) = await nodes.StartAsync();
        // The old session gets as far as seq 6, split over both nodes; B refuses the repeated 5
        // with 4002 because A has taken it. After the new login the old token gets 3000 on B, for
        // uploads and events alike, while the new one starts again at seq 1: the seq belongs to
        // the session, not to the player.
        var registered = await a.Client.RegisterAsync();

        var onA = await a.Client.UploadAsync(registered, """{"v":"a5"}""", seq: 5);
        var staleOnB = await b.Client.UploadAsync(registered, """{"v":"b5"}""", seq: 5);
        var nextOnB = await b.Client.UploadAsync(registered, """{"v":"b6"}""", seq: 6);
        var again = await a.Client.LogInAgainAsync(registered);
        var oldTokenOnB = await b.Client.UploadAsync(registered, """{"v":"old"}""", seq: 7);
        var oldEventsOnB = await b.Client.SendEventsAsync(registered, "[]");
        var newTokenOnB = await b.Client.UploadAsync(again, """{"v":"new"}""", seq: 1);
        var loginOnB = await b.Client.LoginAsync(registered.Account, registered.Password, isReg: false);

        Assert.Equal(["0000", "4002", "0000"], new[] { onA.Code, staleOnB.Code, nextOnB.Code });
        Assert.Equal(["3000", "3000", "0000"], new[] { oldTokenOnB.Code, oldEventsOnB.Code, newTokenOnB.Code });
        Assert.Equal("""{"v":"new"}""", loginOnB.Document);
    }

    [SkippableFact]
    public async Task Racing_logins_on_both_nodes_leave_exactly_one_open_session()
    {
        (var a, var b) = await nodes.StartAsync();
        var registered = await a.Client.RegisterAsync();
        // From eight machines: logins still being checked count against the limits like failures.
        var clients = Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? a : b).From($"127.0.3.{i + 1}")).ToArray();

        // Repeated because a race may happen to come out right once. Each round's logins replace
        // the session that the round before left open.
        for (var round = 0; round < 10; round++)
        {
            // Each address logs in once per round. Eight at once from a single address could
            // exceed its limit of three while they were still being checked.
            var logins = await Task.WhenAll(clients.Select(client => client.LoginAsync(registered.Account, registered.Password, isReg: false)));
            Assert.All(logins, login => Assert.Equal("0000", login.Code));
            // Each login was answered with success, yet one row may remain: every later login has
            // to remove the session of the one before it, even when that came from the other node.
            Assert.Equal(1L, Convert.ToInt64(await nodes.Database!.ScalarAsync(
                "SELECT COUNT(*) FROM sessions WHERE player_id = @player", ("@player", registered.PlayerId))));
            // Each token is tried on the node that did not issue it, so a node that trusted its
            // own memory of sessions would be found out. One of the eight is still open and the
            // other seven get 3000.
            var uploads = await Task.WhenAll(logins.Select((login, i) =>
                (i % 2 == 0 ? b : a).Client.UploadAsync(registered with { Token = login.Token }, $$"""{"round":"{{round}}"}""", seq: 1)));
            Assert.Equal(1, uploads.Count(u => u.Code == "0000"));
            Assert.Equal(7, uploads.Count(u => u.Code == "3000"));
        }
    }

    [SkippableFact]
    public async Task Failures_on_one_node_count_on_the_other()
    {
        (var a, var b) = await nodes.StartAsync();
        // The attempts below run in order: failures on A, B and A make three, then the right
        // password is refused on B and on A. Counted per node, A would stand at two and B at one,
        // and both would still let it in.
        var registered = await a.Client.RegisterAsync();

        // Three failures per account and address, on whichever node they land.
        string?[] fromOneAddress =
        [
            (await a.Client.LoginAsync(registered.Account, "guess 1", isReg: false)).Code,
            (await b.Client.LoginAsync(registered.Account, "guess 2", isReg: false)).Code,
            (await a.Client.LoginAsync(registered.Account, "guess 3", isReg: false)).Code,
            (await b.Client.LoginAsync(registered.Account, registered.Password, isReg: false)).Code,
            (await a.Client.LoginAsync(registered.Account, registered.Password, isReg: false)).Code,
        ];
        // Six per account: three more from a second address reach it, and the guessers stay refused on both nodes.
        var secondOnB = b.From("127.0.0.2");
        // Failures four to six on the account, all on B and from a second address; A must know of
        // them to refuse that address next.
        for (var i = 0; i < 3; i++)
            Assert.Equal("2001", (await secondOnB.LoginAsync(registered.Account, "second " + i, isReg: false)).Code);
        var secondOnA = await a.From("127.0.0.2").LoginAsync(registered.Account, "second 4", isReg: false);
        // The account is at its limit of six, but this address has no failure on it and still gets
        // its attempt.
        var ownerOnB = await b.From("127.0.0.3").LoginAsync(registered.Account, registered.Password, isReg: false);
        // Parallel guesses split over both nodes cannot pass the limit either.
        var other = await a.Client.RegisterAsync();
        // A second account, so that the six failures above do not count here. Of twenty guesses,
        // ten on each node, three are checked in total and not three per node.
        var parallel = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            (i % 2 == 0 ? a : b).From("127.0.0.4").LoginAsync(other.Account, "parallel " + i, isReg: false)));

        Assert.Equal(["2001", "2001", "2001", "2002", "2002"], fromOneAddress);
        Assert.Equal("2002", secondOnA.Code);
        Assert.Equal("0000", ownerOnB.Code);
        Assert.Equal((3, 17), (parallel.Count(p => p.Code == "2001"), parallel.Count(p => p.Code == "2002")));
    }

    public sealed record NodeClients(string Url, GameClient Client)
    {
        /// <summary>
        /// Gives a client for the same node that connects from another local address, which the
        /// server counts as another machine.
        /// </summary>
        public GameClient From(string localAddress) =>
            new(new HttpClient(TestServer.HandlerFrom(localAddress)) { BaseAddress = new Uri(Url) });
    }

    /// <summary>Both processes, started by the first test that asks, over one fresh schema.</summary>
    public sealed class Nodes : IAsyncLifetime
    {
        /// <summary>
        /// Passed to both processes as command-line arguments, each setting followed by its value.
        /// The tests count on three failures per account and address and six per account, and on an
        /// hour in which none expire.
        /// </summary>
        static readonly string[] Limits =
        [
            "--RateLimits:Login:PerAccountAndAddress:PermitLimit", "3", "--RateLimits:Login:PerAccountAndAddress:WindowSeconds", "3600",
            "--RateLimits:Login:PerAccount:PermitLimit", "6", "--RateLimits:Login:PerAccount:WindowSeconds", "3600",
        ];

        /// <summary>
        /// Lets one caller at a time into StartAsync, so that two tests asking together could not
        /// start two pairs.
        /// </summary>
        readonly SemaphoreSlim starting = new(1, 1);
        /// <summary>
        /// Disposed in the order added: the processes first, then the HTTP clients.
        /// </summary>
        readonly List<IAsyncDisposable> owned = [];
        (NodeClients, NodeClients)? started;

        /// <summary>
        /// Null until StartAsync has run, so a test has to call that before it reads the database.
        /// </summary>
        public TestDatabase? Database { get; private set; }

        public async Task<(NodeClients A, NodeClients B)> StartAsync()
        {
            await starting.WaitAsync();
            try
            {
                if (started is { } both)
                    return both;
                Database = await TestDatabase.CreateAsync(StoreKind.Postgres);
                var options = Database.ServerOptions(TestServer.DefaultSettings);
                var a = new ServerProcess(options.Provider.ToString(), null, options.PostgresConnectionString, Limits);
                // Added before it is started, so that a process whose start fails is still
                // disposed with the fixture.
                owned.Add(a);
                var b = new ServerProcess(options.Provider.ToString(), null, options.PostgresConnectionString, Limits);
                owned.Add(b);
                // One after the other: the second finds the schema made, as a node joining later would.
                await a.StartAsync();
                await b.StartAsync();
                started = (Clients(a.Url), Clients(b.Url));
                return started.Value;
            }
            finally
            {
                starting.Release();
            }
        }

        NodeClients Clients(string url)
        {
            var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
            owned.Add(new DisposeHttp(http));
            return new NodeClients(url, new GameClient(http));
        }

        /// <summary>
        /// Nothing is started here; that waits for the first StartAsync.
        /// </summary>
        public Task InitializeAsync() => Task.CompletedTask;

        public async Task DisposeAsync()
        {
            foreach (var disposable in owned)
                await disposable.DisposeAsync();
            // Comes last, as the processes use the schema until they have stopped.
            if (Database is not null)
                await Database.DisposeAsync();
        }

        /// <summary>
        /// HttpClient offers Dispose but not DisposeAsync; this wrapper lets it stand in the same
        /// list as the processes.
        /// </summary>
        sealed class DisposeHttp(HttpClient http) : IAsyncDisposable
        {
            public ValueTask DisposeAsync()
            {
                http.Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }
}
