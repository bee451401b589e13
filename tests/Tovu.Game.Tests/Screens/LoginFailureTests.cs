/*
 * Plays failed logins and registrations through the real form against a scripted server, in five
 * kinds of failure and both form modes. Script prepares the outcome, Hold keeps the answer back
 * while the test presses again, and then a release or a step of the clock ends the request. The
 * form must return to idle with its text intact, and a second try must reach the battle.
 */
using System.Net;
using Tovu.Engine.Input;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.State;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Screens;

/// <summary>A login or registration whose request runs and then gets no answer, or an error status: the form says so and stays as typed.</summary>
[Collection("app")]
public class LoginFailureTests
{
    /// <summary>
    /// Registering and logging in both post to this path, so one script and one request count serve
    /// both modes.
    /// </summary>
    const string Login = HTTPClient.LoginPath;

    public enum Failure { Refused, TimeOut, Status500, Status502, Status503 }

    /// <summary>
    /// Five failures in two modes give ten cases. A new enum member joins by itself, but it needs
    /// its own case in Script and a place in the choice of the expected toast.
    /// </summary>
    public static TheoryData<Failure, bool> Cases
    {
        get
        {
            var data = new TheoryData<Failure, bool>();
            foreach (var f in Enum.GetValues<Failure>())
            {
                data.Add(f, true);
                data.Add(f, false);
            }
            return data;
        }
    }

    static void Script(ScriptedServer server, Failure failure)
    {
        switch (failure)
        {
            case Failure.Refused: server.Refuse(Login); break;
            // Nothing is scripted here: the request stays unanswered until the client's own time
            // limit ends it.
            case Failure.TimeOut: break;
            // The three error statuses carry an empty body, HTML and JSON with a code. All must
            // lead to the same toast, so the text cannot depend on the body being readable.
            case Failure.Status500: server.Answer(Login, "", HttpStatusCode.InternalServerError); break;
            case Failure.Status502: server.Answer(Login, "<html>Bad Gateway</html>", HttpStatusCode.BadGateway); break;
            case Failure.Status503: server.Answer(Login, "{\"code\":\"9001\",\"msg\":\"busy\"}", HttpStatusCode.ServiceUnavailable); break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_button_is_busy_while_the_request_runs_and_a_failure_ends_in_its_toast_with_the_form_as_typed(Failure failure, bool register)
    {
        var server = new ScriptedServer();
        var device = new MemoryProtectedStore();
        // A remembered account makes the form open in login mode; with an empty store it opens for
        // registering.
        if (!register) device.Set(Credentials.AccountKey, "old@tovu.kr");
        Script(server, failure);
        // Every answer waits until the ignored presses are done.
        server.Hold(Login);
        using var host = OnlineHost.Start(server, device);
        var login = host.Login();
        Assert.Equal(register, login.isReg);
        var idle = register ? LoginCom.RegisterButtonText : LoginCom.LoginButtonText;

        host.Press("lee@tovu.kr", "비밀 번호", "비밀 번호");
        Assert.True(login.requestUnderWay);
        Assert.False(login.Button_Play!.interactable);
        Assert.Equal(idle + LoginCom.BusySuffix, login.ButtonText!.text);
        // The request must have reached the server before the extra presses, so that the count of
        // one checked at the end covers them.
        host.WaitFor(() => server.To(Login).Length == 1, "the request");

        // Presses, Enter and the mode link do nothing while it runs.
        host.Tap(host.ScreenCentreOf(login.Button_Play.rectTransform));
        // The password field gets the focus first, so that Enter goes to the form.
        login.InputField_pwd!.ActivateInputField();
        host.PressKey(Key.Enter);
        login.onLinkClick();
        Assert.Equal(register, login.isReg);

        // The client's time limit follows the host's clock, so stepping just past it ends the
        // request without a real wait. The hold stays on in this case.
        if (failure == Failure.TimeOut) host.Step(HTTPClient.TimeoutSeconds + 0.1f);
        else server.Release(Login);
        host.WaitFor(() => !login.requestUnderWay, "the request's end");
        host.Frame();

        Assert.Single(server.To(Login));
        // No answer at all gives the "unreachable" text, while any error status gives the "failed"
        // text.
        var expected = failure is Failure.Refused or Failure.TimeOut ? LoginCom.ServerUnreachable : LoginCom.ServerFailed;
        Assert.True(login.tipCom!.gameObject.ActiveSelf);
        Assert.Equal(expected, login.tipCom.text1!.text);
        Assert.True(login.Button_Play.interactable);
        Assert.Equal(idle, login.ButtonText.text);
        Assert.Equal("lee@tovu.kr", login.InputField_acc!.text);
        Assert.Equal("비밀 번호", login.InputField_pwd.text);
        if (register) Assert.Equal("비밀 번호", login.InputField_pwd_c!.text);
        Assert.True(host.OnLoginScreen());
        Assert.Equal(0, Constant.userId);
        // A failed registration remembers no account. A failed login keeps the old address and
        // does not store the one just typed.
        Assert.True(device.TryGet(Credentials.AccountKey, out var remembered) == !register);
        if (!register) Assert.Equal("old@tovu.kr", remembered);

        // And the player may try again: the next press sends.
        server.Release(Login);
        // The hold is lifted before this for the timeout case, where it was still on. This answer
        // then takes the place of the scripted failure.
        server.Answer(Login, ScriptedServer.LoginAnswer(5));
        host.Click(login.Button_Play);
        host.WaitFor(host.InBattle, "the battle after the second try");
    }

    [Fact]
    public void The_two_failure_texts_differ_and_both_languages_have_them()
    {
        using var host = OnlineHost.Start(new ScriptedServer());
        // The texts follow the current language, so they are read again after each switch. One
        // containing "login." would be a lookup key shown in place of a sentence.
        foreach (var language in new[] { "ko", "en" })
        {
            Assert.True(Texts.SetLanguage(language));
            Assert.NotEqual(LoginCom.ServerUnreachable, LoginCom.ServerFailed);
            Assert.DoesNotContain("login.", LoginCom.ServerUnreachable);
            Assert.DoesNotContain("login.", LoginCom.ServerFailed);
        }
        Assert.True(Texts.SetLanguage("ko"));
        Assert.Equal("서버에 연결할 수 없습니다. 네트워크를 확인하고 다시 시도해 주세요", LoginCom.ServerUnreachable);
    }
}
