/*
 * Drives the login form through a headless host whose requests go to a scripted server, and checks
 * the form, the requests sent, the stored credentials, the session and the log. Most tests call
 * Open, fill and press the form, wait for a condition, then assert. The form opens in register
 * mode unless the device store remembers an account, and resetUI(false) switches it to login mode.
 * An accepted login ends in the battle scene, while a refused or unusable answer leaves the form
 * on screen.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.State;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Screens;

/// <summary>The login form against a scripted server: modes, validation, answers and the keys.</summary>
[Collection("app")]
public class LoginScreenTests
{
    const string Login = HTTPClient.LoginPath;

    /// <summary>
    /// Scripts the login answer before the host starts, so it is in place for the first press. With
    /// a null answer no reply is scripted, which suits tests that expect no request. A store passed
    /// in is handed back in the tuple, so the caller can fill it beforehand and inspect it
    /// afterwards. The caller owns the host and must dispose it, hence the "using var _h = host"
    /// after each deconstruction.
    /// </summary>
    static (HeadlessHost host, ScriptedServer server, MemoryProtectedStore device) Open(string? answer = null, MemoryProtectedStore? device = null)
    {
        var server = new ScriptedServer();
        if (answer != null) server.Answer(Login, answer);
        device ??= new MemoryProtectedStore();
        return (OnlineHost.Start(server, device), server, device);
    }

    /// <summary>
    /// Waits for the form's busy flag to fall. The flag is also false before a press, so call this
    /// only after Press, or the wait has nothing to wait for.
    /// </summary>
    static void Answered(HeadlessHost host) => host.WaitFor(() => !host.Login().requestUnderWay, "the login answer");

    [Fact]
    public void The_first_launch_opens_in_register_mode_with_the_confirmation_row()
    {
        var (host, _, _) = Open();
        using var _h = host;
        var login = host.Login();
        Assert.True(host.OnLoginScreen());
        Assert.True(login.isReg);
        Assert.Equal("등록", login.ButtonText!.text);
        Assert.Equal("로그인 ?", login.LinkText!.text);
        Assert.True(login.Pwd_cgameObject!.activeInHierarchy);
        Assert.True(login.InputField_acc!.isFocused);

        // The link toggles the mode: the button and link captions swap roles and the confirmation
        // row is hidden.
        host.Click(login.LinkText.GetComponent<Button>()!);
        Assert.False(login.isReg);
        Assert.Equal("로그인", login.ButtonText.text);
        Assert.Equal("등록 ?", login.LinkText.text);
        Assert.False(login.InputField_pwd_c!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_remembered_login_opens_in_login_mode_with_every_field_filled_and_the_confirmation_hidden()
    {
        var device = new MemoryProtectedStore();
        // An account and password in the device store are what make the form open in login mode.
        device.Set("acc", "kim@tovu.kr");
        device.Set("pwd", "비밀");
        var (host, _, _) = Open(device: device);
        using var _h = host;
        var login = host.Login();
        Assert.False(login.isReg);
        Assert.Equal("kim@tovu.kr", login.InputField_acc!.text);
        Assert.Equal("비밀", login.InputField_pwd!.text);
        Assert.Equal("비밀", login.InputField_pwd_c!.text);
        Assert.False(login.Pwd_cgameObject!.activeInHierarchy);
        // The field keeps the real text and masks only what it draws, one asterisk per character,
        // so two syllables give "**".
        Assert.Equal("**", login.InputField_pwd.displayText);
    }

    /// <summary>
    /// The cases are, in order: a leading dot, two dots in a row, a one-letter last label, a
    /// trailing dot, no @ sign and an empty account.
    /// </summary>
    [Theory]
    [InlineData(".kim@tovu.kr")]
    [InlineData("kim..lee@tovu.kr")]
    [InlineData("kim@tovu.k")]
    [InlineData("kim@tovu.kr.")]
    [InlineData("kimtovu.kr")]
    [InlineData("")]
    public void An_account_that_is_no_email_address_is_toasted_and_sends_nothing(string account)
    {
        var (host, server, _) = Open();
        using var _h = host;
        host.Press(account, "pw");
        // A full second passes before the request list is read, so a request sent late would be
        // noticed too.
        host.Step(1f);
        var login = host.Login();
        Assert.Equal("이메일 형식 오류", login.tipCom!.text1!.text);
        Assert.True(login.tipCom.gameObject.ActiveSelf);
        Assert.Empty(server.To(Login));
        Assert.True(host.Log.Contains("login: the account is no e-mail address"));
        // The log line must state the problem without repeating what was typed. The empty account
        // is left out because an empty string is found in any text.
        if (account.Length > 0) Assert.False(host.Log.Contains(account), "the typed address is in the log");
    }

    [Fact]
    public void Registering_with_passwords_that_differ_in_letter_case_is_refused_before_any_request()
    {
        var (host, server, _) = Open();
        using var _h = host;
        // The form is in register mode here, and the passwords differ only in the case of one
        // letter, so a comparison that ignores case would let them through.
        host.Press("kim@tovu.kr", "Secret", "secret");
        host.Step(1f);
        Assert.Equal("두 비밀번호가 일치하지 않습니다", host.Login().tipCom!.text1!.text);
        Assert.Empty(server.To(Login));
    }

    [Fact]
    public void Login_mode_ignores_a_mismatched_hidden_confirmation_and_sends_the_form()
    {
        var (host, server, _) = Open(ScriptedServer.LoginAnswer(5));
        using var _h = host;
        var login = host.Login();
        // The mismatch is written into the confirmation before the switch to login mode, where the
        // row is hidden and must no longer block the press.
        login.InputField_pwd_c!.text = "something else";
        login.resetUI(false);
        host.Press("kim@tovu.kr", "s3cret Pass");
        host.WaitFor(() => server.To(Login).Length == 1, "the login request");
        var form = server.To(Login)[0].Form;
        // The whole dictionary is compared, so an extra field fails as much as a missing one. The
        // password must arrive exactly as typed, with its space and capital letter.
        Assert.Equal(new Dictionary<string, string> { ["account"] = "kim@tovu.kr", ["password"] = "s3cret Pass", ["plat"] = "12", ["isReg"] = "False" }, form);
        host.WaitFor(host.InBattle, "the battle");
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("s3cret"));
    }

    [Fact]
    public void Success_with_an_empty_data_list_keeps_the_store_sets_the_id_and_activates_the_main_scene()
    {
        var (host, server, device) = Open(ScriptedServer.LoginAnswer(77, token: "tok-secret-77"));
        using var _h = host;
        // Two markers are planted in different stores: "kept" in the game's preferences and
        // "other" in the device's credential store. The login treats them differently.
        TovuPrefs.SetString("kept", "yes");
        device.Set("other", "old");
        host.Press("kim@tovu.kr", "pw");
        host.WaitFor(host.InBattle, "the battle");

        Assert.Equal(77, Constant.userId);
        Assert.Equal("tok-secret-77", Session.token);
        // An empty dataList carries no document, so the local preferences are left as they are
        // rather than wiped.
        Assert.Equal("yes", TovuPrefs.GetString("kept"));
        Assert.Equal("True", server.To(Login)[0].Form["isReg"]);
        Assert.True(device.TryGet("acc", out var acc) && acc == "kim@tovu.kr");
        Assert.True(device.TryGet("pwd", out var pwd) && pwd == "pw");
        // No account was remembered on this device before the login; storing the new one also
        // removes the unrelated entry.
        Assert.False(device.TryGet("other", out _));
        // The answer is logged with its token masked, so the line stays useful while the secret
        // itself appears nowhere.
        Assert.True(host.Log.Contains("\"token\":\"***\""));
        Assert.False(host.Log.Contains("tok-secret-77"));
        // The log names the player by id, never by address.
        Assert.True(host.Log.Contains("login: player 77 logged in"));
        Assert.False(host.Log.Contains("kim@tovu.kr"));
    }

    [Fact]
    public void A_login_replaces_the_whole_store_with_the_servers_document_before_the_main_scene_is_created()
    {
        var device = new MemoryProtectedStore();
        // The device already remembers the same account that logs in below, and in this case the
        // unrelated "other" entry survives.
        device.Set("acc", "kim@tovu.kr");
        device.Set("other", "kept");
        // The server's document holds its numbers as text: "_money" is the string "4321", which
        // the wallet must read back as the number 4321.
        var (host, _, _) = Open(ScriptedServer.LoginAnswer(8, document: "{\"_money\":\"4321\",\"firstStart\":\"1\",\"tutorial\":\"1\"}"), device);
        using var _h = host;
        // A key that the server's document lacks. It must be gone afterwards, which shows that the
        // store is replaced and not merged.
        TovuPrefs.SetString("stale", "1");
        host.Press("kim@tovu.kr", "pw");
        host.WaitFor(host.InBattle, "the battle");
        host.Frame();
        Assert.False(TovuPrefs.HasKey("stale"));
        // The wallet belongs to the main scene, so a balance of 4321 shows the document was in the
        // store before the wallet read it.
        Assert.Equal(4321, host.Find<Wallet>().GetMoney());
        Assert.True(device.TryGet("other", out _));
    }

    [Fact]
    public void A_refusal_toasts_the_servers_sentence_and_leaves_everything_as_it_was()
    {
        var (host, _, device) = Open("{\"code\":\"2001\",\"msg\":\"계정 또는 비밀번호가 올바르지 않습니다\"}");
        using var _h = host;
        // Login mode is chosen first, so the later check that isReg is still false shows the
        // refusal did not reset the form to register mode.
        host.Login().resetUI(false);
        host.Press("kim@tovu.kr", "wrong");
        Answered(host);
        var login = host.Login();
        Assert.Equal("계정 또는 비밀번호가 올바르지 않습니다", login.tipCom!.text1!.text);
        Assert.False(login.isReg);
        Assert.Equal(0, Constant.userId);
        // Refused credentials are not stored, so the next start would not fill them in.
        Assert.False(device.TryGet("acc", out _));
        // One more second gives a wrongly started scene change time to show itself.
        host.Step(1f);
        Assert.True(host.OnLoginScreen());
    }

    /// <summary>
    /// The first body is not JSON, so nothing is remembered. The other two carry the accepting code
    /// "0000", but one has no playerId and the other has it as the string "12" instead of a number.
    /// The credentials are stored for these two, yet the login does not complete.
    /// </summary>
    [Theory]
    [InlineData("<html>Bad gateway</html>", false)]
    [InlineData("{\"code\":\"0000\",\"msg\":\"\",\"token\":\"t\",\"dataList\":[]}", true)]
    [InlineData("{\"code\":\"0000\",\"msg\":\"\",\"playerId\":\"12\",\"token\":\"t\",\"dataList\":[]}", true)]
    public void An_answer_that_is_no_json_or_has_no_numeric_player_id_leaves_the_form_with_an_error_line(string body, bool remembers)
    {
        var (host, _, device) = Open(body);
        using var _h = host;
        TovuPrefs.SetString("kept", "yes");
        host.Login().resetUI(false);
        host.Press("kim@tovu.kr", "pw");
        Answered(host);
        host.Step(1f);

        Assert.True(host.OnLoginScreen());
        Assert.Equal(0, Constant.userId);
        // The token "t" in the accepted bodies must not reach the session when the player id is
        // unusable, and the id stays 0.
        Assert.Equal("", Session.token);
        Assert.Equal("yes", TovuPrefs.GetString("kept"));
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("login: "));
        // What is remembered depends on the answer's code and not on the login completing, so the
        // expected value comes from the case.
        Assert.Equal(remembers, device.TryGet("acc", out _));
    }

    [Fact]
    public void Tab_moves_between_the_fields_and_enter_presses_the_main_button()
    {
        var (host, server, _) = Open(ScriptedServer.LoginAnswer(3));
        using var _h = host;
        var login = host.Login();
        // No click is needed first: the account field has the focus when the screen opens. A frame
        // follows each input so that it is handled before the next one.
        host.TypeText("lee@tovu.kr");
        host.Frame();
        host.PressKey(Key.Tab);
        host.Frame();
        Assert.True(login.InputField_pwd!.isFocused);
        host.TypeText("pw");
        host.Frame();
        // The form is in register mode, so Tab goes from the password to the confirmation, which
        // must match before Enter can send anything.
        host.PressKey(Key.Tab);
        host.Frame();
        Assert.True(login.InputField_pwd_c!.isFocused);
        host.TypeText("pw");
        host.Frame();
        host.PressKey(Key.Enter);
        host.Frame();

        host.WaitFor(() => server.To(Login).Length == 1, "the request Enter sent");
        Assert.Equal("lee@tovu.kr", server.To(Login)[0].Form["account"]);
        Assert.Equal("pw", server.To(Login)[0].Form["password"]);
        host.WaitFor(host.InBattle, "the battle");
    }

    [Fact]
    public void A_second_press_while_the_first_is_under_way_sends_nothing_more()
    {
        var (host, server, _) = Open(ScriptedServer.LoginAnswer(3));
        using var _h = host;
        // Holding the login path keeps the answer back until Release, so the first request stays
        // under way while the other presses are tried.
        server.Hold(Login);
        host.Press("lee@tovu.kr", "pw");
        host.WaitFor(() => server.To(Login).Length == 1, "the first request");
        // The button takes no pointer meanwhile; Enter in a field and a call of the button's action do nothing either.
        var button = host.Login().Button_Play!;
        Assert.False(button.interactable);
        // The three ways to press again are tried in turn: a pointer tap on the button, Enter in a
        // focused field and a direct call of OnClick. The last does not pass through the button,
        // so its interactable flag cannot stop it; the form has to refuse by itself.
        host.Tap(host.ScreenCentreOf(button.rectTransform));
        host.Login().InputField_pwd!.ActivateInputField();
        host.PressKey(Key.Enter);
        host.Login().OnClick();
        // Half a second lets an extra request reach the server before the count is taken.
        host.Step(0.5f);
        Assert.Single(server.To(Login));
        server.Release(Login);
        host.WaitFor(host.InBattle, "the battle");
    }

    [Fact]
    public void Escape_on_the_login_screen_quits_the_app()
    {
        var (host, _, _) = Open();
        using var _h = host;
        host.PressKey(Key.Escape);
        host.Frame();
        Assert.True(host.App.QuitRequested);
    }

    [Fact]
    public void The_consent_strip_opens_both_links_and_accepting_records_it_and_hides_the_strip()
    {
        var server = new ScriptedServer();
        // The host is built by hand because this test needs its own settings with the two link
        // addresses.
        using var host = HeadlessHost.Start(new TovuGame
        {
            Content = GameHost.Shipped,
            Settings = new TovuSettings { ServerUrl = ScriptedServer.Url, Credentials = new MemoryProtectedStore(), TermsUrl = "https://tovu.kr/terms", PrivacyUrl = "https://tovu.kr/privacy" },
        });
        // The handler is installed before the scene loads, so no request can go out to a real
        // network. It is not disposed with the web client, since the test owns the server.
        host.App.Web.UseHandler(server, disposeHandler: false);
        host.LoadScene(0);
        host.Frame();
        var consent = host.Find<gdpr>();
        // A showWin of 0 means consent has not been given, so the strip is visible; accepting
        // stores 1 and hides it.
        Assert.Equal(0, consent.showWin);
        Assert.True(consent.gdprWindow!.activeInHierarchy);
        var buttons = consent.GetComponentsInChildren<Button>();
        host.Click(buttons.Single(b => b.gameObject.name == "Terms"));
        host.Click(buttons.Single(b => b.gameObject.name == "Privacy"));
        // The platform records opened links in order, so this also proves that each button opens
        // its own address and only once.
        Assert.Equal(new[] { "https://tovu.kr/terms", "https://tovu.kr/privacy" }, host.Platform.OpenedUrls);
        host.Click(buttons.Single(b => b.gameObject.name == "Accept"));
        Assert.Equal(1, TovuPrefs.GetInt("showWin"));
        Assert.False(consent.gdprWindow.activeInHierarchy);
    }
}
