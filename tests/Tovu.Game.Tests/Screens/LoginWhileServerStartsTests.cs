using Tovu.Engine.Hosting;
using Tovu.Engine.Services;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.State;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Screens;

/// <summary>
/// The login screen of a program whose own server is still starting: the form shows at once, a
/// press meanwhile keeps the form busy and sends nothing, and goes out to the server's address once
/// it is up; a start that fails ends the press as a server that cannot be reached. The form says
/// it is ready only once a login would go out.
/// </summary>
[Collection("app")]
public class LoginWhileServerStartsTests
{
    public enum Start { UpBeforeThePress, UpAfterThePress, FailsAfterThePress }

    const string Ready = "login: the form is ready";
    const string Waiting = "login: waiting for the server to start";

    [Theory]
    [InlineData(Start.UpBeforeThePress)]
    [InlineData(Start.UpAfterThePress)]
    [InlineData(Start.FailsAfterThePress)]
    public void A_press_waits_busy_for_the_server_and_goes_out_once_it_is_up(Start start)
    {
        var server = new ScriptedServer();
        server.Answer(HTTPClient.LoginPath, ScriptedServer.LoginAnswer(7));
        var starting = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var host = HeadlessHost.Start(new TovuGame
        {
            Content = GameHost.Shipped,
            Settings = new TovuSettings { ServerStarting = starting.Task, Credentials = new MemoryProtectedStore(), Files = new MemoryAppFiles() },
        });
        host.App.Web.UseHandler(server, disposeHandler: false);
        host.LoadScene(0);
        host.Frames(3);
        var login = host.Login();
        Assert.True(host.OnLoginScreen());
        Assert.False(host.Log.Contains(Ready));

        // The address a start gives ends in a slash or not: the requests are made on it either way.
        if (start == Start.UpBeforeThePress)
        {
            starting.SetResult(ScriptedServer.Url + "/");
            host.WaitFor(() => host.Log.Contains(Ready), "the form's ready line");
        }
        host.Press("lee@tovu.kr", "비밀 번호");
        host.Frames(5);
        Assert.Equal(start != Start.UpBeforeThePress, host.Log.Contains(Waiting));
        if (start == Start.UpBeforeThePress)
        {
            host.WaitFor(host.InBattle, "the battle after the login");
            Assert.Single(server.To(HTTPClient.LoginPath));
            return;
        }

        Assert.True(login.requestUnderWay);
        Assert.False(login.Button_Play!.interactable);
        Assert.Equal(LoginCom.RegisterButtonText + LoginCom.BusySuffix, login.ButtonText!.text);
        Assert.Empty(server.Requests);
        Assert.False(host.Log.Contains(Ready));
        // A second press meanwhile is one more of the ignored ones.
        login.OnClick();
        host.Frames(2);
        Assert.Empty(server.Requests);

        if (start == Start.UpAfterThePress)
        {
            starting.SetResult(ScriptedServer.Url);
            host.WaitFor(host.InBattle, "the battle after the login");
            Assert.Single(server.To(HTTPClient.LoginPath));
            Assert.Equal(7, Constant.userId);
            var lines = host.Log.Lines.Select(l => l.Message).ToList();
            Assert.True(lines.IndexOf(Ready) < lines.FindIndex(l => l.StartsWith("login: player 7")), "the form said it was ready after the login");
            return;
        }

        starting.SetException(new IOException("SQLite Error 26: 'file is not a database'."));
        host.WaitFor(() => !login.requestUnderWay, "the press's end");
        host.Frames(2);
        Assert.Empty(server.Requests);
        Assert.True(login.tipCom!.gameObject.ActiveSelf);
        Assert.Equal(LoginCom.ServerUnreachable, login.tipCom.text1!.text);
        Assert.True(login.Button_Play.interactable);
        Assert.Equal(LoginCom.RegisterButtonText, login.ButtonText.text);
        Assert.Equal("lee@tovu.kr", login.InputField_acc!.text);
        Assert.True(host.OnLoginScreen());
        Assert.Equal(0, Constant.userId);
        Assert.False(host.Log.Contains(Ready));
    }
}
