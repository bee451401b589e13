/*
 * Holds one run's options: Parse reads the command line as name and value pairs over the defaults,
 * while the constants fix what no option changes.
 */
namespace Tovu.Bench.Ops;

public sealed record OpsBenchSettings(int Events, int Players, int Renders, string? PostgresConnectionString, string? HtmlFolder)
{
    public const int BatchSize = 100;
    public const string Token = "ops-bench-token-0123456789";

    public static OpsBenchSettings Parse(string[] args)
    {
        int events = 1_000_000, players = 5_000, renders = 7;
        var pg = Environment.GetEnvironmentVariable("TOVU_TEST_PG");
        string? html = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--events": events = int.Parse(args[i + 1]); break;
                case "--players": players = int.Parse(args[i + 1]); break;
                case "--renders": renders = int.Parse(args[i + 1]); break;
                case "--pg": pg = args[i + 1]; break;
                case "--html": html = args[i + 1]; break;
                default: throw new ArgumentException($"unknown option {args[i]}; use --events, --players, --renders, --pg or --html");
            }
        }
        // A blank connection string, from --pg or from TOVU_TEST_PG, becomes null, which is what
        // makes the program skip PostgreSQL; so a blank --pg turns it off even when the variable
        // is set.
        return new OpsBenchSettings(events, players, renders, string.IsNullOrWhiteSpace(pg) ? null : pg, html);
    }
}
