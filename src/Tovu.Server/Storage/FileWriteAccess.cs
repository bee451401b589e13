using System.Runtime.InteropServices;

namespace Tovu.Server.Storage;

/// <summary>
/// Whether this process may write a file, asked of the operating system: SQLite cannot tell,
/// because a connection opened afresh reuses the descriptor of one opened while the file was
/// still writable, so a file made read-only under a running server would go unnoticed until
/// the next start.
/// </summary>
internal static partial class FileWriteAccess
{
    private const int WriteOk = 2;

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    private static extern int Access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    public static bool IsWritable(string path)
    {
        if (OperatingSystem.IsWindows())
            return !File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        return Access(path, WriteOk) == 0;
    }
}
