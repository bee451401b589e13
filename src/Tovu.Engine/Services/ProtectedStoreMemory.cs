/*
 * Runs the shared entry cache with a load that yields an empty dictionary and with save and erase
 * steps that do nothing, so the cached dictionary is the only copy of the values.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tovu.Engine.Services;

/// <summary>A protected store that lives only in memory, for tests and tools.</summary>
public sealed class MemoryProtectedStore : IProtectedStore
{
    readonly ProtectedStoreEntries _entries = new(
        static () => new Dictionary<string, string>(StringComparer.Ordinal), static _ => { }, static () => { });

    public bool TryGet(string name, [MaybeNullWhen(false)] out string value) => _entries.TryGet(name, out value);
    public void Set(string name, string value) => _entries.Set(name, value);
    public void Delete(string name) => _entries.Delete(name);
    public void Clear() => _entries.Clear();
}
