namespace Tovu.Engine.Services;

/// <summary>Device services of the running app.</summary>
public static class Application
{
    /// <summary>Asks the app to end after this frame; the quit notice goes out first.</summary>
    public static void Quit() => Hosting.App.RequireCurrent().RequestQuit();

    /// <summary>Opens a link in the user's browser.</summary>
    public static void OpenURL(string url) => Hosting.App.RequireCurrent().Platform.OpenUrl(url);

    public static bool isFocused => Hosting.App.RequireCurrent().IsFocused;

    /// <summary>A folder of the user's own where the app may keep files.</summary>
    public static string persistentDataPath => Hosting.App.RequireCurrent().Options.DataPath;
}
