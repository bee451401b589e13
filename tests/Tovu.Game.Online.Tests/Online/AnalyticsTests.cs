/*
 * Checks the events that AppMetEvents hands to its analytics sink while a battle runs in a started
 * game. Two tests capture them in a RecordingAnalytics and compare keys, order and values; the
 * third keeps the default sink and parses the log line it writes. The battle reports a level_start
 * of its own, which the assertions count on.
 */
using Tovu.Game.Battle;
using Tovu.Game.Online;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Online;

[Collection("app")]
public class AnalyticsTests
{
    [Fact]
    public void Events_carry_their_keys_in_order_and_the_map_is_empty_after_each_report()
    {
        var sink = new RecordingAnalytics();
        using var host = GameHost.Start(analytics: sink);
        var events = host.Find<AppMetEvents>();

        events.LevelFinishEvent(7, "lose", 3, 83.6f);
        // The map is shared by successive reports, so a key left behind would turn up in the next
        // event. The recorded parameters are read further down, after the clearing, and must still
        // be there.
        Assert.Empty(events.eventParameters);
        events.VideoAdsWatch("rewarded", "watched", "continue", 1);
        Assert.Empty(events.eventParameters);

        var finish = sink.Events.Single(e => e.Name == "level_finish").Parameters;
        Assert.Equal(new[] { "max_wave", "result", "level_count", "level_random", "level_time", "continue" }, finish.Select(p => p.Key));
        // The time goes out as text in whole seconds: 83.6 becomes "84".
        Assert.Equal("84", finish.Single(p => p.Key == "level_time").Value);
        var ad = sink.Events.Single(e => e.Name == "video_ads_watch").Parameters;
        Assert.Equal(new[] { "ad_type", "placement", "result", "connection" }, ad.Select(p => p.Key));
        Assert.IsType<int>(ad.Single(p => p.Key == "connection").Value);

        // The test reported no start itself, so this one comes from the battle that the host
        // opened.
        var start = sink.Events.First(e => e.Name == "level_start").Parameters;
        Assert.Equal(new object[] { "normal", "1", "1", "0" }, start.Select(p => p.Value));
    }

    [Fact]
    public void A_continued_battle_reports_no_start_and_its_finish_counts_the_continues()
    {
        var sink = new RecordingAnalytics();
        using var host = GameHost.Start(analytics: sink);
        host.Find<QuestManager>().AdsPlayerContinue();
        host.Frames(2);
        // The single start belongs to the first battle; the reload after the continue must not add
        // a second.
        Assert.Single(sink.Events, e => e.Name == "level_start");
        // Enough damage to end the continued battle, which is what reports the level_finish read
        // next.
        host.Find<MainBuild>().TakeDamage(1000);
        Assert.Equal("1", sink.Last("level_finish")["continue"]);
    }

    [Fact]
    public void The_debug_log_sink_writes_one_json_line_per_event()
    {
        using var host = GameHost.Start();
        host.Log.Clear();
        host.Find<AppMetEvents>().VideoAdsWatch("rewarded", "watched", "gold x3", 1);
        // Assert.Single both proves that there is one such line and returns it; the slice cuts the
        // prefix so that pure JSON remains.
        var line = Assert.Single(host.Log.Lines, l => l.Message.StartsWith("analytics ")).Message["analytics ".Length..];
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal("video_ads_watch", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("parameters").GetProperty("connection").GetInt32());
        Assert.Equal("gold x3", doc.RootElement.GetProperty("parameters").GetProperty("placement").GetString());
        Assert.Equal(Constant.userId, doc.RootElement.GetProperty("playerId").GetInt64());
    }
}
