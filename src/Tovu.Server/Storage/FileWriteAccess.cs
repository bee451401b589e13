using System.Runtime.InteropServices;

namespace Tovu.Server.Storage;

/// <summary>
/// Whether this process may write a file, asked of the operating system: SQLite cannot tell,
/// because a connection opened afresh reuses the descriptor of one opened while the file was
/// still writable, so a file made read-only under a running server would go unnoticed until
/// the next start.
/// </summary>
static partial class FileWriteAccess
{
    const int WriteOk = 2;

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    static extern int Access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    public static bool IsWritable(string path)
    {
        if (OperatingSystem.IsWindows())
            return !File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        return Access(path, WriteOk) == 0;
    }
}

/// <summary>
/// Which file a path names now, as device and inode: a file deleted and another put under its
/// name has a new inode, even when its content, identity row included, looks like the old one's
/// (SQLite reads the old journal for it). Linux only; elsewhere null, and the identity row alone is checked.
/// </summary>
static class FileIdentity
{
    // On 64-bit Linux (glibc and musl, x86-64 and ARM64) struct stat begins with st_dev and st_ino, 8 bytes each.
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);

    static bool available = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    public static (ulong Device, ulong Inode)? Of(string path)
    {
        if (!available)
            return null;
        var buffer = new byte[256];
        try
        {
            if (Stat(path, buffer) != 0)
                return null;
        }
        catch (EntryPointNotFoundException)
        {
            available = false;
            return null;
        }
        return (BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8));
    }
}
