using System.Diagnostics;

namespace Tovu.Bench.Battle;

/// <summary>
/// The same per-enemy work as the battle on plain arrays: each frame every enemy moves toward the
/// goal, is binned into a uniform grid, and tests its trigger against the bodies of nearby cells.
/// </summary>
public static class ReferenceLoop
{
    const float Dt = 1f / 60f, Speed = 2.4f, Cell = 4f, Trigger = 2.5f, Body = 0.45f;

    public static Measurement Measure(int n, int warmup, int frames)
    {
        var x = new float[n];
        var z = new float[n];
        var rng = new Random(3);
        for (var i = 0; i < n; i++)
        {
            x[i] = -11f + (float)rng.NextDouble() * 22f;
            z[i] = 16f + (float)rng.NextDouble() * 30f;
        }
        const int cols = 16, rows = 24; // 64 × 96 units
        var cellStart = new int[cols * rows + 1];
        var cellOf = new int[n];
        var sorted = new int[n];
        var fill = new int[cols * rows + 1];
        long overlaps = 0;

        void Step()
        {
            for (var i = 0; i < n; i++)
            {
                var dx = 0f - x[i];
                var dz = 3f - z[i];
                var len = MathF.Sqrt(dx * dx + dz * dz);
                if (len > 1e-4f) { x[i] += dx / len * Speed * Dt; z[i] += dz / len * Speed * Dt; }
                var c = Math.Clamp((int)((x[i] + 32f) / Cell), 0, cols - 1) + cols * Math.Clamp((int)((z[i] + 16f) / Cell), 0, rows - 1);
                cellOf[i] = c;
            }
            Array.Clear(cellStart);
            for (var i = 0; i < n; i++) cellStart[cellOf[i] + 1]++;
            for (var c = 0; c < cols * rows; c++) cellStart[c + 1] += cellStart[c];
            Array.Copy(cellStart, fill, fill.Length);
            for (var i = 0; i < n; i++) sorted[fill[cellOf[i]]++] = i;
            for (var i = 0; i < n; i++)
            {
                var cx = cellOf[i] % cols;
                var cz = cellOf[i] / cols;
                for (var oz = -1; oz <= 1; oz++)
                for (var ox = -1; ox <= 1; ox++)
                {
                    var nx = cx + ox;
                    var nz = cz + oz;
                    if (nx < 0 || nz < 0 || nx >= cols || nz >= rows) continue;
                    var c = nx + nz * cols;
                    for (var k = cellStart[c]; k < cellStart[c + 1]; k++)
                    {
                        var j = sorted[k];
                        if (j == i) continue;
                        var ddx = x[j] - x[i];
                        var ddz = z[j] - z[i];
                        if (ddx * ddx + ddz * ddz < (Trigger + Body) * (Trigger + Body)) overlaps++;
                    }
                }
            }
        }

        for (var f = 0; f < warmup; f++) Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) Step();
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        GC.KeepAlive(overlaps);
        return new Measurement(clock.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }
}
