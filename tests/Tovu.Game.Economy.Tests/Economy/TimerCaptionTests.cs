/*
 * Measures the memory that countdown captions allocate while they redraw. AllocationWatch reports
 * the bytes of each component's updates to a static hook; the tests keep only those of the class
 * under test and clear the hook in a finally block, so it cannot leak into a later test. Frames
 * are run before measuring, to leave first-time work out of the sum. The last test checks the
 * timer text itself, both as a string and written into a caller's buffer.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Economy;

/// <summary>Captions redrawn every second (offer countdowns, research timers) leave no garbage behind.</summary>
[Collection("app")]
public class TimerCaptionTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    [Fact]
    public void Every_resting_offer_counts_down_each_second_and_its_updates_allocate_nothing()
    {
        var now = new DateTime(2026, 12, 18, 9, 0, 0);
        // The clock reads the local variable each time it is asked, so assigning now later moves
        // the game's time on.
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => WallClock.Now = () => now);
        // Two offers of the side bar, taken as a player takes them: both then rest on screen.
        var resting = new[] { "Free money", "Free gems" }.Select(name =>
        {
            var button = host.ButtonNamed(name);
            host.Click(button);
            return button.Offer();
        }).ToArray();
        Assert.All(resting, o => Assert.True(!o.IsReady && o.isActiveAndEnabled, $"{o.gameObject.name} does not rest on screen"));
        host.Frames(2);

        // Only what the offers' own updates allocate: the battle around them spawns and fights.
        long bytes = 0;
        AllocationWatch.Report = (_, owner, b) => { if (owner == typeof(BonusOffer)) bytes += b; };
        var before = resting.Select(o => o.caption!.text).ToArray();
        try
        {
            // Each round moves the clock by one second and then runs frames, so every caption has
            // to redraw five times while it is measured.
            for (var s = 0; s < 5; s++)
            {
                now = now.AddSeconds(1);
                host.Frames(3);
            }
        }
        finally { AllocationWatch.Report = null; }

        Assert.All(resting, (o, i) =>
        {
            // Without a changed caption, zero bytes would prove nothing, since an offer that never
            // redraws allocates nothing either.
            Assert.NotEqual(before[i], o.caption!.text);
            // The seconds are rounded up, so 41.2 s left shows as 42 and the count reaches zero
            // only when the rest is over.
            Assert.Equal(BonusOffer.Countdown((int)Math.Ceiling(o.SecondsLeft)), o.caption.text);
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_research_above_an_hour_redraws_its_timer_each_second_without_garbage()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
            TovuPrefs.SetFloat(Wallet.MoneyKey, 1000f);
        });
        host.OpenPanel();
        var slot = host.Slot("offlineEarn");
        host.Click(slot.BuyButton());
        // Starts just above ten hours, so the measured five seconds pass from 10:00:00 to 9:59:5x
        // and the text also changes its length.
        slot.timer = 36000f + 0.5f;
        host.Frames(2);

        long bytes = 0;
        AllocationWatch.Report = (_, owner, b) => { if (owner == typeof(UpgradeDetails)) bytes += b; };
        try { host.Step(5f); }
        finally { AllocationWatch.Report = null; }

        Assert.Equal(UpgradeDetails.FormatTimer(slot.timer), slot.timerDisplayText!.text);
        Assert.StartsWith("9:59:5", slot.timerDisplayText.text);
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(0f, "0:00:00")]
    [InlineData(59.9f, "0:00:59")]
    [InlineData(3599.5f, "0:59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(28800f, "8:00:00")]
    [InlineData(36061.5f, "10:01:01")]
    [InlineData(360000f, "100:00:00")]
    public void Research_timers_below_an_hour_are_made_once(float seconds, string shown)
    {
        Assert.Equal(shown, UpgradeDetails.FormatTimer(seconds));
        Span<char> chars = stackalloc char[32];
        Assert.True(UpgradeDetails.TryWriteTimer(seconds, chars, out var length));
        Assert.Equal(shown, chars[..length].ToString());
        // This call comes before the mark, so that a kept text already exists and only the
        // repeated call is measured.
        var first = UpgradeDetails.FormatTimer(seconds);
        var before = ThreadAllocations.Mark();
        var again = UpgradeDetails.FormatTimer(seconds);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Below an hour the same string object must come back at no cost. From 3600 s on a new
        // string is allowed, and only its text has to match.
        if (seconds < 3600f)
        {
            Assert.Same(first, again);
            Assert.Equal(0, bytes);
        }
        else Assert.Equal(first, again);
    }
}
