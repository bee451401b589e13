/*
 * Supplies the benchmarks with short-lived databases that the game server and the bench's own SQL
 * can share. AvailableAsync yields one per usable store; ServerOptions then points a server at it,
 * and OpenAsync gives a direct connection to the same tables. The two nested classes supply only
 * what differs: where the data lives, how to connect and how to remove it. Whoever receives a
 * database owns it and must dispose it once servers and connections on it are closed, since
 * disposal deletes the data.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Bench.Server;

/// <summary>A throw-away database for one run: a temporary SQLite file, or a schema of its own in PostgreSQL.</summary>
public abstract class BenchDatabase : IAsyncDisposable
{
    public abstract string Name { get; }

    /// <summary>
    /// Runs lazily: the PostgreSQL schema is created only when the caller asks for the second item,
    /// so a caller that disposes each database inside its loop has one alive at a time.
    /// </summary>
    public static async IAsyncEnumerable<BenchDatabase> AvailableAsync(BenchSettings settings)
    {
        yield return new SqliteBench();
        if (settings.PostgresConnectionString is { } connectionString)
            yield return await PostgresBench.CreateAsync(connectionString);
        else
            Console.WriteLine("postgres: skipped (give --pg or TOVU_TEST_PG)");
    }

    /// <summary>
    /// Overrides are appended after the defaults, and the last value of each key wins, so a
    /// scenario can replace a single limit and keep the rest. The limits grow with the player
    /// count: 64 players give 256 logins, 256 registrations and 228 connections for the one
    /// address.
    /// </summary>
    public GameServerOptions ServerOptions(BenchSettings settings, IReadOnlyDictionary<string, string?>? overrides = null) => new()
    {
        Provider = Provider,
        SqlitePath = SqlitePath,
        PostgresConnectionString = PostgresConnectionString,
        ConfigureLogging = _ => { },
        Settings = new Dictionary<string, string?>
        {
            ["Storage:PostgresMaxPoolSize"] = PostgresBench.MaxConnections.ToString(),
            ["Bench:NoOpEndpoint"] = "true",
            ["RateLimits:Login:PerAddress:PermitLimit"] = (settings.Players * 4).ToString(),
            ["RateLimits:Login:PerAccount:PermitLimit"] = "10",
            ["Metrics:Prometheus"] = settings.Scrape ? "true" : "false",
            // Every player registers from this one machine: a bench-only allowance.
            ["RateLimits:Register:PerAddress:PermitLimit"] = (settings.Players * 4).ToString(),
            // ...and holds one connection per player, plus the bench's own.
            ["ConnectionLimits:PerAddress"] = (settings.Players * 2 + 100).ToString(),
        }.Concat(overrides ?? new Dictionary<string, string?>()).GroupBy(s => s.Key).ToDictionary(g => g.Key, g => g.Last().Value),
    };

    protected abstract StorageProvider Provider { get; }

    /// <summary>
    /// Null unless the subclass overrides it, so the options name the location of one store only.
    /// </summary>
    protected virtual string? SqlitePath => null;

    protected virtual string? PostgresConnectionString => null;

    /// <summary>A pooled connection for the plain upsert loop, which bypasses the server entirely.</summary>
    public abstract Task<DbConnection> OpenAsync();

    public abstract ValueTask DisposeAsync();

    sealed class SqliteBench : BenchDatabase
    {
        readonly string folder = Directory.CreateTempSubdirectory("tovu-bench-").FullName;

        public override string Name => "sqlite";

        protected override StorageProvider Provider => StorageProvider.Sqlite;

        protected override string SqlitePath => Path.Combine(folder, "bench.db");

        public override async Task<DbConnection> OpenAsync()
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SqlitePath, DefaultTimeout = 30 }.ToString());
            await connection.OpenAsync();
            return connection;
        }

        public override ValueTask DisposeAsync()
        {
            // Pooled connections keep the database file open after they are disposed, and Windows
            // refuses to delete an open file, so the pools are emptied before the folder goes.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
            return ValueTask.CompletedTask;
        }
    }

    sealed class PostgresBench : BenchDatabase
    {
        // The server's pool and the upsert loop's pool each get this many, well inside PostgreSQL's default of 100.
        public const int MaxConnections = 32;

        readonly string adminConnectionString;
        readonly string schema;
        readonly string schemaConnectionString;

        PostgresBench(string adminConnectionString, string schema)
        {
            this.adminConnectionString = adminConnectionString;
            this.schema = schema;
            // The search path makes unqualified table names resolve to this run's schema, so the
            // same SQL works here and on SQLite.
            schemaConnectionString = new NpgsqlConnectionStringBuilder(adminConnectionString) { SearchPath = schema, MaxPoolSize = MaxConnections }.ToString();
        }

        public static async Task<PostgresBench> CreateAsync(string connectionString)
        {
            // Twelve hex digits of a new GUID keep concurrent runs apart; the name is all lower
            // case, letters, digits and underscores, so it needs no quoting in the SQL.
            var database = new PostgresBench(connectionString, "tovu_bench_" + Guid.NewGuid().ToString("N")[..12]);
            await database.ExecuteAsAdminAsync($"CREATE SCHEMA {database.schema}");
            return database;
        }

        public override string Name => "postgres";

        protected override StorageProvider Provider => StorageProvider.Postgres;

        protected override string PostgresConnectionString => schemaConnectionString;

        public override async Task<DbConnection> OpenAsync()
        {
            var connection = new NpgsqlConnection(schemaConnectionString);
            await connection.OpenAsync();
            return connection;
        }

        public override async ValueTask DisposeAsync()
        {
            // Closes idle pooled connections first; CASCADE then takes the tables along with the
            // schema.
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsAdminAsync($"DROP SCHEMA IF EXISTS {schema} CASCADE");
        }

        /// <summary>
        /// Connects with the string as given, without the run's search path, because the schema
        /// does not exist yet at creation and is going away at disposal.
        /// </summary>
        async Task ExecuteAsAdminAsync(string sql)
        {
            await using var connection = new NpgsqlConnection(adminConnectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
    }
}
