using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;
using Tovu.Game.Online;
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests;

/// <summary>Fresh runs of the game in the headless host, with the shipped tables or variations of them.</summary>
static class GameHost
{
    static ContentTables? _shipped;

    public static ContentTables Shipped => _shipped ??= ContentTables.Load(ContentTables.DefaultFolder);

    /// <summary>The shipped tables with every level replaced by copies of one level.</summary>
    public static ContentTables WithLevels(params LevelDef[] levels)
    {
        var all = new LevelDef[60];
        for (var i = 0; i < all.Length; i++) all[i] = levels[Math.Min(i, levels.Length - 1)];
        return Shipped with { Levels = new LevelsFile { levels = all } };
    }

    public static ContentTables WithBattlefield(Func<BattlefieldFile, BattlefieldFile> change, ContentTables? tables = null)
    {
        tables ??= Shipped;
        return tables with { Battlefield = change(tables.Battlefield) };
    }

    /// <summary>Starts a fresh run, optionally prepares the store, loads the main scene and runs its first frame.</summary>
    public static HeadlessHost Start(ContentTables? tables = null, Action? beforeLoad = null, RecordingAnalytics? analytics = null, bool dev = false)
    {
        var host = HeadlessHost.Start(new TovuGame { Content = tables ?? Shipped, Settings = new TovuSettings { DeveloperKeys = dev } });
        if (analytics != null) AppMetEvents.Sink = analytics;
        beforeLoad?.Invoke();
        host.LoadScene(0);
        host.Frame();
        return host;
    }

    /// <summary>Takes the player's warriors off the field, for checks of what enemies do on their own.</summary>
    public static void ClearWarriors(HeadlessHost host)
    {
        foreach (var w in host.FindAll<Tovu.Game.Forces.WarriorAttack_1>()) w.gameObject.SetActive(false);
    }

    /// <summary>Where the pointer must go to hit a point of the battlefield.</summary>
    public static System.Numerics.Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X, p.Y);
    }
}

/// <summary>Keeps every analytics event of a run.</summary>
sealed class RecordingAnalytics : IAnalyticsSink
{
    public readonly List<(string Name, KeyValuePair<string, object>[] Parameters)> Events = new();

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Events.Add((name, parameters.ToArray()));

    public Dictionary<string, object> Last(string name) =>
        Events.Last(e => e.Name == name).Parameters.ToDictionary(p => p.Key, p => p.Value);
}
