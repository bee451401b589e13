using System.Diagnostics.CodeAnalysis;

namespace Tovu.Engine.Services;

/// <summary><see cref="IAppFiles"/> held in memory, for tests and tools; safe to use from any thread.</summary>
public sealed class MemoryAppFiles : IAppFiles
{
    readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    /// <summary>When set, every write and delete throws this, as a full or read-only disk would.</summary>
    public Exception? refuseWrites;

    public IReadOnlyCollection<string> names
    {
        get { lock (_files) return _files.Keys.ToArray(); }
    }

    public bool TryRead(string name, [MaybeNullWhen(false)] out string text)
    {
        AppFileName.Check(name);
        lock (_files) return _files.TryGetValue(name, out text);
    }

    public void Write(string name, string text)
    {
        AppFileName.Check(name);
        if (refuseWrites != null) throw refuseWrites;
        lock (_files) _files[name] = text;
    }

    public void Delete(string name)
    {
        AppFileName.Check(name);
        if (refuseWrites != null) throw refuseWrites;
        lock (_files) _files.Remove(name);
    }
}
