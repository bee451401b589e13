/*
 * Checks the rampage of the warrior lines: its stored duration, its price, its growing multiplier
 * and its timers. UseRampage and the line's button charge the wallet, while AdsRampage starts one
 * without payment, which lets most of these tests begin with no money. A running rampage lives
 * both in Rampage, as a timer per line, and in each warrior, as raised stats and a glow, so the
 * tests look at both sides.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Forces;

[Collection("app")]
public class RampageTests
{
    static HeadlessHost StartWith(float money) => ForcesHost.StartWith(money);

    static WarriorsCoreUpgrade Line(HeadlessHost host, int id) => ForcesHost.Line(host, id);

    [Fact]
    public void The_first_start_writes_ten_seconds_and_three_duration_upgrades_make_eleven_and_a_half()
    {
        // The German culture makes the decimal separator a comma, which shows that the label
        // follows the current culture. Each upgrade adds 0.5 s: 10 + 3 * 0.5 = 11.5.
        using var _ = new CultureScope("de-DE");
        using var host = StartWith(0f);
        var rampage = host.Find<Rampage>();
        Assert.Equal(10f, rampage.timerRampage);
        Assert.Equal(10f, TovuPrefs.GetFloat(Rampage.TimerKey));
        Assert.Equal("10,0s", rampage.timerRampageDisplayText!.text);
        for (var i = 0; i < 3; i++) rampage.Upgrade();
        Assert.Equal(11.5f, TovuPrefs.GetFloat(Rampage.TimerKey));
        Assert.Equal("11,5s", rampage.timerRampageDisplayText.text);
    }

    /// <summary>
    /// The prices are 800 and 950. A balance of 799.5 counts as 799 and is refused, while exactly
    /// 800 starts the rampage and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(0, 799.5f, false)]
    [InlineData(0, 800f, true)]
    [InlineData(1, 949f, false)]
    [InlineData(1, 950f, true)]
    public void The_fixed_price_start_needs_the_truncated_money(int line, float money, bool starts)
    {
        using var host = StartWith(money);
        var rampage = host.Find<Rampage>();
        rampage.UseRampage(line);
        Assert.Equal(starts, rampage.IsRaging(line));
        Assert.Equal(starts ? (int)money - Rampage.FixedPrice(line) : (int)money, host.Find<Wallet>().GetMoney());
    }

    [Fact]
    public void The_line_control_charges_one_price_per_press()
    {
        using var host = StartWith(5000f);
        var rampage = host.Find<Rampage>();
        var wallet = host.Find<Wallet>();
        // Single fails the test unless exactly one button carries the caption as its object name.
        // A press that was handled twice would take the price twice and miss the balance below.
        var control = host.FindAll<Button>().Single(b => b.gameObject.name == RampageBarBuilder.Captions[1]);
        host.Click(control);
        host.Frame();
        Assert.True(rampage.IsRaging(1));
        Assert.Equal(5000 - GameHost.Shipped.Forces.rampage.prices[1], wallet.GetMoney());
    }

    [Fact]
    public void Steps_advance_to_the_fifth_and_stay_never_compounding_and_the_labels_follow()
    {
        using var host = StartWith(0f);
        var rampage = host.Find<Rampage>();
        var cycle = GameHost.Shipped.Forces.rampage.cycle;
        var line = Line(host, 1);
        var w = line._warriors[0];
        // The base values are taken before the first step, so each step can be checked against
        // them and not against the stats already raised.
        var start = (health: w._startHealth, attack: w._startAttack);
        var labels = new[] { "X2", "X3", "X4", "X5", "X5", "X5" };
        for (var i = 0; i < 6; i++)
        {
            rampage.AdsRampage(1);
            // The sixth press, i = 5, uses index 4 again: the multiplier stays at the fifth step
            // and does not wrap round to the first.
            var step = cycle[Math.Min(i, 4)];
            Assert.Equal(start.health * step, w._health);
            Assert.Equal((int)(start.attack * step), w._attack);
            Assert.Equal(labels[i], rampage.multiplierDisplayText[1]!.text);
        }
        Assert.Equal("X1", rampage.multiplierDisplayText[0]!.text);
    }

    [Fact]
    public void Both_lines_rage_on_their_own_timers_and_the_end_restores_the_level_stats()
    {
        using var host = StartWith(0f);
        var rampage = host.Find<Rampage>();
        var table = GameHost.Shipped.Forces.lines;
        rampage.AdsRampage(0);
        host.Step(4f);
        rampage.AdsRampage(1);
        Assert.True(rampage._activeUITimer[1]!.ActiveSelf);
        host.Step(6.2f);
        Assert.False(rampage.IsRaging(0));
        Assert.True(rampage.IsRaging(1));
        Assert.False(rampage._activeUITimer[0]!.ActiveSelf);
        // A living warrior is needed, because one that has fallen does not take new stats without
        // a revival.
        var w = Line(host, 0)._warriors.First(x => !x.isdead);
        Assert.Equal(table[0].levels[0].attack, w._attack);
        Assert.False(w.IsRaging);
        Assert.InRange(rampage.progress[1]!.fillAmount, 0.35f, 0.45f);
        host.Step(4f);
        Assert.False(rampage.IsRaging(1));
    }

    [Fact]
    public void A_heal_of_the_line_during_a_rampage_resets_the_stats_while_the_rampage_and_its_glow_go_on()
    {
        using var host = StartWith(0f);
        var rampage = host.Find<Rampage>();
        var line = Line(host, 0);
        var w = line._warriors[0];
        rampage.AdsRampage(0);
        Assert.Equal((int)(w._startAttack * GameHost.Shipped.Forces.rampage.cycle[0]), w._attack);
        // The argument 1 asks for a revival, which writes the level stats over the multiplied ones
        // but touches neither the glow nor the line's timer.
        line.CheckWarriors(1);
        Assert.Equal(w._startAttack, w._attack);
        Assert.True(w.IsRaging);
        Assert.True(rampage.IsRaging(0));
    }

    [Fact]
    public void Under_the_double_speed_a_rampage_ends_in_half_the_real_time()
    {
        using var host = StartWith(0f);
        var rampage = host.Find<Rampage>();
        Tovu.Engine.Timing.Time.timeScale = 2f;
        rampage.AdsRampage(0);
        // Ten seconds of game time at double speed take 5 s, so at 4.9 s about 0.2 s of game time
        // is left.
        host.Step(4.9f);
        Assert.True(rampage.IsRaging(0));
        var frames = 0;
        while (rampage.IsRaging(0) && frames++ < 30) host.Frame();
        // If the rampage never ended, the loop would leave frames at 31, outside the range.
        Assert.InRange(frames, 1, 29);
        // The time scale is static and outlives the host, so it goes back to 1 for whatever runs
        // next.
        Tovu.Engine.Timing.Time.timeScale = 1f;
    }
}
