using System.Net;
using System.Net.Sockets;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// Past "Kestrel:Limits:MaxConcurrentConnections", or past "ConnectionLimits:PerAddress" from one
/// address, new connections are closed at once, and the connections already open go on being served.
/// </summary>
public sealed class ConnectionLimitTests
{
    [Fact]
    public async Task Connections_past_the_limit_are_refused_while_open_ones_keep_uploading()
    {
        await using var server = await TestServer.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["Kestrel:Limits:MaxConcurrentConnections"] = "4",
        });
        // This client's connection is open, kept alive, before the idle ones take the rest.
        var session = await server.Client.RegisterAsync();
        var endpoint = new IPEndPoint(IPAddress.Loopback, new Uri(server.Handle.BaseUrl).Port);
        var idle = new List<Socket>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                idle.Add(socket);
                // Answered once, so the server surely counts it, then left idle.
                Assert.True(await HealthOverAsync(socket, endpoint) > 0);
            }

            // One more: the server closes it without an answer.
            using var extra = new Socket(SocketType.Stream, ProtocolType.Tcp);
            Assert.Equal(0, await HealthOverAsync(extra, endpoint));
            for (var seq = 1; seq <= 3; seq++)
                Assert.Equal("0000", (await server.Client.UploadAsync(session, $$"""{"seq":"{{seq}}"}""", seq)).Code);
        }
        finally
        {
            idle.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task One_address_holds_at_most_its_share_of_connections_while_other_addresses_and_known_proxies_connect()
    {
        await using var server = await TestServer.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["ConnectionLimits:PerAddress"] = "3",
            ["Proxy:KnownProxies:0"] = "127.0.0.3",
        });
        var endpoint = new IPEndPoint(IPAddress.Loopback, new Uri(server.Handle.BaseUrl).Port);
        var held = new List<Socket>();
        try
        {
            async Task<int> FromAsync(string address)
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                held.Add(socket);
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                return await HealthOverAsync(socket, endpoint);
            }

            int[] flooding = [await FromAsync("127.0.0.1"), await FromAsync("127.0.0.1"), await FromAsync("127.0.0.1"), await FromAsync("127.0.0.1")];
            int[] proxy = [await FromAsync("127.0.0.3"), await FromAsync("127.0.0.3"), await FromAsync("127.0.0.3"), await FromAsync("127.0.0.3")];
            var other = await server.ClientFrom("127.0.0.2").RegisterAsync();

            Assert.All(flooding[..3], read => Assert.True(read > 0));
            Assert.Equal(0, flooding[3]);
            Assert.All(proxy, read => Assert.True(read > 0));
            Assert.NotEqual(0, other.PlayerId);
            // A connection given back makes room for the next one.
            held[0].Dispose();
            Assert.True(await Until.HoldsAsync(async () => await FromAsync("127.0.0.1") != 0, TimeSpan.FromSeconds(5)),
                "the closed connection was never given back");
        }
        finally
        {
            held.ForEach(s => s.Dispose());
        }
    }

    /// <summary>Asks for /healthz over a new connection; the bytes of the answer, 0 when the server closed it instead.</summary>
    static async Task<int> HealthOverAsync(Socket socket, IPEndPoint endpoint)
    {
        try { await socket.ConnectAsync(endpoint); }
        catch (SocketException reset) when (reset.SocketErrorCode == SocketError.ConnectionReset)
        {
            // On a loaded machine the server's reset of a connection beyond the limit can come
            // before the connect has returned: closed without an answer, all the same.
            return 0;
        }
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
