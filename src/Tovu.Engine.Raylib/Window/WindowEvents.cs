namespace Tovu.Engine.Raylib;

/// <summary>
/// Turns the window's focus and minimised state into the app's focus and pause notices, once per
/// change. Minimising counts as going to the background.
/// </summary>
sealed class WindowEvents
{
    bool _focused = true;
    bool _paused;

    public void Update(Hosting.App? app, bool focused, bool minimized)
    {
        if (app == null) return;
        if (minimized != _paused)
        {
            _paused = minimized;
            app.NotifyPause(minimized);
        }
        if (focused != _focused)
        {
            _focused = focused;
            app.NotifyFocus(focused);
        }
    }
}
