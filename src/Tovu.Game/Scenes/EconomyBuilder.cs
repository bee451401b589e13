using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Scenes.Research;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// Research, income, chests and the reward dispatcher of the main scene, with their panel,
/// windows and bonus buttons. The research slots are the rows of research.json, each with the
/// effect its row names; the effects are made before the slots, so a research completed at
/// creation finds its effect already loaded from the save store.
/// </summary>
static class EconomyBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>The forces whose bonus offers the dispatcher grants: rampages, towers, free line upgrades.</summary>
    public sealed record ForcesOffers(Tovu.Game.Forces.Rampage Rampage, Tovu.Game.Forces.TowerWrapper Towers, WarriorsCoreUpgrade[] Lines, Tovu.Game.Forces.AddWarriors Reinforcements);

    /// <summary>
    /// What Build hands back to the caller. Slots keeps the order of Rows, with the catapult last.
    /// </summary>
    public sealed record Economy(MAXReward Rewards, UpgradeDetails[] Slots, EarnBuild Earn, RandomChest Chest, UpgradePanelBuilder.Panel Panel);

    public static Economy Build(HudBuilder.Hud hud, EconomyTables tables, GameObject templates, ForcesOffers forces, Tovu.Game.Battle.Mortira catapult, BossDef?[] bossItems)
    {
        var offers = tables.Offers;
        var rows = tables.Research.slots;
        var panel = UpgradePanelBuilder.Build(hud.Canvas, hud.Battle, rows.Length);

        // Effects first, in the rows' order: a slot that completes at creation upgrades a loaded behaviour.
        var earn = new GameObject("Offline earnings research").Add(new EarnBuild());
        var site = new ResearchSite(earn, forces.Rampage, catapult);
        var effects = new IResearchEffect[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            effects[i] = ContentNames.Create<IResearchEffect>(rows[i].effect);
            effects[i].Create(site, rows[i]);
        }

        var slots = new UpgradeDetails[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var def = rows[i];
            var effect = effects[i];
            var slotObject = new GameObject("Research slot " + def.id);
            var slot = new UpgradeDetails
            {
                Id = def.id,
                title = "research." + def.effect,
                TimeResearch = def.timeResearch,
                Price = def.price,
                gemPrice = def.gemPrice,
                freeReward = effect.FreeReward,
                speedUpReward = effect.SpeedUpReward,
            };
            var row = UpgradePanelBuilder.Slot(panel.ResearchTab, i, def, slot, effect.ValueCaption, effect.FreeReward, effect.SpeedUpReward, offers);
            slot.activeObjects = [row.Idle, row.Running];
            slot.maxedObject = row.Maxed;
            slot.priceDisplayText = row.Price;
            slot.gemPriceDisplayText = row.GemPrice;
            slot.LevelDisplayText = row.Level;
            slot.timerDisplayText = row.Timer;
            slot.researchProgressDisplay = row.Progress;
            slot._buttonInfo = row.BuyStatus;
            slotObject.Add(slot);
            slot.effect = effect.Attach(slotObject, row);
            slots[i] = slot;
        }

        var chestObject = new GameObject("Chests");
        var chest = chestObject.Add(new RandomChest());
        ChestWindowBuilder.Build(hud.Canvas, templates, chest, tables.Chests);
        UpgradePanelBuilder.BossRow(panel.BossTab, bossItems);

        var rewards = new GameObject("Rewards").Add(new MAXReward
        {
            _upgradesDetails = slots,
            _towerWrapper = forces.Towers,
            _warriorsUpgrades = forces.Lines,
            _addWarriors = forces.Reinforcements,
        });
        ForcesOfferButtons(forces, offers);

        IdleIncome(hud.Battle, earn);
        rewards._rewardMoneyDisplayText = HudOffers(hud.Battle, offers);
        OfflineWindowBuilder.Build(hud.Canvas, earn, offers);
        DefeatContinue(hud.DeadPanel, offers);
        DeleteProgress(hud.Canvas, hud.PausePanel, hud.GameUI);
        return new Economy(rewards, slots, earn, chest, panel);
    }

    /// <summary>
    /// A bonus button on the block overlay of each rampage button and each tower kind, so the
    /// offer is there exactly while the price is out of reach.
    /// </summary>
    static void ForcesOfferButtons(ForcesOffers forces, OffersFile offers)
    {
        var bar = forces.Rampage.gameObject.GetComponentsInChildren<ButtonInfo>(includeInactive: true)
            .Where(b => b.transform.parent?.gameObject.name == "Rampage controls").ToArray();
        for (var i = 0; i < bar.Length && i < 2; i++)
            if (bar[i]._blockImage is { } block)
                // Under the button's caption, its tag clear of it: the caption still names the line.
                OfferButtons.Build(block, "Free rampage", new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(150f, 44f), 12 + i, "offer.freeRage", offers, 20f);
        // The line panel's free upgrade (15 or 16, by the open line) rests like every other offer.
        if (forces.Reinforcements.adsButton is { } lineOffer)
        {
            var caption = lineOffer.GetComponentInChildren<Text>(includeInactive: true);
            // The offer writes the caption from now on (its text while ready, the countdown while resting).
            var bound = caption?.GetComponent<LocalizedText>();
            var key = bound?.key ?? "";
            if (bound != null) bound.key = "";
            lineOffer.onClick.RemoveAllListeners();
            lineOffer.gameObject.Add(new BonusOffer
            {
                rewardId = 15,
                cooldown = offers.CooldownOf(15),
                button = lineOffer,
                caption = caption,
                label = caption?.text ?? "",
                labelKey = key,
                grant = forces.Reinforcements.AdsFreeUpgrade,
                available = () => forces.Reinforcements.FreeUpgradeAvailable,
            });
            OfferButtons.Tag(lineOffer.gameObject);
        }
        // The free-tower rewards build the first kinds; a kind past them has no offer.
        var kinds = forces.Towers._towerButtonInfo;
        for (var k = 0; k < kinds.Length && MAXReward.FirstFreeTower + k <= MAXReward.LastFreeTower; k++)
            if (kinds[k]?._blockImage is { } block)
                OfferButtons.Build(block, "Free tower", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(120f, 42f), MAXReward.FirstFreeTower + k, "spell.free", offers, 20f);
    }

    /// <summary>The minute bar under the level badge: it fills once a minute and pays the rate.</summary>
    static void IdleIncome(GameObject battle, EarnBuild earn)
    {
        var box = Ui.Anchored(battle, "Idle income", TopLeft, new Vector2(24f, -122f), new Vector2(210f, 40f));
        Ui.Image(box, Ui.Panel, radius: 14f, raycast: false);
        var fillRect = Ui.Fill(box.gameObject, "Fill", 5f);
        var fill = Ui.Image(fillRect, new Color(0.96f, 0.72f, 0.19f, 0.55f), radius: 9f, raycast: false);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        earn._earnDisplayText = Ui.Label(box.gameObject, "Rate", Texts.Format("earn.rate", 1), 22f, Color.white, bold: true);
        earn._progress = fill;
    }

    /// <summary>Free money and ten gems in the left column under the upgrades button, clear of the field; returns the "+NK" text.</summary>
    static Text HudOffers(GameObject battle, OffersFile offers)
    {
        var money = OfferButtons.Build(battle, "Free money", TopLeft, new Vector2(24f, -246f), new Vector2(210f, 52f), 3, "spell.free", offers);
        var amount = Ui.Label(Ui.Rect(money.gameObject, "Amount", new Vector2(0f, 0f), new Vector2(0.45f, 1f), new Vector2(10f, 0f), Vector2.Zero), Texts.Format("reward.money", 1), 22f, Ui.Accent, TextAnchor.MiddleCenter, bold: true);
        money.caption!.rectTransform.anchorMin = new Vector2(0.4f, 0f);
        OfferButtons.Build(battle, "Free gems", TopLeft, new Vector2(24f, -310f), new Vector2(210f, 52f), 4, "offer.gems", offers);
        return amount;
    }

    static void DefeatContinue(GameObject deadPanel, OffersFile offers) =>
        OfferButtons.Build(deadPanel, "Continue", Bottom, new Vector2(128f, 44f), new Vector2(236f, 84f), 14, "dead.continue", offers, 30f);

    /// <summary>A quiet button in the pause window with a confirmation before the store is emptied.</summary>
    static void DeleteProgress(GameObject canvas, GameObject pausePanel, GameUI gameUI)
    {
        var (confirm, panel) = Ui.Window(canvas, "Delete progress window", new Vector2(560f, 300f));
        Ui.Label(Ui.Anchored(panel, "Title", Top, new Vector2(0f, -30f), new Vector2(500f, 60f)), "delete.title", 38f, Color.white, TextAnchor.MiddleCenter, true, localized: true);
        Ui.Label(Ui.Anchored(panel, "Caption", Top, new Vector2(0f, -92f), new Vector2(500f, 60f)),
            "delete.caption", 21f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleCenter, false, localized: true);
        Ui.TextButton(panel, "Keep", Bottom, new Vector2(-120f, 30f), new Vector2(210f, 70f), "delete.keep", Ui.Good, () => confirm.SetActive(false), 28f);
        Ui.TextButton(panel, "Delete", Bottom, new Vector2(120f, 30f), new Vector2(210f, 70f), "delete.confirm", Ui.Danger, () =>
        {
            confirm.SetActive(false);
            gameUI.DeleteAllSaves();
            gameUI.RestartGame(0);
        }, 28f);
        Ui.TextButton(pausePanel, "Delete progress", Bottom, new Vector2(0f, 22f), new Vector2(300f, 46f), "delete.button", new Color(0.35f, 0.16f, 0.16f, 0.9f), () => confirm.SetActive(true), 20f);
    }
}
