namespace Tovu.TestSupport;

/// <summary>
/// Tests that move the display's one pointer with xdotool hold this while they do, across test
/// assemblies (which run side by side): a lock file per display, held open exclusively. One source
/// file, compiled into each test project that drives the pointer.
/// </summary>
internal static class DisplayLock
{
    public static IDisposable Take(TimeSpan? limit = null)
    {
        var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
        var path = Path.Combine(Path.GetTempPath(), "tovu-pointer-" + display + ".lock");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (clock.Elapsed < (limit ?? TimeSpan.FromMinutes(3))) { Thread.Sleep(200); }
        }
    }
}
