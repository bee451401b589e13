/*
 * Gives the tests typed calls to the server's form endpoints. Every call ends in PostAsync, which
 * packs the HTTP status, the parsed JSON and the raw text into an Answer. RegisterAsync and
 * LogInAgainAsync insist on success and return a Session, whose player id and token the later
 * calls send as proof. The remaining calls return the Answer unjudged, so that tests can examine
 * refusals too.
 */
using System.Net;
using System.Text.Json;

namespace Tovu.Server.Tests.Infrastructure;

/// <summary>Sends what the game sends: URL-encoded UTF-8 forms, and reads the JSON answers.</summary>
public sealed class GameClient(HttpClient http)
{
    public const string LoginPath = "/user/tovu/checkAccountAndDownLoad";
    public const string UploadPath = "/user/tovu/uploadData";
    public const string EventsPath = "/analytics/events";
    public const string DisplayNamePath = "/user/tovu/displayName";
    public const string LeaderboardPath = "/leaderboard/top";
    public const string Password = "correct horse 1";

    /// <summary>
    /// The cut at 13 keeps "p" and 12 hexadecimal digits, so with the domain an account is 23
    /// characters long.
    /// </summary>
    public static string NewAccount() => $"p{Guid.NewGuid():N}"[..13] + "@tovu.test";

    public Task<Answer> PostAsync(string path, params (string Name, string Value)[] fields) =>
        PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));

    /// <summary>
    /// A body that is not JSON makes the parse throw, whatever the status, so an empty or HTML
    /// error page fails the test here.
    /// </summary>
    public async Task<Answer> PostAsync(string path, HttpContent content)
    {
        using var response = await http.PostAsync(path, content);
        var body = await response.Content.ReadAsStringAsync();
        using var json = JsonDocument.Parse(body);
        // The clone outlives the JsonDocument, which is disposed on return; without it, reading
        // the Answer later would throw.
        return new Answer(response.StatusCode, json.RootElement.Clone()) { Body = body };
    }

    public Task<Answer> LoginAsync(string account, string password, bool isReg) =>
        PostAsync(LoginPath, ("account", account), ("password", password), ("plat", "12"), ("isReg", isReg ? "True" : "False"));

    public async Task<Session> RegisterAsync(string? account = null, string password = Password)
    {
        account ??= NewAccount();
        var answer = await LoginAsync(account, password, isReg: true);
        Assert.Equal("0000", answer.Code);
        return new Session(account, password, answer.PlayerId, answer.Token);
    }

    /// <summary>
    /// Returns a copy with the new token. The session passed in is unchanged and still holds the
    /// old one, which tests use to play an ended session.
    /// </summary>
    public async Task<Session> LogInAgainAsync(Session session)
    {
        var answer = await LoginAsync(session.Account, session.Password, isReg: false);
        Assert.Equal("0000", answer.Code);
        return session with { Token = answer.Token };
    }

    public Task<Answer> UploadAsync(Session session, string content, long seq) =>
        PostAsync(UploadPath, ("playerId", session.PlayerId.ToString()), ("type", "1"), ("content", content),
            ("token", session.Token), ("seq", seq.ToString()));

    public Task<Answer> SetNameAsync(Session session, string name) =>
        PostAsync(DisplayNamePath, ("playerId", session.PlayerId.ToString()), ("token", session.Token), ("name", name));

    public Task<Answer> LeaderboardAsync(Session session) =>
        PostAsync(LeaderboardPath, ("playerId", session.PlayerId.ToString()), ("token", session.Token));

    public Task<Answer> SendEventsAsync(Session session, string eventsJson) =>
        PostAsync(EventsPath, ("playerId", session.PlayerId.ToString()), ("token", session.Token), ("events", eventsJson));
}

public sealed record Session(string Account, string Password, long PlayerId, string Token);

/// <summary>
/// The properties look into the JSON on each access and throw when a field is absent, so check Code
/// before reading fields such as Token that a refusal may lack.
/// </summary>
public sealed record Answer(HttpStatusCode Status, JsonElement Json)
{
    /// <summary>The answer's text as it was sent.</summary>
    public string Body { get; init; } = "";

    public string? Code => Json.GetProperty("code").GetString();

    public string? Msg => Json.GetProperty("msg").GetString();

    public long PlayerId => Json.GetProperty("playerId").GetInt64();

    public string Token => Json.GetProperty("token").GetString()!;

    public JsonElement DataList => Json.GetProperty("dataList");

    /// <summary>The saved document of a login answer, or null when its dataList is empty.</summary>
    public string? Document => DataList.GetArrayLength() == 0 ? null : DataList[0].GetProperty("mainElement").GetString();
}
