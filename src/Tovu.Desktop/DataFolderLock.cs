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

    /// <summary>The lock of <paramref name="folder"/>, or null when another program holds it.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        try
        {
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            using (var writer = new StreamWriter(file, leaveOpen: true)) writer.Write(Environment.ProcessId);
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
