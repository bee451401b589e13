namespace Tovu.Desktop.Tests;

/// <summary>
/// The game keeps its state in statics, one copy per process, and the window tests run side by
/// side: those that build the game's scenes in this process (headless, to read where the layout
/// puts a control, or in the real window) take turns through this, in the order they asked, so a
/// quick headless build waits for one window test at most and not for a whole row of them.
/// </summary>
static class InProcessGame
{
    static readonly object Gate = new();
    static long _nextTicket, _serving;

    public static IDisposable Take()
    {
        lock (Gate)
        {
            var ticket = _nextTicket++;
            while (ticket != _serving) Monitor.Wait(Gate);
        }
        return new Turn();
    }

    sealed class Turn : IDisposable
    {
        bool _over;

        public void Dispose()
        {
            lock (Gate)
            {
                if (_over) return;
                _over = true;
                _serving++;
                Monitor.PulseAll(Gate);
            }
        }
    }
}
