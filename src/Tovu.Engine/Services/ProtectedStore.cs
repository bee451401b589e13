namespace Tovu.Engine.Services;

/// <summary>Picks the protected store of the platform.</summary>
public static class ProtectedStore
{
    /// <summary>
    /// The user's data protection API on Windows; elsewhere an AES-GCM encrypted file whose key
    /// file only the user can read. Both keep their files in <paramref name="folder"/> (the game
    /// passes Application.persistentDataPath).
    /// </summary>
    public static IProtectedStore CreateDefault(string folder) =>
        OperatingSystem.IsWindows() ? new WindowsProtectedStore(folder) : new EncryptedFileProtectedStore(folder);
}
