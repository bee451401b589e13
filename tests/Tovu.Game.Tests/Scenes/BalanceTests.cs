using Xunit.Abstractions;

namespace Tovu.Game.Tests.Scenes;

/// <summary>
/// The spell row in play. How far each kind of player gets, run after run, is measured by the
/// balance lab (bench/Tovu.Bench.Balance) against its goals, not here.
/// </summary>
[Collection("app")]
public class BalanceTests(ITestOutputHelper output)
{
    [Fact]
    public void Spells_cast_at_the_right_moments_carry_a_clicker_further()
    {
        var plain = ScriptedClicker.Play(3f);
        var caster = ScriptedClicker.Play(3f, casts: true);
        output.WriteLine($"3 clicks/s without spells: {(plain.Fell ? "fell" : "still standing")} at level {plain.LevelShown} after {plain.Seconds:0} s, {plain.Kills} kills");
        output.WriteLine($"3 clicks/s with spells: {(caster.Fell ? "fell" : "still standing")} at level {caster.LevelShown} after {caster.Seconds:0} s, {caster.Kills} kills, {caster.Casts} casts (by spell id {caster.CastsById})");

        Assert.True(caster.Casts > 0, "the scripted player never cast");
        Assert.True(caster.LevelShown >= plain.LevelShown, "spells bought at the right moment must not lose ground");
        Assert.True(caster.Seconds > plain.Seconds, "spells must make a run last longer");
    }
}
