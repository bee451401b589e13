using Tovu.Engine;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game;

/// <summary>The game as the host sees it: its build list and the reset of everything static.</summary>
public sealed class TovuGame : IGameModule
{
    public const int MainSceneIndex = 0;
    public const string MainSceneName = "MainScene";

    /// <summary>Folder of the content tables; the build copies them next to the program.</summary>
    public string ContentFolder { get; init; } = ContentTables.DefaultFolder;

    /// <summary>Tables to build from instead of the folder (tests and tools).</summary>
    public ContentTables? Content { get; init; }

    void BuildMain(Scene scene)
    {
        if (Content != null) MainSceneBuilder.Build(scene, Content);
        else MainSceneBuilder.Build(scene, ContentFolder);
    }

    public void ResetStatics()
    {
        TovuPrefs.ResetForNewRun();
        Constant.ResetForNewRun();
        WallClock.ResetForNewRun();
        TimeLastSession.ResetForNewRun();
        MenuUI.ResetForNewRun();
        QuestManager.ResetForNewRun();
        MainBuild.ResetForNewRun();
        GameUI.ResetForNewRun();
        AdsButton.ResetForNewRun();
        TapDamage.ResetForNewRun();
        BoostDamage.ResetForNewRun();
        IncomeMoney.ResetForNewRun();
        Tutorial.ResetForNewRun();
        AppMetEvents.ResetForNewRun();
        SceneFlow.ResetForNewRun();
    }

    public void RegisterScenes(SceneSystem scenes)
    {
        // Index 0 opens first and is where restarts and continues land; index 1 is where
        // back-to-base lands. Both are the battle until the login screen takes index 0.
        scenes.Register(new SceneDefinition(MainSceneName, BuildMain));
        scenes.Register(new SceneDefinition("Base", BuildMain));
    }
}
