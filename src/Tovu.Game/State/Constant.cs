namespace Tovu.Game.State;

/// <summary>Identity of the running app: the server's player id and the platform number.</summary>
public static class Constant
{
    /// <summary>The player's id on the game server; 0 while nobody is logged in.</summary>
    public static long userId;

    /// <summary>Sent as "plat" with the login.</summary>
    public const string platNum = "12";

    /// <summary>
    /// The player whose progress the save store holds: set at every login, kept when a session
    /// ends, so that the next login can tell whether it is the same player. 0 before the first login.
    /// </summary>
    public static long storeOwner;

    internal static void ResetForNewRun()
    {
        userId = 0;
        storeOwner = 0;
    }
}
