using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game;

/// <summary>
/// The game as the host sees it: its build list and the reset of everything static. Online (a
/// server URL in <see cref="Settings"/>) index 0 is the login scene, where restarts, next levels
/// and continues land, and index 1 is "MainScene", where back-to-base lands. Without a server the
/// list is the battle alone at both indices.
/// </summary>
public sealed class TovuGame : IGameModule
{
    public const int LoginSceneIndex = 0;
    public const int MainSceneIndex = 1;
    public const string LoginSceneName = "Login";
    public const string MainSceneName = "MainScene";

    public TovuSettings Settings { get; init; } = new();

    public bool IsOnline => !string.IsNullOrWhiteSpace(Settings.ServerUrl) || Settings.ServerStarting != null;

    /// <summary>Folder of the content tables; the build copies them next to the program.</summary>
    public string ContentFolder { get; init; } = ContentTables.DefaultFolder;

    /// <summary>Tables to build from instead of the folder (tests and tools).</summary>
    public ContentTables? Content { get; init; }

    /// <summary>The texts of every language; null reads them from <see cref="ContentFolder"/>.</summary>
    public TextTables? TextTables { get; init; }

    void BuildMain(Scene scene)
    {
        if (Content != null) MainSceneBuilder.Build(scene, Content);
        else MainSceneBuilder.Build(scene, ContentFolder);
    }

    /// <summary>Starts every static of the game afresh; StaticsResetTests finds any that a new run leaves as the last one left it.</summary>
    public void ResetStatics()
    {
        TovuPrefs.ResetForNewRun();
        Constant.ResetForNewRun();
        WallClock.ResetForNewRun(Settings.ClockAhead);
        TimeLastSession.ResetForNewRun();
        MenuUI.ResetForNewRun();
        QuestManager.ResetForNewRun();
        MainBuild.ResetForNewRun();
        DamageNumbers.ResetForNewRun();
        Shapes.ResetForNewRun();
        GameUI.ResetForNewRun();
        Records.RunStats.ResetForNewRun();
        AdsButton.ResetForNewRun();
        TapDamage.ResetForNewRun();
        BoostDamage.ResetForNewRun();
        IncomeMoney.ResetForNewRun();
        EarnBuild.ResetForNewRun();
        AwayReceipt.ResetForNewRun();
        EconomyRandom.ResetForNewRun();
        MAXReward.ResetForNewRun();
        Tutorial.ResetForNewRun();
        AppMetEvents.ResetForNewRun();
        FBAnalytic.ResetForNewRun();
        SceneFlow.ResetForNewRun();
        HTTPClient.ResetForNewRun(Settings.ServerUrl, Settings.Files, Settings.ServerStarting);
        Credentials.ResetForNewRun(Settings.Credentials);
        LoginCom.ResetForNewRun();
        gdpr.ResetForNewRun(Settings.TermsUrl, Settings.PrivacyUrl);
        DevMode.ResetForNewRun(Settings.DeveloperKeys);
        LocalSettings.ResetForNewRun(Settings.Local);
        SoundGroups.Apply(LocalSettings.Current);
        Texts.ResetForNewRun((TextTables ?? Scenes.TextTables.LoadCached(ContentFolder)).Languages, LocalSettings.Current.language);
    }

    public void RegisterScenes(SceneSystem scenes)
    {
        if (IsOnline)
        {
            scenes.Register(new SceneDefinition(LoginSceneName, LoginSceneBuilder.Build));
            scenes.Register(new SceneDefinition(MainSceneName, BuildMain));
            return;
        }
        // Offline, restarts and back-to-base both land on the battle.
        scenes.Register(new SceneDefinition(MainSceneName, BuildMain));
        scenes.Register(new SceneDefinition("Base", BuildMain));
    }
}
