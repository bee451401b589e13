using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;

namespace Tovu.Desktop.Tests;

/// <summary>
/// Where the game's own layout puts the controls a test presses or looks at, in window pixels of
/// the 1280×720 window: the scenes are built in the headless host and their rectangles read, so
/// a control that moves in its builder moves here too.
/// </summary>
static class SceneLayout
{
    static Layout? _layout;

    public sealed record Layout(ScreenRect LoginForm, ScreenRect LoginButton, ScreenRect AccountField, ScreenRect PasswordField, ScreenRect PauseStartOver, ScreenRect ConfirmStartOver);

    public static Layout Get()
    {
        using var turn = InProcessGame.Take();
        return _layout ??= Measure();
    }

    static Layout Measure()
    {
        var content = ContentTables.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        ScreenRect form, button, account, password, startOver, confirmStartOver;
        using (var login = HeadlessHost.Start(new TovuGame
        {
            Content = content,
            Settings = new TovuSettings { ServerUrl = "http://layout.invalid", Credentials = new MemoryProtectedStore() },
        }))
        {
            login.LoadScene(TovuGame.LoginSceneIndex);
            login.Frames(2);
            var com = login.Find<LoginCom>();
            form = Rect(com);
            button = Rect(com.Button_Play!);
            account = Rect(com.InputField_acc!);
            password = Rect(com.InputField_pwd!);
        }
        using (var battle = HeadlessHost.Start(new TovuGame { Content = content }))
        {
            battle.LoadScene(0);
            battle.Frames(2);
            var pause = battle.Find<GameUI>().PauseWindow!;
            startOver = Rect(pause.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == "Restart"));
            confirmStartOver = Rect(battle.FindAll<Button>(includeInactive: true).Single(b => b.gameObject.name == "Start over"));
        }
        return new Layout(form, button, account, password, startOver, confirmStartOver);
    }

    static ScreenRect Rect(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();
}
