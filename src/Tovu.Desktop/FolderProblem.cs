namespace Tovu.Desktop;

/// <summary>Why a folder the program must write cannot be used, in words for the one line it prints before it stops.</summary>
public static class FolderProblem
{
    public static string Why(string folder, Exception e)
    {
        // A file where the folder or one of its parents should be reads as "not found" or "exists"; say what is in the way.
        for (var p = Path.GetFullPath(folder); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return $"{p} is a file, not a folder";
        var message = e.Message.TrimEnd('.', ' ');
        return e is UnauthorizedAccessException ? $"this user may not write there ({message})" : message;
    }
}
