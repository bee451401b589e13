/*
 * Checks that a research slot is known by its table id and not by its position, and that the
 * upgrade window's height suits its number of rows. The first test starts the game on tables whose
 * research rows are reversed, finds slots by effect name and grants rewards by number, so code
 * that relied on list order would reach the wrong slot. The second test needs no host and works on
 * the panel builder's numbers alone.
 */
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Economy;

/// <summary>A research slot is its row: the panel, the offers and the rewards follow the table, not a place in a list.</summary>
[Collection("app")]
public class ResearchRowTests
{
    /// <summary>The shipped slots in the reverse order, the catapult first.</summary>
    static ContentTables Reversed()
    {
        // ToArray gives the changed tables an array of their own, so the shipped order stays as it
        // was for other tests.
        var shipped = GameHost.WithLevels(new LevelDef { waves = ["g1.t0"] });
        return shipped with
        {
            Economy = shipped.Economy with { Research = new ResearchFile { slots = shipped.Economy.Research.slots.Reverse().ToArray() } },
        };
    }

    [Fact]
    public void Reordered_rows_keep_each_slots_effect_caption_and_offers_and_the_rewards_find_their_slot()
    {
        using var host = GameHost.Start(Reversed(), () =>
        {
            TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
            TovuPrefs.SetFloat(Wallet.MoneyKey, 0f);
        });
        host.OpenPanel();
        var slots = host.FindAll<UpgradeDetails>(includeInactive: true);
        var rows = Reversed().Economy.Research.slots;
        Assert.Equal(rows.Select(r => r.id), slots.Select(s => s.Id));

        var tap = host.Slot("tapDamage");
        var earn = host.Slot("offlineEarn");
        Assert.Equal(25, tap.FreeButton().GetComponent<BonusOffer>()!.rewardId);
        Assert.Equal("per tap", Caption(tap, "en"));
        Assert.Null(host.Slot("catapult").activeObjects[0]!.GetComponentsInChildren<BonusOffer>(includeInactive: true).FirstOrDefault());

        var rewards = host.Find<MAXReward>();
        rewards.AdsGetReward(25);
        Assert.True(tap.IsRunning);
        Assert.False(earn.IsRunning);
        rewards.AdsGetReward(17);
        Assert.True(earn.IsRunning);
        // No frame runs between this reading and the check, so the speed-up is the whole
        // difference and the floats can be compared exactly.
        var left = earn.timer;
        rewards.AdsGetReward(18);
        Assert.Equal(left - UpgradeDetails.AdSpeedUpSeconds, earn.timer);
        host.StepUntil(() => !tap.IsRunning, tap.TimeResearch[0] + 1f);
        Assert.Equal(7, TapDamage.TapDamageValue);
    }

    [Fact]
    public void The_upgrade_window_keeps_its_size_for_six_rows_and_grows_within_the_screen_up_to_the_most_it_holds_seven()
    {
        Assert.Equal(660f, UpgradePanelBuilder.Height(6));
        Assert.Equal(7, UpgradePanelBuilder.MaxRows);
        for (var rows = 1; rows <= UpgradePanelBuilder.MaxRows; rows++)
        {
            // The first row's centre lies -FirstRowY below the top, each later row adds one step,
            // and half a row reaches the foot. With one row the step term is 0. The height must
            // leave at least 24 below that foot and stay within 700.
            var lastRowFoot = -UpgradePanelBuilder.FirstRowY + (rows - 1) * UpgradePanelBuilder.RowStep + UpgradePanelBuilder.RowHeight / 2f;
            Assert.InRange(UpgradePanelBuilder.Height(rows), lastRowFoot + 24f, 700f);
        }
    }

    static string Caption(UpgradeDetails slot, string language)
    {
        Texts.SetLanguage(language);
        var row = slot.activeObjects[0]!.transform.parent!;
        return row.Find("Value caption")!.GetComponent<Text>()!.text;
    }
}
