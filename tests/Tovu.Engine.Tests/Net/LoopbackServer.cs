/*
 * Gives the web request tests a real socket to talk to, with answers chosen by each test. The
 * constructor starts listening and runs AcceptLoop in the background, which hands every connection
 * to its own Serve task. Serve reads one request, records it in Requests, then sends whatever the
 * test's function returned. Clients stay in a bag until Dispose, which is what keeps an unanswered
 * connection open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovu.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that reads each request whole and answers it with the
/// bytes its function returns; null keeps the connection open and never answers.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers do not collide. Url reads the chosen
    /// port back, which works because the constructor has already called Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Func<string, byte[]?> _answer;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentBag<TcpClient> _clients = new();

    public LoopbackServer(Func<string, byte[]?> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/path";

    /// <summary>Every request received, head and body, as text.</summary>
    public BlockingCollection<string> Requests { get; } = new();

    public static byte[] Answer(int code, string reason, string body) => AnswerBytes(code, reason, Encoding.UTF8.GetBytes(body));

    /// <summary>Headers that promise <paramref name="declaredLength"/> bytes, followed by fewer.</summary>
    public static byte[] AnswerBytes(int code, string reason, byte[] body, int? declaredLength = null)
    {
        // The length counts UTF-8 bytes, not characters. With a 5-byte body and declaredLength
        // 100, the client is still owed 95 bytes when the connection ends.
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {code} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {declaredLength ?? body.Length}\r\nConnection: close\r\n\r\n");
        return [.. head, .. body];
    }

    /// <summary>A port on which nothing listens.</summary>
    public static string ClosedUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Must be read while the listener is bound; Stop then frees the port, so a connection to
        // it is refused.
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/path";
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener in Dispose surfaces here as an exception, which
            // is the normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            // Recorded before the answer is chosen, so a test can take the request even if it is
            // never answered, and finds it there once an answer has arrived.
            Requests.Add(request);
            if (_answer(request) is not { } answer) return;
            await stream.WriteAsync(answer, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            // Ends the sending side, so the client sees the end of the stream after the last byte;
            // a body shorter than promised is noticed at once instead of hanging.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception) { }
    }

    async Task<string> ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        var headEnd = -1;
        var contentLength = 0;
        while (true)
        {
            // Tested before reading, because another read would wait for bytes the client never
            // sends. A request without a body has contentLength 0 and stops as soon as its head is
            // complete.
            if (headEnd >= 0 && bytes.Count >= headEnd + contentLength) break;
            var n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) break;
            bytes.AddRange(buffer.AsSpan(0, n));
            if (headEnd >= 0) continue;
            // Latin-1 turns each byte into one character, so an index in the text is also an index
            // in the bytes. The whole buffer is searched again, which finds a blank line split
            // between two reads.
            var text = Encoding.Latin1.GetString(bytes.ToArray());
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            headEnd = end + 4;
            foreach (var line in text[..end].Split("\r\n"))
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    contentLength = int.Parse(line["Content-Length:".Length..].Trim());
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }
}
