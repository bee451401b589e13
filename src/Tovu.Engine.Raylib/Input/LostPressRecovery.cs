namespace Tovu.Engine.Raylib;

/// <summary>
/// Finds the mouse presses the window library's per-frame button state never showed: a press and
/// release that arrive between two frames leave the state as it was. The window system's own
/// queue reports every press; each one is matched against a press the library showed, in the same
/// frame or the next (the two are read at slightly different moments). A queued press still
/// unmatched a frame later was lost, and is reported as a tap: down and up within one frame. A
/// library press that the queue has not reported yet waits a frame for it, so no press counts twice.
/// </summary>
sealed class LostPressRecovery
{
    public const int Buttons = 3;
    const int MaxWaiting = 8;

    // Per button: queued presses not yet matched, by age in frames; library presses waiting for theirs.
    readonly int[,] _queued = new int[Buttons, MaxWaiting];
    readonly int[] _queuedCount = new int[Buttons];
    readonly int[] _unreported = new int[Buttons];
    readonly int[] _unreportedAge = new int[Buttons];
    readonly int[] _lost = new int[Buttons];

    /// <summary>
    /// One frame of one button: the presses the queue reported since the last frame, whether the
    /// library's state showed a press this frame and whether the button is held now. Returns whether
    /// a lost press is to be reported now as a tap. While the button is held (a later press of a fast
    /// series, seen in a slow frame) a tap cannot be shown, so lost presses wait for the release.
    /// </summary>
    public bool Frame(int button, int queuedPresses, bool libraryPressed, bool held = false)
    {
        if (button is < 0 or >= Buttons) return false;
        for (var i = 0; i < queuedPresses; i++)
        {
            if (_unreported[button] > 0) _unreported[button]--; // the library was a frame ahead of the queue
            else if (_queuedCount[button] < MaxWaiting) _queued[button, _queuedCount[button]++] = 0;
        }
        if (libraryPressed)
        {
            if (_queuedCount[button] > 0) RemoveOldest(button);
            else
            {
                _unreported[button]++;
                _unreportedAge[button] = 0;
            }
        }
        // Queued presses the library has not shown by now were lost between two frames.
        while (_queuedCount[button] > 0 && _queued[button, 0] >= 1)
        {
            RemoveOldest(button);
            _lost[button]++;
        }
        for (var i = 0; i < _queuedCount[button]; i++) _queued[button, i]++;
        if (_unreported[button] > 0 && ++_unreportedAge[button] > 2) _unreported[button] = 0;

        // One tap per frame and button: more taps than frames (a double click inside one frame) follow in the next frames.
        if (_lost[button] == 0 || held) return false;
        _lost[button]--;
        return true;
    }

    void RemoveOldest(int button)
    {
        var n = --_queuedCount[button];
        for (var i = 0; i < n; i++) _queued[button, i] = _queued[button, i + 1];
    }
}
