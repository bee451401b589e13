using System.Diagnostics;
using System.Globalization;
using Tovu.Bench.Battle;

// The battle's simulation, headless, at three crowd sizes, beside a plain array loop that does
// the same per-enemy work: move toward the goal and test overlaps on a grid.
var sizes = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 100, 1_000, 10_000 };
const int warmup = 30, frames = 120;

Console.WriteLine($"Battle simulation, {frames} frames of 1/60 s after {warmup} warm-up frames (Release: {!Debugger.IsAttached && IsOptimized()})");
Console.WriteLine();
Console.WriteLine($"{"enemies",8} | {"game ms/frame",13} | {"game B/frame",12} | {"ref ms/frame",11} | {"ref B/frame",11} | {"ratio",7}");
Console.WriteLine(new string('-', 78));
foreach (var n in sizes)
{
    var game = BattleRun.Measure(n, warmup, frames);
    var reference = ReferenceLoop.Measure(n, warmup, frames);
    Console.WriteLine($"{n,8} | {game.MsPerFrame,13:0.000} | {game.BytesPerFrame,12:0} | {reference.MsPerFrame,11:0.000} | {reference.BytesPerFrame,11:0} | {game.MsPerFrame / reference.MsPerFrame,6:0.0}x");
}

static bool IsOptimized() =>
    typeof(BattleRun).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false) is not [DebuggableAttribute { IsJITOptimizerDisabled: true }];
