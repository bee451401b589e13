/*
 * Tests how long a player was away: the wall clock minus the stamp kept in TovuPrefs under
 * TimeLastSession.Key, and the moments at which that stamp is written. Tests set WallClock.Now and
 * the stamp in the beforeLoad callback, so that starting the host already fills
 * TimeLastSession.ts, or change them on a running host and call CheckTime. A CultureScope is
 * entered before the host starts, because parsing a stamp may depend on the current culture. The
 * last two tests cover timer saving and the clock offset from the settings.
 */
using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Game.Economy;
using Tovu.Game.State;

namespace Tovu.Game.Tests.State;

/// <summary>
/// WallClock.Now, TovuPrefs and TimeLastSession.ts are static, so these tests must not overlap with
/// others that use them; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection("app")]
public class AwayTimeTests
{
    /// <summary>
    /// The 18th cannot be read as a month, so a reader that swaps day and month fails on this date
    /// instead of quietly giving another one.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 18, 9, 17, 3);

    [Fact]
    public void Without_a_stamp_the_away_time_is_zero()
    {
        using var host = GameHost.Start();
        Assert.Equal(TimeSpan.Zero, TimeLastSession.ts);
    }

    [Fact]
    public void A_stamp_one_hour_old_gives_one_hour_in_one_format_on_every_machine()
    {
        using var culture = new CultureScope("de-DE");
        using var host = GameHost.Start(beforeLoad: () =>
        {
            WallClock.Now = () => Now;
            TovuPrefs.SetString(TimeLastSession.Key, TimeLastSession.FormatStamp(Now.AddHours(-1)));
        });
        // Under de-DE a culture-dependent format would put the day first with dots, so this text
        // proves that the culture has no say. It has seven fraction digits and no offset.
        Assert.Equal("2026-12-18T08:17:03.0000000", TimeLastSession.FormatStamp(Now.AddHours(-1)));
        Assert.Equal(60, TimeLastSession.ts.TotalMinutes, 3);
    }

    // A cloud save moves between machines: a stamp written on one reads the same on another,
    // and a stamp an earlier version wrote in the machine's own locale still reads there.
    [Theory]
    [InlineData("de-DE", "en-US", null)]
    [InlineData("en-US", "de-DE", null)]
    [InlineData("ko-KR", "en-GB", null)]
    [InlineData("de-DE", "de-DE", "18.12.2026 08:17:03")]
    [InlineData("en-US", "en-US", "12/18/2026 8:17:03 AM")]
    public void A_stamp_reads_the_same_whatever_locale_wrote_it(string writer, string reader, string? written)
    {
        string stamp;
        // The writer's culture covers only this statement, so the stamp is made before the
        // reader's culture takes over. A null `written` means the current format; otherwise the
        // given text stands for an older stamp.
        using (new CultureScope(writer)) stamp = written ?? TimeLastSession.FormatStamp(Now.AddHours(-1));
        using var culture = new CultureScope(reader);
        using var host = GameHost.Start(beforeLoad: () =>
        {
            WallClock.Now = () => Now;
            TovuPrefs.SetString(TimeLastSession.Key, stamp);
        });
        Assert.Equal(60, TimeLastSession.ts.TotalMinutes, 3);
    }

    // An hour away on 2 March, a date whose day and month both read as a month: every stamp a
    // machine of this locale may hold reads as one hour, never as a month and the 8-hour cap.
    [Theory]
    [InlineData("en-US")]
    [InlineData("en-GB")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ru-RU")]
    [InlineData("ko-KR")]
    public void An_hour_away_reads_as_an_hour_in_every_form_a_stamp_may_have(string device)
    {
        var now = new DateTime(2026, 3, 2, 14, 30, 0);
        var december = new DateTime(2026, 12, 18, 14, 30, 0);
        // Each stamp is paired with the clock it must be read against, an hour later, so the same
        // 60 minutes are expected of both dates.
        var stamps = new List<(string stamp, DateTime now)>
        {
            // this machine's own short date and long time, as a stamp written in its locale reads ("02/03/2026 13:30:00" in en-GB)
            (now.AddHours(-1).ToString("G", CultureInfo.GetCultureInfo(device)), now),
            // the month-first form an earlier version wrote everywhere, on a day that cannot be a month
            (december.AddHours(-1).ToString("G", CultureInfo.InvariantCulture), december),
        };
        // The current format is written under six cultures and read under the device's, so a trace
        // of the writer's culture in it would show here.
        foreach (var writer in new[] { "en-US", "en-GB", "de-DE", "fr-FR", "ru-RU", "ko-KR" })
            using (new CultureScope(writer)) stamps.Add((TimeLastSession.FormatStamp(now.AddHours(-1)), now));

        using var culture = new CultureScope(device);
        using var host = GameHost.Start();
        var clock = host.Find<TimeLastSession>();
        foreach (var (stamp, at) in stamps)
        {
            WallClock.Now = () => at;
            TovuPrefs.SetString(TimeLastSession.Key, stamp);
            // Reads the stamp again on the running host, which saves starting a new one for each
            // form.
            clock.CheckTime();
            Assert.True(Math.Abs(TimeLastSession.ts.TotalMinutes - 60) < 0.001, $"\"{stamp}\" on {device} reads as {TimeLastSession.ts} away");
        }
    }

    [Fact]
    public void An_unparsable_stamp_leaves_the_away_time_as_it_was()
    {
        using var culture = new CultureScope("en-US");
        using var host = GameHost.Start(beforeLoad: () =>
        {
            // Five minutes is neither zero nor a plausible result, so the test can tell a value
            // left alone from one that was reset.
            TimeLastSession.ts = TimeSpan.FromMinutes(5);
            TovuPrefs.SetString(TimeLastSession.Key, "31.12.2026 25:99");
        });
        Assert.Equal(TimeSpan.FromMinutes(5), TimeLastSession.ts);
        Assert.True(host.Log.Contains("LastSession"));
    }

    [Fact]
    public void Leaving_writes_the_stamp_and_so_does_coming_back_but_not_losing_focus()
    {
        using var culture = new CultureScope("en-US");
        using var host = GameHost.Start();
        var t = Now;
        // The delegate captures the variable t, so assigning t below moves the clock without
        // replacing it.
        WallClock.Now = () => t;
        host.App.NotifyPause(true);
        Assert.Equal(TimeLastSession.FormatStamp(Now), TovuPrefs.GetString(TimeLastSession.Key));

        t = Now.AddMinutes(10);
        // Ten minutes have passed, yet the stamp must still say 09:17:03; only the return of focus
        // moves it to 09:27:03.
        host.App.NotifyFocus(false);
        Assert.Equal(TimeLastSession.FormatStamp(Now), TovuPrefs.GetString(TimeLastSession.Key));
        host.App.NotifyFocus(true);
        Assert.Equal(TimeLastSession.FormatStamp(t), TovuPrefs.GetString(TimeLastSession.Key));

        t = Now.AddMinutes(20);
        host.App.NotifyQuit();
        Assert.Equal(TimeLastSession.FormatStamp(t), TovuPrefs.GetString(TimeLastSession.Key));
    }

    [Fact]
    public void A_stamp_in_the_future_gives_a_negative_span()
    {
        using var culture = new CultureScope("en-US");
        using var host = GameHost.Start(beforeLoad: () =>
        {
            WallClock.Now = () => Now;
            TovuPrefs.SetString(TimeLastSession.Key, TimeLastSession.FormatStamp(Now.AddMinutes(30)));
        });
        // 09:17:03 minus 09:47:03 is -30 minutes: the span is not clamped to zero.
        Assert.Equal(-30, TimeLastSession.ts.TotalMinutes, 3);
    }

    [Fact]
    public void Saving_timers_with_no_timed_upgrades_writes_nothing()
    {
        using var host = GameHost.Start();
        // The slots must be gone before the saver is added and the frame runs, or it could still
        // count them.
        foreach (var slot in EngineObject.FindObjectsOfType<Tovu.Game.Economy.UpgradeDetails>()) EngineObject.DestroyImmediate(slot.gameObject);
        var saver = new GameObject("Saver without slots").Add(new SaveTimers());
        host.Frame();
        Assert.Equal(0, saver.Count);
        // Comparing the whole store catches a write under whatever key.
        var before = TovuPrefs.Snapshot();
        saver.SaveTimerEvent();
        Assert.Equal(before, TovuPrefs.Snapshot());
    }

    [Fact]
    public void A_clock_set_ahead_in_the_settings_moves_the_wall_clock_for_the_run()
    {
        using var host = Tovu.Engine.Hosting.HeadlessHost.Start(new TovuGame { Settings = new TovuSettings { ClockAhead = TimeSpan.FromHours(2) } });
        // The two clocks are read one after the other, so the range allows six seconds either way.
        Assert.InRange((WallClock.Now() - DateTime.Now).TotalMinutes, 119.9, 120.1);
    }
}
