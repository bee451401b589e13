/*
 * Lays out the offline receipt once and hands its changeable parts to an EarnBuild. Build stacks
 * the texts down from the panel's top edge and puts two buttons at the bottom, then stores the
 * window and three of the texts in earn's fields, because nothing here keeps a reference to them.
 * The plain button closes through earn.CloseWindow, while the other is a BonusOffer that runs its
 * own reward and cooldown.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Economy;

namespace Tovu.Game.Scenes;

/// <summary>The "while you were away" receipt: the money earned, the research that completed, collect and collect ×2.</summary>
static class OfflineWindowBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static void Build(GameObject canvas, EarnBuild earn, OffersFile offers)
    {
        var (window, panel) = Ui.Window(canvas, "Offline earnings window", new Vector2(600f, 470f));
        Ui.Label(Ui.Anchored(panel, "Title", Top, new Vector2(0f, -26f), new Vector2(540f, 60f)), "offline.title", 40f, Color.white, TextAnchor.MiddleCenter, true, localized: true);
        Ui.Label(Ui.Anchored(panel, "Caption", Top, new Vector2(0f, -88f), new Vector2(540f, 30f)), "offline.caption", 22f, new Color(1f, 1f, 1f, 0.65f), TextAnchor.MiddleCenter, false, localized: true);
        var amount = Ui.Label(Ui.Anchored(panel, "Amount", Top, new Vector2(0f, -120f), new Vector2(540f, 70f)), "+0", 58f, Ui.Accent, bold: true);
        var rate = Ui.Label(Ui.Anchored(panel, "Rate", Top, new Vector2(0f, -190f), new Vector2(540f, 28f)), "", 20f, new Color(1f, 1f, 1f, 0.65f));
        // Takes the room from 226 to 336 below the top. The buttons' tops lie at 470 - 34 - 74 =
        // 362, which leaves 26 units clear.
        var research = Ui.Label(Ui.Anchored(panel, "Research", Top, new Vector2(0f, -226f), new Vector2(520f, 110f)), "", 21f, Color.white);
        research.lineSpacing = 1.1f;
        Ui.TextButton(panel, "Collect", Bottom, new Vector2(-135f, 34f), new Vector2(240f, 74f), "offline.collect", Ui.Good, earn.CloseWindow, 30f);
        OfferButtons.Build(panel, "Collect x2", Bottom, new Vector2(135f, 34f), new Vector2(240f, 74f), 27, "offline.collectX2", offers, 28f);
        earn.EarnWindow = window;
        earn._earnOfflineDisplayText = amount;
        earn._earnResearchDisplayText = research;
        earn._earnRateReceiptText = rate;
    }
}
