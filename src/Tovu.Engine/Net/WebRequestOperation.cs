namespace Tovu.Engine.Net;

/// <summary>
/// A sent web request. Yield it from a timed routine to wait for its end. Every member is read on
/// the main thread; the outcome is filled in during a frame, all at once, and never changes again.
/// </summary>
public sealed class WebRequestOperation : Timing.IYieldInstruction
{
    internal readonly CancellationTokenSource cancel = new();
    internal WebRequestSystem? system;
    internal double deadline = double.PositiveInfinity;
    Action<WebRequestOperation>? _completed;

    // Written by the worker before the operation is queued for the main thread.
    internal WebRequestResult stagedResult;
    internal long stagedCode;
    internal string stagedText = "";
    internal string? stagedError;
    internal TimeSpan? stagedRetryAfter;

    internal WebRequestOperation(WebRequest request) => this.request = request;

    public WebRequest request { get; }
    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>The response body decoded as UTF-8; empty until done or when no answer came.</summary>
    public string text { get; private set; } = "";

    /// <summary>
    /// How long the server asked the client to wait before trying again (its Retry-After, given in
    /// seconds or as a date); null when the answer gave none or no answer came.
    /// </summary>
    public TimeSpan? retryAfter { get; private set; }

    /// <summary>
    /// Null on success; otherwise what went wrong, for example "Request timeout",
    /// "Cannot connect to destination host" or "HTTP/1.1 500 Internal Server Error".
    /// </summary>
    public string? error { get; private set; }

    /// <summary>
    /// Raised once on the main thread when the request ends, in the frame that delivers it. A
    /// handler added after the end is called at once.
    /// </summary>
    public event Action<WebRequestOperation>? completed
    {
        add
        {
            if (value == null) return;
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Ends a running request now with ConnectionError "Request aborted".</summary>
    public void Abort() => system?.Finish(this, WebRequestResult.ConnectionError, 0, "", "Request aborted", stopWorker: true);

    bool Timing.IYieldInstruction.KeepWaiting => !isDone;

    /// <summary>Fills in the outcome; false when the operation had already ended.</summary>
    internal bool Settle(WebRequestResult result, long code, string text, string? error, TimeSpan? retryAfter = null)
    {
        if (isDone) return false;
        this.retryAfter = retryAfter;
        this.result = result;
        responseCode = code;
        this.text = text;
        this.error = error;
        isDone = true;
        return true;
    }

    internal Action<WebRequestOperation>? TakeHandlers()
    {
        var handlers = _completed;
        _completed = null;
        return handlers;
    }
}
