using System.Globalization;
using System.Text.Json;
using Tovu.Game.Online;
using Tovu.Game.State;

namespace Tovu.Game.Records;

/// <summary>
/// The leaderboard's two requests, sent through the game's one <see cref="HTTPClient"/> with the
/// logged-in player's id and session token: the top of the board with the player's own place, and
/// the choice of a display name. Answers come back on the main thread as plain results.
/// </summary>
public static class LeaderboardClient
{
    public const string TopPath = "/leaderboard/top";
    public const string NamePath = "/user/tovu/displayName";

    public const string NameRefused = "6000";
    public const string NameTaken = "6001";
    public const string MissingField = "1000";
    public const string Busy = "9001";

    public sealed record Entry(string name, int level);

    /// <summary>The board: the best players by level, the asker's own name and place (null without a name).</summary>
    public sealed record Board(IReadOnlyList<Entry> top, string? name, int? rank);

    /// <summary>
    /// How a request ended: <paramref name="code"/> is the server's ("0000" on success), or null
    /// when no usable answer came (the server could not be reached, was busy, or said something
    /// this game cannot read). <paramref name="message"/> is the server's own explanation, if any.
    /// </summary>
    public sealed record Result(string? code, string? message, Board? board = null)
    {
        public bool ok => code == ServerAnswer.Success;
    }

    /// <summary>Whether a player is logged in, so the requests can be sent at all.</summary>
    public static bool CanAsk => HTTPClient.Instance != null && Constant.userId != 0 && Session.token.Length > 0 && HTTPClient.Server_URL.Length > 0;

    public static bool RequestTop(Action<Result> done) =>
        Send(TopPath, Form(), body => ParseTop(body), done);

    public static bool RequestName(string name, Action<Result> done)
    {
        var form = Form();
        form.Add(new("name", name));
        return Send(NamePath, form, body => ParseCode(body), done);
    }

    static List<KeyValuePair<string, string>> Form() => new(3)
    {
        new("playerId", Constant.userId.ToString(CultureInfo.InvariantCulture)),
        new("token", Session.token),
    };

    static bool Send(string path, List<KeyValuePair<string, string>> form, Func<string, Result> parse, Action<Result> done)
    {
        if (!CanAsk) return false;
        var token = Session.token;
        Result? result = null;
        HTTPClient.Instance!.StartSendPost(HTTPClient.Server_URL + path, form, body => result = parse(body), () =>
        {
            var r = result ?? new Result(null, null);
            done(r);
            if (r.code == SessionEnd.Code) SessionEnd.Ended(token);
        });
        return true;
    }

    /// <summary>The code and message of an answer; a body without a code is no usable answer.</summary>
    public static Result ParseCode(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.String)
                return new Result(null, null);
            var msg = root.TryGetProperty("msg", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
            return new Result(code.GetString(), msg);
        }
        catch (JsonException) { return new Result(null, null); }
    }

    /// <summary>The board of a "0000" answer; entries without a name or a level are skipped, a malformed answer is none.</summary>
    public static Result ParseTop(string body)
    {
        var head = ParseCode(body);
        if (!head.ok) return head;
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        if (!root.TryGetProperty("top", out var top) || top.ValueKind != JsonValueKind.Array) return new Result(null, null);
        var entries = new List<Entry>(top.GetArrayLength());
        foreach (var e in top.EnumerateArray())
            if (e.ValueKind == JsonValueKind.Object
                && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } name
                && e.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var level))
                entries.Add(new Entry(name, level));
        var own = root.TryGetProperty("name", out var on) && on.ValueKind == JsonValueKind.String && on.GetString() is { Length: > 0 } s ? s : null;
        int? rank = root.TryGetProperty("rank", out var r) && r.ValueKind == JsonValueKind.Number && r.TryGetInt32(out var place) && place >= 1 ? place : null;
        return new Result(head.code, head.message, new Board(entries, own, own == null ? null : rank));
    }
}
