using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tovu.Engine.Net;

/// <summary>
/// The app's web requests. One pooled HttpClient sends them on the thread pool; each answer is
/// queued and handed to its operation on the main thread in the next frame's web phase, where
/// time-outs are also checked against the unscaled frame clock. A frame never waits for the
/// network. Requests still running when the app ends are aborted.
/// </summary>
public sealed class WebRequestSystem
{
    /// <summary>How long opening a connection may take before the request fails.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    readonly Hosting.App _app;
    readonly List<WebRequestOperation> _running = new();
    readonly List<WebRequestOperation> _due = new();
    readonly ConcurrentQueue<WebRequestOperation> _arrived = new();
    readonly ManualResetEventSlim _arrival = new(false);
    HttpClient? _client;
    bool _shutDown;

    internal WebRequestSystem(Hosting.App app) => _app = app;

    /// <summary>Requests sent and not yet ended.</summary>
    public int runningCount => _running.Count;

    /// <summary>
    /// Sends every later request through <paramref name="handler"/> instead of the default socket
    /// handler (tests use a fake one). Only while no request is running.
    /// </summary>
    public void UseHandler(HttpMessageHandler handler, bool disposeHandler = true)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_running.Count > 0) throw new InvalidOperationException("The handler cannot change while requests are running.");
        _client?.Dispose();
        _client = CreateClient(handler, disposeHandler);
    }

    /// <summary>
    /// For the quit path: blocks the calling (main) thread until every running request has ended
    /// or <paramref name="max"/> has passed, delivering completions as they arrive, so uploads sent
    /// just before quitting get a chance to land. Time-outs on the frame clock do not advance
    /// meanwhile. Returns true when nothing is left running. Call it from the main thread only,
    /// once, after the last frame and before the app is disposed.
    /// </summary>
    public bool WaitForPending(TimeSpan max)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            _arrival.Reset();
            DeliverArrived();
            if (_running.Count == 0) return true;
            var left = max - clock.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            _arrival.Wait(left);
        }
    }

    internal void Send(WebRequestOperation op)
    {
        ObjectDisposedException.ThrowIf(_shutDown, this);
        _client ??= CreateClient(CreateSocketHandler(), disposeHandler: true);
        if (op.request.timeout > 0f) op.deadline = _app.Clock.unscaledTime + op.request.timeout;
        op.system = this;
        _running.Add(op);
        var client = _client;
        var token = op.cancel.Token;
        _ = Task.Run(() => RunAsync(client, op, token));
    }

    /// <summary>The frame's web phase: answers that arrived first, then time-outs that passed.</summary>
    internal void Step()
    {
        DeliverArrived();
        if (_running.Count == 0) return;
        var now = _app.Clock.unscaledTime;
        foreach (var op in _running)
            if (now >= op.deadline) _due.Add(op);
        // A completion handler may send or abort requests, so the due ones are finished from a copy.
        foreach (var op in _due) Finish(op, WebRequestResult.ConnectionError, 0, "", "Request timeout", stopWorker: true);
        _due.Clear();
    }

    /// <summary>Called when the app ends: aborts what is still running; no completion is raised any more.</summary>
    internal void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        foreach (var op in _running)
        {
            op.Settle(WebRequestResult.ConnectionError, 0, "", "Request aborted");
            op.cancel.Cancel();
        }
        _running.Clear();
        _client?.Dispose();
        _client = null;
    }

    internal void Finish(WebRequestOperation op, WebRequestResult result, long code, string text, string? error, bool stopWorker,
        TimeSpan? retryAfter = null)
    {
        if (!op.Settle(result, code, text, error, retryAfter)) return;
        _running.Remove(op);
        if (stopWorker) op.cancel.Cancel();
        var handlers = op.TakeHandlers();
        if (handlers == null) return;
        try { handlers(op); }
        catch (Exception e) { _app.LogException(e, null, $"completion of the web request to {op.request.url}"); }
    }

    void DeliverArrived()
    {
        while (_arrived.TryDequeue(out var op))
            Finish(op, op.stagedResult, op.stagedCode, op.stagedText, op.stagedError, stopWorker: false, op.stagedRetryAfter);
    }

    async Task RunAsync(HttpClient client, WebRequestOperation op, CancellationToken token)
    {
        try
        {
            using var message = new HttpRequestMessage(op.request.httpMethod, op.request.uri);
            if (op.request.body is { } body)
            {
                message.Content = new ByteArrayContent(body);
                message.Content.Headers.ContentType = new MediaTypeHeaderValue(WebRequest.FormContentType);
            }
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            op.stagedRetryAfter = RetryAfter(response);
            byte[] bytes;
            try { bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false); }
            catch (Exception) when (!token.IsCancellationRequested)
            {
                Arrive(op, WebRequestResult.DataProcessingError, code, "", "Failed to receive data");
                return;
            }
            var text = Encoding.UTF8.GetString(bytes);
            if (code >= 400) Arrive(op, WebRequestResult.ProtocolError, code, text, StatusLine(response));
            else Arrive(op, WebRequestResult.Success, code, text, null);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Aborted or timed out: the main thread has already ended the operation.
        }
        catch (Exception e)
        {
            Arrive(op, WebRequestResult.ConnectionError, 0, "", DescribeFailure(e));
        }
    }

    void Arrive(WebRequestOperation op, WebRequestResult result, long code, string text, string? error)
    {
        op.stagedResult = result;
        op.stagedCode = code;
        op.stagedText = text;
        op.stagedError = error;
        _arrived.Enqueue(op);
        _arrival.Set();
    }

    static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        if (response.Headers.RetryAfter is not { } header) return null;
        if (header.Delta is { } delta) return delta < TimeSpan.Zero ? TimeSpan.Zero : delta;
        if (header.Date is { } date)
        {
            var wait = date - DateTimeOffset.UtcNow;
            return wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
        }
        return null;
    }

    static string StatusLine(HttpResponseMessage response)
    {
        var v = response.Version;
        return $"HTTP/{v.Major}.{v.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
    }

    static string DescribeFailure(Exception e) => e switch
    {
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => "Cannot resolve destination host",
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => "Cannot connect to destination host",
        HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } => "Unable to complete SSL connection",
        HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded } => "Received no data in response",
        // The socket handler's own connect time-out surfaces as a cancellation we did not ask for.
        OperationCanceledException => "Cannot connect to destination host",
        _ => e.Message,
    };

    static HttpClient CreateClient(HttpMessageHandler handler, bool disposeHandler) =>
        new(handler, disposeHandler) { Timeout = Timeout.InfiniteTimeSpan };

    static SocketsHttpHandler CreateSocketHandler() => new()
    {
        ConnectTimeout = ConnectTimeout,
        // Recycled now and then so a changed server address is picked up.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
    };
}
