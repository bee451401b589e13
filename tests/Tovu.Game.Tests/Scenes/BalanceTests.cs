using Xunit.Abstractions;

namespace Tovu.Game.Tests.Scenes;

[Collection("app")]
public class BalanceTests(ITestOutputHelper output)
{
    [Fact]
    public void A_new_player_who_only_clicks_survives_the_first_levels_and_falls_within_the_first_twenty()
    {
        var runs = new[] { 0f, 2f, 3f, 5f }.ToDictionary(rate => rate, rate => ScriptedClicker.Play(rate));
        foreach (var (rate, r) in runs)
            output.WriteLine($"{rate} clicks/s: {(r.Fell ? "fell" : "still standing")} at level {r.LevelShown} after {r.Seconds:0} s, {r.Kills} kills");
        var idle = runs[0f];
        var clicker = runs[3f];

        Assert.True(clicker.Fell, "the clicker was never beaten");
        Assert.InRange(clicker.LevelShown, 4, 20);
        Assert.True(idle.LevelShown < clicker.LevelShown, "clicking must matter");
    }
}
