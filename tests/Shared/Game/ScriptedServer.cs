using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Tovu.Game.Tests.Online;

/// <summary>
/// A stand-in for the game server inside the engine's HTTP client: it notes every request with
/// its form fields and answers by path from what the test wrote. A path can be held, so its
/// answers wait until the test releases them.
/// </summary>
sealed class ScriptedServer : HttpMessageHandler
{
    public const string Url = "http://game.test";

    public sealed record Request(string Path, IReadOnlyDictionary<string, string> Form);

    readonly ConcurrentDictionary<string, Func<Request, (HttpStatusCode Status, string Body)>> _answers = new();
    readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new();
    readonly ConcurrentQueue<Request> _requests = new();
    readonly ConcurrentDictionary<string, Func<Request, HttpResponseMessage>> _responses = new();
    readonly ConcurrentDictionary<string, bool> _refused = new();

    public ScriptedServer()
    {
        Answer("/user/tovu/uploadData", "{\"code\":\"0000\",\"msg\":\"\"}");
        Answer("/analytics/events", "{\"code\":\"0000\",\"msg\":\"\"}");
    }

    public IReadOnlyList<Request> Requests => _requests.ToArray();

    public Request[] To(string path) => _requests.Where(r => r.Path == path).ToArray();

    public void Answer(string path, string body, HttpStatusCode status = HttpStatusCode.OK) => Answer(path, _ => (status, body));

    public void Answer(string path, Func<Request, string> body) => Answer(path, r => (HttpStatusCode.OK, body(r)));

    void Answer(string path, Func<Request, (HttpStatusCode, string)> answer)
    {
        _refused.TryRemove(path, out _);
        _responses.TryRemove(path, out _);
        _answers[path] = answer;
    }

    /// <summary>Answers <paramref name="path"/> with a whole response of the test's making (headers too), until another answer is set.</summary>
    public void Respond(string path, Func<Request, HttpResponseMessage> response)
    {
        _refused.TryRemove(path, out _);
        _responses[path] = response;
    }

    /// <summary>Requests to <paramref name="path"/> fail as a refused connection does, until another answer is set.</summary>
    public void Refuse(string path) => _refused[path] = true;

    /// <summary>Answers to <paramref name="path"/> wait until <see cref="Release"/>.</summary>
    public void Hold(string path) => _holds[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string path)
    {
        if (_holds.TryRemove(path, out var gate)) gate.SetResult();
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, CancellationToken token)
    {
        var body = message.Content == null ? "" : await message.Content.ReadAsStringAsync(token);
        var request = new Request(message.RequestUri!.AbsolutePath, ParseForm(body));
        _requests.Enqueue(request);
        if (_holds.TryGetValue(request.Path, out var gate)) await gate.Task.WaitAsync(token);
        if (_refused.ContainsKey(request.Path))
            throw new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused (game.test:80)");
        if (_responses.TryGetValue(request.Path, out var respond)) return respond(request);
        var (status, text) = _answers.TryGetValue(request.Path, out var answer) ? answer(request) : (HttpStatusCode.NotFound, "");
        return new HttpResponseMessage(status) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
    }

    static Dictionary<string, string> ParseForm(string body)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = pair.IndexOf('=');
            form[Decode(pair[..at])] = Decode(pair[(at + 1)..]);
        }
        return form;
    }

    static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    /// <summary>The login answer of a server: the given player id, a token, and the document if any.</summary>
    public static string LoginAnswer(long playerId, string token = "tok-secret-123", string? document = null) =>
        "{\"code\":\"0000\",\"msg\":\"\",\"playerId\":" + playerId + ",\"token\":\"" + token + "\",\"dataList\":"
        + (document == null ? "[]" : "[{\"mainElement\":" + System.Text.Json.JsonSerializer.Serialize(document) + "}]") + "}";
}
