using System.Collections;
using System.Globalization;
using Tovu.Engine;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>
/// The game's one connection to its server: form POST and GET routines driven by the frame loop
/// (10 s time-out, one log line per answer or failure, callbacks on the main thread), and the
/// cloud save: every 3 s of game time, while a player is logged in, the whole save store goes up.
/// The first client becomes <see cref="Instance"/>; it also uploads at once before every scene
/// reload and at quit, delivers the analytics batches, and holds a login back until the uploads
/// sent before it have ended, so the login answer carries the newest document.
/// </summary>
public sealed class HTTPClient : Behaviour
{
    public const float TimeoutSeconds = 10f;
    public const float UploadPeriod = 3f;
    public const string UploadPath = "/user/tovu/uploadData";
    public const string LoginPath = "/user/tovu/checkAccountAndDownLoad";
    public const string EventsPath = "/analytics/events";

    static HTTPClient? _instance;

    /// <summary>The server base URL (scheme and host, no trailing slash): a setting.</summary>
    public static string Server_URL = "";

    public static HTTPClient? Instance => _instance;

    /// <summary>Where the analytics events wait for delivery; set on the shared client.</summary>
    public ServerAnalyticsSink? analytics;

    readonly List<WebRequestOperation> _uploads = new();
    bool _batchInFlight;

    /// <summary>Uploads sent and not yet answered or failed.</summary>
    public int uploadsInFlight
    {
        get
        {
            var n = 0;
            foreach (var op in _uploads)
                if (!op.isDone) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        if (_instance == null)
        {
            _instance = this;
            SceneFlow.BeforeLoad += UploadBeforeLoad;
            analytics = AppMetEvents.Sink as ServerAnalyticsSink ?? new ServerAnalyticsSink(AppMetEvents.Sink);
            AppMetEvents.Sink = analytics;
            InvokeRepeating(DeliverEvents, UploadPeriod, UploadPeriod);
        }
        DontDestroyOnLoad(gameObject);
        InvokeRepeating(UptoServer, UploadPeriod, UploadPeriod);
    }

    protected override void OnApplicationQuit()
    {
        if (_instance != this) return;
        // The active scene hears the quit notice before the kept objects, so what its components
        // write at quit (the session's end time) is in this upload. The program then waits a
        // short while for it to land.
        UptoServer();
        DeliverEvents();
    }

    void UploadBeforeLoad(int buildIndex) => UptoServer();

    /// <summary>POSTs the form to <paramref name="uri"/>; on an answer, hands its body to <paramref name="callback"/>.</summary>
    public Coroutine StartSendPost(string uri, IReadOnlyList<KeyValuePair<string, string>> form, Action<string>? callback) =>
        StartCoroutine(Exchange(uri, form, callback, null, null));

    /// <summary>
    /// Like <see cref="StartSendPost(string, IReadOnlyList{KeyValuePair{string, string}}, Action{string})"/>;
    /// <paramref name="ended"/> runs after the exchange in every case, after the callback, so a caller
    /// learns of a failure (no answer, a time-out, an error status) by the callback not having run.
    /// </summary>
    public Coroutine StartSendPost(string uri, IReadOnlyList<KeyValuePair<string, string>> form, Action<string>? callback, Action? ended) =>
        StartCoroutine(Exchange(uri, form, callback, ended, null));

    /// <summary>GETs <paramref name="uri"/>; on an answer, hands its body to <paramref name="callback"/>.</summary>
    public Coroutine StartSendGet(string uri, Action<string>? callback) =>
        StartCoroutine(Exchange(uri, null, callback, null, null));

    /// <summary>
    /// Like <see cref="StartSendPost"/>, but the request goes out only once every upload sent
    /// before this call has been answered or has failed. <paramref name="ended"/> runs after the
    /// exchange in every case, after the callback.
    /// </summary>
    public Coroutine StartSendPostAfterUploads(string uri, IReadOnlyList<KeyValuePair<string, string>> form, Action<string>? callback, Action? ended = null)
    {
        var earlier = new List<WebRequestOperation>(_uploads.Count);
        foreach (var op in _uploads)
            if (!op.isDone) earlier.Add(op);
        return StartCoroutine(AfterUploads(earlier, Exchange(uri, form, callback, ended, null)));
    }

    static IEnumerator AfterUploads(List<WebRequestOperation> earlier, IEnumerator then)
    {
        foreach (var op in earlier)
            if (!op.isDone) yield return op;
        yield return then;
    }

    /// <summary>One upload of the whole save store; nothing while nobody is logged in.</summary>
    public void UptoServer()
    {
        if (Constant.userId == 0) return;
        var document = TovuPrefs.ToJson();
        var form = new List<KeyValuePair<string, string>>(5)
        {
            new("playerId", Constant.userId.ToString(CultureInfo.InvariantCulture)),
            new("type", "1"),
            new("content", document),
            new("token", Session.token),
            new("seq", Session.NextSeq().ToString(CultureInfo.InvariantCulture)),
        };
        _uploads.RemoveAll(static op => op.isDone);
        var token = Session.token;
        StartCoroutine(Exchange(Server_URL + UploadPath, form, body => OnUploadAnswer(body, token), null, _uploads.Add));
        Debug.LogDebug("SaveDatabase:" + LogMask.Short(document));
    }

    static void OnUploadAnswer(string body, string token)
    {
        if (ServerAnswer.CodeOf(body) == SessionEnd.Code) SessionEnd.Ended(token);
    }

    /// <summary>Sends the waiting analytics events as one batch, unless one is still under way.</summary>
    public void DeliverEvents()
    {
        if (analytics == null || _batchInFlight || Constant.userId == 0 || Session.token.Length == 0) return;
        var playerId = Constant.userId;
        if (analytics.TakeBatch(playerId) is not { } batch) return;
        var form = new List<KeyValuePair<string, string>>(3)
        {
            new("playerId", playerId.ToString(CultureInfo.InvariantCulture)),
            new("token", Session.token),
            new("events", batch.Json),
        };
        _batchInFlight = true;
        StartCoroutine(Exchange(Server_URL + EventsPath, form,
            body => analytics.Settle(batch, ServerAnswer.CodeOf(body)),
            () => _batchInFlight = false, null));
    }

    /// <summary>
    /// One request from build to release: the error line on a failed exchange (no callback), the
    /// length-and-text line on an answer (with any session token masked), then the callback.
    /// </summary>
    IEnumerator Exchange(string uri, IReadOnlyList<KeyValuePair<string, string>>? form, Action<string>? callback,
        Action? ended, Action<WebRequestOperation>? sent)
    {
        WebRequest? request = null;
        try
        {
            WebRequestOperation op;
            try
            {
                request = form == null ? WebRequest.Get(uri) : WebRequest.Post(uri, form);
                request.timeout = TimeoutSeconds;
                op = request.SendWebRequest();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or ObjectDisposedException)
            {
                Debug.LogWarning(form == null ? e.Message : uri + ":Error:" + e.Message);
                yield break;
            }
            sent?.Invoke(op);
            if (!op.isDone) yield return op;

            if (op.result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
            {
                Debug.LogWarning(form == null ? op.error : uri + ":Error:" + op.error);
                yield break;
            }
            var body = op.text;
            Debug.LogDebug("length = " + body.Length.ToString(CultureInfo.InvariantCulture) + " text = " + LogMask.Short(body));
            callback?.Invoke(body);
        }
        finally
        {
            request?.Dispose();
            ended?.Invoke();
        }
    }

    internal static void ResetForNewRun(string? serverUrl)
    {
        _instance = null;
        Server_URL = serverUrl?.TrimEnd('/') ?? "";
        Session.Reset();
        SessionEnd.ResetForNewRun();
    }
}
