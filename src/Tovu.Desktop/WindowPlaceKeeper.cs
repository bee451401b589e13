using System.Diagnostics;
using Tovu.Engine.Raylib;
using Tovu.Game.State;

namespace Tovu.Desktop;

/// <summary>
/// Keeps the window's place, size and full-screen state in the settings file as they change, not only
/// at quit, so a program that never reaches its quit (killed, a power cut) still opens where it was
/// left. A drag or a resize changes the place every frame: the file is written once the window has
/// stood still for <see cref="Settle"/>, not on every frame of the move.
/// </summary>
sealed class WindowPlaceKeeper
{
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);

    readonly RaylibPlatform _platform;
    readonly LocalSettings _local;
    (int x, int y, int width, int height) _place;
    bool _fullscreen;
    long _changedAt;
    bool _unsaved;

    public WindowPlaceKeeper(RaylibPlatform platform, LocalSettings local)
    {
        _platform = platform;
        _local = local;
        _place = platform.WindowedPlace;
        _fullscreen = platform.IsFullscreen;
    }

    /// <summary>Called once a frame: notes a change and writes the file once the window has settled.</summary>
    public void Poll()
    {
        var place = _platform.WindowedPlace;
        var fullscreen = _platform.IsFullscreen;
        if (place != _place || fullscreen != _fullscreen)
        {
            _place = place;
            _fullscreen = fullscreen;
            _changedAt = Stopwatch.GetTimestamp();
            _unsaved = true;
        }
        else if (_unsaved && Stopwatch.GetElapsedTime(_changedAt) >= Settle) Save();
    }

    /// <summary>Writes the window's state now (at quit).</summary>
    public void Save()
    {
        _unsaved = false;
        var (x, y, w, h) = _platform.WindowedPlace;
        _local.fullscreen = _platform.IsFullscreen;
        if (w > 0 && h > 0)
        {
            _local.windowX = x;
            _local.windowY = y;
            _local.windowWidth = w;
            _local.windowHeight = h;
        }
        _local.Save();
    }
}
