/*
 * Starts two researches and claims an offer in one session, closes it, moves the clock on and
 * checks what the next session makes of the time away. The real server carries the stored document
 * between the two, and WallClock.Now is replaced so that hours pass at once. The preferences are
 * captured between the sessions, because the second one starts from an empty store.
 */
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.State;
using Tovu.Game.Tests.Economy;

namespace Tovu.Game.Tests.Online;

/// <summary>Research, income and offers against the real server: what one run saves, the next brings back.</summary>
[Collection("app")]
public class EconomySaveTests
{
    [Fact]
    public void Research_started_before_closing_completes_on_return_later_and_the_receipt_lists_it()
    {
        // Fixes the number format, since the receipt is compared with formatted texts.
        using var culture = new CultureScope("en-US");
        using var server = RealServer.Start();
        var device = new MemoryProtectedStore();
        var start = new DateTime(2026, 12, 18, 9, 0, 0);
        var now = start;

        var first = OnlineHost.Start(server.Url, device);
        // The lambda reads the local variable, so assigning now later moves the clock. It is
        // installed again for the second host.
        WallClock.Now = () => now;
        first.EnterBattle("researcher@tovu.kr", "pw");
        first.OpenPanel();
        var tap = first.Slot("tapDamage");
        var income = first.Slot("goldForKill");
        first.Click(tap.BuyButton());
        // One research is bought and the other taken free, so both ways of starting one are
        // covered.
        first.Click(income.FreeButton());
        first.Find<Tovu.Game.Screens.WindowsUI>().UpgradeWindowsShow();
        first.Click(first.ButtonNamed("Free money"));
        // Longer than one upload period, so the running research is uploaded before the close as
        // well as at it.
        first.Step(5f);
        first.CloseLikeTheProgram();

        // The stored document holds every key of the economy and the server took it as it is.
        var saved = TovuPrefs.Snapshot();
        foreach (var key in new[] { "_isprocess" + tap.Id, "timer" + tap.Id, "_isprocess" + income.Id, "timer" + income.Id, BonusOffer.ReadyKey + "3", TimeLastSession.Key, TapDamage.Key, BoostDamage.Key })
            Assert.True(saved.ContainsKey(key), $"{key} is not saved");

        // One hour beyond the tap research's first duration, so that research is certainly over by
        // the time the second session starts.
        now = start.AddSeconds(EconomyUi.Def("tapDamage").timeResearch[0] + 3600);
        using var second = OnlineHost.Start(server.Url, device);
        WallClock.Now = () => now;
        second.Click(second.Login().Button_Play!);
        second.WaitFor(second.InBattle, "the battle after the second login");
        second.Frame();

        // The snapshot says that the research was still under way at the close, so the level found
        // now was gained while away.
        Assert.Equal("1", saved["_isprocess" + tap.Id]);
        Assert.Equal(1, second.Slot("tapDamage").Level);
        Assert.Equal(1, second.Slot("goldForKill").Level);
        Assert.Equal(7, TapDamage.TapDamageValue);
        Assert.Equal(0.7f, IncomeMoney.MoneyForKill, 3);
        var earn = second.Find<EarnBuild>();
        Assert.True(earn.IsWindowOpen);
        // The receipt shows 2 where Level is 1: the property counts from zero and the text from
        // one.
        Assert.Contains(Texts.Format("offline.researchLine", Texts.Get("research.tapDamage"), 2), earn._earnResearchDisplayText!.text);
        Assert.Contains(Texts.Format("offline.researchLine", Texts.Get("research.goldForKill"), 2), earn._earnResearchDisplayText.text);
        // The division drops a part minute. A research of 90 seconds, for example, gives 3690 / 60
        // = 61.5 and so earns 61.
        Assert.Equal((int)((EconomyUi.Def("tapDamage").timeResearch[0] + 3600) / 60), earn.OfflineEarn); // rate 1 per whole minute away
        Assert.True(second.ButtonNamed("Free money").Offer().IsReady == (GameHost.Shipped.Economy.Offers.CooldownOf(3) <= 3600));
    }
}
