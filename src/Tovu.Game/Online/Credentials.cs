using Tovu.Engine.Services;

namespace Tovu.Game.Online;

/// <summary>
/// The remembered login, "acc" and "pwd", in the platform's protected store: the user's data
/// protection API on Windows, elsewhere an AES-GCM file whose key file only the user can read,
/// both in the app's data folder. The program or a test may hand in another store.
/// </summary>
public static class Credentials
{
    public const string AccountKey = "acc";
    public const string PasswordKey = "pwd";

    static IProtectedStore? _configured;
    static IProtectedStore? _store;

    /// <summary>The store of this run, opened at first use.</summary>
    public static IProtectedStore Store => _store ??= _configured ?? ProtectedStore.CreateDefault(Application.persistentDataPath);

    internal static void ResetForNewRun(IProtectedStore? configured)
    {
        _configured = configured;
        _store = null;
    }
}
