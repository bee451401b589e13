using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovu.Bench.Battle;

/// <summary>
/// The start reference: a bare Raylib program opening a window of the game's size and drawing a
/// small crowd of six-cube figures (as many as a real battle holds) for some seconds. It prints
/// when its first frame was shown, counted from the process start as the game's log counts it,
/// and the memory it then holds; run it beside the game to compare start time and memory.
/// </summary>
public static class BareWindow
{
    public static void Run(double seconds, int figures)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "bare");
        RL.SetTargetFPS(60);
        using (var batch = new BareBatch(figures))
        {
            var clock = Stopwatch.StartNew();
            var first = true;
            while (clock.Elapsed.TotalSeconds < seconds && !RL.WindowShouldClose())
            {
                batch.Frame((float)clock.Elapsed.TotalSeconds);
                if (first)
                {
                    first = false;
                    var since = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare: first frame shown at {since:0.000} s, {Environment.WorkingSet / (1024 * 1024)} MB resident"));
                }
            }
        }
        Console.WriteLine($"bare: {Environment.WorkingSet / (1024 * 1024)} MB resident at the end");
        RL.CloseWindow();
    }
}
