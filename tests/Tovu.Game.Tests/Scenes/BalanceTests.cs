/*
 * Checks the game's difficulty by letting scripted players run whole games and comparing how far
 * they get. ScriptedClicker plays at a given click rate, with or without spells, and
 * ScriptedSpender also buys things. Each test writes its figures to the test output before it
 * asserts, so a failed bound still leaves the numbers needed to retune the content.
 */
using Xunit.Abstractions;

namespace Tovu.Game.Tests.Scenes;

[Collection("app")]
public class BalanceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Joins the samples into one line, with time rounded to whole minutes: 120 s at level 3 with
    /// 500 money becomes "2m L3 500".
    /// </summary>
    static string Curve(IReadOnlyList<(float Seconds, int Money, int Level)> curve) =>
        string.Join(", ", curve.Select(p => $"{p.Seconds / 60f:0}m L{p.Level} {p.Money}"));

    [Fact]
    public void A_new_player_who_only_clicks_survives_the_first_levels_and_falls_within_the_first_twenty()
    {
        // Plays one full run per rate. Only rates 0 and 3 are asserted below; 2 and 5 are there
        // for the report. The lookups by 0f and 3f need those exact values to stay in the list.
        var runs = new[] { 0f, 2f, 3f, 5f }.ToDictionary(rate => rate, rate => ScriptedClicker.Play(rate));
        foreach (var (rate, r) in runs)
            output.WriteLine($"{rate} clicks/s: {(r.Fell ? "fell" : "still standing")} at level {r.LevelShown} after {r.Seconds:0} s, {r.Kills} kills; money {Curve(r.MoneyCurve)}");
        var idle = runs[0f];
        var clicker = runs[3f];

        Assert.True(idle.Fell, "the idle player was never beaten");
        Assert.True(clicker.Fell, "the clicker was never beaten");
        // Both ends are inclusive, so falling at level 4 or at level 19 passes and level 20 fails.
        Assert.InRange(clicker.LevelShown, 4, 19);
        Assert.True(idle.LevelShown < clicker.LevelShown, "clicking must matter");
    }

    [Fact]
    public void A_player_who_clicks_and_spends_goes_well_past_level_thirty_and_always_finds_something_to_buy()
    {
        var r = ScriptedSpender.Play();
        output.WriteLine($"3 clicks/s and spending: {(r.Fell ? "fell" : "still standing")} at level {r.LevelShown} after {r.Seconds:0} s; " +
            $"{r.Upgrades} line upgrades, {r.Towers} towers, {r.Rampages} rampages; longest wait between purchases {r.LongestWaitSeconds:0} s");
        output.WriteLine($"money {Curve(r.MoneyCurve)}");

        Assert.True(r.LevelShown >= 36, $"reached only level {r.LevelShown}");
        // The limit is ten minutes for the longest gap between two purchases, not for the average.
        Assert.True(r.LongestWaitSeconds <= 600f, $"waited {r.LongestWaitSeconds:0} s for something to buy");
    }

    [Fact]
    public void Spells_cast_at_the_right_moments_carry_a_clicker_further()
    {
        var plain = ScriptedClicker.Play(3f);
        var caster = ScriptedClicker.Play(3f, casts: true);
        output.WriteLine($"3 clicks/s without spells: {(plain.Fell ? "fell" : "still standing")} at level {plain.LevelShown} after {plain.Seconds:0} s, {plain.Kills} kills");
        output.WriteLine($"3 clicks/s with spells: {(caster.Fell ? "fell" : "still standing")} at level {caster.LevelShown} after {caster.Seconds:0} s, {caster.Kills} kills, {caster.Casts} casts (by spell id {caster.CastsById})");

        // Checked first, because a run without casts would say nothing about spells and could
        // still pass the level check as a tie.
        Assert.True(caster.Casts > 0, "the scripted player never cast");
        // Levels are whole numbers, so a tie is allowed here; the gain has to show in the strictly
        // longer time below.
        Assert.True(caster.LevelShown >= plain.LevelShown, "spells bought at the right moment must not lose ground");
        Assert.True(caster.Seconds > plain.Seconds, "spells must make a run last longer");
    }
}
