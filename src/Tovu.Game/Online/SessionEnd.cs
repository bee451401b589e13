using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>
/// What happens when the server says the session has ended (code 3000 to an upload): another copy
/// of the game, or another machine, has logged in to the same account. Playing on would lose
/// everything earned from here, so uploads stop and the game goes back to the login screen,
/// which tells the player why.
/// </summary>
public static class SessionEnd
{
    public const string Code = "3000";

    /// <summary>The login screen's toast, in the current language.</summary>
    public static string Notice => Texts.Get("session.ended");

    /// <summary>The toast the login screen shows when it next starts; null when there is none.</summary>
    public static string? pendingNotice;

    /// <summary>Ends the session whose token was <paramref name="token"/>, unless a newer login has replaced it.</summary>
    public static void Ended(string token)
    {
        if (Constant.userId == 0 || token.Length == 0 || token != Session.token) return;
        Tovu.Engine.Hosting.Debug.LogWarning("session: the server ended this session (another login to the account); back to the login screen");
        Constant.userId = 0;
        Session.Reset();
        pendingNotice = Notice;
        SceneFlow.LoadScene(TovuGame.LoginSceneIndex);
    }

    /// <summary>The notice waiting for the login screen, taken once.</summary>
    public static string? TakeNotice()
    {
        var notice = pendingNotice;
        pendingNotice = null;
        return notice;
    }

    internal static void ResetForNewRun() => pendingNotice = null;
}
