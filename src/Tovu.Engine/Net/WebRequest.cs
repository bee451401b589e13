using System.Text;

namespace Tovu.Engine.Net;

/// <summary>
/// One HTTP request, built with <see cref="Get"/> or <see cref="Post"/> and sent once with
/// <see cref="SendWebRequest"/>. The work runs off the main thread; the answer arrives in a frame.
/// Disposing a request that is still running aborts it.
/// </summary>
public sealed class WebRequest : IDisposable
{
    internal const string FormContentType = "application/x-www-form-urlencoded";

    WebRequestOperation? _operation;

    WebRequest(string url, HttpMethod method, byte[]? body)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"\"{url}\" is not an absolute http or https address.", nameof(url));
        this.url = url;
        this.uri = uri;
        this.method = method.Method;
        httpMethod = method;
        this.body = body;
    }

    internal readonly Uri uri;
    internal readonly HttpMethod httpMethod;
    internal readonly byte[]? body;

    public string url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string method { get; }

    /// <summary>
    /// Seconds of unscaled frame time the request may take before it ends with ConnectionError
    /// "Request timeout"; 0 waits without limit. Read when the request is sent. The limit runs on
    /// the frame clock, so a headless test that steps frames faster than real time reaches it sooner.
    /// </summary>
    public float timeout { get; set; }

    /// <summary>The operation of the sent request; null until <see cref="SendWebRequest"/>.</summary>
    public WebRequestOperation? operation => _operation;

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null);

    /// <summary>
    /// A POST of the fields as application/x-www-form-urlencoded UTF-8 text, in the order given.
    /// A null value is sent as an empty one.
    /// </summary>
    public static WebRequest Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new(url, HttpMethod.Post, Encoding.UTF8.GetBytes(EncodeForm(form)));
    }

    /// <summary>Sends the request through the running app; a request is sent only once.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (_operation != null) throw new InvalidOperationException($"The request to {url} was already sent.");
        if (timeout < 0f || float.IsNaN(timeout)) throw new InvalidOperationException($"The time-out of the request to {url} cannot be negative.");
        _operation = new WebRequestOperation(this);
        Hosting.App.RequireCurrent().Web.Send(_operation);
        return _operation;
    }

    /// <summary>Aborts the request if it is still running.</summary>
    public void Dispose() => _operation?.Abort();

    /// <summary>Each name and value percent-encoded as UTF-8 with spaces as '+', joined by '&amp;' in order.</summary>
    internal static string EncodeForm(IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var text = new StringBuilder();
        for (var i = 0; i < form.Count; i++)
        {
            var (name, value) = form[i];
            if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Form field {i} has no name.", nameof(form));
            if (i > 0) text.Append('&');
            text.Append(EscapeField(name)).Append('=').Append(EscapeField(value ?? ""));
        }
        return text.ToString();
    }

    static string EscapeField(string s) => Uri.EscapeDataString(s).Replace("%20", "+", StringComparison.Ordinal);
}
