using Tovu.Server.Forms;

namespace Tovu.Server.Sessions;

/// <summary>The "playerId" and "token" fields that every write of a player's data carries.</summary>
public readonly record struct SessionProof(long PlayerId, byte[] TokenHash)
{
    public static SessionProof Read(FormFields form)
    {
        var playerId = form.Int64("playerId");
        var token = form.Text("token");
        // An over-long token cannot be one of ours; hashing it anyway keeps the answer the same as for any other wrong token.
        return new SessionProof(playerId, SessionToken.HashOf(token.Length <= SessionToken.MaxTextLength ? token : ""));
    }
}
