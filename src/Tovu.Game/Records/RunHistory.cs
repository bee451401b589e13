using System.Text.Json;
using Tovu.Engine.Hosting;
using Tovu.Game.State;

namespace Tovu.Game.Records;

/// <summary>
/// The last <see cref="MaxRuns"/> runs, oldest first, kept in the save store under
/// <see cref="Key"/> as one compact JSON array so they travel with the cloud save. A value this
/// game did not write (broken JSON, another shape, numbers out of range) is ignored with a log
/// line: the history then starts again rather than stopping the game.
/// </summary>
public static class RunHistory
{
    public const string Key = "records.runs";
    public const int MaxRuns = 50;

    static readonly JsonSerializerOptions Options = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict };

    /// <summary>The kept runs, oldest first; empty when there are none or the value cannot be used.</summary>
    public static List<RunSummary> Load()
    {
        var text = TovuPrefs.GetString(Key);
        var runs = new List<RunSummary>();
        if (text.Length == 0) return runs;
        RunSummary?[]? read;
        try { read = JsonSerializer.Deserialize<RunSummary?[]>(text, Options); }
        catch (JsonException e)
        {
            Debug.LogWarning($"records: the run history under \"{Key}\" is not one this game wrote ({e.Message.Split(" Path:")[0]}); it is ignored");
            return runs;
        }
        if (read == null) return runs;
        var dropped = 0;
        foreach (var run in read)
            if (run is { IsSound: true }) runs.Add(run);
            else dropped++;
        if (dropped > 0) Debug.LogWarning($"records: {dropped} entries of the run history under \"{Key}\" cannot be used; they are ignored");
        if (runs.Count > MaxRuns) runs.RemoveRange(0, runs.Count - MaxRuns);
        return runs;
    }

    /// <summary>Adds a finished run, dropping the oldest beyond <see cref="MaxRuns"/>, and writes the history back.</summary>
    public static List<RunSummary> Add(RunSummary run)
    {
        var runs = Load();
        runs.Add(run);
        if (runs.Count > MaxRuns) runs.RemoveRange(0, runs.Count - MaxRuns);
        TovuPrefs.SetString(Key, JsonSerializer.Serialize(runs, Options));
        return runs;
    }
}
