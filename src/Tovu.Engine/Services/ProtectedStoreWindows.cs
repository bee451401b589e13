/*
 * Seals and opens one file on behalf of ProtectedStoreEntries, which holds the cache, takes the
 * lock and calls back into this class. Load runs when the values are first needed; each Set, and
 * each Delete of a name that exists, hands Save the complete new dictionary. An exception from
 * Save reaches the caller before the cache is swapped, so memory keeps the values of the last
 * successful write.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Services;

/// <summary>
/// The protected store of Windows: the values, as one JSON object, sealed by the user's data
/// protection API (current-user scope) in <see cref="DataFileName"/>. Only the same Windows user
/// can open it; a file that does not open reads as empty, with a warning in the log.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class WindowsProtectedStore : IProtectedStore
{
    public const string DataFileName = "credentials.dpapi";

    /// <summary>
    /// Goes as extra entropy into both Protect and Unprotect, so changing these bytes makes
    /// existing files fail to open and read as empty.
    /// </summary>
    static readonly byte[] Purpose = Encoding.ASCII.GetBytes("tovu protected store 1");

    readonly ProtectedStoreEntries _entries;

    public WindowsProtectedStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("The data protection API exists only on Windows.");
        this.folder = Path.GetFullPath(folder);
        dataPath = Path.Combine(this.folder, DataFileName);
        _entries = new ProtectedStoreEntries(Load, Save, () => ProtectedStoreFiles.DeleteQuietly(dataPath));
    }

    public string folder { get; }
    public string dataPath { get; }

    public bool TryGet(string name, [MaybeNullWhen(false)] out string value) => _entries.TryGet(name, out value);
    public void Set(string name, string value) => _entries.Set(name, value);
    public void Delete(string name) => _entries.Delete(name);
    public void Clear() => _entries.Clear();

    Dictionary<string, string> Load()
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(dataPath)) return empty;
        try
        {
            var plain = ProtectedData.Unprotect(File.ReadAllBytes(dataPath), Purpose, DataProtectionScope.CurrentUser);
            // Decode wipes the plain bytes and gives null when they are not a JSON object of
            // texts; that case falls through to the same warning as a failed unseal.
            if (ProtectedStoreEntries.Decode(plain) is { } values) return values;
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException) { }
        Debug.LogWarning($"The protected store in {folder} could not be read (tampered, corrupted or another user's); it starts empty.");
        return empty;
    }

    void Save(Dictionary<string, string> values)
    {
        ProtectedStoreFiles.EnsureFolder(folder);
        var plain = ProtectedStoreEntries.Encode(values);
        // The finally wipes the plain JSON from memory even when sealing or writing throws.
        try { ProtectedStoreFiles.WriteAtomic(dataPath, ProtectedData.Protect(plain, Purpose, DataProtectionScope.CurrentUser)); }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }
}
