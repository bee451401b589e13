using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Services;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>What the player chose on the server problem screen; <see cref="None"/> when the window closed without a choice.</summary>
public enum ServerProblemChoice { None, MoveAside, Quit }

/// <summary>
/// The screen the program shows in its window, instead of the login, when its own game server
/// cannot start: the reason, where the database file is and, when the file itself is damaged, the
/// offer to move it aside (kept under a new name) and start with a fresh one; otherwise only quit.
/// A run of its own: the program starts the game after it, once the server is up.
/// </summary>
public sealed class ServerProblemScreen : IGameModule
{
    public const string SceneName = "Server problem";
    public const string MoveAsideButton = "Move aside";
    public const string QuitButton = "Quit";

    /// <summary>Why the server did not start, as its error says it.</summary>
    public required string Reason { get; init; }

    public required string DatabasePath { get; init; }

    /// <summary>The database file is damaged or no database at all, so a fresh one in its place would start.</summary>
    public bool CanMoveAside { get; init; }

    public required TextTables TextTables { get; init; }

    /// <summary>This computer's settings, for the language; null keeps the default.</summary>
    public LocalSettings? Local { get; init; }

    public ServerProblemChoice Choice { get; private set; }

    public void ResetStatics()
    {
        LocalSettings.ResetForNewRun(Local);
        Texts.ResetForNewRun(TextTables.Languages, LocalSettings.Current.language);
    }

    public void RegisterScenes(SceneSystem scenes) => scenes.Register(new SceneDefinition(SceneName, scene => ServerProblemSceneBuilder.Build(this)));

    /// <summary>The player's answer ends this screen's run.</summary>
    public void Choose(ServerProblemChoice choice)
    {
        Choice = choice;
        Debug.Log(choice == ServerProblemChoice.MoveAside
            ? "server problem: the player moves the database aside"
            : "server problem: the player quits");
        Application.Quit();
    }
}

/// <summary>Says in the log what the screen shows, once it is up: what the checks wait on.</summary>
sealed class ServerProblemNotice : Behaviour
{
    public ServerProblemScreen? screen;

    protected override void Start()
    {
        if (screen == null) return;
        Debug.Log($"server problem: shown: {screen.Reason} (database {screen.DatabasePath}; "
                  + (screen.CanMoveAside ? "moving it aside is offered)" : "quit only)"));
    }
}
