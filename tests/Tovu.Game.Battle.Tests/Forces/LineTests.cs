/*
 * Tests the two warrior lines: what an upgrade costs, whom it strengthens, what it saves, and how
 * the panel and badges show it. Each test starts a quiet battle with a chosen sum of money through
 * ForcesHost, takes a line by its id, and upgrades it either by a direct call or by clicking
 * through the panel. Expected stats come from the shipped tables, while prices are written out as
 * numbers. The level, the group counter and the money are linked: a purchase changes all three, so
 * the order of steps within a test matters.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Screens;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Forces;

/// <summary>
/// The tests read and write TovuPrefs, which is static, so they must not run in parallel with
/// others that use it.
/// </summary>
[Collection("app")]
public class LineTests
{
    static HeadlessHost StartWith(float money) => ForcesHost.StartWith(money);

    static WarriorsCoreUpgrade Line(HeadlessHost host, int id) => ForcesHost.Line(host, id);

    [Fact]
    public void A_new_line_starts_at_the_first_level_with_its_stats_and_the_price_grows_by_a_hundred()
    {
        using var host = StartWith(0f);
        var table = GameHost.Shipped.Forces.lines[0];
        var line = Line(host, 0);
        Assert.Equal(100, line.GetCurrentPrice());
        Assert.Equal(WarriorsCoreUpgrade.LevelCaption + "1", line.levelDisplayText!.text);
        Assert.All(line._warriors, w => Assert.Equal(table.levels[0].health, w._health));
        // The price is a hundred times the level plus one: level 0 costs 100 and level 4 costs
        // 500.
        line.currentLevel = 4;
        Assert.Equal(500, line.GetCurrentPrice());
        Assert.True(table.levels.Length >= 200, "the table carries a long run");
    }

    [Fact]
    public void Money_below_the_price_buys_nothing_and_shows_the_badge_exactly_the_price_buys_and_leaves_zero()
    {
        // At level 1 the price is 200, so this purse is a tenth short.
        using var host = StartWith(199.9f);
        var line = Line(host, 0);
        line.currentLevel = 1;
        // Setting the level field directly refreshes nothing, so the text and the badge are
        // brought up to date by hand before the purchase is tried.
        line.UpdateText();
        line.CheckAdsImage();
        line.Upgrade();
        Assert.Equal(1, line.currentLevel);
        Assert.True(line.adsBlockImage!.ActiveSelf);
        Assert.False(line.priceWrapper!.ActiveSelf);
        Assert.True(line._buttonInfo!._blockImage!.ActiveSelf);

        // SetMoney adds to the balance instead of replacing it: 199.9 plus 0.1 makes exactly the
        // 200 needed. The badge follows at once, without a frame.
        host.Find<Wallet>().SetMoney(0.1f);
        Assert.False(line.adsBlockImage.ActiveSelf);
        line.Upgrade();
        Assert.Equal(2, line.currentLevel);
        Assert.Equal(0, host.Find<Wallet>().GetMoney());
        Assert.Equal("300", line.priceDisplayText[0]!.text);
        Assert.True(line.adsBlockImage.ActiveSelf);
    }

    [Fact]
    public void Purchases_raise_the_groups_one_to_five_then_zero_save_the_counters_and_revive_the_line()
    {
        using var host = StartWith(100_000f);
        var line = Line(host, 1);
        var table = GameHost.Shipped.Forces.lines[1];
        // The levels are noted for each warrior, because the checks below are about the rise and
        // not the absolute level.
        var before = line._warriors.ToDictionary(w => w, w => w.warriorLevel);
        var fallen = line._warriors[3];
        fallen.TakeDamage(100_000);
        Assert.True(fallen.isdead);

        line.Upgrade();
        // The first purchase raises group 1 only, and the saved counter then names group 2 as the
        // next. The digit at the end of each key is the line's id.
        Assert.All(line._warriors, w => Assert.Equal(before[w] + (w.groupId == 1 ? 1 : 0), w.warriorLevel));
        Assert.Equal(2, TovuPrefs.GetInt("counter1"));
        Assert.Equal(1, TovuPrefs.GetInt("currentLevel1"));
        Assert.False(fallen.isdead);
        // The fallen warrior comes back with the stats of the new level, not those it had when it
        // fell.
        Assert.Equal(table.levels[1].health, fallen._health);
        Assert.Equal(table.levels[1].attack, fallen._attack);
        Assert.False(TovuPrefs.HasKey("currentLevel0"), "the other line keeps its own keys");

        // Groups 2 to 5 follow, which wraps the counter to 0 and completes one cycle. The sixth
        // purchase then raises group 0, so by that point every warrior has gained exactly one
        // level.
        for (var i = 0; i < 4; i++) line.Upgrade();
        Assert.Equal(1, TovuPrefs.GetInt("cycleCounter1"));
        Assert.Equal(0, line.counter);
        line.Upgrade();
        Assert.All(line._warriors, w => Assert.Equal(before[w] + 1, w.warriorLevel));
        Assert.Equal(1, TovuPrefs.GetInt("counter1"));
        Assert.Equal(6, line.currentLevel);
    }

    [Fact]
    public void A_line_past_the_end_of_its_table_keeps_the_last_stats_instead_of_failing()
    {
        var last = GameHost.Shipped.Forces.lines[0].levels.Length - 1;
        // Seeds the saved level before the battle starts, so the line loads already at the last
        // row of its table.
        using var host = GameHost.Start(GameHost.WithLevels(ForcesHost.Quiet), () => TovuPrefs.SetInt("currentLevel0", last));
        var line = Line(host, 0);
        line.UseUpgrade();
        // The level still counts on past the table, while the stats stay at the last row.
        Assert.Equal(last + 1, line.currentLevel);
        Assert.Equal(GameHost.Shipped.Forces.lines[0].levels[last].health, line._warriors[0]._health);
    }

    [Fact]
    public void The_heal_tower_revives_only_the_first_fallen_warrior_and_none_on_a_line_without_any()
    {
        using var host = StartWith(0f);
        var line = Line(host, 0);
        // Two warriors fall, so that reviving one can be told from reviving all; the one earlier
        // in the array must be chosen.
        var a = line._warriors[2];
        var b = line._warriors[5];
        a.TakeDamage(100_000);
        b.TakeDamage(100_000);
        line.HealSingleWarrior(true);
        Assert.False(a.isdead);
        Assert.True(b.isdead);
        // With false the call must revive nobody, although one warrior is still down.
        line.HealSingleWarrior(false);
        Assert.True(b.isdead);

        var other = Line(host, 1);
        var healths = other._warriors.Select(w => w._health).ToArray();
        other.HealSingleWarrior(true);
        Assert.Equal(healths, other._warriors.Select(w => w._health).ToArray());
    }

    [Fact]
    public void A_free_upgrade_raises_the_level_and_the_price_but_leaves_the_badge_until_the_money_changes()
    {
        // 150 covers the first price of 100 but not the second of 200, so the free upgrade makes
        // the next one unaffordable without touching the money.
        using var host = StartWith(150f);
        var line = Line(host, 0);
        Assert.False(line.adsBlockImage!.ActiveSelf);
        line.UseUpgrade();
        Assert.Equal(1, line.currentLevel);
        Assert.Equal("200", line.priceDisplayText[0]!.text);
        Assert.False(line.adsBlockImage.ActiveSelf);
        // Any change of money triggers the check: 151 is still below 200, so the badge now
        // appears.
        host.Find<Wallet>().SetMoney(1f);
        Assert.True(line.adsBlockImage.ActiveSelf);
    }

    [Fact]
    public void The_field_button_marks_a_line_whose_upgrade_is_affordable()
    {
        using var host = StartWith(99f);
        var badges = host.FindAll<AffordableBadge>();
        Assert.Equal(2, badges.Length);
        Assert.All(badges, b => Assert.False(b.badge!.ActiveSelf));
        host.Find<Wallet>().SetMoney(1f);
        // These badges are checked after a frame, unlike the line's own badge, which follows the
        // wallet at once.
        host.Frame();
        Assert.All(badges, b => Assert.True(b.badge!.ActiveSelf));
    }

    [Fact]
    public void The_line_upgrade_bought_with_the_pointer_through_its_panel_changes_the_look_and_the_stats()
    {
        using var host = StartWith(1000f);
        var add = host.Find<AddWarriors>();
        var open = host.FindAll<Button>().Single(b => b.gameObject.name == LinePanelBuilder.LineNames[0] + " button");
        host.Click(open);
        host.Step(0.2f);
        Assert.True(add._mainWarriorButtonsWrapper!.ActiveSelf);
        Assert.True(add.isActive);

        var line = Line(host, 0);
        // The group must be collected into an array before the click, because the purchase moves
        // the counter on and a later query would pick another group.
        var grouped = line._warriors.Where(w => w.groupId == line.counter).ToArray();
        var material = grouped[0]._skinMesh!.material;
        var upgrade = line._buttonInfo!.GetComponent<Button>()!;
        host.Click(upgrade);
        host.Frame();
        Assert.Equal(1, line.currentLevel);
        Assert.Equal(900, host.Find<Wallet>().GetMoney());
        // Compares material objects, not colours: the upgraded warrior must have been given a
        // different one.
        Assert.NotSame(material, grouped[0]._skinMesh!.material);
        Assert.Equal(GameHost.Shipped.Forces.lines[0].levels[1].attack, grouped[0]._attack);
        Assert.Equal(1, add.lineCounter[0]);
    }
    /// <summary>
    /// Goes through both lines in one host, so the first opening of the panel and a later opening
    /// with another page are both covered.
    /// </summary>
    [Fact]
    public void The_line_panel_lays_out_its_rows_apart_the_first_time_it_opens_and_for_the_other_line()
    {
        using var host = StartWith(1000f);
        var add = host.Find<AddWarriors>();
        for (var line = 0; line < LinePanelBuilder.LineNames.Length; line++)
        {
            var open = host.FindAll<Button>().Single(b => b.gameObject.name == LinePanelBuilder.LineNames[line] + " button");
            host.Click(open);
            host.Step(0.2f);
            var panel = add._mainWarriorButtonsWrapper!;
            var page = panel.transform.GetChild(line).gameObject;
            Assert.True(page.ActiveSelf);
            // The page's rows, then the panel's own rows below the page (reinforcements, free upgrade).
            var rows = Rows(page).Concat(Rows(panel).Where(r => r.gameObject != page)).ToArray();
            // Visits each pair once, and the message names the line and the two rows that collide.
            for (var a = 0; a < rows.Length; a++)
                for (var b = a + 1; b < rows.Length; b++)
                    Assert.False(rows[a].GetScreenRect().Overlaps(rows[b].GetScreenRect()), $"line {line}: {rows[a].gameObject.name} overlaps {rows[b].gameObject.name}");
            var level = Line(host, line).levelDisplayText!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(level.Overlaps(add.adsButton!.GetComponent<RectTransform>()!.GetScreenRect()));
            // Grows the outline by one unit, so a row lying on the edge does not fail through
            // rounding.
            var outline = panel.GetComponent<RectTransform>()!.GetScreenRect().Grown(1f);
            Assert.All(rows, r => Assert.True(Inside(outline, r.GetScreenRect()), $"line {line}: {r.gameObject.name} sticks out of the panel"));
            // Closes the panel so the next line's button is clicked from the same closed state.
            add.DiactivateUI();
        }
    }

    /// <summary>
    /// Shared edges count as inside, since all four comparisons allow equality.
    /// </summary>
    static bool Inside(ScreenRect outer, ScreenRect inner) =>
        inner.x >= outer.x && inner.y >= outer.y && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    /// <summary>
    /// Takes direct children only, and of those only active ones with a RectTransform. A child that
    /// is itself a FormColumn is left out, because it holds rows and would overlap them.
    /// </summary>
    static RectTransform[] Rows(GameObject column) =>
        Enumerable.Range(0, column.transform.childCount).Select(i => column.transform.GetChild(i).gameObject)
            .Where(g => g.ActiveSelf).Select(g => g.GetComponent<RectTransform>()).OfType<RectTransform>()
            .Where(r => r.GetComponent<FormColumn>() == null).ToArray();
}
