using Xunit.Abstractions;

namespace Tovu.Game.Tests.Scenes;

[Collection("app")]
public class BalanceTests(ITestOutputHelper output)
{
    [Fact]
    public void A_new_player_who_only_clicks_survives_the_first_levels_and_falls_within_the_first_twenty()
    {
        var idle = ScriptedClicker.Play(0f);
        var clicker = ScriptedClicker.Play(3f);
        output.WriteLine($"no clicks: fell at level {idle.LevelShown} after {idle.Seconds:0} s");
        output.WriteLine($"3 clicks/s: fell at level {clicker.LevelShown} after {clicker.Seconds:0} s, {clicker.Kills} kills");

        Assert.True(clicker.Fell, "the clicker was never beaten");
        Assert.InRange(clicker.LevelShown, 4, 20);
        Assert.True(idle.LevelShown < clicker.LevelShown, "clicking must matter");
    }
}
