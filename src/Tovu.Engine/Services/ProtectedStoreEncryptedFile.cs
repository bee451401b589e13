using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Services;

/// <summary>
/// A protected store in two files of one folder: <see cref="DataFileName"/> holds the values as
/// a JSON object sealed with AES-256-GCM (a fresh 12-byte nonce per write; the file is nonce,
/// 16-byte tag, ciphertext), and <see cref="KeyFileName"/> holds the 32-byte key, made from the
/// system's random source. On Unix the key file is created 0600 and a folder the store creates
/// 0700. The key file is made at the first write; a key file that anyone but the user may read
/// or write is not trusted: both files are deleted and the store starts empty. A data file that
/// fails its tag check (tampered, corrupted, or sealed with a lost key) reads as empty, with a
/// warning in the log, and is replaced by the next write. The store reads its files at first use.
/// </summary>
public sealed class EncryptedFileProtectedStore : IProtectedStore
{
    public const string KeyFileName = "credentials.key";
    public const string DataFileName = "credentials.dat";

    const int KeySize = 32;
    const int NonceSize = 12;
    const int TagSize = 16;

    // Binds the sealed bytes to their purpose; a file sealed for anything else fails the tag check.
    static readonly byte[] Purpose = Encoding.ASCII.GetBytes("tovu protected store 1");

    readonly ProtectedStoreEntries _entries;
    byte[]? _key;

    public EncryptedFileProtectedStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!AesGcm.IsSupported) throw new PlatformNotSupportedException("AES-GCM is not available on this system.");
        this.folder = Path.GetFullPath(folder);
        keyPath = Path.Combine(this.folder, KeyFileName);
        dataPath = Path.Combine(this.folder, DataFileName);
        _entries = new ProtectedStoreEntries(Load, Save, Erase);
    }

    public string folder { get; }
    public string keyPath { get; }
    public string dataPath { get; }

    public bool TryGet(string name, [MaybeNullWhen(false)] out string value) => _entries.TryGet(name, out value);
    public void Set(string name, string value) => _entries.Set(name, value);
    public void Delete(string name) => _entries.Delete(name);
    public void Clear() => _entries.Clear();

    Dictionary<string, string> Load()
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(keyPath))
            {
                if (File.Exists(dataPath)) Discard("there is no key for the stored values");
                return empty;
            }
            if (!ProtectedStoreFiles.IsUserOnly(keyPath))
            {
                Discard("its key file may be read or written by other users");
                return empty;
            }
            var key = File.ReadAllBytes(keyPath);
            if (key.Length != KeySize)
            {
                Discard("its key file is damaged");
                return empty;
            }
            _key = key;
            if (!File.Exists(dataPath)) return empty;
            var plain = Open(key, File.ReadAllBytes(dataPath));
            var values = plain == null ? null : ProtectedStoreEntries.Decode(plain);
            if (values != null) return values;
            Debug.LogWarning($"The protected store in {folder} could not be read (tampered or corrupted); it starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The protected store in {folder} could not be read: {e.Message}; it starts empty.");
        }
        return empty;
    }

    void Discard(string why)
    {
        Debug.LogWarning($"The protected store in {folder} is not trusted because {why}; it starts empty.");
        _key = null;
        ProtectedStoreFiles.DeleteQuietly(dataPath);
        ProtectedStoreFiles.DeleteQuietly(keyPath);
    }

    void Save(Dictionary<string, string> values)
    {
        ProtectedStoreFiles.EnsureFolder(folder);
        _key ??= CreateKey();
        var plain = ProtectedStoreEntries.Encode(values);
        try { ProtectedStoreFiles.WriteAtomic(dataPath, Seal(_key, plain)); }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }

    void Erase()
    {
        _key = null;
        ProtectedStoreFiles.DeleteQuietly(dataPath);
        ProtectedStoreFiles.DeleteQuietly(keyPath);
    }

    byte[] CreateKey()
    {
        var key = RandomNumberGenerator.GetBytes(KeySize);
        ProtectedStoreFiles.WriteAtomic(keyPath, key);
        return key;
    }

    static byte[] Seal(byte[] key, byte[] plain)
    {
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), Purpose);
        return sealedBytes;
    }

    /// <summary>The plain bytes, or null when the file is too short or fails its tag check.</summary>
    static byte[]? Open(byte[] key, byte[] sealedBytes)
    {
        if (sealedBytes.Length < NonceSize + TagSize) return null;
        var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
        using var aes = new AesGcm(key, TagSize);
        try
        {
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize),
                sealedBytes.AsSpan(NonceSize, TagSize), plain, Purpose);
            return plain;
        }
        catch (CryptographicException) { return null; }
    }
}
