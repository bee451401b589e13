namespace Tovu.Game.Online;

/// <summary>
/// The server session of the logged-in player: the token the login answer gave, which every
/// upload and analytics batch must carry, and the upload counter the server uses to keep only
/// the newest document when uploads arrive out of order. A new login starts both afresh.
/// </summary>
public static class Session
{
    static long _seq;

    /// <summary>Empty while nobody is logged in.</summary>
    public static string token { get; private set; } = "";

    /// <summary>The seq of the last upload of this session; 0 before the first.</summary>
    public static long seq => _seq;

    public static void Begin(string newToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(newToken);
        token = newToken;
        _seq = 0;
    }

    /// <summary>The seq of the next upload: one higher than the last one of the session.</summary>
    internal static long NextSeq() => ++_seq;

    internal static void Reset()
    {
        token = "";
        _seq = 0;
    }
}
