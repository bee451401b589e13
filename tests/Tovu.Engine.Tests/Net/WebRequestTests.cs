/*
 * Tests web requests from sending to completion: results, error texts, timeouts, aborts and what
 * happens at quit. A request runs in the background while the test steps a headless host, whose
 * frames deliver the outcome to the operation and its completed event. LoopbackServer is used
 * where real HTTP bytes or connection failures matter, and FakeHandler where the test only needs a
 * fixed or hanging answer. Frame time and real time are separate here, so tests that wait for
 * another thread either sleep between frames or block on an event.
 */
using System.Collections;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Net;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Tests.Net;

/// <summary>
/// The tests touch static state such as Time.timeScale; xUnit does not run classes of the same
/// collection in parallel.
/// </summary>
[Collection("app")]
public class WebRequestTests
{
    /// <summary>
    /// Real time, unlike maxSeconds: it bounds waits for signals set by other threads, during which
    /// no frame runs.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Headless frames take no real time; these are paced so a real socket can answer.</summary>
    static void StepUntilDone(HeadlessHost host, WebRequestOperation op) =>
        host.StepUntil(() =>
        {
            if (!op.isDone) Thread.Sleep(1);
            return op.isDone;
        }, maxSeconds: 120f);

    [Theory]
    [InlineData(200, "OK", "잘 받았어요", WebRequestResult.Success, null)]
    [InlineData(404, "Not Found", "no such path", WebRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "Internal Server Error", "{\"code\":\"9999\"}", WebRequestResult.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    public void A_server_answer_arrives_once_on_the_main_thread_during_a_frame(
        int code, string reason, string body, WebRequestResult expected, string? error)
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer(code, reason, body));
        using var host = HeadlessHost.Start();
        var op = WebRequest.Get(server.Url).SendWebRequest();
        var calls = new List<(int Thread, int Frame)>();
        op.completed += _ => calls.Add((Environment.CurrentManagedThreadId, Time.frameCount));

        StepUntilDone(host, op);

        Assert.Equal(expected, op.result);
        Assert.Equal(code, op.responseCode);
        Assert.Equal(body, op.text);
        Assert.Equal(error, op.error);
        // Comparing the whole list proves three things: one call, on this thread, in the latest
        // frame. The frame number still matches because stepping stops as soon as the operation is
        // done.
        Assert.Equal([(Environment.CurrentManagedThreadId, host.App.Clock.frameCount)], calls);
        Assert.Equal(0, host.App.Web.runningCount);
    }

    [Fact]
    public void A_post_sends_its_fields_form_encoded_as_utf8_in_their_order()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer(200, "OK", "{}"));
        using var host = HeadlessHost.Start();
        var op = WebRequest.Post(server.Url,
            [new("account", "kim+test@mail.kr"), new("password", "비밀 번호&=?"), new("isReg", "True")]).SendWebRequest();

        StepUntilDone(host, op);

        Assert.Equal(WebRequestResult.Success, op.result);
        // No waiting is needed, since the server stores a request before it answers.
        Assert.True(server.Requests.TryTake(out var request));
        Assert.StartsWith("POST /path HTTP/1.1\r\n", request);
        Assert.Contains("\r\nContent-Type: application/x-www-form-urlencoded\r\n", request);
        // The blank line in the expected ending pins the start of the body, so nothing may precede
        // the first field. A plus in a value becomes %2B, because a bare plus stands for a space.
        Assert.EndsWith("\r\n\r\naccount=kim%2Btest%40mail.kr&password=%EB%B9%84%EB%B0%80+%EB%B2%88%ED%98%B8%26%3D%3F&isReg=True", request);
    }

    /// <summary>
    /// The rows cover an escaped star and exclamation mark beside an unescaped tilde, an empty
    /// value that keeps its equals sign, and JSON punctuation.
    /// </summary>
    [Theory]
    [InlineData("name", "홍길동 *!~", "name=%ED%99%8D%EA%B8%B8%EB%8F%99+%2A%21~")]
    [InlineData("a b", "", "a+b=")]
    [InlineData("doc", "{\"_gems\":\"10\"}", "doc=%7B%22_gems%22%3A%2210%22%7D")]
    public void Form_fields_are_escaped_per_field(string name, string value, string expected) =>
        Assert.Equal(expected, WebRequest.EncodeForm([new(name, value)]));

    [Fact]
    public void A_server_that_accepts_and_never_answers_times_out_on_unscaled_frame_time()
    {
        using var server = new LoopbackServer(_ => null);
        using var host = HeadlessHost.Start();
        // Scaled time now stands still, so only a timeout that counts unscaled time can ever fire.
        Time.timeScale = 0f;
        var request = WebRequest.Get(server.Url);
        request.timeout = 0.5f;
        var op = request.SendWebRequest();
        // A negative start value falls outside the accepted range if the event is never raised.
        var endedAt = -1.0;
        op.completed += _ => endedAt = host.App.Clock.unscaledTime;
        // Waits without running frames, so the request is on the wire before any of the 0.5
        // seconds is used up.
        Assert.True(server.Requests.TryTake(out _, Patience), "The server never saw the request.");

        host.StepUntil(() => op.isDone, maxSeconds: 2f);

        Assert.Equal(WebRequestResult.ConnectionError, op.result);
        Assert.Equal("Request timeout", op.error);
        Assert.Equal(0, op.responseCode);
        // The small slack below allows for rounding in summed frame times. The timeout is noticed
        // only on a frame, hence up to two frames above: with frames of 1/60 s, about 0.533.
        Assert.InRange(endedAt, 0.5 - 1e-4, 0.5 + 2 * host.FrameSeconds);
        // Further frames give the cancelled transfer a chance to report back, which must not
        // replace the timeout error.
        host.Frames(5);
        Assert.Equal("Request timeout", op.error);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error()
    {
        using var host = HeadlessHost.Start();
        var op = WebRequest.Get(LoopbackServer.ClosedUrl()).SendWebRequest();

        StepUntilDone(host, op);

        Assert.Equal(WebRequestResult.ConnectionError, op.result);
        Assert.Equal("Cannot connect to destination host", op.error);
        Assert.Equal(0, op.responseCode);
    }

    [Fact]
    public void A_body_cut_short_is_a_data_processing_error_with_the_status_kept()
    {
        // Sends 5 of 100 promised bytes. The head arrives intact, which is why the status 200
        // survives while the body fails.
        using var server = new LoopbackServer(_ => LoopbackServer.AnswerBytes(200, "OK", "hello"u8.ToArray(), declaredLength: 100));
        using var host = HeadlessHost.Start();
        var op = WebRequest.Get(server.Url).SendWebRequest();

        StepUntilDone(host, op);

        Assert.Equal(WebRequestResult.DataProcessingError, op.result);
        Assert.Equal(200, op.responseCode);
        Assert.Equal("Failed to receive data", op.error);
    }

    /// <summary>
    /// Yields the operation and copies its text straight afterwards, so got holds the answer only
    /// if the routine resumed after completion. The request is disposed when the routine ends,
    /// after the text has been read.
    /// </summary>
    sealed class Fetcher : Behaviour
    {
        public string url = "";
        public string? got;
        protected internal override void Start() => StartCoroutine(Fetch());

        IEnumerator Fetch()
        {
            using var request = WebRequest.Get(url);
            var op = request.SendWebRequest();
            yield return op;
            got = op.text;
        }
    }

    [Fact]
    public void A_routine_that_yields_the_operation_resumes_with_the_answer()
    {
        using var host = TestGame.Run(_ => new GameObject("F").Add(new Fetcher { url = "http://game.test/ping" }));
        var handler = FakeHandler.Text("pong");
        host.App.Web.UseHandler(handler);
        var fetcher = host.Find<Fetcher>();

        host.StepUntil(() =>
        {
            if (fetcher.got == null) Thread.Sleep(1);
            return fetcher.got != null;
        }, maxSeconds: 120f);

        Assert.Equal("pong", fetcher.got);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Aborting_ends_the_operation_at_once_and_cancels_the_transfer(bool byDisposingTheRequest)
    {
        using var host = HeadlessHost.Start();
        var handler = FakeHandler.Hanging();
        host.App.Web.UseHandler(handler);
        var request = WebRequest.Get("http://game.test/slow");
        var op = request.SendWebRequest();
        var raised = 0;
        op.completed += _ => raised++;
        // FakeHandler registers its cancellation callback before it sets Received, so after this
        // wait an abort is certain to be seen by Cancelled.
        Assert.True(handler.Received.Wait(Patience));

        if (byDisposingTheRequest) request.Dispose();
        else op.Abort();

        // No frame has run since the abort: the state and the event must both be in place when the
        // call returns.
        Assert.True(op.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, op.result);
        Assert.Equal("Request aborted", op.error);
        Assert.Equal(1, raised);
        Assert.True(handler.Cancelled.Wait(Patience));
        // The cancelled transfer ends later on its own; these frames show that it does not raise
        // the event a second time.
        host.Frames(3);
        Assert.Equal(1, raised);
        Assert.Equal(0, host.App.Web.runningCount);
    }

    [Fact]
    public void Requests_still_running_when_the_app_ends_are_cancelled_without_a_completion()
    {
        // Not a using declaration, because disposing the host is the step under test and the
        // checks follow it.
        var host = HeadlessHost.Start();
        var handler = FakeHandler.Hanging();
        host.App.Web.UseHandler(handler);
        var op = WebRequest.Get("http://game.test/slow").SendWebRequest();
        var raised = 0;
        op.completed += _ => raised++;
        Assert.True(handler.Received.Wait(Patience));

        host.Dispose();

        Assert.True(handler.Cancelled.Wait(Patience));
        Assert.True(op.isDone);
        Assert.Equal("Request aborted", op.error);
        // The operation counts as done, but at shutdown its event stays silent, unlike after an
        // explicit abort.
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_failing_completion_handler_is_logged_and_other_requests_still_complete()
    {
        using var host = HeadlessHost.Start();
        host.App.Web.UseHandler(FakeHandler.Text("ok"));
        var first = WebRequest.Get("http://game.test/a").SendWebRequest();
        var second = WebRequest.Get("http://game.test/b").SendWebRequest();
        first.completed += _ => throw new InvalidOperationException("handler broke");
        var secondSeen = false;
        second.completed += _ => secondSeen = true;

        // Waits for both requests, as their order of arrival is not fixed.
        host.StepUntil(() =>
        {
            if (!secondSeen || !first.isDone) Thread.Sleep(1);
            return secondSeen && first.isDone;
        }, maxSeconds: 120f);

        Assert.True(host.Log.Contains("handler broke"));
        Assert.Equal("ok", second.text);
    }

    [Fact]
    public void Waiting_at_quit_delivers_the_answers_of_running_uploads()
    {
        using var server = new LoopbackServer(_ =>
        {
            // The delay keeps the uploads running when the wait below begins.
            Thread.Sleep(50);
            return LoopbackServer.Answer(200, "OK", "saved");
        });
        using var host = HeadlessHost.Start();
        var uploads = new[]
        {
            WebRequest.Post(server.Url, [new("type", "1")]).SendWebRequest(),
            WebRequest.Post(server.Url, [new("type", "1")]).SendWebRequest(),
        };
        var threads = new List<int>();
        foreach (var u in uploads) u.completed += _ => threads.Add(Environment.CurrentManagedThreadId);

        // No frame is stepped here, so the wait itself has to deliver the completions, and on the
        // calling thread, as the thread list confirms.
        Assert.True(host.App.Web.WaitForPending(TimeSpan.FromSeconds(30)));

        Assert.All(uploads, u => Assert.Equal("saved", u.text));
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], threads);
    }

    [Fact]
    public void Waiting_at_quit_gives_up_after_its_limit()
    {
        using var server = new LoopbackServer(_ => null);
        using var host = HeadlessHost.Start();
        var op = WebRequest.Get(server.Url).SendWebRequest();

        Assert.False(host.App.Web.WaitForPending(TimeSpan.FromMilliseconds(200)));

        // Giving up leaves the request as it was: neither aborted nor completed, and still counted
        // as running.
        Assert.False(op.isDone);
        Assert.Equal(1, host.App.Web.runningCount);
    }
}
