using System.Diagnostics;
using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.State;
using Tovu.Game.Tests.Scenes;

namespace Tovu.Bench.Battle;

/// <summary>
/// The scripted spender (clicks, research, towers, line upgrades, rampages, chests, spells, the
/// continue after a fall) plays the shipped game headless in frames of 1/60 s for a number of
/// simulated minutes; a probe on the host measures each frame the player's loop runs: bytes
/// allocated on the thread, time, collections, and what the frame held. The player's own thinking
/// (between frames) is not counted in the frame figures.
/// </summary>
public static class HourRun
{
    /// <summary>Frames before this much game time are warm-up: first compiles, the first of each pool, the first level's objects.</summary>
    public const float WarmupSeconds = 60f;

    public static void Run(float minutes)
    {
        var probe = new HourProbe(minutes);
        var wall = Stopwatch.StartNew();
        var outcome = ScriptedLongGame.Play(takeOffers: true, minutes: minutes, frameSeconds: 1f / 60f, casts: true, watch: probe.Attach);
        probe.Finish();
        var p = probe;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"played {minutes:0.#} simulated minutes in {wall.Elapsed.TotalSeconds:0} s of wall time: {p.Frames} frames, {outcome.Runs} runs, record level {outcome.Curve[^1].Record}, {outcome.Researches} researches, {outcome.Chests} chests, {outcome.Offers} offers"));
        Console.WriteLine(string.Create(inv, $"after the {WarmupSeconds:0} s warm-up: {p.SteadyFrames} frames, {p.SteadyBytes} B in frames ({(double)p.SteadyBytes / Math.Max(1, p.SteadyFrames):0.0} B a frame), {p.AllocatingFrames} frames allocated anything, the most {p.MostBytes} B"));
        Console.WriteLine(string.Create(inv, $"of them in the first {WarmupSeconds:0} s of the {p.RunStarts} later runs (the battle scene built anew, the first enemies of each kind and the bosses copied): {p.RunStartFrames} frames, {p.RunStartBytes} B; in the rest of the runs: {p.SteadyFrames - p.RunStartFrames} frames, {p.SteadyBytes - p.RunStartBytes} B ({(double)(p.SteadyBytes - p.RunStartBytes) / Math.Max(1, p.SteadyFrames - p.RunStartFrames):0.0} B a frame)"));
        Console.WriteLine(string.Create(inv, $"collections after warm-up (not counting the full ones the live counts make): {p.Gc[0]}, of them gen1 {p.Gc[1]} and gen2 {p.Gc[2]} (in frames {p.GcInFrames}; the rest in the player's thinking between frames); in the warm-up {p.WarmGc[0]} (gen1 {p.WarmGc[1]}, gen2 {p.WarmGc[2]})"));
        Console.WriteLine(string.Create(inv, $"frame ms after warm-up: median {p.Percentile(0.5):0.000} p99 {p.Percentile(0.99):0.000} p99.9 {p.Percentile(0.999):0.000} max {p.Percentile(1):0.000}; frames over 16.7 ms: {p.Over16}"));
        Console.WriteLine("worst frames after warm-up:");
        foreach (var w in p.Worst.OrderByDescending(w => w.Ms)) Console.WriteLine("  " + w.Describe());
        Console.WriteLine("most allocating frames after warm-up:");
        foreach (var w in p.Heaviest.Where(w => w.Bytes > 0).OrderByDescending(w => w.Bytes)) Console.WriteLine("  " + w.Describe());
        if (p.AllocatingByMinute.Count > 0)
            Console.WriteLine("allocating frames by minute: " + string.Join(" ", p.AllocatingByMinute.Select(kv => string.Create(inv, $"{kv.Key}:{kv.Value}"))));
        if (p.Places.Count > 0)
        {
            Console.WriteLine("where frames allocated after warm-up (phase, owner: bytes in how many calls):");
            foreach (var ((phase, owner), (bytes, times)) in p.Places.OrderByDescending(kv => kv.Value.Bytes).Take(40))
                Console.WriteLine($"  {bytes,10} B {times,7}x {phase} {owner?.FullName}");
            Console.WriteLine($"the same outside the first {WarmupSeconds:0} s of each run:");
            foreach (var ((phase, owner), (bytes, times)) in p.PlacesInRuns.OrderByDescending(kv => kv.Value.Bytes).Take(25))
                Console.WriteLine($"  {bytes,10} B {times,7}x {phase} {owner?.FullName}");
        }
        foreach (var (label, live) in p.Live) Console.WriteLine($"live {label}: {live}");
        var lines = p.LogLines;
        Console.WriteLine($"log lines kept by the headless host: {lines.Count}" + (lines.Count == 0 ? "" : "; most frequent: " + string.Join(" | ",
            lines.GroupBy(l => l.Message.Length > 50 ? l.Message[..50] : l.Message).OrderByDescending(g => g.Count()).Take(5).Select(g => $"{g.Count()}x {g.Key}"))));
        if (p.Ticks != null)
        {
            Console.WriteLine("allocation samples by type (whole run, player included; one per ~100 KB):");
            lock (p.Ticks.ByType)
                foreach (var (type, n) in p.Ticks.ByType.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"  {n,6} {type}");
        }
        var tenMinutes = p.Live.FirstOrDefault(l => l.Label.StartsWith("10 min", StringComparison.Ordinal)).Count ?? p.Live[^1].Count;
        Console.WriteLine(string.Create(inv, $"hour: minutes={minutes:0.#} bytes_per_frame={(double)p.SteadyBytes / Math.Max(1, p.SteadyFrames):0.##} collections={p.Gc[0]} worst_ms={p.Percentile(1):0.00} live_10min={tenMinutes.Total} live_end={p.Live[^1].Count.Total}"));
    }
}

/// <summary>Objects alive in the engine: scene objects, their components, and the entries of the engine's registries.</summary>
public sealed record LiveCount(int GameObjects, int Components, int Coroutines, int Tweens, int Colliders, int Contacts, int Agents, int Updates, int Renderers, int Particles, long HeapBytes)
{
    public int Total => GameObjects + Components + Coroutines + Tweens + Colliders + Contacts + Agents + Updates + Renderers + Particles;

    /// <summary>Collections of each generation made by the counts themselves (a full collection each), not to be counted as the game's.</summary>
    public static readonly int[] Induced = new int[3];

    public static LiveCount Of(App app)
    {
        var before = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        int objects = 0, components = 0;
        void Walk(GameObject go)
        {
            objects++;
            components += go.GetComponents<Component>().Length;
            for (var i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject);
        }
        foreach (var root in app.Scenes.Active.GetRootGameObjects()) Walk(root);
        foreach (var root in app.Scenes.Persistent.GetRootGameObjects()) Walk(root);
        GC.GetTotalMemory(forceFullCollection: true);
        // What survived the full collection just made: the live managed heap, free space not counted.
        var heap = GC.GetGCMemoryInfo(GCKind.FullBlocking).PromotedBytes;
        for (var g = 0; g < 3; g++) Induced[g] += GC.CollectionCount(g) - before[g];
        // With TOVU_BENCH_HOLD=SECONDS the run waits at each count, for a heap snapshot from outside (dotnet-gcdump collect -p PID).
        if (int.TryParse(Environment.GetEnvironmentVariable("TOVU_BENCH_HOLD"), out var hold) && hold > 0)
        {
            Console.WriteLine($"holding {hold} s for a heap snapshot of process {Environment.ProcessId}");
            Thread.Sleep(hold * 1000);
        }
        return new LiveCount(objects, components, app.Coroutines.Count, app.Tweens.ActiveCount, app.Physics.colliderCount, app.Physics.contactCount,
            app.Navigation.agentCount, app.Updates.UpdateCount, app.Rendering.Renderers.Count, app.Rendering.ParticleSystems.Count, heap);
    }

    public override string ToString() =>
        $"{Total} (objects {GameObjects}, components {Components}, routines {Coroutines}, tweens {Tweens}, colliders {Colliders}, contacts {Contacts}, agents {Agents}, updating {Updates}, renderers {Renderers}, particle systems {Particles}; live managed heap after a full collection {HeapBytes / 1024} KB)";
}

/// <summary>One measured frame, with what it held.</summary>
public readonly record struct FrameNote(long Frame, double Minute, double Ms, long Bytes, int Gen0, int Gen1, int Gen2, int Level, int Agents, int Colliders, bool Pressed, bool Fallen)
{
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Ms,7:0.00} ms {Bytes,6} B at {Minute,5:0.00} min (frame {Frame}), level {Level}, {Agents} agents, {Colliders} colliders{(Gen0 + Gen1 + Gen2 > 0 ? $", collections gen0 {Gen0} gen1 {Gen1} gen2 {Gen2}" : "")}{(Pressed ? ", a press" : "")}{(Fallen ? ", wall fallen" : "")}");
}

public sealed class HourProbe : IFrameProbe
{
    const int Keep = 10;
    HeadlessHost _host = null!;
    readonly Stopwatch _clock = new();
    long _bytesBefore;
    int _g0, _g1, _g2;
    double _start = double.NaN;
    bool _tenMinutes, _ended;
    readonly double _endSeconds;

    public HourProbe(float minutes) => _endSeconds = minutes * 60.0;
    readonly List<float> _ms = new(240_000);

    public long Frames, SteadyFrames, SteadyBytes, AllocatingFrames, MostBytes;
    public int Over16, GcInFrames;
    public readonly int[] Gc = new int[3], WarmGc = new int[3];
    int _g0Start = -1, _g1Start, _g2Start;
    readonly int[] _inducedAtStart = new int[3];
    public readonly List<FrameNote> Worst = new(Keep + 1), Heaviest = new(Keep + 1);
    public readonly SortedDictionary<int, int> AllocatingByMinute = new();
    public readonly List<(string Label, LiveCount Count)> Live = new();
    public AllocationTicks? Ticks;
    public IReadOnlyList<(LogLevel Level, string Message)> LogLines => _host.Log.Lines;

    public void Attach(HeadlessHost host)
    {
        _host = host;
        host.Probe = this;
        if (Environment.GetEnvironmentVariable("TOVU_BENCH_ALLOC") == "1") Ticks = new AllocationTicks();
        if (Environment.GetEnvironmentVariable("TOVU_BENCH_WHERE") == "1") AllocationWatch.Report = Where;
    }

    /// <summary>With TOVU_BENCH_WHERE=1: the bytes each phase, behaviour and routine allocated in frames after the warm-up.</summary>
    public readonly Dictionary<(string Phase, Type? Owner), (long Bytes, int Times)> Places = new();
    /// <summary>The same, without the frames of a later run's first minute (its scene's rebuild and first copies).</summary>
    public readonly Dictionary<(string Phase, Type? Owner), (long Bytes, int Times)> PlacesInRuns = new();
    bool _steady;

    void Where(string phase, Type? owner, long bytes)
    {
        if (!_steady) return;
        var (b, n) = Places.GetValueOrDefault((phase, owner));
        Places[(phase, owner)] = (b + bytes, n + 1);
        // The switch itself is seen only after its frame: it opens the next run.
        if (_inRunStart || phase == "scene switch") return;
        (b, n) = PlacesInRuns.GetValueOrDefault((phase, owner));
        PlacesInRuns[(phase, owner)] = (b + bytes, n + 1);
    }

    // A later run begins where the active scene changes (the start over after a fall); its first
    // minute is a warm-up of its own, counted apart.
    Scene? _scene;
    double _runStart = double.NaN;
    bool _inRunStart;
    public long RunStartFrames, RunStartBytes;
    public int RunStarts;

    public void BeforeFrame()
    {
        _inRunStart = !double.IsNaN(_runStart) && _host.App.Clock.unscaledTime - _runStart < HourRun.WarmupSeconds;
        _g0 = GC.CollectionCount(0);
        _g1 = GC.CollectionCount(1);
        _g2 = GC.CollectionCount(2);
        _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        _clock.Restart();
    }

    public void AfterFrame()
    {
        var ms = _clock.Elapsed.TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
        int d0 = GC.CollectionCount(0) - _g0, d1 = GC.CollectionCount(1) - _g1, d2 = GC.CollectionCount(2) - _g2;
        Frames++;
        var now = _host.App.Clock.unscaledTime;
        var scene = _host.App.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            if (_scene != null)
            {
                RunStarts++;
                _runStart = now;
                // The switch happened in this frame: it belongs to the new run's start.
                _inRunStart = true;
            }
            _scene = scene;
        }
        if (double.IsNaN(_start))
        {
            _start = now;
            Live.Add(("start (after the first frame)", LiveCount.Of(_host.App)));
            return;
        }
        var seconds = now - _start;
        if (!_tenMinutes && seconds >= 600)
        {
            _tenMinutes = true;
            Live.Add(("10 min", LiveCount.Of(_host.App)));
        }
        if (seconds < HourRun.WarmupSeconds) return;
        if (_g0Start < 0)
        {
            // Collections so far were the warm-up's; from here on they count.
            _g0Start = GC.CollectionCount(0) - d0;
            _g1Start = GC.CollectionCount(1) - d1;
            _g2Start = GC.CollectionCount(2) - d2;
            WarmGc[0] = _g0Start - LiveCount.Induced[0]; WarmGc[1] = _g1Start - LiveCount.Induced[1]; WarmGc[2] = _g2Start - LiveCount.Induced[2];
            LiveCount.Induced.CopyTo(_inducedAtStart, 0);
        }
        _steady = true;
        SteadyFrames++;
        SteadyBytes += bytes;
        if (_inRunStart)
        {
            RunStartFrames++;
            RunStartBytes += bytes;
        }
        if (d0 + d1 + d2 > 0) GcInFrames++;
        if (ms > 1000.0 / 60.0) Over16++;
        _ms.Add((float)ms);
        if (bytes > 0)
        {
            AllocatingFrames++;
            var minute = (int)(seconds / 60);
            AllocatingByMinute[minute] = AllocatingByMinute.GetValueOrDefault(minute) + 1;
            if (bytes > MostBytes) MostBytes = bytes;
        }
        if (!_ended && seconds >= _endSeconds - 0.5)
        {
            // The host goes with the player's loop: the last count is taken in its last half second.
            _ended = true;
            Live.Add(("end", LiveCount.Of(_host.App)));
        }
        // The probe's own bookkeeping stays free of garbage too, so every collection counted is someone else's.
        if (Worst.Count < Keep || ms > Least(Worst, false)) Insert(Worst, Note(seconds, ms, bytes, d0, d1, d2), false);
        if (bytes > 0 && (Heaviest.Count < Keep || bytes > Least(Heaviest, true))) Insert(Heaviest, Note(seconds, ms, bytes, d0, d1, d2), true);
    }

    FrameNote Note(double seconds, double ms, long bytes, int d0, int d1, int d2)
    {
        var app = _host.App;
        var level = _host.TryFind<PlayerData>()?.level + 1 ?? 0;
        return new FrameNote(Frames, seconds / 60, ms, bytes, d0, d1, d2, level, app.Navigation.agentCount, app.Physics.colliderCount,
            app.Input.GetMouseButton(0), MainBuild.Isdead);
    }

    static double Key(FrameNote n, bool bytes) => bytes ? n.Bytes : n.Ms;

    static double Least(List<FrameNote> list, bool bytes)
    {
        var least = double.MaxValue;
        for (var i = 0; i < list.Count; i++) least = Math.Min(least, Key(list[i], bytes));
        return least;
    }

    static void Insert(List<FrameNote> list, FrameNote note, bool bytes)
    {
        list.Add(note);
        if (list.Count > Keep)
        {
            var min = 0;
            for (var i = 1; i < list.Count; i++) if (Key(list[i], bytes) < Key(list[min], bytes)) min = i;
            list.RemoveAt(min);
        }
    }

    public void Finish()
    {
        for (var i = 0; i < 3; i++) Gc[i] = GC.CollectionCount(i) - (i == 0 ? _g0Start : i == 1 ? _g1Start : _g2Start) - (LiveCount.Induced[i] - _inducedAtStart[i]);
        if (_g0Start < 0) Array.Clear(Gc);
        Ticks?.Dispose();
        AllocationWatch.Report = null;
        _ms.Sort();
    }

    public double Percentile(double q) => _ms.Count == 0 ? 0 : _ms[Math.Min(_ms.Count - 1, (int)(q * (_ms.Count - 1)))];
}
