/*
 * Gives each test an isolated database on either store, plus SQL helpers that look into it behind
 * the server's back. CreateAsync picks the nested class for the store; ServerOptions points the
 * server at the same database that NewConnection opens for the helpers. The tables come from the
 * server, so the queries here work only after it has started once. FailWritesAsync and
 * StopFailingWritesAsync plant and remove triggers that make writes fail inside the database.
 * Dispose it after the server has stopped, as TestServer does, because disposal deletes the data.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Server.Tests.Infrastructure;

/// <summary>
/// A fresh, empty database for one server: a temporary SQLite file, or a schema of its own
/// in the PostgreSQL database that TOVU_TEST_PG names. Tests read it directly to check what
/// a request stored or left alone.
/// </summary>
public abstract class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "TOVU_TEST_PG";

    public abstract StoreKind Kind { get; }

    /// <summary>Skips the calling test when PostgreSQL is asked for and not configured; fails instead on CI, where it must be.</summary>
    public static async Task<TestDatabase> CreateAsync(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite)
            return new SqliteDatabase();
        var connectionString = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"{PostgresVariable} is not set on CI; source .ci/postgres.sh first.");
            Skip.If(true, $"{PostgresVariable} is not set: PostgreSQL tests skipped (run `. .ci/postgres.sh` to set it)");
        }
        // Skip.If(true) throws, so this line is reached only with a connection string that is set.
        return await PostgresDatabase.CreateAsync(connectionString!);
    }

    public abstract GameServerOptions ServerOptions(IReadOnlyDictionary<string, string?> settings);

    /// <summary>
    /// The helpers open and dispose one connection per call, so no transaction or lock of theirs
    /// outlasts the call and they see only committed data.
    /// </summary>
    protected abstract DbConnection NewConnection();

    /// <summary>Makes every insert or update of the table fail, or only those of rows whose name column is <paramref name="whenName"/>.</summary>
    public abstract Task FailWritesAsync(string table, string? whenName = null);

    public abstract Task StopFailingWritesAsync(string table);

    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var connection = NewConnection();
        await connection.OpenAsync();
        await using var command = Sql.Command(connection, null, sql, parameters);
        var value = await command.ExecuteScalarAsync();
        // A NULL column and a result without rows both come back as null; a caller cannot tell
        // them apart.
        return value is DBNull ? null : value;
    }

    public async Task ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var connection = NewConnection();
        await connection.OpenAsync();
        await using var command = Sql.Command(connection, null, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Unlike ScalarAsync, this leaves NULL as DBNull.Value inside the arrays. Number types are
    /// those of the provider, so callers convert them rather than cast.
    /// </summary>
    public async Task<List<object[]>> RowsAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var connection = NewConnection();
        await connection.OpenAsync();
        await using var command = Sql.Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<object[]>();
        while (await reader.ReadAsync())
        {
            var values = new object[reader.FieldCount];
            reader.GetValues(values);
            rows.Add(values);
        }
        return rows;
    }

    public async Task<string?> DocumentAsync(long playerId) =>
        (string?)await ScalarAsync("SELECT content FROM documents WHERE player_id = @player", ("@player", playerId));

    /// <summary>
    /// Null when no session has this token hash, or when its last_seq is NULL.
    /// </summary>
    public async Task<long?> LastSeqAsync(byte[] tokenHash) =>
        await ScalarAsync("SELECT last_seq FROM sessions WHERE token_hash = @token", ("@token", tokenHash)) is { } seq
            ? Convert.ToInt64(seq)
            : null;

    /// <summary>Everything the tables hold, one text per row, to tell that a refused request changed nothing.</summary>
    public async Task<string> SnapshotAsync()
    {
        // The leading literal tells the tables apart, and the ORDER BY clauses keep the text equal
        // for equal data, so two snapshots can be compared as strings. Only the selected columns
        // count: a change to documents.updated_at, for one, does not show. NULL prints as empty
        // text.
        var rows = new List<string>();
        foreach (var query in new[]
        {
            "SELECT 'account', player_id, account, password_hash, plat, display_name, display_name_key, record_level, record_level_unreadable FROM accounts ORDER BY player_id",
            "SELECT 'session', player_id, last_seq FROM sessions ORDER BY player_id, last_seq",
            "SELECT 'document', player_id, type, content FROM documents ORDER BY player_id",
            "SELECT 'event', player_id, name, event_time, parameters FROM analytics_events ORDER BY event_id",
        })
        {
            rows.AddRange((await RowsAsync(query)).Select(row => string.Join(" | ", row)));
        }
        return string.Join("\n", rows);
    }

    public abstract ValueTask DisposeAsync();

    sealed class SqliteDatabase : TestDatabase
    {
        readonly string folder = Directory.CreateTempSubdirectory("tovu-server-test-").FullName;

        string FilePath => Path.Combine(folder, "tovu.db");

        public override StoreKind Kind => StoreKind.Sqlite;

        public override GameServerOptions ServerOptions(IReadOnlyDictionary<string, string?> settings) =>
            new() { Provider = StorageProvider.Sqlite, SqlitePath = FilePath, Settings = settings, ConfigureLogging = _ => { } };

        /// <summary>
        /// Without pooling, disposing a connection really closes the file, so that the folder can
        /// be deleted at the end.
        /// </summary>
        protected override DbConnection NewConnection() =>
            new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());

        public override Task FailWritesAsync(string table, string? whenName = null)
        {
            // With whenName "Ann" the trigger reads WHEN NEW.name = 'Ann'; with null the clause is
            // empty and the trigger fires on every row. The text goes into the SQL as it is, so
            // names must hold no single quote, and the table needs a name column if whenName is
            // given.
            var when = whenName is null ? "" : $"WHEN NEW.name = '{whenName}'";
            // A SQLite trigger handles one kind of event, hence two of them. RAISE(ABORT) undoes
            // the statement and hands the writer an error.
            return ExecuteAsync($"""
                CREATE TRIGGER fail_insert_{table} BEFORE INSERT ON {table} {when} BEGIN SELECT RAISE(ABORT, 'injected failure'); END;
                CREATE TRIGGER fail_update_{table} BEFORE UPDATE ON {table} {when} BEGIN SELECT RAISE(ABORT, 'injected failure'); END;
                """);
        }

        /// <summary>
        /// IF EXISTS lets this run even when no failure was planted.
        /// </summary>
        public override Task StopFailingWritesAsync(string table) =>
            ExecuteAsync($"DROP TRIGGER IF EXISTS fail_insert_{table}; DROP TRIGGER IF EXISTS fail_update_{table};");

        public override ValueTask DisposeAsync()
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open only leaves a stray folder in the temp directory.
            }
            return ValueTask.CompletedTask;
        }
    }

    sealed class PostgresDatabase : TestDatabase
    {
        /// <summary>
        /// Reaches the database without the test's search path; used to drop the schema at the end.
        /// </summary>
        readonly string adminConnectionString;
        readonly string schemaConnectionString;
        readonly string schema;

        PostgresDatabase(string connectionString, string schema)
        {
            adminConnectionString = connectionString;
            this.schema = schema;
            // The search path makes unqualified table names resolve to this test's schema, so the
            // server and the helpers use the same SQL as on SQLite while tests stay apart in one
            // shared database.
            schemaConnectionString = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema }.ToString();
        }

        public override StoreKind Kind => StoreKind.Postgres;

        public static async Task<PostgresDatabase> CreateAsync(string connectionString)
        {
            // Lower-case hex digits keep the name valid without quotes, and its 26 characters are
            // well within PostgreSQL's limit for identifiers.
            var database = new PostgresDatabase(connectionString, "tovu_test_" + Guid.NewGuid().ToString("N")[..16]);
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            // The schema has to exist before the server starts, since a search path naming a
            // missing schema leaves nowhere to create tables.
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {database.schema}", connection);
            await command.ExecuteNonQueryAsync();
            return database;
        }

        public override GameServerOptions ServerOptions(IReadOnlyDictionary<string, string?> settings) =>
            new() { Provider = StorageProvider.Postgres, PostgresConnectionString = schemaConnectionString, Settings = settings, ConfigureLogging = _ => { } };

        protected override DbConnection NewConnection() => new NpgsqlConnection(schemaConnectionString);

        public override async Task FailWritesAsync(string table, string? whenName = null)
        {
            // TRUE fails each row. Otherwise rows with another name reach RETURN NEW, which lets
            // the write go on; returning NULL from a BEFORE trigger would silently drop the row
            // instead.
            var condition = whenName is null ? "TRUE" : $"NEW.name = '{whenName}'";
            await ExecuteAsync($"""
                CREATE FUNCTION fail_{table}() RETURNS trigger LANGUAGE plpgsql AS $$
                BEGIN
                    IF {condition} THEN RAISE EXCEPTION 'injected failure'; END IF;
                    RETURN NEW;
                END $$;
                CREATE TRIGGER fail_{table} BEFORE INSERT OR UPDATE ON {table} FOR EACH ROW EXECUTE FUNCTION fail_{table}();
                """);
        }

        /// <summary>
        /// The trigger goes first: PostgreSQL refuses to drop a function that a trigger still uses.
        /// </summary>
        public override Task StopFailingWritesAsync(string table) =>
            ExecuteAsync($"DROP TRIGGER IF EXISTS fail_{table} ON {table}; DROP FUNCTION IF EXISTS fail_{table}();");

        public override async ValueTask DisposeAsync()
        {
            await using var connection = new NpgsqlConnection(adminConnectionString);
            await connection.OpenAsync();
            // CASCADE takes the tables and everything else in the schema along.
            await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
    }
}
