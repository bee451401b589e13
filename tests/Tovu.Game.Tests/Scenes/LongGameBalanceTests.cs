/*
 * Plays the scripted long game for 30 simulated minutes without bonus offers and again with them,
 * then asserts limits on waiting, research, record and chests. Both runs use the same default
 * seed, so taking offers is the only input that differs. Report logs both outcomes before the
 * first assertion, so the figures are there when a limit fails.
 */
using Xunit.Abstractions;

namespace Tovu.Game.Tests.Scenes;

[Collection("app")]
public class LongGameBalanceTests(ITestOutputHelper output)
{
    void Report(string who, ScriptedLongGame.Outcome r)
    {
        output.WriteLine($"{who}: {r.Runs} runs, {r.Researches} researches, {r.Chests} chests, {r.Offers} offers taken; longest wait between purchases {r.LongestWaitSeconds:0} s");
        // Marks past the last sample are dropped, so a 30-minute run prints 10 and 30 but not 60.
        // The 0.01 minute of slack admits a sample taken a frame or two late.
        foreach (var m in new[] { 10f, 30f, 60f }.Where(m => m <= r.Curve[^1].Minutes + 0.01f))
        {
            var s = r.At(m);
            output.WriteLine($"  after {m:0} min: level {s.Level}, record {s.Record}, research levels {s.ResearchLevels}, money {s.Money}, gems {s.Gems}");
        }
        output.WriteLine("  money by minute: " + string.Join(" ", r.Curve.Select(s => s.Money)));
        output.WriteLine("  gems by minute: " + string.Join(" ", r.Curve.Select(s => s.Gems)));
    }

    [Fact]
    public void Half_an_hour_of_the_long_game_keeps_something_affordable_in_reach_and_offers_help_without_replacing_play()
    {
        // Half an hour each keeps the suite quick; ScriptedLongGame.Play(..., minutes: 60) gives the hour.
        var plain = ScriptedLongGame.Play(takeOffers: false, minutes: 30f);
        var offered = ScriptedLongGame.Play(takeOffers: true, minutes: 30f);
        Report("without offers", plain);
        Report("with offers", offered);

        // The longest wait includes the stretch from the last purchase to the end, so a run that
        // stops buying early fails here too.
        Assert.True(plain.LongestWaitSeconds <= 600f, $"without offers the player waited {plain.LongestWaitSeconds:0} s for a purchase");
        Assert.True(offered.LongestWaitSeconds <= 600f, $"with offers the player waited {offered.LongestWaitSeconds:0} s for a purchase");
        Assert.True(plain.At(30f).ResearchLevels > plain.At(10f).ResearchLevels, "research must keep rising");
        Assert.True(offered.At(30f).Record >= plain.At(30f).Record, "taking offers must not leave the player behind");
        Assert.True(offered.At(30f).ResearchLevels > plain.At(30f).ResearchLevels, "the free research and speed-ups must count");
        Assert.True(plain.Chests >= 10, $"only {plain.Chests} chests in half an hour");
    }
}
