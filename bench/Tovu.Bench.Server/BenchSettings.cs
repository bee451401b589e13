/*
 * Turns the command line, with an environment variable as fallback for PostgreSQL, into the
 * immutable settings that the scenarios share.
 */
namespace Tovu.Bench.Server;

public sealed record BenchSettings(int Players, TimeSpan Warmup, TimeSpan Measure, string? PostgresConnectionString, bool Scrape = false, bool SkipRace = false, string? Url = null, string Store = "remote", bool Wrk = false)
{
    public static BenchSettings Parse(string[] args)
    {
        // Gives the argument after the first match, or null when the name is absent or comes last,
        // so the caller's default applies.
        string? Value(string name)
        {
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        }

        // Fractions are read in the invariant culture, so "--warmup 1.5" means 1.5 s on any
        // machine.
        return new BenchSettings(
            Players: int.Parse(Value("--players") ?? "64"),
            Warmup: TimeSpan.FromSeconds(double.Parse(Value("--warmup") ?? "1", System.Globalization.CultureInfo.InvariantCulture)),
            Measure: TimeSpan.FromSeconds(double.Parse(Value("--seconds") ?? "4", System.Globalization.CultureInfo.InvariantCulture)),
            PostgresConnectionString: Value("--pg") ?? NullIfEmpty(Environment.GetEnvironmentVariable("TOVU_TEST_PG")),
            Scrape: args.Contains("--scrape"),
            SkipRace: args.Contains("--no-race"),
            Url: Value("--url"),
            Store: Value("--store") ?? "remote",
            Wrk: args.Contains("--wrk"));
    }

    /// <summary>
    /// A blank variable counts as unset, which skips PostgreSQL.
    /// </summary>
    static string? NullIfEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}
