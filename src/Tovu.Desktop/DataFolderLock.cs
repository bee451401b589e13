namespace Tovu.Desktop;

/// <summary>
/// One program per data folder: two copies over one folder would share the remembered login and
/// the embedded database, and each login would end the other's session. The lock is a file held
/// open without sharing for the whole run; the system lets it go when the program ends, however
/// it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tovu.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// The lock of <paramref name="folder"/>, or null when another program holds it. A folder that
    /// cannot be made or written (no permission, a read-only disk, a file in its place) throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, which
    /// <see cref="FolderProblem.Why"/> puts in words.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        FileStream file;
        try
        {
            file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            return null;
        }
        try
        {
            file.SetLength(0);
            using (var writer = new StreamWriter(file, leaveOpen: true)) writer.Write(Environment.ProcessId);
            return new DataFolderLock(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The open failed only because another program holds the file: a sharing violation on
    /// Windows, the refused lock (EWOULDBLOCK) elsewhere. Every other failure is the folder's own.
    /// </summary>
    static bool HeldByAnother(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose() => _file.Dispose();
}
