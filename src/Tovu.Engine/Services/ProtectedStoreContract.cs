using System.Diagnostics.CodeAnalysis;

namespace Tovu.Engine.Services;

/// <summary>
/// Small secrets (remembered credentials) kept by name in the user's protected storage, never as
/// plain text on disk. Reads never throw: storage that cannot be read is treated as empty.
/// </summary>
public interface IProtectedStore
{
    /// <summary>The value stored under <paramref name="name"/>, if any.</summary>
    bool TryGet(string name, [MaybeNullWhen(false)] out string value);

    /// <summary>Stores or replaces a value; it is on disk when the call returns.</summary>
    void Set(string name, string value);

    /// <summary>Removes one value; nothing happens when there is none.</summary>
    void Delete(string name);

    /// <summary>Forgets every value, with whatever the store kept to protect them.</summary>
    void Clear();
}
