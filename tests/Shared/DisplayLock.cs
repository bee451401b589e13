namespace Tovu.TestSupport;

/// <summary>
/// Tests that open windows or move the display's one pointer with xdotool hold this while they do,
/// across test assemblies (which run side by side): a lock file per display, held open
/// exclusively. A window mapped over another test's window takes its clicks, so every test window
/// holds it, not only the ones that click. Within a process one thread holds it at a time, and
/// that thread may take it again (a clicking test that opens a window, say); it is let go when the
/// outermost holder lets go. One source file, compiled into each test project that opens windows.
/// </summary>
internal static class DisplayLock
{
    static readonly SemaphoreSlim InProcess = new(1, 1);
    [ThreadStatic] static int _depth;
    static FileStream? _file;

    public static IDisposable Take(TimeSpan? limit = null)
    {
        if (_depth > 0)
        {
            _depth++;
            return new Hold();
        }
        var wait = limit ?? TimeSpan.FromMinutes(3);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (!InProcess.Wait(wait)) throw new TimeoutException("Another test of this process kept the display for " + wait + ".");
        try
        {
            var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
            var path = Path.Combine(Path.GetTempPath(), "tovu-pointer-" + display + ".lock");
            while (true)
            {
                try
                {
                    _file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    break;
                }
                catch (IOException) when (clock.Elapsed < wait) { Thread.Sleep(200); }
            }
        }
        catch
        {
            InProcess.Release();
            throw;
        }
        _depth = 1;
        return new Hold();
    }

    sealed class Hold : IDisposable
    {
        bool _released;

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            if (--_depth > 0) return;
            _file?.Dispose();
            _file = null;
            InProcess.Release();
        }
    }
}
