using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Scenes;

/// <summary>
/// Builds "MainScene" from its content tables. Creation order is the order of the objects here:
/// the away-time clock comes first so every later creation sees the new away span, the boost
/// reset comes before the menu, and the menu before the wave director.
/// </summary>
public static class MainSceneBuilder
{
    public static void Build(Scene scene, string contentFolder) => Build(scene, ContentTables.Load(contentFolder));

    /// <summary>Fills <paramref name="scene"/> (the scene being built receives every object created here).</summary>
    public static void Build(Scene scene, ContentTables content)
    {
        Layers.Configure();
        var state = new GameObject("Game state");
        state.Add(new TimeLastSession());
        var boosts = state.Add(new AdsButton());
        state.Add(new Wallet());
        state.Add(new AudioSource { clip = SoundBank.Coin, volume = 0.7f });
        state.Add(new PlayerData { level = content.Battlefield.startingLevel });
        state.Add(new SaveTimers());
        state.Add(new AppMetEvents());
        state.Add(new FBAnalytic());

        var field = BattlefieldBuilder.Build(content.Battlefield);

        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var factory = new EnemyFactory(content.Enemies, templates);
        var waves = new Dictionary<string, GameObject>();
        foreach (var w in content.Waves.waves) waves[w.id] = factory.BuildWave(w);
        DefencesBuilder.Build(content.Battlefield, templates);
        var overlay = BattleOverlayBuilder.Build();
        var bossFactory = new BossFactory(templates, overlay.BossLabelTemplate);
        var bosses = new Dictionary<string, GameObject>();
        foreach (var b in content.Bosses.bosses) bosses[b.id] = bossFactory.Build(b);
        var quests = new Quest[content.Levels.levels.Length];
        for (var i = 0; i < quests.Length; i++)
        {
            var l = content.Levels.levels[i];
            quests[i] = new Quest
            {
                Wave = l.waves.Length,
                Boss = l.boss,
                money = l.money,
                gem = l.gem,
                WavePrefabs = l.waves.Select(id => waves[id]).ToArray(),
                BossPrefab = l.bossPrefab == null ? null : bosses[l.bossPrefab],
            };
        }

        var sound = new GameObject("Sound");
        var sfx = new AudioSource?[Math.Max(13, content.Spells.spells.Select(s => s.sound + 1).DefaultIfEmpty(0).Max())];
        sfx[AudioManager.BattleStart] = sound.Add(new AudioSource { clip = SoundBank.BattleStart, volume = 0.9f });
        var music = new GameObject("Music");
        music.Add(new AudioSource { clip = SoundBank.Music, volume = 0.35f, loop = true, group = SoundGroups.Music });
        music.Add(new MusicDelay { _delayTimer = content.Battlefield.musicDelay, startWithScene = true });

        SpellSounds.Fill(sound, sfx, content.Spells.spells);
        sfx[Tovu.Game.Forces.Rampage.SoundId] = sound.Add(new AudioSource { clip = ForceSounds.Rampage, volume = 0.8f });
        var hud = HudBuilder.Build(field.Base, new AudioManager { Sfx = sfx });
        var forces = BuildForces(content.Forces, hud.Battle);

        var row = SpellRowBuilder.BuildRow(hud.Battle, content.Spells, content.Economy.Offers);
        var meter = SpellRowBuilder.BuildRandomSpell(hud.Battle, content.Spells);
        SpellRowBuilder.BuildBoosts(hud.Battle, boosts, content.Spells.boostSeconds, content.Economy.Offers);
        SpellEffectsBuilder.Build(content.Spells, templates, row.Prices);

        new GameObject("Wave director").Add(new QuestManager
        {
            Target = field.Target,
            _randomSpell = meter,
            _points = field.SpawnPoints,
            deadParticles = field.DeathPuff,
            _quest = quests,
            _groupTimer = content.Battlefield.firstSpawnDelay,
        });
        new GameObject("Tap attack").Add(new TouchAttack());

        // Last, so the battle's objects draw from the seeded stream in the same order with or without them.
        EconomyBuilder.Build(hud, content.Economy, templates, forces, field.Catapult, BossesOfItems(content));
        var records = RecordsWindowBuilder.Build(hud, content, hud.Canvas.GetComponent<ScreenshotKey>()!.toast!);
        hud.Canvas.GetComponent<PauseKey>()!.records = records;
        // The random spell's pop-up dims, and takes the pointer from, every panel of the battle built before or after it.
        meter.randomSpellPopup?.transform.SetAsLastSibling();

        // The buttons on the field slide out from under the panels at the screen's edges and, while
        // it shows, the boss banner; so does the boss's health label.
        var edges = new EdgePanels(hud.Battle.GetComponentsInChildren<RectTransform>(includeInactive: true)
            .Where(rt => Array.IndexOf(LayoutRules.EdgePanelNames, rt.gameObject.name) >= 0)
            .Append(overlay.BannerRoom));
        foreach (var pin in hud.Battle.GetComponentsInChildren<WorldPin>(includeInactive: true)) pin.keepClearOf = edges;
        foreach (var bar in templates.GetComponentsInChildren<BossHealthBar>(includeInactive: true)) bar.keepClearOf = edges;
    }

    /// <summary>The lines, the towers and the rampage, with their panels on the battle layer.</summary>
    static EconomyBuilder.ForcesOffers BuildForces(ForcesFile table, GameObject battleLayer)
    {
        var forces = ForcesBuilder.Build(table);
        // On-field buttons below, the panels they open above every button.
        var buttons = Ui.Fill(battleLayer, "Forces buttons").gameObject;
        var panels = Ui.Fill(battleLayer, "Forces panels").gameObject;
        var rampage = RampageBarBuilder.Build(buttons, forces.Lines, table.rampage);
        var towers = TowerPanelBuilder.Build(buttons, panels, forces.Towers, forces.SlotButtons, table.towerKinds, table.towers.prices);
        var reinforcements = LinePanelBuilder.Build(buttons, panels, forces.Lines, forces.LineButtons);
        return new EconomyBuilder.ForcesOffers(rampage, towers, forces.Lines, reinforcements);
    }

    /// <summary>For each item of the boss row, the boss that ends its five levels (null where none does).</summary>
    static BossDef?[] BossesOfItems(ContentTables content)
    {
        var items = new BossDef?[content.Economy.Chests.bossItems];
        var levels = content.Levels.levels;
        for (var i = 0; i < items.Length; i++)
            for (var l = Math.Min(levels.Length, i * 5 + 5) - 1; l >= i * 5 && items[i] == null; l--)
                if (levels[l].boss > 0 && levels[l].bossPrefab is { } id)
                    items[i] = Array.Find(content.Bosses.bosses, b => b.id == id);
        return items;
    }
}
