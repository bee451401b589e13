using System.Runtime.InteropServices;

namespace Tovu.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a session's end, a service manager, Ctrl+C in the terminal, the
/// terminal closed) ask the game to quit the way the window's close button does: the frame loop ends
/// after its frame, the quit notice sends the last upload, and the settings and the window's place
/// are kept. The system's own handling, which ends the process where it stands, is held back for the
/// first signal only: a second one ends the program at once, for a quit that hangs.
/// </summary>
sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    readonly List<PosixSignalRegistration> _registrations = new();
    int _count;
    volatile string? _received;

    public QuitSignals()
    {
        foreach (var signal in Handled)
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* this system has no such signal: nothing to wait for */ }
        }
    }

    /// <summary>The name of the first signal that asked for the quit, or null while none has.</summary>
    public string? Received => _received;

    void OnSignal(PosixSignalContext context)
    {
        // Runs on a thread of the runtime's, not the game's: only a flag crosses over to the frame loop.
        if (Interlocked.Increment(ref _count) > 1) return;
        context.Cancel = true;
        _received = context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
