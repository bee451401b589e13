using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Tovu.Bench.Server;

/// <summary>HTTP clients whose connections leave from a chosen loopback address (all of 127/8), as other machines' would.</summary>
public static class LoopbackClients
{
    public static HttpClient From(string baseUrl, string? localAddress)
    {
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, UseProxy = false };
        if (localAddress is not null)
        {
            var local = IPAddress.Parse(localAddress);
            handler.ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }
        return new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>The answer's code (or the HTTP status when the body is not an answer), and its player id and token on success.</summary>
    public static async Task<(string Code, long PlayerId, string Token)> LoginAsync(HttpClient http, string account, string password, bool isReg)
    {
        using var response = await http.PostAsync("/user/tovu/checkAccountAndDownLoad", new FormUrlEncodedContent(
        [
            new("account", account), new("password", password), new("plat", "12"), new("isReg", isReg ? "True" : "False"),
        ]));
        var body = await response.Content.ReadAsStringAsync();
        try
        {
            using var answer = JsonDocument.Parse(body);
            var code = answer.RootElement.GetProperty("code").GetString()!;
            return code == "0000"
                ? (code, answer.RootElement.GetProperty("playerId").GetInt64(), answer.RootElement.GetProperty("token").GetString()!)
                : (code, 0, "");
        }
        catch (JsonException)
        {
            return ("http " + (int)response.StatusCode, 0, "");
        }
    }

    /// <summary>Registers, and waits the server's Retry-After and tries again while it answers busy (9001), as the game would be asked to.</summary>
    public static async Task<(long PlayerId, string Token)> RegisterAsync(HttpClient http, string account, string password)
    {
        for (var attempt = 0; ; attempt++)
        {
            (var code, var playerId, var token) = await LoginAsync(http, account, password, isReg: true);
            if (code == "0000")
                return (playerId, token);
            if (code != "9001" || attempt == 100)
                throw new InvalidOperationException($"Registration failed with {code}");
            await Task.Delay(TimeSpan.FromSeconds(1));
        }
    }
}
