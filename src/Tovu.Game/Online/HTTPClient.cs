using System.Collections;
using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Net;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>
/// The game's one connection to its server: form POST and GET routines driven by the frame loop
/// (10 s time-out, one log line per answer or failure, callbacks on the main thread), and the
/// cloud save: every 3 s of game time, while a player is logged in, the whole save store goes up.
/// The first client becomes <see cref="Instance"/>; it also uploads at once before every scene
/// reload and at quit, delivers the analytics batches, and holds a login back until the uploads
/// sent before it have ended, so the login answer carries the newest document. When an upload
/// gets no answer from the game server the client goes <see cref="offline"/>: the document is
/// kept on this computer (<see cref="PendingSave"/>) and sent again after a back-off on unscaled
/// time, until the server acknowledges one.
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

    static Task<string>? _serverStarting;

    /// <summary>
    /// Whether the server can be asked now: at once with a server URL; with one still starting,
    /// once its start has ended well, and <see cref="Server_URL"/> is then its address.
    /// </summary>
    public static bool serverUp
    {
        get
        {
            if (_serverStarting is not { } starting) return true;
            if (!starting.IsCompletedSuccessfully) return false;
            Server_URL = starting.Result.TrimEnd('/');
            _serverStarting = null;
            return true;
        }
    }

    /// <summary>The server was still starting and its start failed: it will not come up in this run.</summary>
    public static bool serverStartFailed => _serverStarting is { IsCompleted: true, IsCompletedSuccessfully: false };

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

    /// <summary>The first wait after a failed upload; each failed retry doubles it up to <see cref="MaxRetryDelay"/>.</summary>
    public const float FirstRetryDelay = 2f;
    public const float MaxRetryDelay = 60f;
    /// <summary>The longest wait a server's Retry-After is taken for.</summary>
    public const float MaxRetryAfter = 300f;
    /// <summary>Fingerprints of unanswered uploads kept for the copy on this computer; older ones are forgotten.</summary>
    const int MaxUnanswered = 64;

    /// <summary>An upload of this session: its seq, the fingerprint of its document and whether it was a retry.</summary>
    readonly record struct SentUpload(long seq, string fingerprint, string token, bool retry);

    readonly List<SentUpload> _unanswered = new();
    readonly List<string> _serverCopies = new();
    string _serverCopy = PendingSave.NothingStored;
    long _acknowledgedSeq;
    bool _offline;
    float _retryDelay;
    double _nextAttempt;
    bool _retryInFlight;
    long _keptClearedBy = long.MaxValue;

    /// <summary>
    /// True from a failed upload until the server acknowledges one again: meanwhile the document
    /// is kept on this computer and sent again after a back-off.
    /// </summary>
    public bool offline => _offline && Constant.userId != 0;

    /// <summary>The unscaled time of the next attempt while <see cref="offline"/>.</summary>
    public double nextAttempt => _nextAttempt;

    /// <summary>The back-off now in force, in seconds (0 while online).</summary>
    public float retryDelay => _retryDelay;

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

    /// <summary>The retry, on unscaled time: the server may come back while the game is paused.</summary>
    protected override void Update()
    {
        if (_offline && !_retryInFlight && Constant.userId != 0 && Time.unscaledTime >= _nextAttempt)
            Send(TovuPrefs.ToJson());
    }

    protected override void OnApplicationQuit()
    {
        if (_instance != this) return;
        // The active scene hears the quit notice before the kept objects, so what its components
        // write at quit (the session's end time) is in this upload. The program then waits a
        // short while for it to land; until the server acknowledges it, the document waits on
        // this computer for the next login.
        if (Constant.userId != 0)
        {
            Send(TovuPrefs.ToJson(), keep: true);
            PendingSave.WaitForWrites(TimeSpan.FromSeconds(2));
        }
        DeliverEvents();
    }

    void UploadBeforeLoad(int buildIndex) => UptoServer();

    /// <summary>
    /// A new session of the logged-in player: the server holds <paramref name="serverDocument"/>
    /// (null: nothing). <paramref name="restored"/> is the copy kept on this computer that
    /// replaces it; it goes up at once and is forgotten when acknowledged.
    /// </summary>
    public void BeginSession(string? serverDocument, string? restored)
    {
        _unanswered.Clear();
        _serverCopy = PendingSave.Fingerprint(serverDocument);
        _acknowledgedSeq = 0;
        _offline = false;
        _retryDelay = 0f;
        _nextAttempt = 0;
        _retryInFlight = false;
        _keptClearedBy = restored != null ? 1 : long.MaxValue;
    }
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
    /// Like <see cref="StartSendPost(string, IReadOnlyList{KeyValuePair{string, string}}, Action{string})"/>, but the request goes out only once every upload sent
    /// before this call has been answered or has failed. <paramref name="ended"/> runs after the
    /// exchange in every case, after the callback. <paramref name="failed"/> hears of an exchange
    /// that got no answer or an HTTP error status (instead of the callback).
    /// </summary>
    public Coroutine StartSendPostAfterUploads(string uri, IReadOnlyList<KeyValuePair<string, string>> form, Action<string>? callback, Action? ended = null,
        Action<WebRequestOperation?>? failed = null)
    {
        var earlier = new List<WebRequestOperation>(_uploads.Count);
        foreach (var op in _uploads)
            if (!op.isDone) earlier.Add(op);
        return StartCoroutine(AfterUploads(earlier, Exchange(uri, form, callback, ended, failed)));
    }

    static IEnumerator AfterUploads(List<WebRequestOperation> earlier, IEnumerator then)
    {
        foreach (var op in earlier)
            if (!op.isDone) yield return op;
        yield return then;
    }

    /// <summary>
    /// One upload of the whole save store; nothing while nobody is logged in. While uploads fail
    /// it only keeps the document on this computer: the retry goes up when its back-off has passed.
    /// </summary>
    public void UptoServer()
    {
        if (Constant.userId == 0) return;
        var document = TovuPrefs.ToJson();
        if (_offline)
        {
            Keep(document, null);
            return;
        }
        Send(document);
    }

    void Send(string document, bool keep = false)
    {
        var retry = _offline;
        var seq = Session.NextSeq();
        var token = Session.token;
        var upload = new SentUpload(seq, PendingSave.Fingerprint(document), token, retry);
        if (_unanswered.Count >= MaxUnanswered) _unanswered.RemoveAt(0);
        _unanswered.Add(upload);
        if (retry || keep) Keep(document, seq);
        var form = new List<KeyValuePair<string, string>>(5)
        {
            new("playerId", Constant.userId.ToString(CultureInfo.InvariantCulture)),
            new("type", "1"),
            new("content", document),
            new("token", token),
            new("seq", seq.ToString(CultureInfo.InvariantCulture)),
        };
        _uploads.RemoveAll(static op => op.isDone);
        var uri = Server_URL + UploadPath;
        WebRequestOperation op;
        try
        {
            var request = WebRequest.Post(uri, form);
            request.timeout = TimeoutSeconds;
            op = request.SendWebRequest();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ObjectDisposedException)
        {
            Debug.LogWarning(uri + ":Error:" + e.Message);
            Failed(upload, null);
            return;
        }
        if (retry) _retryInFlight = true;
        _uploads.Add(op);
        // Handled as the answer arrives rather than in a timed routine, so an acknowledgement
        // that lands while the program waits at quit still clears the copy on this computer.
        op.completed += done => UploadEnded(done, upload);
        Debug.LogDebug("SaveDatabase:" + LogMask.Short(document));
    }

    void UploadEnded(WebRequestOperation op, SentUpload upload)
    {
        try
        {
            if (op.result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError)
            {
                Debug.LogWarning(op.request.url + ":Error:" + op.error);
                Failed(upload, op);
                return;
            }
            var body = op.text;
            Debug.LogDebug("length = " + body.Length.ToString(CultureInfo.InvariantCulture) + " text = " + LogMask.Short(body));
            switch (ServerAnswer.CodeOf(body))
            {
                case ServerAnswer.Success: Acknowledged(upload); break;
                case SessionEnd.Code: Answered(upload); SessionEnd.Ended(upload.token); break;
                // Something other than the game server answered: as good as no answer.
                case null: Failed(upload, op); break;
                // A later upload of the session got there first, or the server refused this one:
                // the server is there; the copy on this computer stays until one is acknowledged.
                default: Answered(upload); break;
            }
        }
        finally
        {
            op.request.Dispose();
        }
    }

    void Answered(SentUpload upload)
    {
        if (upload.retry && upload.token == Session.token) _retryInFlight = false;
    }

    void Acknowledged(SentUpload upload)
    {
        if (upload.token != Session.token || Constant.userId == 0) return;
        Answered(upload);
        if (upload.seq > _acknowledgedSeq)
        {
            _acknowledgedSeq = upload.seq;
            _serverCopy = upload.fingerprint;
            for (var i = _unanswered.Count - 1; i >= 0; i--)
                if (_unanswered[i].seq <= upload.seq) _unanswered.RemoveAt(i);
        }
        if (_offline)
        {
            _offline = false;
            _retryDelay = 0f;
            Debug.Log("uploads: the server took the save again");
        }
        if (upload.seq >= _keptClearedBy)
        {
            PendingSave.Clear(Constant.userId);
            _keptClearedBy = long.MaxValue;
        }
    }

    /// <summary>
    /// An upload that got no answer from the game server. The first puts the client offline with
    /// the first back-off; a failed retry doubles it; uploads sent before the first failure that
    /// fail after it change nothing. A 503's Retry-After makes the wait at least what the server asked.
    /// </summary>
    void Failed(SentUpload upload, WebRequestOperation? op)
    {
        if (upload.token != Session.token || Constant.userId == 0) return;
        if (_offline && !upload.retry) return;
        if (!_offline)
        {
            _offline = true;
            _retryDelay = FirstRetryDelay;
            Debug.LogWarning("uploads: the server does not take the save; it is kept on this computer and sent again");
        }
        else
        {
            _retryInFlight = false;
            _retryDelay = Math.Min(_retryDelay * 2f, MaxRetryDelay);
        }
        // Up to a quarter earlier, so that many players cut off at once do not all come back in step.
        var wait = _retryDelay * (0.75 + 0.25 * Random.Shared.NextDouble());
        // A busy server says how long to stay away: never sooner than that (up to a limit).
        if (op is { responseCode: 503, retryAfter: { } asked })
            wait = Math.Max(wait, Math.Min(asked.TotalSeconds, MaxRetryAfter));
        _nextAttempt = Time.unscaledTime + wait;
        Keep(TovuPrefs.ToJson(), null);
    }

    /// <summary>
    /// Keeps the copy on this computer when its text changed: the document, and the server's
    /// documents it may be built on. <paramref name="sentAs"/> is the seq the document goes up
    /// with; an acknowledgement of it (or of any later upload) makes the copy unneeded.
    /// </summary>
    void Keep(string document, long? sentAs)
    {
        if (Constant.userId == 0) return;
        _serverCopies.Clear();
        _serverCopies.Add(_serverCopy);
        foreach (var u in _unanswered)
            if (u.token == Session.token) _serverCopies.Add(u.fingerprint);
        if (!PendingSave.Keep(Constant.userId, PendingSave.Format(Constant.userId, _serverCopies, document))) return;
        _keptClearedBy = sentAs ?? Session.seq + 1;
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
        Action? ended, Action<WebRequestOperation?>? failed)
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
                failed?.Invoke(null);
                yield break;
            }
            if (!op.isDone) yield return op;

            if (op.result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
            {
                Debug.LogWarning(form == null ? op.error : uri + ":Error:" + op.error);
                failed?.Invoke(op);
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

    internal static void ResetForNewRun(string? serverUrl, IAppFiles? files, Task<string>? serverStarting = null)
    {
        _instance = null;
        Server_URL = serverUrl?.TrimEnd('/') ?? "";
        _serverStarting = serverStarting;
        PendingSave.ResetForNewRun(files);
        Session.Reset();
        SessionEnd.ResetForNewRun();
    }
}
