namespace Tovu.TestSupport;

/// <summary>
/// Tests that open windows or move the display's one pointer with xdotool hold this while they do,
/// across test assemblies (which run side by side): a named mutex per display, so a test waits
/// until the display is free rather than polling for it. A window mapped over another test's
/// window takes its clicks, so every test window holds it, not only the ones that click. The
/// mutex belongs to the thread that takes it, which may take it again (a clicking test that opens
/// a window, say); it is let go when the outermost holder lets go, or when its process ends.
/// One source file, compiled into each test project that opens windows.
/// </summary>
static class DisplayLock
{
    public static IDisposable Take(TimeSpan? limit = null)
    {
        var wait = limit ?? TimeSpan.FromMinutes(3);
        var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
        var mutex = new Mutex(false, @"Global\tovu-display-" + display);
        try
        {
            if (!mutex.WaitOne(wait)) throw new TimeoutException("Another test kept the display for " + wait + ".");
        }
        catch (AbandonedMutexException)
        {
            // A test process that held the display ended without letting go: the display is ours now.
        }
        catch
        {
            mutex.Dispose();
            throw;
        }
        return new Hold(mutex);
    }

    sealed class Hold(Mutex mutex) : IDisposable
    {
        bool _released;

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            mutex.ReleaseMutex();
            mutex.Dispose();
        }
    }
}
