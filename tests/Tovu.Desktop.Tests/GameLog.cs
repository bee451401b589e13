using System.Diagnostics;

namespace Tovu.Desktop.Tests;

/// <summary>The program's log file in a folder, read while the program writes it: what the tests wait on.</summary>
static class GameLog
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Single throws unless exactly one log matches, so call this once the log is known to exist.
    /// </summary>
    public static string FileIn(string folder) => Directory.GetFiles(folder, "tovu-*.log").Single();

    public static int CountLines(string folder, string fragment) => Lines(folder).Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The first line holding <paramref name="fragment"/> after the first <paramref name="skip"/> such lines.</summary>
    public static string WaitForLine(string folder, string fragment, int skip = 0, TimeSpan? within = null)
    {
        var limit = within ?? Patience;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            // Matches are counted from the top of the file: with skip 2, the third is returned.
            var found = Lines(folder).Where(l => l.Contains(fragment, StringComparison.Ordinal)).Skip(skip).FirstOrDefault();
            if (found != null) return found;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No log line with \"{fragment}\" (after {skip} earlier ones) in {folder} within {limit.TotalSeconds} s.");
    }

    public static bool TryWaitForLine(string folder, string fragment, int skip, TimeSpan within)
    {
        try
        {
            WaitForLine(folder, fragment, skip, within);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>The last lines of the log in a folder, for a failure's message.</summary>
    public static string Tail(string folder, int count = 25) =>
        Lines(folder) is { Count: > 0 } lines ? string.Join("\n", lines.TakeLast(count)) : "(no log)";

    static List<string> Lines(string folder)
    {
        var lines = new List<string>();
        // No folder yet, or not exactly one log, reads as empty, so waiting goes on while the
        // program starts.
        if (!Directory.Exists(folder) || Directory.GetFiles(folder, "tovu-*.log") is not [var file]) return lines;
        // Sharing write access lets the file open while the program still holds it for writing.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }
}
