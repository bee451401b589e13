using System.Diagnostics;
using System.Globalization;
using Tovu.Bench.Battle;

// The battle, measured beside references in the same run. Without arguments: the simulation
// (headless) at several crowd sizes in two crowd shapes beside a data-oriented loop doing the same
// per-enemy work, and the mass death of 1,000 enemies. With "render" (needs a display, e.g. under
// xvfb-run): the real battle drawn beside a bare batch of the same number of six-cube figures.
if (args.Length > 0 && args[0] == "bare")
{
    // A bare Raylib window with a battle's worth of figures, to compare the game's start and memory with.
    var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5.0;
    var figures = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 18;
    BareWindow.Run(seconds, figures);
    return;
}

if (args.Length > 0 && args[0] == "render")
{
    var counts = args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 300, 1_000, 3_000 };
    RenderRun.Run(counts);
    return;
}

if (args.Length > 0 && args[0] == "hour")
{
    // The scripted spender for a number of simulated minutes: bytes and collections per frame, the worst frames, live objects.
    var minutes = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f;
    HourRun.Run(minutes);
    return;
}

if (args.Length > 0 && args[0] == "loop")
{
    // For a profiler: the game alone with one crowd for a number of seconds; given one more figure,
    // the data-oriented loop on the same crowd after it, for that many seconds.
    var n = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
    var shape = args.Length > 2 && args[2] == "density" ? CrowdShape.ConstantDensity : CrowdShape.SpawnBox;
    var seconds = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 20.0;
    var referenceSeconds = args.Length > 4 ? double.Parse(args[4], CultureInfo.InvariantCulture) : 0.0;
    BattleRun.Loop(n, shape, seconds, referenceSeconds);
    return;
}

if (args.Length > 0 && args[0] == "growth")
{
    // The growth from 1,000 enemies alone, the two sizes taking turns so both meet the same load.
    var large = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
    var pairs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
    var seconds = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 10.0;
    GrowthRun.Run(large, pairs, seconds);
    return;
}

var sizes = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 100, 1_000, 3_000, 10_000 };
Console.WriteLine($"Battle simulation: frames of 1/60 s, {Sampler.WarmupSeconds} s warm-up, min and median of {Sampler.Repeats} blocks of 60 frames (optimised build: {IsOptimized()})");
foreach (var shape in new[] { CrowdShape.SpawnBox, CrowdShape.ConstantDensity })
{
    Console.WriteLine();
    Console.WriteLine(shape == CrowdShape.SpawnBox ? "Crowd in the spawn box (22 x 30 units)" : "Crowd at constant density (the field grows with the count)");
    Console.WriteLine($"{"enemies",8} | {"game min",9} | {"game med",9} | {"game B/fr",9} | {"ref min",8} | {"ref med",8} | {"game/ref",8} | {"x cost of 1,000",15}");
    Console.WriteLine(new string('-', 100));
    double? thousand = null;
    foreach (var n in sizes)
    {
        var (game, reference) = BattleRun.Measure(n, shape);
        if (n == 1_000) thousand = game.MedianMs;
        var growth = thousand is { } t ? $"{game.MedianMs / t,14:0.0}x" : $"{"-",15}";
        Console.WriteLine($"{n,8} | {game.MinMs,9:0.000} | {game.MedianMs,9:0.000} | {game.BytesPerFrame,9:0} | {reference.MinMs,8:0.000} | {reference.MedianMs,8:0.000} | {game.MedianMs / reference.MedianMs,7:0.0}x | {growth}");
    }
}

Console.WriteLine();
Console.WriteLine($"Mass death: 1,000 enemies in the spawn box killed in one frame, removed together 2 s later, after {MassDeath.WarmupRounds} rounds of {MassDeath.WarmupKills} others died untimed (3 runs)");
Console.WriteLine($"{"run",4} | {"worst ms",9} | {"kill fr",8} | {"removal fr",10} | {"steady fr",9} | {"worst/steady",12} | {"worst/16 ms",11}");
Console.WriteLine(new string('-', 80));
for (var r = 1; r <= 3; r++)
{
    var m = MassDeath.Measure(1_000);
    Console.WriteLine($"{r,4} | {m.WorstMs,9:0.00} | {m.KillFrameMs,8:0.00} | {m.RemovalFrameMs,10:0.00} | {m.SteadyMs,9:0.000} | {m.WorstMs / m.SteadyMs,11:0.0}x | {m.WorstMs / 16.0,10:0.00}x");
    if (m.Removed != 1_000) Console.Error.WriteLine($"warning: {m.Removed} of 1000 removed");
}

static bool IsOptimized() =>
    typeof(BattleRun).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false) is not [DebuggableAttribute { IsJITOptimizerDisabled: true }];
