using Tovu.Engine.Hosting;

namespace Tovu.Desktop;

/// <summary>
/// Appends the debug log to a file, one line per entry, flushed as it goes. The file is the
/// user's alone (mode 0600 on Unix): it names the player, the server and every request, and the
/// folder it sits in may be one other users can read.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        Path = path;
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows()) CloseToOthers(stream);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message) =>
        _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");

    public void Dispose() => _writer.Dispose();

    /// <summary>Today's log may have been made by an earlier version, readable by everyone: it is closed to others before anything more is written.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void CloseToOthers(FileStream stream)
    {
        try
        {
            var mode = File.GetUnixFileMode(stream.SafeFileHandle);
            if ((mode & ~UserOnly) != 0) File.SetUnixFileMode(stream.SafeFileHandle, mode & UserOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not this user's file (it could still write to it): it keeps its mode.
        }
    }
}
