/*
 * Covers what happens to progress when uploads fail: PendingSave keeps a copy per player, the
 * client retries with growing delays, and the next login either restores the copy or sets it
 * aside. PlayAndLoseTheServer builds the common starting point, a closed session with a kept copy,
 * and hands its files and device to a second session whose server document decides the outcome.
 * Copies are written in the background, so the helpers wait for the writes before they look. The
 * retry tests use LoggedIn instead, without a battle, and read the client's timing fields
 * directly.
 */
using System.Net;
using System.Text.Json;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Online;

/// <summary>
/// Progress made while the server is away: kept on this computer, retried with back-off, shown on
/// the battle screen, and offered to the server at the next login only when the server's copy is
/// one it was built on.
/// </summary>
[Collection("app")]
public class OfflineSaveTests
{
    const string Upload = HTTPClient.UploadPath;
    const string Login = HTTPClient.LoginPath;
    const long Player = 7;
    /// <summary>
    /// The document that the first session is built on. Its 1517 differs from the 1500 a new player
    /// starts with, so the two can be told apart.
    /// </summary>
    const string ServerDocument = "{\"_money\":\"1517\",\"recordLevel\":\"7\",\"firstStart\":\"1\"}";

    /// <summary>
    /// Waits for outstanding writes first, as a copy just handed over may not be stored yet. Fails
    /// loudly when nothing is kept, so a missing copy is not mistaken for an empty one.
    /// </summary>
    static string Kept(MemoryAppFiles files, long player = Player)
    {
        Assert.True(PendingSave.WaitForWrites(TimeSpan.FromSeconds(10)));
        return files.TryRead(PendingSave.FileName(player), out var text) ? text : throw new InvalidOperationException("nothing is kept for player " + player);
    }

    /// <summary>
    /// The same wait applies to deletions: the names are reliable once the queued work is done.
    /// </summary>
    static IReadOnlyCollection<string> Names(MemoryAppFiles files)
    {
        Assert.True(PendingSave.WaitForWrites(TimeSpan.FromSeconds(10)));
        return files.names;
    }

    /// <summary>
    /// The kept file is JSON whose document property holds the stored preferences as a string, so
    /// the result is JSON text that has to be parsed once more.
    /// </summary>
    static string KeptDocument(MemoryAppFiles files) => JsonDocument.Parse(Kept(files)).RootElement.GetProperty("document").GetString()!;

    static GameObject OfflineMarkOf(HeadlessHost host) => host.Find<OfflineMark>().mark!;

    static string BattleToast(HeadlessHost host) => host.Find<OfflineMark>().toast!.text1!.text;

    /// <summary>Logs in to the scripted server (which holds <paramref name="serverDocument"/>) and waits for the battle.</summary>
    static HeadlessHost Play(ScriptedServer server, MemoryAppFiles files, MemoryProtectedStore device, string? serverDocument, long player = Player)
    {
        // A new token for each login keeps the sessions distinct, even for the same player on the
        // same server.
        server.Answer(Login, ScriptedServer.LoginAnswer(player, "tok-" + Guid.NewGuid().ToString("N"), serverDocument));
        var host = OnlineHost.Start(server, device, files: files);
        host.EnterBattle("player@tovu.kr", "pw");
        return host;
    }

    /// <summary>The first session: the server holds the starting document; money and a record are made; the server goes away; the game quits.</summary>
    static (MemoryAppFiles files, MemoryProtectedStore device, string document) PlayAndLoseTheServer(ScriptedServer server, string? serverDocument = ServerDocument)
    {
        var files = new MemoryAppFiles();
        var device = new MemoryProtectedStore();
        var host = Play(server, files, device, serverDocument);
        host.Find<Wallet>().SetMoney(5.6f);
        host.Find<PlayerData>().SetLevel();
        // Set after the login and before the next period, so the battle starts normally and the
        // upload that follows fails.
        server.Refuse(Upload);
        host.Step(HTTPClient.UploadPeriod);
        host.WaitFor(() => HTTPClient.Instance!.offline, "the failed upload");
        // Made after the failure, so the copy written at that moment is already out of date and
        // the close has to refresh it.
        host.Find<Wallet>().SetMoney(1f);
        var money = TovuPrefs.GetString("_money");
        host.CloseLikeTheProgram();
        // What the components write at quit is in it too.
        var document = KeptDocument(files);
        // Guards the tests built on this helper: the copy must hold the last money, not the amount
        // at the time of the failed upload.
        Assert.Equal(money, TovuPrefs.Parse(document)["_money"]);
        return (files, device, document);
    }

    [Fact]
    public void Failed_uploads_keep_the_document_here_and_show_the_mark_until_the_server_takes_one_again()
    {
        var server = new ScriptedServer();
        var files = new MemoryAppFiles();
        using var host = Play(server, files, new MemoryProtectedStore(), ServerDocument);
        host.Step(HTTPClient.UploadPeriod);
        host.WaitForUploads();
        // As long as the server takes the uploads, no copy is kept and no mark is shown.
        Assert.Empty(Names(files));
        Assert.False(OfflineMarkOf(host).ActiveSelf);

        // The battle writes to the store on its own (idle income), so a probe key marks each step.
        server.Answer(Upload, "", HttpStatusCode.InternalServerError);
        TovuPrefs.SetString("probe", "made while the upload failed");
        host.Step(HTTPClient.UploadPeriod);
        host.WaitFor(() => HTTPClient.Instance!.offline, "the failed upload");
        host.Frame();
        Assert.True(OfflineMarkOf(host).activeInHierarchy);
        Assert.Equal("made while the upload failed", Probe(KeptDocument(files)));

        // Progress made while offline reaches the copy within a period.
        var sent = server.To(Upload).Length;
        TovuPrefs.SetString("probe", "made offline");
        host.Step(HTTPClient.UploadPeriod);
        Assert.Equal("made offline", Probe(KeptDocument(files)));

        server.Answer(Upload, "{\"code\":\"0000\",\"msg\":\"\"}");
        // No step is needed here: waiting runs frames until the retry is due and has been
        // answered.
        host.WaitFor(() => !HTTPClient.Instance!.offline, "the retry to be taken");
        host.Frame();
        Assert.False(OfflineMarkOf(host).ActiveSelf);
        Assert.Empty(Names(files));
        Assert.True(server.To(Upload).Length > sent);
        // The retry sends the store as it is now, not the document that failed first, so the later
        // probe value arrives.
        Assert.Equal("made offline", Probe(server.To(Upload).Last().Form["content"]));
    }

    static string Probe(string document) => TovuPrefs.Parse(document)["probe"];

    [Fact]
    public void The_next_login_offers_the_kept_copy_when_the_server_still_holds_what_it_was_built_on()
    {
        var server = new ScriptedServer();
        var (files, device, document) = PlayAndLoseTheServer(server);
        var money = TovuPrefs.Parse(document)["_money"];

        server.Answer(Upload, "{\"code\":\"0000\",\"msg\":\"\"}");
        // The server answers with the very document that the first session began with. Nothing has
        // changed there since, so the copy may replace it.
        using var host = Play(server, files, device, ServerDocument);
        Assert.Equal(money, TovuPrefs.GetString("_money"));
        // The record is checked as well as the money, to show that the whole document came back
        // and not a single key.
        Assert.Equal(TovuPrefs.Parse(document)[PlayerData.RecordLevelKey], TovuPrefs.GetString(PlayerData.RecordLevelKey));
        Assert.Equal(Texts.Get("save.restored"), BattleToast(host));
        // Offered at once, with the new session's first seq, and forgotten once acknowledged.
        host.WaitFor(() => server.To(Upload).Any(u => u.Form["seq"] == "1" && TovuPrefs.Parse(u.Form["content"])["_money"] == money), "the kept copy to go up");
        host.WaitFor(() => files.names.Count == 0, "the copy to be forgotten");
    }

    [Fact]
    public void A_player_with_no_document_on_the_server_whose_first_uploads_all_failed_gets_the_copy_back()
    {
        var server = new ScriptedServer();
        // Nothing is stored at either login. The copy was built on nothing and the server still
        // holds nothing, so this counts as unchanged.
        var (files, device, document) = PlayAndLoseTheServer(server, serverDocument: null);
        server.Answer(Upload, "{\"code\":\"0000\",\"msg\":\"\"}");
        using var host = Play(server, files, device, serverDocument: null);
        Assert.Equal(TovuPrefs.Parse(document)["_money"], TovuPrefs.GetString("_money"));
        Assert.Equal(Texts.Get("save.restored"), BattleToast(host));
    }

    /// <summary>
    /// Both cases differ from the document that the copy was built on, which is what makes the
    /// server's side win. The first text merely names the case.
    /// </summary>
    public static TheoryData<string, string?> ProgressElsewhere => new()
    {
        // Played on another computer since: the server holds a document this copy never saw.
        { "newer progress", "{\"_money\":\"90000\",\"recordLevel\":\"30\",\"firstStart\":\"1\"}" },
        // The account was reset elsewhere: nothing stored is news to a copy built on a document.
        { "nothing stored", null },
    };

    [Theory]
    [MemberData(nameof(ProgressElsewhere))]
    public void The_kept_copy_never_overwrites_what_the_server_got_from_elsewhere_since(string _, string? elsewhere)
    {
        var server = new ScriptedServer();
        var (files, device, document) = PlayAndLoseTheServer(server);

        server.Answer(Upload, "{\"code\":\"0000\",\"msg\":\"\"}");
        using var host = Play(server, files, device, elsewhere);
        var expected = elsewhere == null ? new Dictionary<string, string>() : TovuPrefs.Parse(elsewhere);
        // With nothing on the server the expected map is empty, so the money falls back to the
        // 1500 of a new player.
        Assert.Equal(expected.GetValueOrDefault("_money", "1500"), TovuPrefs.GetString("_money"));
        Assert.Equal(Texts.Get("save.serverNewer"), BattleToast(host));
        host.Step(HTTPClient.UploadPeriod);
        host.WaitForUploads();
        // The seq starts again at 1 with each session, so this filter includes the new session's
        // first upload, the one that would carry a restored copy.
        Assert.All(server.To(Upload).Where(u => u.Form["seq"] == "1"), u => Assert.NotEqual(document, u.Form["content"]));
        // Set aside, not thrown away.
        Assert.True(PendingSave.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.False(files.TryRead(PendingSave.FileName(Player), out var __));
        Assert.True(files.TryRead(PendingSave.SetAsideName(Player), out var aside));
        // The document sits in the file as a JSON string, so it is serialized first to compare it
        // in its escaped form.
        Assert.Contains(JsonSerializer.Serialize(document), aside);
    }

    [Fact]
    public void Another_player_on_the_same_computer_neither_gets_nor_loses_the_first_ones_copy()
    {
        var server = new ScriptedServer();
        var (files, device, _) = PlayAndLoseTheServer(server);
        // The whole file text is remembered, so that the later comparison notices a rewrite as
        // well as a loss.
        var kept = Kept(files);
        server.Answer(Upload, "{\"code\":\"0000\",\"msg\":\"\"}");
        using var host = Play(server, files, device, serverDocument: null, player: 8);
        Assert.False(host.Find<OfflineMark>().toast!.gameObject.ActiveSelf);
        // Player 8 starts with a new player's money, so nothing of player 7's copy has leaked in.
        Assert.Equal("1500", TovuPrefs.GetString("_money"));
        Assert.Equal(kept, Kept(files));
    }

    [Fact]
    public void A_login_refused_for_an_unreadable_server_document_leaves_the_copy_for_the_next_one()
    {
        var server = new ScriptedServer();
        var (files, device, _) = PlayAndLoseTheServer(server);
        var kept = Kept(files);
        // The account is accepted but its document cannot be parsed, so there is nothing to
        // compare the copy with.
        server.Answer(Login, ScriptedServer.LoginAnswer(Player, "tok-x", "not a document"));
        using var host = OnlineHost.Start(server, device, files: files);
        host.Click(host.Login().Button_Play!);
        host.WaitFor(() => !host.Login().requestUnderWay, "the login answer");
        Assert.True(host.OnLoginScreen());
        Assert.Equal(LoginCom.SavedGameUnreadable, host.Login().tipCom!.text1!.text);
        Assert.Equal(kept, Kept(files));
        // One name, the ordinary one: the copy has been neither deleted nor set aside, and the
        // next login can still judge it.
        Assert.Equal(new[] { PendingSave.FileName(Player) }, Names(files));
    }

    [Fact]
    public void A_disk_that_refuses_the_copy_leaves_the_game_playing_and_retrying()
    {
        var server = new ScriptedServer();
        var files = new MemoryAppFiles { refuseWrites = new IOException("No space left on device") };
        using var host = Play(server, files, new MemoryProtectedStore(), ServerDocument);
        server.Refuse(Upload);
        host.Step(HTTPClient.UploadPeriod);
        host.WaitFor(() => HTTPClient.Instance!.offline, "the failed upload");
        // A write that fails still counts as finished, so the wait succeeds and the log line is
        // there to be checked.
        Assert.True(PendingSave.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.True(host.Log.Contains("could not be written: No space left on device"));
        server.Answer(Upload, "{\"code\":\"0000\",\"msg\":\"\"}");
        host.WaitFor(() => !HTTPClient.Instance!.offline, "the retry to be taken");
    }

    /// <summary>A logged-in client on the login screen (no battle to simulate) whose uploads the scripted server answers.</summary>
    static HeadlessHost LoggedIn(ScriptedServer server)
    {
        var host = OnlineHost.Start(server, files: new MemoryAppFiles());
        Session.Begin("tok-1");
        // Begins the session as that of a player without a stored document.
        HTTPClient.Instance!.BeginSession(null, null);
        Constant.userId = Player;
        TovuPrefs.SetInt("_gems", 10);
        return host;
    }

    /// <summary>Runs frames until the failure of the upload with <paramref name="seq"/> has set the next attempt.</summary>
    static void WaitForFailureOf(HeadlessHost host, long seq, double before) =>
        host.WaitFor(() => Session.seq == seq && HTTPClient.Instance!.offline && HTTPClient.Instance.nextAttempt != before
                           && HTTPClient.Instance.uploadsInFlight == 0, $"the failure of upload {seq}");

    [Fact]
    public void Retries_back_off_from_2_s_doubling_to_60_s_and_none_goes_out_early()
    {
        var server = new ScriptedServer();
        server.Answer(Upload, "", HttpStatusCode.BadGateway);
        using var host = LoggedIn(server);
        var client = HTTPClient.Instance!;
        host.Step(HTTPClient.UploadPeriod);
        WaitForFailureOf(host, 1, 0);

        // After 32 the doubling would give 64, which is capped at 60; the second 60 shows that the
        // delay stays there.
        foreach (var expected in new[] { 2f, 4f, 8f, 16f, 32f, 60f, 60f })
        {
            Assert.Equal(expected, client.retryDelay);
            var wait = client.nextAttempt - Time.unscaledTime;
            // The actual wait may be up to a quarter shorter than the delay: for 8 seconds it lies
            // between 6 and 8. The 0.05 allows for time that passes between setting and reading
            // it.
            Assert.InRange(wait, 0.75 * expected - 0.05, expected + 0.05);
            var seq = Session.seq;
            // Game time stands still meanwhile: the retry runs on unscaled time.
            Time.timeScale = 0f;
            // Stops a tenth of a second before the retry is due. An unchanged seq proves that
            // nothing was sent, and the next 0.2 seconds cross the mark.
            host.Step((float)wait - 0.1f);
            Assert.Equal(seq, Session.seq);
            // Remembered before the step that sends the retry, because its failure may set a new
            // time while that step is still running.
            var before = client.nextAttempt;
            host.Step(0.2f);
            Assert.Equal(seq + 1, Session.seq);
            WaitForFailureOf(host, seq + 1, before);
        }
    }

    /// <summary>
    /// Each row holds the status, the Retry-After header and the expected wait in seconds, where -1
    /// stands for the ordinary first back-off. A value of 7 exceeds that back-off and is used as it
    /// is, while 86400 is cut to MaxRetryAfter.
    /// </summary>
    public static TheoryData<HttpStatusCode, string?, double> RetryAfterCases => new()
    {
        { HttpStatusCode.ServiceUnavailable, "7", 7 },
        { HttpStatusCode.ServiceUnavailable, "86400", HTTPClient.MaxRetryAfter },
        // Retry-After is a least wait: it never brings a retry sooner than the back-off.
        { HttpStatusCode.ServiceUnavailable, "0", -1 },
        // Only a 503 says when to come back; elsewhere the back-off stands.
        { HttpStatusCode.InternalServerError, "7", -1 },
        { HttpStatusCode.ServiceUnavailable, null, -1 },
    };

    [Theory]
    [MemberData(nameof(RetryAfterCases))]
    public void A_503_with_Retry_After_sets_the_wait(HttpStatusCode status, string? retryAfter, double expected)
    {
        var server = new ScriptedServer();
        // Builds the response by hand because the header is needed; a null leaves it out.
        server.Respond(Upload, _ =>
        {
            var response = new HttpResponseMessage(status) { Content = new StringContent("{\"code\":\"9001\",\"msg\":\"\"}") };
            if (retryAfter != null) response.Headers.TryAddWithoutValidation("Retry-After", retryAfter);
            return response;
        });
        using var host = LoggedIn(server);
        var client = HTTPClient.Instance!;
        host.Step(HTTPClient.UploadPeriod);
        WaitForFailureOf(host, 1, 0);
        var wait = client.nextAttempt - Time.unscaledTime;
        // The back-off varies within its last quarter, whereas a wait set by the server has to be
        // met to within 0.05 seconds.
        if (expected < 0) Assert.InRange(wait, 0.75 * HTTPClient.FirstRetryDelay - 0.05, HTTPClient.FirstRetryDelay + 0.05);
        else Assert.InRange(wait, expected - 0.05, expected + 0.05);
        Time.timeScale = 0f;
        host.Step((float)wait - 0.1f);
        Assert.Equal(1, Session.seq);
        // Changed while the retry is still pending, so the attempt sent in the next step is the
        // one that succeeds.
        server.Answer(Upload, "{\"code\":\"0000\",\"msg\":\"\"}");
        host.Step(0.2f);
        Assert.Equal(2, Session.seq);
        host.WaitFor(() => !client.offline, "the retry to be taken");
    }
}
