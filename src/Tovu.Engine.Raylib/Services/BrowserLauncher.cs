using System.Diagnostics;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Opens web links in the user's browser. Only absolute http and https links are opened, and the
/// link is handed to the opener as one argument, never through a shell: a link from a server or
/// a save cannot run commands.
/// </summary>
static class BrowserLauncher
{
    public enum Os { Linux, Windows, MacOS }

    public static Os Current =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;

    /// <summary>The link as it will be opened, or null when it is not a well-formed web link.</summary>
    public static Uri? Accept(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }

    /// <summary>
    /// The opener for the system. Windows goes through url.dll's protocol handler rather than
    /// cmd's <c>start</c>, because cmd would re-read '&amp;' and '^' inside the link.
    /// </summary>
    public static ProcessStartInfo StartInfo(Uri uri, Os os)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        switch (os)
        {
            case Os.Windows:
                info.FileName = "rundll32.exe";
                info.ArgumentList.Add("url.dll,FileProtocolHandler");
                break;
            case Os.MacOS:
                info.FileName = "open";
                break;
            default:
                info.FileName = "xdg-open";
                break;
        }
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>Starts the opener and returns at once; failures are logged, never thrown into the frame.</summary>
    public static void Open(string url)
    {
        var uri = Accept(url);
        if (uri == null)
        {
            Hosting.App.Current?.Log.Warning($"Not opening \"{url}\": only http and https links are opened.");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfo(uri, Current));
        }
        catch (Exception e)
        {
            Hosting.App.Current?.Log.Warning($"Could not open {uri.AbsoluteUri} in a browser: {e.Message}");
        }
    }
}
