/*
 * Opens the game in a real window inside the test process and measures where its controls ended
 * up. Each test builds a `Run`, lets `Opened` wait for the window's size, steps frames by hand so
 * the layout settles, and hands the rectangles to `LayoutRules`. Faults from the checks gather in
 * one list that is asserted last, so a failing test still keeps its pictures and names each clash
 * it collected. A `Run` holds the display's pointer and the in-process game turn until it is
 * disposed, so other tests wait for it.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Raylib;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game;
using Tovu.Game.Economy;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Desktop.Tests;

/// <summary>One window in this process at a time; it takes turns with the headless builds of the other tests (<see cref="InProcessGame"/>).</summary>
[CollectionDefinition("window in process")]
public sealed class WindowInProcess;

/// <summary>
/// The real window at three sizes: the battle HUD with the frame-rate overlay on and the login
/// screen, checked for overlaps from the rectangles the window laid out, and kept as pictures.
/// </summary>
[Collection("window in process")]
public class LayoutWindowTests
{
    static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    sealed class Run : IDisposable
    {
        public RaylibPlatform Platform { get; }
        public App App { get; }

        // Held while the window is open: a test counting clicks elsewhere on the display would lose them to it.
        readonly IDisposable _pointer = DisplayLock.Take();
        /// <summary>
        /// Initialisers run in the order written and before the constructor's body, so the pointer
        /// and then the game's turn are held before a window exists. `InProcessGame.Take` blocks
        /// until the earlier tickets are done.
        /// </summary>
        readonly IDisposable _game = InProcessGame.Take();

        public Run(int width, int height, bool online)
        {
            try
            {
                Platform = new RaylibPlatform(new RaylibWindowOptions { Title = "Tovu layout", Width = width, Height = height, TargetFps = 0 });
                App = new App(Platform, new AppOptions { Seed = 3, DataPath = Path.Combine(Path.GetTempPath(), "tovu-layout") }, new MemoryLogSink());
                // Online, the login scene opens first; its server is never reached here.
                var game = new TovuGame
                {
                    Content = ContentTables.Load(ContentTables.DefaultFolder),
                    Settings = online ? new TovuSettings { ServerUrl = "http://127.0.0.1:9", Credentials = new MemoryProtectedStore() } : new TovuSettings(),
                };
                // The game's state lives in statics that outlast a `Run`, so what the previous
                // window left behind is cleared before the scenes are registered and the first one
                // loads.
                game.ResetStatics();
                game.RegisterScenes(App.Scenes);
                App.Scenes.LoadNow(0);
            }
            catch
            {
                // A constructor that throws gives the caller's `using` nothing to dispose, so both
                // turns are handed back here; otherwise the next `InProcessGame.Take` would wait
                // forever. `Platform` is still null if its own construction threw.
                Platform?.Dispose();
                _game.Dispose();
                _pointer.Dispose();
                throw;
            }
        }

        public void Frames(int n)
        {
            // The step is fixed, whatever the real time taken: 30 frames are half a second of game
            // time on a slow machine too.
            for (var i = 0; i < n; i++) App.Frame(1f / 60f);
        }

        public void Dispose()
        {
            // The app goes before the platform it was built on, and the turns are released last,
            // once the window has been disposed, so the next holder does not start beside it.
            App.Dispose();
            Platform.Dispose();
            _game.Dispose();
            _pointer.Dispose();
        }
    }

    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// Returns the size the window really got, which callers put in place of the size asked for, so
    /// bounds and picture names match it. Asked for 800×600 and held at 1024×768, the loop spends
    /// its 120 frames and the test goes on with 1024×768; asked for 1920×1080 and given 1280×720,
    /// it is skipped.
    /// </summary>
    static (int w, int h) Opened(Run run, int w, int h)
    {
        // The window manager may need a few frames to give the window its size.
        for (var i = 0; i < 120 && run.Platform.Size != (w, h); i++) run.Frames(1);
        var size = run.Platform.Size;
        Skip.If(size.width < w || size.height < h, $"the display is smaller than {w}×{h} (the window got {size.width}×{size.height}); run under a larger virtual screen");
        return size;
    }

    static void Keep(Run run, string name)
    {
        Directory.CreateDirectory(ShotFolder);
        run.Platform.TakeScreenshot(Path.Combine(ShotFolder, name));
        run.Frames(1);
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_battle_hud_with_the_frame_rate_overlay_overlaps_nothing(int w, int h)
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        using var run = new Run(w, h, online: false);
        (w, h) = Opened(run, w, h);
        // Switched on before the frames run, because the overlay's rectangle is read after them
        // and `.Value` throws if there is none yet.
        run.Platform.ShowDebugOverlay = true;
        run.Frames(20);
        var hud = LayoutRules.BattleHud();
        // A panel that was not found could not overlap anything, so the exact count keeps the
        // checks below from passing on a shorter list.
        Assert.Equal(8, hud.Count);
        // The overlay as drawn, in pixels, against every panel but its own place.
        var overlay = new List<LayoutRules.Box> { new("frame-rate overlay as drawn", run.Platform.DebugOverlayRect!.Value) };
        var faults = LayoutRules.Overlaps(hud);
        faults.AddRange(LayoutRules.Overlaps(hud.Where(b => b.name != "Frame-rate overlay").ToList(), overlay));
        faults.AddRange(LayoutRules.Overlaps(hud.Where(b => b.name != "Hint").ToList(), LayoutRules.BattlefieldSpots()));
        faults.AddRange(LayoutRules.Outside(hud.Concat(overlay).ToList(), w, h));
        Keep(run, $"battle-{w}x{h}.png");

        // Over a window the overlay leaves the window's controls (the close button among them) alone, and
        // the whole panel where the window leaves room for it: the upgrade panel with a research running,
        // then the settings window over the pause window.
        Engine.Core.EngineObject.FindObjectOfType<Wallet>()!.SetMoney(100000);
        // The wallet is filled first so that the price does not stand in the way of the research.
        // The search includes inactive objects because the upgrade window has not been opened yet.
        Engine.Core.EngineObject.FindObjectsOfType<UpgradeDetails>(includeInactive: true)[0].Upgrade();
        var upgrades = Engine.Core.EngineObject.FindObjectOfType<WindowsUI>()!;
        upgrades.UpgradeWindowsShow();
        run.Frames(2);
        faults.AddRange(OverlayOver(run, upgrades.globalWindow!, wholePanel: false));
        Keep(run, $"upgrades-{w}x{h}.png");
        upgrades.UpgradeWindowsShow();
        Engine.Core.EngineObject.FindObjectOfType<GameUI>()!.PauseActive();
        var settings = Engine.Core.EngineObject.FindObjectOfType<SettingsWindow>(includeInactive: true)!;
        settings.Open();
        run.Frames(2);
        faults.AddRange(OverlayOver(run, settings.window!, wholePanel: true));
        Keep(run, $"settings-{w}x{h}.png");
        // The pause window was opened before the settings and is still up, so closing the settings
        // lets the overlay be measured against it as well.
        settings.Close();
        run.Frames(2);
        faults.AddRange(OverlayOver(run, Engine.Core.EngineObject.FindObjectOfType<GameUI>()!.PauseWindow!, wholePanel: true));
        Assert.True(faults.Count == 0, $"at {w}×{h}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Reads the overlay's rectangle afresh, so the caller must run frames after opening or closing
    /// a window. The minimum of four controls stops an empty or half-built window from passing, and
    /// the window's name is put before each fault because several windows share one list.
    /// </summary>
    static List<string> OverlayOver(Run run, GameObject window, bool wholePanel)
    {
        var overlay = new List<LayoutRules.Box> { new("frame-rate overlay as drawn", run.Platform.DebugOverlayRect!.Value) };
        var covered = LayoutRules.WindowControls(window);
        Assert.True(covered.Count >= 4, $"{window.name} has {covered.Count} controls");
        if (wholePanel) covered.Add(LayoutRules.Panel(window));
        return LayoutRules.Overlaps(overlay, covered).Select(f => $"{window.name}: {f}").ToList();
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_login_screen_overlaps_nothing_and_its_toast_never_covers_a_field(int w, int h)
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        using var run = new Run(w, h, online: true);
        (w, h) = Opened(run, w, h);
        run.Frames(5);
        run.Platform.ShowDebugOverlay = true;
        run.Frames(1);
        var screen = LayoutRules.LoginScreen();
        Assert.Equal(3, screen.Count);
        screen.Add(new LayoutRules.Box("frame-rate overlay as drawn", run.Platform.DebugOverlayRect!.Value));
        // The place reserved for the overlay gives way to the rectangle just added, which would
        // otherwise clash with it. The names differ, so the drawn one stays.
        screen.RemoveAll(b => b.name == "Frame-rate overlay");
        var faults = LayoutRules.Overlaps(screen);
        faults.AddRange(LayoutRules.Outside(screen, w, h));
        var toast = Engine.Core.EngineObject.FindObjectOfType<TipCom>(includeInactive: true)!;
        // The toast's path is checked rather than one position, so the result does not hang on
        // which frame is caught. The click below only brings the toast up for the picture.
        faults.AddRange(LayoutRules.Overlaps(LayoutRules.ToastPath(toast), LayoutRules.LoginControls()));
        Engine.Core.EngineObject.FindObjectOfType<LoginCom>()!.OnClick(); // an empty account: the format toast
        run.Frames(30);
        Keep(run, $"login-{w}x{h}.png");
        Assert.True(faults.Count == 0, $"at {w}×{h}:\n" + string.Join("\n", faults));
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_records_window_overlaps_nothing_on_any_tab_in_either_language(int w, int h)
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        using var run = new Run(w, h, online: false);
        (w, h) = Opened(run, w, h);
        // Stored before the window is opened. The three runs differ in shape, the second alone
        // having "b" and the third alone "x", so unlike rows are laid out together.
        Game.State.TovuPrefs.SetString(Game.Records.RunHistory.Key,
            "[{\"l\":4,\"t\":200,\"k\":40,\"e\":900,\"d\":\"2026-12-30T10:00:00Z\"},{\"l\":12,\"t\":900,\"k\":300,\"b\":2,\"e\":5200,\"d\":\"2026-12-31T10:00:00Z\"},{\"l\":7,\"t\":420,\"k\":120,\"e\":2100,\"x\":\"restart\",\"d\":\"2027-01-01T10:00:00Z\"}]");
        var records = Engine.Core.EngineObject.FindObjectOfType<Game.Records.RecordsWindow>(includeInactive: true)!;
        // Twenty-five entries with numbers falling from 299 to 275; the third, at 297, carries the
        // Korean name that the board below also gives with rank 3. Handing the answer to `OnBoard`
        // directly means no server is needed.
        var top = Enumerable.Range(1, 25).Select(i => new Game.Records.LeaderboardClient.Entry(i == 3 ? "나의 이름" : "Player " + i, 300 - i)).ToList();
        var answer = new Game.Records.LeaderboardClient.Result("0000", null, new Game.Records.LeaderboardClient.Board(top, "나의 이름", 3));
        var faults = new List<string>();
        foreach (var language in new[] { "ko", "en" })
        {
            // Set before `Open`, so the window is opened anew under each language.
            Texts.SetLanguage(language);
            records.Open();
            for (var tab = 0; tab < 3; tab++)
            {
                records.ShowTab(tab);
                if (tab == Game.Records.RecordsWindow.Leaderboard) records.OnBoard(answer);
                run.Frames(3);
                var boxes = Readable(records.window!);
                faults.AddRange(LayoutRules.Overlaps(boxes).Select(f => $"{language} tab {tab}: {f}"));
                // Two steps keep the contents on the screen: each box must lie in the panel, and
                // the panel in the window.
                faults.AddRange(LayoutRules.NotInside(boxes, LayoutRules.Panel(records.window!)).Select(f => $"{language} tab {tab}: {f}"));
                faults.AddRange(LayoutRules.Outside(new[] { LayoutRules.Panel(records.window!) }, w, h));
                Keep(run, $"records-{language}-{tab}-{w}x{h}.png");
            }
        }
        // And the defeat window with the run's lines.
        records.Close();
        var wall = Engine.Core.EngineObject.FindObjectOfType<Game.Battle.MainBuild>()!;
        // Damage equal to the wall's present health brings the defeat whatever the content tables
        // set it to.
        wall.TakeDamage(wall.health);
        run.Frames(3);
        var dead = Engine.Core.EngineObject.FindObjectOfType<GameUI>()!.DeadWindow!;
        var controls = LayoutRules.WindowControls(dead);
        faults.AddRange(LayoutRules.Overlaps(controls));
        faults.AddRange(LayoutRules.NotInside(controls, LayoutRules.Panel(dead)));
        Keep(run, $"defeat-{w}x{h}.png");
        Assert.True(faults.Count == 0, $"at {w}×{h}:\n" + string.Join("\n", faults));
    }

    /// <summary>The window's buttons, fields, labels and chart areas (not what lies inside a button or a chart).</summary>
    static List<LayoutRules.Box> Readable(Engine.Core.GameObject window)
    {
        var boxes = new List<LayoutRules.Box>();
        // The window's first child is taken as its panel, so another object placed before it would
        // be measured instead.
        var panel = window.transform.GetChild(0).gameObject;
        foreach (var rt in panel.GetComponentsInChildren<RectTransform>())
        {
            // Hidden objects are passed over, since they may share their place with visible ones.
            if (!rt.gameObject.activeInHierarchy || rt.gameObject == panel) continue;
            var inside = false;
            // The walk starts at the parent: a button is kept, while the caption inside it meets
            // the button on the way up and is dropped, as it would count as an overlap.
            for (var t = rt.transform.parent; t != null && t.gameObject != panel; t = t.parent)
                if (t.gameObject.GetComponent<Selectable>() != null || t.gameObject.name.EndsWith(" chart", StringComparison.Ordinal)) inside = true;
            if (inside) continue;
            if (rt.GetComponent<Selectable>() != null || rt.gameObject.name.EndsWith(" chart", StringComparison.Ordinal) || rt.GetComponent<Text>() != null)
                boxes.Add(new LayoutRules.Box(rt.gameObject.name, rt.GetScreenRect()));
        }
        return boxes;
    }
}
