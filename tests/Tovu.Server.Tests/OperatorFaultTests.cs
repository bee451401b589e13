/*
 * Breaks the database under a running server and checks what the health check and the clients are
 * told: 503 with code 9001 while the store cannot be used, and 0000 only for data that was stored.
 * The SQLite tests delete, replace, lock or starve the database file, using SmallDisk where a real
 * file system has to be full or read-only. The PostgreSQL tests swap the database's identity and
 * cut connections. The last class tests StoreFaults.IsTransient alone, which sorts faults that
 * pass with time from those that do not.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// What an operator can do to a running server's database by mistake: delete the SQLite file,
/// put another in its place, make it read-only, restart PostgreSQL. Each is seen by the health
/// check at its next probe, and no request is told its data was stored when it was not.
/// </summary>
public sealed class SqliteOperatorFaultTests
{
    /// <summary>
    /// Gives the status back without judging it, since the tests expect 200 before the damage and
    /// 503 after it.
    /// </summary>
    static async Task<HttpStatusCode> HealthAsync(GameServerHandle server)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        using var health = await http.GetAsync("/healthz");
        return health.StatusCode;
    }

    // The main file only, as an operator's rm would; its journal stays behind.
    static void Delete(string path) => File.Delete(path);

    [Fact]
    public async Task A_database_file_deleted_under_the_running_server_fails_the_health_check_and_refuses_writes_and_the_next_start()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        var options = database.ServerOptions(TestServer.DefaultSettings);
        // The server gets a block of its own so that it has stopped before the next start on the
        // same path is tried.
        await using (var server = await GameServerHost.StartAsync(options))
        {
            var client = new GameClient(new HttpClient { BaseAddress = new Uri(server.BaseUrl) });
            var session = await client.RegisterAsync();
            Assert.Equal("0000", (await client.UploadAsync(session, """{"v":"1"}""", seq: 1)).Code);
            // Healthy just before the deletion, so the 503 that follows is due to it.
            Assert.Equal(HttpStatusCode.OK, await HealthAsync(server));

            Delete(options.SqlitePath!);

            Assert.Equal(HttpStatusCode.ServiceUnavailable, await HealthAsync(server));
            var upload = await client.UploadAsync(session, """{"v":"2"}""", seq: 2);
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "9001"), (upload.Status, upload.Code));
            var register = await client.LoginAsync(GameClient.NewAccount(), GameClient.Password, isReg: true);
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "9001"), (register.Status, register.Code));
            // SQLite creates a missing file on opening unless told otherwise. An empty database
            // made that way would take new accounts while the players' data was gone.
            Assert.False(File.Exists(options.SqlitePath), "a request created a new database in place of the deleted one");
        }

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(options));
        // The message has to name the setting that allows a fresh start, so the operator can read
        // from it how to go on.
        Assert.Contains("Storage:RecreateMissingDatabase", refused.Message);
        // The refused start must not leave a file behind either, or a further start would find a
        // database there.
        Assert.False(File.Exists(options.SqlitePath));

        // Told to, the server starts afresh.
        var recreate = database.ServerOptions(new Dictionary<string, string?>(TestServer.DefaultSettings) { ["Storage:RecreateMissingDatabase"] = "true" });
        await using var fresh = await GameServerHost.StartAsync(recreate);
        Assert.Equal(HttpStatusCode.OK, await HealthAsync(fresh));
        // No accounts and a passed integrity check together show that nothing of the old database,
        // such as a journal left behind, got into the new file.
        Assert.Equal(0L, Convert.ToInt64(await database.ScalarAsync("SELECT COUNT(*) FROM accounts")));
        Assert.Equal("ok", await database.ScalarAsync("PRAGMA integrity_check"));
    }

    [Fact]
    public async Task A_database_file_replaced_under_the_running_server_fails_the_health_check()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var other = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        var options = database.ServerOptions(TestServer.DefaultSettings);
        // One start and stop gives the other database its schema, so what is copied later is a
        // complete database of another server and not an empty file. It is stopped before the copy
        // is made.
        await (await GameServerHost.StartAsync(other.ServerOptions(TestServer.DefaultSettings))).DisposeAsync();
        await using var server = await GameServerHost.StartAsync(options);
        var client = new GameClient(new HttpClient { BaseAddress = new Uri(server.BaseUrl) });
        var session = await client.RegisterAsync();
        Assert.Equal(HttpStatusCode.OK, await HealthAsync(server));

        // File.Copy without overwrite throws when the target exists, so the old file goes first.
        // This also makes the copy a new file, not new content in the one the server has open.
        Delete(options.SqlitePath!);
        File.Copy(other.ServerOptions(TestServer.DefaultSettings).SqlitePath!, options.SqlitePath!);

        // Sent before the health check is asked again: the last probe still said OK, so the write
        // must find out about the replacement by itself.
        var upload = await client.UploadAsync(session, """{"v":"1"}""", seq: 1);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "9001"), (upload.Status, upload.Code));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await HealthAsync(server));
    }

    [SkippableFact]
    public async Task A_read_only_database_file_fails_the_health_check_of_the_running_server_and_stops_the_next_start()
    {
        // The superuser writes read-only files all the same: as root the file goes read-only by
        // remounting its file system so, as anyone else by its mode.
        var root = Environment.UserName == "root";
        // Null means either that the test does not run as root and needs no disk, or that mounting
        // failed; the next line skips only in the second case.
        await using var disk = root ? await SmallDisk.MountAsync() : null;
        Skip.If(root && disk is null, "runs as root, for whom no file is read-only, and cannot mount a tmpfs");
        await using var database = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        // On the mounted disk the server gets a path there, and the file of the test database is
        // left unused.
        var path = disk is null ? database.ServerOptions(TestServer.DefaultSettings).SqlitePath! : Path.Combine(disk.Folder, "tovu.db");
        var options = new GameServerOptions { SqlitePath = path, Settings = TestServer.DefaultSettings, ConfigureLogging = _ => { } };
        try
        {
            await using (var server = await GameServerHost.StartAsync(options))
            {
                Assert.Equal(HttpStatusCode.OK, await HealthAsync(server));
                // Access is checked when a file is opened, so handles the running server already
                // holds may still write. The health check has to notice the change all the same.
                if (disk is null)
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                else
                    await disk.MakeReadOnlyAsync();
                Assert.Equal(HttpStatusCode.ServiceUnavailable, await HealthAsync(server));
            }

            // The first server has stopped by now, so this start has to open the file anew.
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(options));
            Assert.Contains("read-only", refused.Message);
        }
        finally
        {
            // Gives the write permission back even after a failed assertion, before the test
            // database is disposed. The mounted disk needs no such step, as it goes away whole.
            if (disk is null)
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [SkippableFact]
    public async Task A_full_disk_is_answered_503_with_retry_after_and_the_upload_goes_through_once_there_is_room()
    {
        await using var disk = await SmallDisk.MountAsync();
        Skip.If(disk is null, "cannot mount a small tmpfs here (needs root)");
        var path = Path.Combine(disk.Folder, "tovu.db");
        await using var server = await GameServerHost.StartAsync(new GameServerOptions { SqlitePath = path, Settings = TestServer.DefaultSettings, ConfigureLogging = _ => { } });
        var client = new GameClient(new HttpClient { BaseAddress = new Uri(server.BaseUrl) });
        var session = await client.RegisterAsync();
        Assert.Equal("0000", (await client.UploadAsync(session, """{"v":"1"}""", seq: 1)).Code);
        // A small document might still fit into space the database files already have; 200,008
        // characters need new room.
        var large = "{\"v\":\"" + new string('x', 200_000) + "\"}";

        disk.Fill();
        // Both tries use number 2. The second is accepted, so the failed one did not use the
        // number up; otherwise it would be stale and answered with 4002.
        var full = await client.UploadAsync(session, large, seq: 2);
        disk.Free();
        var again = await client.UploadAsync(session, large, seq: 2);

        Assert.Equal((HttpStatusCode.ServiceUnavailable, "9001"), (full.Status, full.Code));
        Assert.Equal("0000", again.Code);
        // Compares the whole document as a login returns it, so a partly stored upload would show.
        Assert.Equal(large, (await client.LoginAsync(session.Account, session.Password, isReg: false)).Document);
    }

    /// <summary>A 4 MiB tmpfs that the test can fill to the last byte.</summary>
    sealed class SmallDisk : IAsyncDisposable
    {
        /// <summary>
        /// Private, so an instance exists only after MountAsync has mounted the folder, and
        /// DisposeAsync has a mount to take off.
        /// </summary>
        SmallDisk(string folder) => Folder = folder;

        public string Folder { get; }

        string Filler => Path.Combine(Folder, "filler");

        public static async Task<SmallDisk?> MountAsync()
        {
            var folder = Directory.CreateTempSubdirectory("tovu-small-disk-").FullName;
            // Fails without the rights to mount and also where there is no mount program. The
            // empty folder is then removed and null tells the test to skip.
            if (await RunAsync("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", folder))
                return new SmallDisk(folder);
            Directory.Delete(folder);
            return null;
        }

        /// <summary>
        /// The loop ends only when a write fails. At 4 MiB that takes at most 1024 blocks of 4096
        /// bytes, but on a folder that is not the small tmpfs it would fill the machine's disk.
        /// </summary>
        public void Fill()
        {
            using var filler = new FileStream(Filler, FileMode.Create);
            var block = new byte[4096];
            try
            {
                while (true)
                    filler.Write(block);
            }
            catch (IOException)
            {
                // No space left: the disk is full.
            }
        }

        /// <summary>
        /// Gives back the room that Fill took, and does nothing if there is no filler.
        /// </summary>
        public void Free() => File.Delete(Filler);

        /// <summary>
        /// Set once the bind mount is in place and before it is made read-only, so that
        /// DisposeAsync takes off both layers even if the second step fails.
        /// </summary>
        bool boundReadOnly;

        /// <summary>
        /// Lays a read-only view of the folder over it: files opened before keep writing, as after
        /// a chmod under a running server, and everything opened from now on is read-only.
        /// </summary>
        public async Task MakeReadOnlyAsync()
        {
            // Binds the folder onto itself first, because the remount then changes only this upper
            // layer. The tmpfs below stays writable for files that are already open.
            Assert.True(await RunAsync("mount", "--bind", Folder, Folder));
            boundReadOnly = true;
            Assert.True(await RunAsync("mount", "-o", "remount,bind,ro", Folder));
        }

        public async ValueTask DisposeAsync()
        {
            // Two mounts may lie on the folder, and each umount takes off the top one. The -l
            // detaches a mount even while files on it are open; the folder can be deleted only
            // after the last has gone.
            if (boundReadOnly)
                await RunAsync("umount", "-l", Folder);
            await RunAsync("umount", "-l", Folder);
            Directory.Delete(Folder, recursive: true);
        }

        /// <summary>
        /// True only when the program ran and exited with 0. One that cannot be started raises
        /// Win32Exception, which counts as a failure like any other. Arguments are passed as a
        /// list, so paths need no quoting.
        /// </summary>
        static async Task<bool> RunAsync(string program, params string[] arguments)
        {
            try
            {
                var info = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var argument in arguments)
                    info.ArgumentList.Add(argument);
                using var process = System.Diagnostics.Process.Start(info)!;
                await process.WaitForExitAsync();
                return process.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}

/// <summary>
/// Needs a PostgreSQL server to run against; the faults are caused by SQL sent over the test's own
/// database handle while the server under test is running.
/// </summary>
public sealed class PostgresOperatorFaultTests
{
    /// <summary>
    /// A changed id looks like another database of the same schema under the same address, and a
    /// dropped table like one without that schema. Both must fail at the next probe, so the id has
    /// to be read again each time and not just at the start.
    /// </summary>
    [SkippableTheory]
    [InlineData("UPDATE store_identity SET id = 'another database'")]
    [InlineData("DROP TABLE store_identity")]
    public async Task A_database_replaced_under_the_running_server_fails_the_health_check(string replace)
    {
        await using var server = await TestServer.StartAsync(StoreKind.Postgres);
        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);

        await server.Database.ExecuteAsync(replace);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/healthz")).StatusCode);
    }

    [SkippableFact]
    public async Task Connections_cut_by_the_database_are_answered_503_with_retry_after_never_500_and_the_server_recovers()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Postgres);
        var options = database.ServerOptions(TestServer.DefaultSettings);
        // A name of its own, so the test cuts only this server's connections, as a restart of PostgreSQL would cut all.
        var application = "tovu-cut-" + Guid.NewGuid().ToString("N")[..12];
        // Carries the other options over and changes only the connection string. pg_stat_activity
        // shows the application name of each connection, which is how the cuts below find theirs.
        options = new GameServerOptions
        {
            Provider = options.Provider, Settings = options.Settings, ConfigureLogging = options.ConfigureLogging,
            PostgresConnectionString = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString) { ApplicationName = application }.ToString(),
        };
        await using var server = await GameServerHost.StartAsync(options);
        var client = new GameClient(new HttpClient { BaseAddress = new Uri(server.BaseUrl) });
        // Eight registrations at once make the pool open several connections, so that each cut has
        // more than one to hit.
        var sessions = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.RegisterAsync()));
        var answers = new List<Answer>();
        long seq = 0;
        for (var round = 0; round < 5; round++)
        {
            // The pool now holds connections that PostgreSQL has ended (57P01, then a closed socket).
            await database.ExecuteAsync("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = @name", ("@name", application));
            // One number serves all eight sessions in a round, since each player's uploads have an
            // order of their own.
            seq++;
            answers.AddRange(await Task.WhenAll(sessions.Select(s => client.UploadAsync(s, $$"""{"seq":"{{seq}}"}""", seq))));
        }
        foreach (var session in sessions)
        {
            Answer last;
            // Retries for as long as the answer is 9001, each time with a higher number, so a try
            // cannot be refused as stale even if an earlier one was stored before its connection
            // was cut.
            do
                last = await client.UploadAsync(session, """{"seq":"last"}""", ++seq);
            while (last.Code == "9001");
            Assert.Equal("0000", last.Code);
            // Read from the database itself, so the last 0000 is checked against what is really
            // stored.
            Assert.Equal("""{"seq":"last"}""", await database.DocumentAsync(session.PlayerId));
        }

        // Which uploads meet a dead connection depends on timing, so no number of failures is
        // expected, only that each answer is 0000 or a 503 with 9001.
        Assert.All(answers, a => Assert.True(
            a.Code == "0000" || (a.Status == HttpStatusCode.ServiceUnavailable && a.Code == "9001"),
            $"answered {(int)a.Status} {a.Code}"));
        // The database answers again, so the health check says so, though the pool held cut connections.
        await database.ExecuteAsync("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = @name", ("@name", application));
        // Probed straight after the cut, with no upload in between that could have replaced the
        // dead connections in the pool.
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);
    }
}

/// <summary>
/// Builds exceptions by hand and needs no database, so faults that are hard to cause, such as
/// running out of memory, are covered too.
/// </summary>
public sealed class StoreFaultsTests
{
    /// <summary>
    /// Pairs a SQLSTATE with whether the fault may pass by itself. When the classification changes,
    /// add codes on both sides, as the false rows keep it from calling everything transient.
    /// </summary>
    public static TheoryData<string, bool> PostgresStates => new()
    {
        { "57P01", true },  // admin shutdown: PostgreSQL is restarting
        { "57P02", true },  // crash shutdown
        { "57P03", true },  // cannot connect now: starting up
        { "53100", true },  // disk full
        { "53200", true },  // out of memory
        { "53300", true },  // too many connections
        { "08006", true },  // connection failure
        { "08001", true },  // cannot establish a connection
        { "40001", true },  // serialization failure
        { "40P01", true },  // deadlock
        { "23505", false }, // unique violation: a fault of the server's own
        { "42P01", false }, // undefined table
        { "P0001", false }, // raised by a trigger
    };

    [Theory]
    [MemberData(nameof(PostgresStates))]
    public void PostgreSQL_faults_that_pass_with_time_are_transient_and_the_others_are_not(string sqlState, bool transient)
    {
        // The severity is FATAL in all cases, also for a unique violation, so only the SQLSTATE
        // can decide the result.
        var fault = new PostgresException("message", "FATAL", "FATAL", sqlState);

        Assert.Equal(transient, StoreFaults.IsTransient(fault));
        // The fault must be found inside another exception as well, one whose own type is not
        // transient.
        Assert.Equal(transient, StoreFaults.IsTransient(new InvalidOperationException("wrapped", fault)));
    }

    [Theory]
    [InlineData(13, true)]   // SQLITE_FULL: the disk is full
    [InlineData(10, true)]   // SQLITE_IOERR
    [InlineData(778, true)]  // SQLITE_IOERR_WRITE, an extended code of SQLITE_IOERR
    [InlineData(14, true)]   // SQLITE_CANTOPEN: the file is gone
    [InlineData(8, true)]    // SQLITE_READONLY
    [InlineData(5, true)]    // SQLITE_BUSY
    [InlineData(19, false)]  // SQLITE_CONSTRAINT
    [InlineData(1, false)]   // SQLITE_ERROR: bad SQL
    [InlineData(11, false)]  // SQLITE_CORRUPT: retrying does not mend it
    public void SQLite_faults_that_pass_with_time_are_transient_and_the_others_are_not(int code, bool transient)
    {
        // An extended code holds its primary code in the low eight bits: 778 is 3 * 256 + 10, so
        // it has to be treated like 10, SQLITE_IOERR.
        Assert.Equal(transient, StoreFaults.IsTransient(new SqliteException("message", code)));
    }

    [Fact]
    public void A_broken_connection_to_PostgreSQL_is_transient_and_a_plain_fault_is_not()
    {
        // A broken connection brings no SQLSTATE, only an NpgsqlException around the I/O error, so
        // it must be recognised without a code.
        Assert.True(StoreFaults.IsTransient(new NpgsqlException("Exception while reading from stream", new IOException("connection reset"))));
        Assert.False(StoreFaults.IsTransient(new InvalidOperationException("a bug")));
        Assert.False(StoreFaults.IsTransient(new NullReferenceException()));
    }
}
