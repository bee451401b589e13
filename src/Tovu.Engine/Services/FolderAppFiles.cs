using System.Diagnostics.CodeAnalysis;
using System.Text;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Services;

/// <summary>
/// <see cref="IAppFiles"/> in one folder of the disk: each write goes to a temporary file beside
/// the target (on Unix open to the user alone, 0600), is flushed to the disk and moved over it.
/// </summary>
public sealed class FolderAppFiles : IAppFiles
{
    public FolderAppFiles(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = Path.GetFullPath(folder);
    }

    public string folder { get; }

    public string PathOf(string name)
    {
        AppFileName.Check(name);
        return Path.Combine(folder, name);
    }

    public bool TryRead(string name, [MaybeNullWhen(false)] out string text)
    {
        var path = PathOf(name);
        text = null;
        try
        {
            if (!File.Exists(path)) return false;
            text = File.ReadAllText(path, Encoding.UTF8);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{path} cannot be read: {e.Message}");
            return false;
        }
    }

    public void Write(string name, string text)
    {
        var path = PathOf(name);
        ProtectedStoreFiles.EnsureFolder(folder);
        ProtectedStoreFiles.WriteAtomic(path, Encoding.UTF8.GetBytes(text));
    }

    public void Delete(string name)
    {
        var path = PathOf(name);
        if (File.Exists(path)) File.Delete(path);
    }
}
