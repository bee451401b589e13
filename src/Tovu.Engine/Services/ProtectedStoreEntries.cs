using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tovu.Engine.Services;

/// <summary>
/// The names and values of a protected store, read from its storage at first use and written
/// back whole on every change. The cache changes only after a write succeeded.
/// </summary>
sealed class ProtectedStoreEntries(
    Func<Dictionary<string, string>> load,
    Action<Dictionary<string, string>> save,
    Action erase)
{
    readonly object _gate = new();
    Dictionary<string, string>? _values;

    public bool TryGet(string name, [MaybeNullWhen(false)] out string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate) return Values().TryGetValue(name, out value);
    }

    public void Set(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            var next = new Dictionary<string, string>(Values(), StringComparer.Ordinal) { [name] = value };
            save(next);
            _values = next;
        }
    }

    public void Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (!Values().ContainsKey(name)) return;
            var next = new Dictionary<string, string>(Values(), StringComparer.Ordinal);
            next.Remove(name);
            save(next);
            _values = next;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            erase();
            _values = new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    Dictionary<string, string> Values() => _values ??= load();

    /// <summary>The plain document: one JSON object of names to values.</summary>
    public static byte[] Encode(Dictionary<string, string> values) => JsonSerializer.SerializeToUtf8Bytes(values);

    /// <summary>The values of a plain document; null when it is not an object of texts. Wipes the buffer.</summary>
    public static Dictionary<string, string>? Decode(byte[] plain)
    {
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string?>>(plain);
            if (read == null) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, value) in read)
                if (value != null) values[name] = value;
            return values;
        }
        catch (JsonException) { return null; }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }
}
