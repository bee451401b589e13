/*
 * Runs the whole game in a headless host and checks what happens to the account when logins meet
 * or an answer cannot be used. The first two tests talk to a real server and read both the game's
 * state and the server's own answer, fetched by a separate HTTP client through LogIn. The
 * refused-login tests feed one prepared answer from a scripted server instead. The user id,
 * session token, preferences and upload client are static, so the shared "app" collection keeps
 * these tests from running in parallel with others in it, and a user id of 0 stands for being
 * logged out.
 */
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Online;

/// <summary>One run of the game meeting a second account, a second login of its own account, and saved games it cannot read.</summary>
[Collection("app")]
public class SessionAndAccountTests
{
    /// <summary>
    /// Both players use one process and one host, so static state left by the first account would
    /// show up in the second. The first player is given money and levels that differ clearly from
    /// the defaults for that reason.
    /// </summary>
    [Fact]
    public void A_new_account_registered_in_the_same_run_starts_from_the_first_start_defaults_not_the_last_players_game()
    {
        using var server = RealServer.Start();
        using var host = OnlineHost.Start(server.Url);
        host.EnterBattle("rich@tovu.kr", "pw");
        var rich = Constant.userId;
        host.Find<Wallet>().SetMoney(230f);
        // Nineteen level-ups from a new account bring the record to at least 19, the bound
        // asserted below, which makes a leaked record distinguishable from the fresh account's 0.
        for (var i = 0; i < 19; i++) host.Find<PlayerData>().SetLevel();
        var richMoney = host.Find<Wallet>().GetMoney();
        var richRecord = host.Find<PlayerData>().recordLevel;
        host.Find<GameUI>().RestartGame(0);
        host.WaitFor(host.OnLoginScreen, "the login screen after the restart");
        // Uploads are drained before the next login, so no request of the first account is still
        // pending when the second one takes over.
        host.WaitForUploads();

        host.Login().resetUI(true);
        host.EnterBattle("fresh@tovu.kr", "pw2");
        var fresh = Constant.userId;
        var freshMoney = host.Find<Wallet>().GetMoney();
        var freshRecord = host.Find<PlayerData>().recordLevel;
        host.Find<GameUI>().RestartGame(0);
        host.WaitFor(host.OnLoginScreen, "the login screen after the second restart");
        host.WaitForUploads();

        Assert.NotEqual(rich, fresh);
        Assert.True(richRecord >= 19);
        Assert.NotEqual(richMoney, freshMoney);
        Assert.Equal(1500, freshMoney);       // the starting grant
        Assert.Equal(0, freshRecord);
        using var http = new HttpClient { BaseAddress = new Uri(server.Url) };
        var freshLogin = LogIn(http, "fresh@tovu.kr", "pw2");
        // The saved game travels as a JSON string inside the JSON answer, so its quotes arrive
        // with backslashes: the text sought is \"_money\":\"1500\".
        Assert.Contains("\\\"_money\\\":\\\"1500\\\"", freshLogin);
        // The invariant culture gives the number a decimal point on any machine. A local decimal
        // comma would let this check pass without testing anything.
        Assert.DoesNotContain(richMoney.ToString(System.Globalization.CultureInfo.InvariantCulture), freshLogin);
    }

    [Fact]
    public void A_second_login_elsewhere_ends_this_session_the_game_says_so_on_the_login_screen_and_stops_uploading()
    {
        using var server = RealServer.Start();
        using var host = OnlineHost.Start(server.Url);
        host.EnterBattle("twice@tovu.kr", "pw");
        // One full period makes an upload fall due, so the session has been used for saving before
        // the second login displaces it.
        host.Step(HTTPClient.UploadPeriod);
        host.WaitForUploads();

        // The same account on a second machine.
        using var http = new HttpClient { BaseAddress = new Uri(server.Url) };
        LogIn(http, "twice@tovu.kr", "pw");
        host.Find<Wallet>().SetMoney(999f);
        // The next answered request ends the session, whenever its answer comes (on a loaded
        // machine, while a stretch of frames stepped at full speed was still running, which then
        // ran on past the login screen's 1.5 s toast): frames run no faster than twice real time
        // until the login screen is up, so the check below sees the toast.
        host.WaitFor(host.OnLoginScreen, "the login screen after the session ended");
        host.Frame();

        var login = host.Login();
        Assert.Equal(SessionEnd.Notice, login.tipCom!.text1!.text);
        Assert.True(login.tipCom.gameObject.ActiveSelf);
        Assert.Equal(0, Constant.userId);
        // Read before the three periods are stepped and compared with the count afterwards:
        // nothing was in flight when the session ended, and nothing is in flight after several
        // uploads would have been due.
        var uploads = HTTPClient.Instance!.uploadsInFlight;
        host.Step(3 * HTTPClient.UploadPeriod);
        Assert.Equal(0, uploads);
        Assert.Equal(0, HTTPClient.Instance.uploadsInFlight);

        // Logging in again takes the game up with the server's copy.
        host.Click(login.Button_Play!);
        host.WaitFor(host.InBattle, "the battle after logging in again");
        Assert.NotEqual(0, Constant.userId);
    }

    /// <summary>
    /// The first two documents are well-formed JSON whose escapes are half a surrogate pair, once
    /// in a value and once in a property name, so no valid text can be made of them. The third is
    /// not JSON, and the fourth is JSON but an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{\"_money\":\"1500\",\"note\":\"\\ud800\"}")]
    [InlineData("{\"\\udfff\":\"1\"}")]
    [InlineData("not a document")]
    [InlineData("[\"_money\"]")]
    public void A_saved_game_that_cannot_be_read_is_a_refused_login_with_a_toast(string document)
    {
        var scripted = new ScriptedServer();
        scripted.Answer(HTTPClient.LoginPath, ScriptedServer.LoginAnswer(41, document: document));
        using var host = OnlineHost.Start(scripted);
        // A preference set before the attempt shows that a refused login leaves the local
        // preferences in place.
        TovuPrefs.SetString("kept", "yes");
        // Press only submits the login. The test then waits for the request to finish, since the
        // battle never comes.
        host.Press("kim@tovu.kr", "pw");
        host.WaitFor(() => !host.Login().requestUnderWay, "the login answer");
        host.Step(1f);

        var login = host.Login();
        Assert.True(host.OnLoginScreen());
        Assert.Equal(LoginCom.SavedGameUnreadable, login.tipCom!.text1!.text);
        Assert.Equal(0, Constant.userId);
        Assert.Equal("", Session.token);
        Assert.Equal("yes", TovuPrefs.GetString("kept"));
    }

    /// <summary>
    /// Here the login's message, not a saved game, holds the lone surrogate, so the toast is the
    /// one for an unreadable answer.
    /// </summary>
    [Fact]
    public void An_answer_whose_message_is_not_unicode_is_a_refused_login_with_a_toast()
    {
        var scripted = new ScriptedServer();
        scripted.Answer(HTTPClient.LoginPath, "{\"code\":\"2001\",\"msg\":\"\\ud800\"}");
        using var host = OnlineHost.Start(scripted);
        host.Press("kim@tovu.kr", "pw");
        host.WaitFor(() => !host.Login().requestUnderWay, "the login answer");

        Assert.Equal(LoginCom.AnswerUnreadable, host.Login().tipCom!.text1!.text);
        Assert.Equal(0, Constant.userId);
    }

    [Theory]
    [InlineData("kim@tovu.kr\n", false)]
    [InlineData("kim@tovu.kr\r\n", false)]
    [InlineData("\nkim@tovu.kr", false)]
    [InlineData("kim@tovu.kr", true)]
    public void The_email_check_matches_the_whole_text(string account, bool valid) =>
        Assert.Equal(valid, LoginCom.IsEmail(account));

    /// <summary>
    /// Logs in past the game, as another machine would, and returns the raw body. This counts as a
    /// login of its own and ends a session the game holds for the same account. The "0000" check
    /// stops the test here if the login was refused.
    /// </summary>
    static string LogIn(HttpClient http, string account, string password)
    {
        using var form = new FormUrlEncodedContent([new("account", account), new("password", password), new("plat", "12"), new("isReg", "False")]);
        using var answer = http.PostAsync("/user/tovu/checkAccountAndDownLoad", form).GetAwaiter().GetResult();
        var body = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.Contains("\"0000\"", body);
        return body;
    }
}
