using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Tests.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;
using Tovu.Game.Economy;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Screens;

/// <summary>Nothing a player reads or clicks overlaps, from a small window to a 4K screen, on every screen.</summary>
[Collection("app")]
public class LayoutTests
{
    /// <summary>
    /// Each pair runs as a separate case. The list mixes landscape, portrait and very wide shapes,
    /// with widths down to 500 and heights down to 360.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 500, 700 }, { 640, 360 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 }, { 720, 1280 },
    };

    static void Resize(HeadlessHost host, int w, int h)
    {
        host.Platform.ScreenWidth = w;
        host.Platform.ScreenHeight = h;
        // Frames must run after the size changes so that the layout is updated before any
        // rectangle is read.
        host.Frames(2);
    }

    static void NoFaults(List<string> faults, int w, int h) =>
        Assert.True(faults.Count == 0, $"at {w}×{h}:\n" + string.Join("\n", faults));

    /// <summary>Every level a boss level of one wave: the banner shows at the start and the boss comes out of a portal.</summary>
    static ContentTables BossLevels() =>
        GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" }, boss = 1, bossPrefab = GameHost.Shipped.Bosses.bosses[0].id });

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_battle_hud_and_its_windows_hold_at_every_size(int w, int h)
    {
        using var host = GameHost.Start(BossLevels());
        Resize(host, w, h);
        Assert.True(host.Find<BossWarning>().IsShowing);
        var hud = LayoutRules.BattleHud();
        Assert.Equal(8, hud.Count);
        var faults = LayoutRules.Overlaps(hud);
        faults.AddRange(LayoutRules.Outside(hud, w, h));
        faults.AddRange(LayoutRules.Overlaps(hud.Where(b => b.name != "Hint").ToList(), LayoutRules.BattlefieldSpots()));
        // The tower slots' and the lines' buttons follow the field: every one stays clickable.
        var edges = LayoutRules.EdgePanels();
        Assert.Equal(13, edges.Count);
        var pinned = LayoutRules.FieldButtons();
        Assert.Equal(host.Find<TowerWrapper>().towers.Length + 2, pinned.Count);
        faults.AddRange(LayoutRules.Overlaps(pinned, edges));
        faults.AddRange(LayoutRules.Outside(pinned, w, h));
        // The boss banner clears the top bar and the field's buttons clear it while it shows.
        var banner = LayoutRules.BossBanner();
        Assert.Single(banner);
        faults.AddRange(LayoutRules.Overlaps(banner, hud.Where(b => b.name != "Hint").ToList()));
        faults.AddRange(LayoutRules.Overlaps(pinned, banner));
        faults.AddRange(LayoutRules.Outside(banner, w, h));
        // And the pointer reaches each slot's "+": a press at its centre opens the slot's panel.
        var towers = host.Find<TowerWrapper>();
        for (var slot = 0; slot < towers.towers.Length; slot++)
        {
            towers.DiactivateUI();
            host.Click(host.ButtonNamed("Slot button " + slot));
            if (towers.towerId != slot || towers._mainTowerButtonsWrapper[0]?.ActiveSelf != true)
                faults.Add($"a press on slot button {slot} did not open its panel");
        }
        towers.DiactivateUI();

        // A line's panel stacks its rows inside itself from the first time it opens; with the money
        // short, every button's block says so without writing over what it covers.
        var wallet = host.Find<Wallet>();
        wallet.SetMoney(-wallet.GetMoneyExact());
        host.Click(host.ButtonNamed("Fighters button"));
        host.Frames(3);
        var blocks = host.FindAll<ButtonInfo>().Select(b => b._blockImage).Where(b => b is { activeInHierarchy: true }).ToList();
        Assert.Contains(blocks, b => b!.transform.parent!.gameObject.name == "Upgrade");
        foreach (var block in blocks) faults.AddRange(LayoutRules.UnderOverlay(block!));
        var linePanel = host.Find<AddWarriors>()._mainWarriorButtonsWrapper!;
        var rows = LayoutRules.Named("Header", "Stats", "Upgrade", "Ready", "Busy", "Reinforcements");
        Assert.True(rows.Count >= 5, $"the line panel shows {rows.Count} rows");
        faults.AddRange(LayoutRules.Overlaps(rows));
        faults.AddRange(LayoutRules.NotInside(rows, new LayoutRules.Box("Line panel", linePanel.GetComponent<RectTransform>()!.GetScreenRect())));
        host.Find<AddWarriors>().DiactivateUI();

        // The boss's number stays in sight wherever the boss is, out of each portal as well.
        host.StepUntil(() => host.FindAll<Boss>().Length > 0, 5f);
        var boss = host.FindAll<Boss>()[0];
        foreach (var portal in host.Find<QuestManager>()._points)
        {
            boss.transform.position = portal!.position;
            host.Frame();
            var label = LayoutRules.BossLabels();
            Assert.Single(label);
            faults.AddRange(LayoutRules.Overlaps(label, LayoutRules.EdgePanels()).Select(f => $"boss at {portal.gameObject.name}: {f}"));
            faults.AddRange(LayoutRules.Outside(label, w, h));
        }

        // A running research's progress keeps off its timer's digits.
        wallet.SetMoney(100000);
        var research = host.FindAll<UpgradeDetails>(includeInactive: true)[0];
        research.Upgrade();
        host.OpenPanel();
        host.Frames(2);
        Assert.True(research.IsRunning);
        faults.AddRange(LayoutRules.Overlaps(
            new[] { new LayoutRules.Box("research timer", research.timerDisplayText!.rectTransform.GetScreenRect()) },
            new[] { new LayoutRules.Box("research progress", research.researchProgressDisplay!.rectTransform.GetScreenRect()) }));
        host.Find<WindowsUI>().UpgradeWindowsShow();
        host.Frame();

        var gameUI = host.Find<GameUI>();
        gameUI.PauseActive();
        host.Frame();
        foreach (var window in new[] { gameUI.PauseWindow!, host.Find<SettingsWindow>().window! })
        {
            window.SetActive(true);
            host.Frame();
            var controls = LayoutRules.WindowControls(window);
            Assert.True(controls.Count >= 4, $"{window.name} has {controls.Count} controls");
            faults.AddRange(LayoutRules.Overlaps(controls));
            faults.AddRange(LayoutRules.NotInside(controls, LayoutRules.Panel(window)));
            faults.AddRange(LayoutRules.Outside(new[] { LayoutRules.Panel(window) }, w, h));
            faults.AddRange(LayoutRules.DrawnOver(window));
        }
        host.Find<SettingsWindow>().Close();
        gameUI.PauseActive(); // and off again
        host.Frame();

        // The random spell's pop-up dims the whole battle behind it.
        host.Click(host.ButtonNamed("Spin now"));
        host.Frames(2);
        var popup = host.Find<RandomSpell>().randomSpellPopup!.transform.GetChild(0).gameObject;
        Assert.True(popup.activeInHierarchy);
        faults.AddRange(LayoutRules.DrawnOver(popup));
        NoFaults(faults, w, h);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_offline_mark_keeps_clear_of_the_hud_the_edge_panels_and_the_field_at_every_size(int w, int h)
    {
        using var host = GameHost.Start();
        Resize(host, w, h);
        host.Find<OfflineMark>().mark!.SetActive(true);
        host.Frame();
        var mark = LayoutRules.OfflineMark();
        Assert.Single(mark);
        var faults = LayoutRules.Outside(mark, w, h);
        faults.AddRange(LayoutRules.Overlaps(mark, LayoutRules.BattleHud()));
        faults.AddRange(LayoutRules.Overlaps(mark, LayoutRules.EdgePanels()));
        faults.AddRange(LayoutRules.Overlaps(mark, LayoutRules.FieldButtons()));
        faults.AddRange(LayoutRules.Overlaps(mark, LayoutRules.BattlefieldSpots()));
        NoFaults(faults, w, h);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_login_form_the_consent_strip_and_the_toast_hold_at_every_size(int w, int h)
    {
        using var host = OnlineHost.Start(new ScriptedServer());
        Resize(host, w, h);
        var faults = new List<string>();
        // Runs once on the plain form and once with the hints open, adding to the same list. The
        // toast is tested along its whole path, not only where it comes to rest.
        void Check()
        {
            var screen = LayoutRules.LoginScreen();
            Assert.Equal(3, screen.Count);
            faults.AddRange(LayoutRules.Overlaps(screen));
            faults.AddRange(LayoutRules.Outside(screen, w, h));
            faults.AddRange(LayoutRules.Overlaps(LayoutRules.ToastPath(host.Find<TipCom>()), LayoutRules.LoginControls()));
        }
        Check();
        // A refused character opens a hint line under every field: the form grows and must still fit.
        foreach (var hint in host.FindAll<FieldHint>())
            hint.field!.onRefused.Invoke(Engine.UI.InputField.Refusal.TooLong);
        host.Frame();
        Check();
        NoFaults(faults, w, h);
    }
}
