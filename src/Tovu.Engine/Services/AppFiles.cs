using System.Diagnostics.CodeAnalysis;

namespace Tovu.Engine.Services;

/// <summary>
/// Small text files the app keeps for itself in the user's data folder, by plain name (letters,
/// digits, '.', '-' and '_'; no folders). A write replaces the whole file in one step, so a crash
/// leaves the old text or the new one, never a mix. Reads never throw: a file that cannot be read
/// is reported in the log and reads as absent. Writes and deletes throw <see cref="IOException"/>
/// or <see cref="UnauthorizedAccessException"/> when the folder refuses them.
/// </summary>
public interface IAppFiles
{
    bool TryRead(string name, [MaybeNullWhen(false)] out string text);

    void Write(string name, string text);

    /// <summary>Removes the file; nothing happens when there is none.</summary>
    void Delete(string name);
}

/// <summary>Checks the names handed to an <see cref="IAppFiles"/>, so that no name can reach outside its folder.</summary>
public static class AppFileName
{
    public static void Check(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Length > 120 || name[0] == '.')
            throw new ArgumentException($"\"{name}\" is not a plain file name.", nameof(name));
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
                throw new ArgumentException($"\"{name}\" is not a plain file name.", nameof(name));
    }
}
