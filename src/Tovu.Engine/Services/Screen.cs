namespace Tovu.Engine.Services;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window or screen the app draws on.</summary>
public static class Screen
{
    public static int width => Hosting.App.RequireCurrent().Input.ScreenWidth;
    public static int height => Hosting.App.RequireCurrent().Input.ScreenHeight;

    /// <summary>Whether the window fills its monitor; false (and setting it does nothing) on a platform without a window.</summary>
    public static bool fullScreen
    {
        get => Hosting.App.RequireCurrent().Platform is Hosting.IWindowControl w && w.IsFullscreen;
        set
        {
            if (Hosting.App.RequireCurrent().Platform is Hosting.IWindowControl w && w.IsFullscreen != value) w.SetFullscreen(value);
        }
    }

    /// <summary>Screen sleep time-out; on the desktop the backend keeps the display awake while never-sleep is set.</summary>
    public static int sleepTimeout
    {
        get => Hosting.App.RequireCurrent().SleepTimeout;
        set => Hosting.App.RequireCurrent().SleepTimeout = value;
    }
}
