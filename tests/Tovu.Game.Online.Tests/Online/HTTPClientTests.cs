/*
 * Pins down how HTTPClient sends requests: when an upload goes out, what its form holds, what is
 * logged and when a callback runs. Most of the tests stay on the login screen with a session set
 * by hand, so the store holds just what the test put there and uploaded documents can be compared
 * exactly. Stepping the host moves game time and so the upload period, while WaitFor bridges the
 * gap until the scripted server has seen or answered a request. Hold and Release fix the order in
 * which answers arrive.
 */
using System.Net;
using System.Net.Sockets;
using Tovu.Engine.Hosting;
using Tovu.Engine.Timing;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Online;

/// <summary>The client's requests, log lines and cloud save, against a scripted server (and one silent socket).</summary>
[Collection("app")]
public class HTTPClientTests
{
    const string Upload = HTTPClient.UploadPath;

    /// <summary>
    /// Sets token and player id directly instead of logging in. No battle runs, so nothing but the
    /// test's own keys ends up in the uploaded document.
    /// </summary>
    static HeadlessHost LoggedIn(ScriptedServer server, long playerId = 42, string token = "tok-1")
    {
        var host = OnlineHost.Start(server);
        Session.Begin(token);
        Constant.userId = playerId;
        return host;
    }

    [Fact]
    public void While_nobody_is_logged_in_no_upload_is_ever_sent()
    {
        var server = new ScriptedServer();
        using var host = OnlineHost.Start(server);
        // Gives the store something to upload, so that an empty store cannot be the reason for the
        // silence. The period, a reload and the quit are then each given their chance.
        TovuPrefs.SetInt("_gems", 10);
        host.Step(10f);
        SceneFlow.LoadScene(0);
        host.Frames(2);
        host.App.NotifyQuit();
        host.App.Web.WaitForPending(TimeSpan.FromSeconds(2));
        Assert.Empty(server.To(Upload));
        Assert.False(host.Log.Contains("SaveDatabase:"));
    }

    [Fact]
    public void Uploads_go_every_three_seconds_of_game_time_with_the_store_token_and_a_rising_seq()
    {
        var server = new ScriptedServer();
        // The id is one beyond the whole numbers that a double can hold exactly; passing through
        // one would turn its last digit from 3 into 2.
        using var host = LoggedIn(server, playerId: -9007199254740993, token: "tok-A");
        TovuPrefs.SetInt("_gems", 10);

        // The steps add up to 2.9, 3.1 and 6.1 seconds, so the first stays short of a period and
        // the others each cross one.
        host.Step(2.9f);
        Assert.Empty(server.To(Upload));
        host.Step(0.2f);
        host.WaitFor(() => server.To(Upload).Length == 1, "the first upload");
        host.Step(3f);
        host.WaitFor(() => server.To(Upload).Length == 2, "the second upload");

        var uploads = server.To(Upload);
        Assert.All(uploads, u =>
        {
            Assert.Equal("-9007199254740993", u.Form["playerId"]);
            Assert.Equal("1", u.Form["type"]);
            // The integer 10 is stored and sent as text, which is why it stands in quotes.
            Assert.Equal("{\"_gems\":\"10\"}", u.Form["content"]);
            Assert.Equal("tok-A", u.Form["token"]);
        });
        Assert.Equal(new[] { "1", "2" }, uploads.Select(u => u.Form["seq"]));
        Assert.True(host.Log.Contains("SaveDatabase:{\"_gems\":\"10\"}"));
    }

    [Fact]
    public void A_large_document_goes_up_whole_but_its_log_lines_are_debug_lines_cut_short()
    {
        var server = new ScriptedServer();
        server.Answer(Upload, "{\"code\":\"0000\",\"msg\":\"" + new string('m', 5000) + "\"}");
        using var host = LoggedIn(server);
        TovuPrefs.SetString("big", new string('x', 200_000));

        host.Step(HTTPClient.UploadPeriod + 0.1f);
        // The length line is written when the answer has arrived, so waiting for it ensures that
        // both log lines exist.
        host.WaitFor(() => host.Log.Contains("length = "), "the upload's answer");

        Assert.Equal(TovuPrefs.ToJson(), server.To(Upload)[0].Form["content"]);
        var lines = host.Log.Lines.Where(l => l.Message.StartsWith("SaveDatabase:") || l.Message.StartsWith("length = ")).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l =>
        {
            Assert.Equal(LogLevel.Debug, l.Level);
            // The 60 spare characters leave room for the prefix and the note of the full length.
            Assert.True(l.Message.Length < LogMask.MaxLogged + 60, $"a log line of {l.Message.Length} characters");
        });
        // 200,000 characters of value plus 10 for the braces, the quoted key, the colon and the
        // value's quotes.
        Assert.Contains("(200010 characters)", lines[0].Message);
    }

    [Fact]
    public void A_request_whose_routine_is_stopped_is_released_at_once()
    {
        var server = new ScriptedServer();
        server.Hold("/held");
        using var host = OnlineHost.Start(server);
        var client = HTTPClient.Instance!;
        var answered = false;
        var routine = client.StartSendPost(HTTPClient.Server_URL + "/held", [new("a", "b")], _ => answered = true);
        host.WaitFor(() => server.To("/held").Length == 1, "the request to reach the server");
        Assert.Equal(1, host.App.Web.runningCount);

        // No frame runs between the stop and the next check, so the release has to happen inside
        // this call.
        client.StopCoroutine(routine);

        Assert.Equal(0, host.App.Web.runningCount);
        // The late answer is let through and given half a second, in which it would reach the
        // callback if that were still attached.
        server.Release("/held");
        host.Step(0.5f);
        Assert.False(answered);
    }

    [Fact]
    public void Paused_no_period_passes_and_so_no_upload_goes()
    {
        var server = new ScriptedServer();
        using var host = LoggedIn(server);
        Time.timeScale = 0f;
        // Twelve seconds would hold four periods at normal speed; at scale 0 no game time passes
        // at all.
        host.Step(12f);
        Assert.Empty(server.To(Upload));
        Time.timeScale = 2f;
        // At double speed 1.6 seconds count as 3.2 of game time, just over one period.
        host.Step(1.6f);
        host.WaitFor(() => server.To(Upload).Length == 1, "the upload under the speed boost");
    }

    [Fact]
    public void Every_reload_and_the_quit_upload_at_once()
    {
        var server = new ScriptedServer();
        using var host = LoggedIn(server);
        TovuPrefs.SetString("NextLevel", "1");
        SceneFlow.LoadScene(0);
        // No frame has run since LoadScene, so the upload must have been started within the call,
        // before the reload can change the store.
        Assert.Equal(1, HTTPClient.Instance!.uploadsInFlight);
        host.WaitFor(() => server.To(Upload).Length == 1, "the upload before the reload");
        Assert.Contains("\"NextLevel\":\"1\"", server.To(Upload)[0].Form["content"]);

        host.Frames(2);
        host.App.NotifyQuit();
        // After the quit no more frames run to drive the request, so the web layer is waited on
        // directly.
        Assert.True(host.App.Web.WaitForPending(TimeSpan.FromSeconds(5)));
        // One upload for the reload and one for the quit; too little game time has passed for a
        // periodic one.
        Assert.Equal(2, server.To(Upload).Length);
    }

    [Fact]
    public void The_login_request_waits_until_the_uploads_sent_before_it_have_been_answered()
    {
        var server = new ScriptedServer();
        server.Answer(HTTPClient.LoginPath, ScriptedServer.LoginAnswer(42, document: "{\"_money\":\"5\"}"));
        // Holding the answer keeps the reload's upload in flight. A login sent meanwhile could be
        // answered with a document older than the one still on its way.
        server.Hold(Upload);
        using var host = LoggedIn(server);
        TovuPrefs.SetInt("_money", 900);
        SceneFlow.LoadScene(0);
        host.Frames(2);
        host.Login().resetUI(false);
        host.Press("kim@tovu.kr", "pw");
        host.WaitFor(() => server.To(Upload).Length == 1, "the held upload to reach the server");
        // Half a second for the login to slip out too early; the press alone must not send it.
        host.Step(0.5f);
        Assert.Empty(server.To(HTTPClient.LoginPath));

        server.Release(Upload);
        host.WaitFor(() => server.To(HTTPClient.LoginPath).Length == 1, "the login after the upload");
        host.WaitFor(host.InBattle, "the battle");
    }

    [Fact]
    public void An_answer_is_logged_with_its_length_and_text_and_handed_to_the_callback()
    {
        var server = new ScriptedServer();
        server.Answer("/hello", "{\"code\":\"0000\",\"msg\":\"안녕\"}");
        using var host = OnlineHost.Start(server);
        string? got = null;
        HTTPClient.Instance!.StartSendPost(ScriptedServer.Url + "/hello", [new("a", "b")], body => got = body);
        host.WaitFor(() => got != null, "the answer");
        Assert.Equal("{\"code\":\"0000\",\"msg\":\"안녕\"}", got);
        // The length counts characters, not bytes: the two Korean syllables add 2, giving 26,
        // where UTF-8 would make it 30.
        Assert.True(host.Log.Contains("length = 26 text = {\"code\":\"0000\",\"msg\":\"안녕\"}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_http_error_status_gives_the_error_line_and_no_callback(bool post)
    {
        var server = new ScriptedServer();
        server.Answer("/broken", "{\"code\":\"9000\"}", HttpStatusCode.InternalServerError);
        using var host = OnlineHost.Start(server);
        var called = false;
        var url = ScriptedServer.Url + "/broken";
        var routine = post
            ? HTTPClient.Instance!.StartSendPost(url, [new("a", "b")], _ => called = true)
            : HTTPClient.Instance!.StartSendGet(url, _ => called = true);
        // No callback is expected, so the end of the routine is the signal to wait for.
        host.WaitFor(() => routine.IsDone, "the failed request");
        Assert.False(called);
        // The line for a POST is prefixed with its address; the one for a GET is the bare status.
        var expected = post ? url + ":Error:HTTP/1.1 500 Internal Server Error" : "HTTP/1.1 500 Internal Server Error";
        Assert.Contains(host.Log.Lines, l => l.Message == expected);
    }

    [Fact]
    public async Task A_server_that_accepts_and_never_answers_gives_the_time_out_line_after_ten_seconds_and_no_callback()
    {
        // Port 0 lets the system pick a free one, which is read back for the address below.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = silent.AcceptTcpClientAsync();
        var url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/user/tovu/uploadData";
        using var host = OnlineHost.Start("http://127.0.0.1:1");
        var called = false;
        HTTPClient.Instance!.StartSendPost(url, [new("playerId", "1")], _ => called = true);
        // The connection is made in real time. Waiting for it before stepping ensures that the
        // time-out tested is that of an accepted but unanswered request.
        using var connection = await accepted.WaitAsync(TimeSpan.FromSeconds(10));

        // Half a second short of the limit nothing may be logged; the next step ends half a second
        // past it.
        host.Step(HTTPClient.TimeoutSeconds - 0.5f);
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains(":Error:"));
        host.Step(1f);
        Assert.Contains(host.Log.Lines, l => l.Message == url + ":Error:Request timeout");
        host.Step(1f);
        Assert.False(called);
    }
}
