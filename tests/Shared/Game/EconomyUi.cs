/*
 * Finds upgrade slots, their buttons and the bonus offers in a headless run, by slot id or by
 * object name, for tests to press and inspect. Slot and button lookups include inactive objects,
 * so they succeed while the panel is still closed. OpenPanel is the one helper that clicks and
 * advances a frame, and it does nothing when the panel is already open.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Economy;

/// <summary>The verbs of a player at the upgrade panel and the bonus buttons.</summary>
static class EconomyUi
{
    public static ResearchSlotDef Def(string effect) => GameHost.Shipped.Economy.Slot(effect);

    public static UpgradeDetails Slot(this HeadlessHost host, string effect)
    {
        var id = Def(effect).id;
        // Single throws unless exactly one slot has the id, while the button lookups below take
        // the first match.
        return host.FindAll<UpgradeDetails>(includeInactive: true).Single(s => s.Id == id);
    }

    public static Button Named(this GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.gameObject.name == name);

    public static Button ButtonNamed(this HeadlessHost host, string name) =>
        host.FindAll<Button>(includeInactive: true).First(b => b.gameObject.name == name);

    public static void OpenPanel(this HeadlessHost host)
    {
        var panel = host.Find<Tovu.Game.Screens.WindowsUI>();
        if (panel.IsOpen) return;
        host.Click(host.ButtonNamed("Upgrades button"));
        host.Frame(); // what the panel shows starts before the frame after it opened
    }

    /// <summary>
    /// Index 0 holds Buy and Free research, index 1 Finish with gems and Speed up.
    /// </summary>
    public static Button BuyButton(this UpgradeDetails slot) => slot.activeObjects[0]!.Named("Buy");
    public static Button GemButton(this UpgradeDetails slot) => slot.activeObjects[1]!.Named("Finish with gems");
    public static Button FreeButton(this UpgradeDetails slot) => slot.activeObjects[0]!.Named("Free research");
    public static Button SpeedUpButton(this UpgradeDetails slot) => slot.activeObjects[1]!.Named("Speed up");

    public static int Watches(this RecordingAnalytics a) => a.Events.Count(e => e.Name == "video_ads_watch");

    public static BonusOffer Offer(this Button b) => b.gameObject.GetComponent<BonusOffer>()!;
}
