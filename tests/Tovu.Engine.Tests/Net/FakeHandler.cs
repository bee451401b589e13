namespace Tovu.Engine.Tests.Net;

/// <summary>An HTTP handler whose answers a test writes; it notes the first request and its cancellation.</summary>
sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    public ManualResetEventSlim Received { get; } = new();
    public ManualResetEventSlim Cancelled { get; } = new();

    /// <summary>Answers only when the request is cancelled.</summary>
    public static FakeHandler Hanging() => new(static async (_, token) =>
    {
        await Task.Delay(Timeout.Infinite, token);
        return new HttpResponseMessage();
    });

    public static FakeHandler Text(string body) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(body) }));

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        token.Register(Cancelled.Set);
        Received.Set();
        return answer(request, token);
    }
}
