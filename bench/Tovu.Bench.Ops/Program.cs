/*
 * Each database gets one RunAsync call, which creates an empty store, seeds and closes it, starts
 * the server over the same data, times whole /ops answers over HTTP and then removes what it
 * created. SQLite runs first and PostgreSQL after it, so the two never compete for the machine.
 * The runs share only the rows list, printed once both are done so that progress lines do not
 * break up the table.
 */
using System.Diagnostics;
using Npgsql;
using Tovu.Bench.Ops;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

// How long the operator's page takes to render over a large analytics table: the store is
// seeded through its own methods (so the hourly tallies are built as the server builds them)
// with players, saved games, a week of answer counts and events spread over the last week,
// then /ops is fetched for each period.
//   dotnet run -c Release --project bench/Tovu.Bench.Ops [-- --events 1000000 --players 5000 --pg "<connection string>" --html <folder>]
// --html keeps each period's page as <folder>/ops-<store>-<period>.html, to look at.
// PostgreSQL runs when --pg or TOVU_TEST_PG gives a connection string.
var settings = OpsBenchSettings.Parse(args);
Console.WriteLine($"events {settings.Events:N0}, players {settings.Players:N0}, events per batch {OpsBenchSettings.BatchSize}, renders per period {settings.Renders}");

var rows = new List<string>();
await RunAsync("sqlite", null);
if (settings.PostgresConnectionString is { } pg)
    await RunAsync("postgres", pg);
else
    Console.WriteLine("postgres: skipped (give --pg or TOVU_TEST_PG)");

Console.WriteLine();
Console.WriteLine($"{"store",-9} {"period",-6} {"min ms",8} {"median ms",10} {"max ms",8} {"bytes",8}");
rows.ForEach(Console.WriteLine);

async Task RunAsync(string name, string? postgres)
{
    var folder = Directory.CreateTempSubdirectory("tovu-ops-bench-").FullName;
    // Lower-case letters, digits and underscores only, so the name can stand unquoted in CREATE
    // and DROP SCHEMA, where an identifier cannot be a parameter.
    var schema = "tovu_ops_bench_" + Guid.NewGuid().ToString("N")[..12];
    string? connectionString = null;
    if (postgres is not null)
    {
        await using var admin = new NpgsqlConnection(postgres);
        await admin.OpenAsync();
        await using (var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin))
            await create.ExecuteNonQueryAsync();
        // The search path sends unqualified table names to the new schema, so the seeding store,
        // the server and RowCountsAsync all meet the same tables through this one string.
        connectionString = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString();
    }
    try
    {
        var options = new GameServerOptions
        {
            Provider = postgres is null ? StorageProvider.Sqlite : StorageProvider.Postgres,
            SqlitePath = Path.Combine(folder, "ops.db"),
            PostgresConnectionString = connectionString,
            ConfigureLogging = _ => { },
            Settings = new Dictionary<string, string?> { ["Ops:Token"] = OpsBenchSettings.Token },
        };
        var seeding = Stopwatch.StartNew();
        SqlGameStore store = postgres is null ? new SqliteGameStore(options.SqlitePath) : new PostgresGameStore(connectionString!);
        try
        {
            await store.MigrateAsync(CancellationToken.None);
            // SQLite lets one writer in at a time, so its events are sent by one player at a time;
            // PostgreSQL gets eight. SeedAsync multiplies the figure by four for the saved games:
            // 4 and 32 at once.
            await Seeder.SeedAsync(store, settings, postgres is null ? 1 : 8);
        }
        finally
        {
            await ((IAsyncDisposable)store).DisposeAsync();
        }
        // The elapsed time is read before the rows are counted, so it covers migration, seeding
        // and closing the store, but not the counting.
        Console.WriteLine($"{name}: seeded in {seeding.Elapsed.TotalSeconds:0.0} s; rows: {await RowCountsAsync(options)}");
        await using var server = await GameServerHost.StartAsync(options);

        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new("Bearer", OpsBenchSettings.Token);
        foreach (var period in new[] { "hour", "day", "week" })
        {
            // One untimed fetch per period, so that first-use costs such as JIT compilation and
            // opening the connection stay out of the timings.
            await FetchAsync(http, period);
            var times = new List<double>();
            var bytes = 0;
            for (var i = 0; i < settings.Renders; i++)
            {
                var watch = Stopwatch.StartNew();
                bytes = await FetchAsync(http, period);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            // The row below reads minimum, median and maximum by position, so the order matters
            // and at least one render is needed. Seven renders give index 3 as the median; six
            // also give index 3, the upper of the middle two.
            times.Sort();
            if (settings.HtmlFolder is { } html)
            {
                Directory.CreateDirectory(html);
                await File.WriteAllTextAsync(Path.Combine(html, $"ops-{name}-{period}.html"), await http.GetStringAsync($"/ops?period={period}"));
            }
            rows.Add($"{name,-9} {period,-6} {times[0],8:0.0} {times[times.Count / 2],10:0.0} {times[^1],8:0.0} {bytes,8}");
        }
    }
    finally
    {
        // Leaving the try block has already disposed the server. Pooled SQLite connections can
        // still hold ops.db open, which on Windows would make the folder's deletion fail, so the
        // pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        if (postgres is not null)
        {
            await using var admin = new NpgsqlConnection(postgres);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

static async Task<string> RowCountsAsync(GameServerOptions options)
{
    await using System.Data.Common.DbConnection connection = options.Provider == StorageProvider.Postgres
        ? new NpgsqlConnection(options.PostgresConnectionString)
        : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={options.SqlitePath}");
    await connection.OpenAsync();
    var counts = new List<string>();
    foreach (var table in new[] { "analytics_events", "level_plays_hourly", "ad_watches_hourly", "answer_counts", "documents" })
    {
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM {table}";
        counts.Add($"{table} {Convert.ToInt64(await command.ExecuteScalarAsync()):N0}");
    }
    return string.Join(", ", counts);
}

static async Task<int> FetchAsync(HttpClient http, string period)
{
    // GetAsync returns only once the whole body is buffered, so the caller's stopwatch covers the
    // full page. An error status throws instead of being timed as a page.
    using var response = await http.GetAsync($"/ops?period={period}");
    response.EnsureSuccessStatusCode();
    return (await response.Content.ReadAsByteArrayAsync()).Length;
}
