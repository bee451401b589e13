using System.Net;
using System.Net.Sockets;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>Past "Kestrel:Limits:MaxConcurrentConnections" new connections are closed at once, and the connections already open go on being served.</summary>
public sealed class ConnectionLimitTests
{
    [Fact]
    public async Task Connections_past_the_limit_are_refused_while_open_ones_keep_uploading()
    {
        await using TestServer server = await TestServer.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["Kestrel:Limits:MaxConcurrentConnections"] = "4",
        });
        // This client's connection is open, kept alive, before the idle ones take the rest.
        Session session = await server.Client.RegisterAsync();
        var endpoint = new IPEndPoint(IPAddress.Loopback, new Uri(server.Handle.BaseUrl).Port);
        var idle = new List<Socket>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                idle.Add(socket);
                // Answered once, so the server surely counts it, then left idle.
                Assert.True(await HealthOverAsync(socket, endpoint) > 0);
            }

            // One more: the server closes it without an answer.
            using var extra = new Socket(SocketType.Stream, ProtocolType.Tcp);
            Assert.Equal(0, await HealthOverAsync(extra, endpoint));
            for (int seq = 1; seq <= 3; seq++)
                Assert.Equal("0000", (await server.Client.UploadAsync(session, $$"""{"seq":"{{seq}}"}""", seq)).Code);
        }
        finally
        {
            idle.ForEach(s => s.Dispose());
        }
    }

    /// <summary>Asks for /healthz over a new connection; the bytes of the answer, 0 when the server closed it instead.</summary>
    private static async Task<int> HealthOverAsync(Socket socket, IPEndPoint endpoint)
    {
        await socket.ConnectAsync(endpoint);
        try
        {
            await socket.SendAsync("GET /healthz HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
            return await socket.ReceiveAsync(new byte[256]);
        }
        catch (SocketException)
        {
            return 0;
        }
    }
}
