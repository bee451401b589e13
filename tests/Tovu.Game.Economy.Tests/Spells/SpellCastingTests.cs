/*
 * Exercises the spell row from the player's side: what a press costs, when a charge is used
 * instead of money, and how long an effect lasts. Tests start a headless game from altered content
 * tables and a set amount of money, then click buttons or call SpellsWrapper directly, and read
 * back the wallet, the charges and the effect objects. Time moves only as the host steps it, so
 * durations are checked by stepping to just before and just after the expected end. Most tests
 * begin without charges, because a charge in stock would be used before money and hide the price
 * logic.
 */
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Spells;

[Collection("app")]
public class SpellCastingTests
{
    const int Meteor = SpellsWrapper.MeteorId;

    [Fact]
    public void The_row_has_a_button_for_each_spell_of_the_table_with_its_price_and_Free_where_a_charge_is_in_stock()
    {
        using var host = SpellHost.Start(SpellHost.Tables(), money: 10000);
        host.Frame();
        var table = GameHost.Shipped.Spells;
        // Both id lists are sorted, so the order of the buttons is free, but a missing, extra or
        // doubled button fails the comparison.
        Assert.Equal(table.spells.Select(s => s.id).Order(), host.FindAll<spellButton>().Select(b => b.id).Order());
        foreach (var s in table.spells)
        {
            Assert.Equal(s.charges, host.Find<SpellsWrapper>().GetSpellQtyId(s.id));
            Assert.Equal(s.charges > 0 ? "Free" : s.price.ToString(), host.PriceText(s.id).text);
            Assert.False(host.Block(s.id).ActiveSelf);
        }
    }

    [Fact]
    public void Money_equal_to_the_price_buys_the_meteor_which_shows_for_15_seconds_and_leaves_no_charge()
    {
        // The wallet starts with exactly the price, the lowest amount that still buys. It ends at
        // 0, which is below the price again, so the overlay must appear right after the purchase.
        var price = SpellHost.PriceOf(Meteor);
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: price);
        host.Frame();
        var wallet = host.Find<Wallet>();
        var spells = host.Find<SpellsWrapper>();

        host.Click(host.Face(Meteor));
        Assert.Equal(0, wallet.GetMoney());
        Assert.Equal(0, spells.GetSpellQtyId(Meteor));
        Assert.True(spells.meteorActivator!.ActiveSelf);
        Assert.True(host.Sound(11)!.isPlaying);
        Assert.True(host.Block(Meteor).ActiveSelf, "the overlay follows the money that is left");

        // The end is bracketed: still showing at 14.5 s, then given at most 1 s more to disappear,
        // so 15 s passes without depending on the exact frame.
        host.Step(14.5f);
        Assert.True(spells.meteorActivator.ActiveSelf);
        host.StepUntil(() => !spells.meteorActivator.ActiveSelf, 1f);
        Assert.False(spells.MeteorActive);
    }

    /// <summary>
    /// Both cases sit just under the price. With 99.9 against 100, rounding instead of truncating
    /// would let the purchase through; 399 against 400 checks the same limit without a fraction.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 100)]  // money is truncated to 99
    [InlineData(399f, 400)]
    public void Money_below_the_price_buys_nothing_but_the_sound_still_plays(float money, int price)
    {
        // Charges are zeroed on every row so that the press has to be paid for, and only the
        // meteor's price is replaced; the other spells keep theirs.
        var tables = SpellHost.Tables(s => s with { spells = s.spells.Select(d => d with { charges = 0, price = d.id == Meteor ? price : d.price }).ToArray() });
        using var host = SpellHost.Start(tables, money: money);
        host.Frame();
        var wallet = host.Find<Wallet>();
        var spells = host.Find<SpellsWrapper>();
        Assert.True(host.Block(Meteor).ActiveSelf);
        Assert.Equal(price.ToString(), host.PriceText(Meteor).text);

        // The overlay covers the button for the player; the press itself still reaches the spell.
        host.Button(Meteor).SpellButtonActive();
        // The exact amount is compared, not the truncated one: 99.9 must stay 99.9, so a refused
        // press may not even shave off the fraction.
        Assert.Equal(money, wallet.GetMoneyExact(), 3);
        Assert.Equal(0, spells.GetSpellQtyId(Meteor));
        Assert.False(spells.meteorActivator!.ActiveSelf);
        Assert.True(host.Sound(11)!.isPlaying);
    }

    [Fact]
    public void The_overlay_offers_the_spell_as_a_bonus_which_is_cast_at_once_without_payment()
    {
        var analytics = new RecordingAnalytics();
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 10, analytics: analytics);
        host.Frame();
        var spells = host.Find<SpellsWrapper>();
        // The overlay has a Button of its own, separate from the spell's face. Clicking it grants
        // a charge that the cast uses up at once, which is why the stock reads 0 afterwards while
        // the wallet keeps its 10.
        var offer = host.Block(Meteor).GetComponent<Button>()!;

        host.Click(offer);
        Assert.True(spells.meteorActivator!.ActiveSelf);
        Assert.Equal(0, spells.GetSpellQtyId(Meteor));
        Assert.Equal(10, host.Find<Wallet>().GetMoney());
        Assert.Equal("get_spell_meteor", analytics.Last("video_ads_watch")["placement"]);
    }

    [Fact]
    public void A_meteor_cast_10_seconds_after_another_lasts_15_seconds_from_the_second()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 10000);
        var spells = host.Find<SpellsWrapper>();
        spells.UseMeteor(SpellHost.PriceOf(Meteor));
        host.Step(10f);
        spells.UseMeteor(SpellHost.PriceOf(Meteor));
        // The second cast comes at 10 s, so this step reaches 24.5 s, well past the 15 s at which
        // the first cast alone would have ended. The next 0.6 s reaches 25.1 s, just past 10 + 15.
        host.Step(14.5f);
        Assert.True(spells.meteorActivator!.ActiveSelf);
        host.Step(0.6f);
        Assert.False(spells.meteorActivator.ActiveSelf);
    }

    [Fact]
    public void A_granted_mine_while_a_drop_is_pending_stays_one_charge_and_the_next_press_after_the_drop_uses_it_free()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 5000);
        host.Frame();
        var spells = host.Find<SpellsWrapper>();
        var wallet = host.Find<Wallet>();
        var price = SpellHost.PriceOf(SpellsWrapper.Mines);

        host.Click(host.Face(SpellsWrapper.Mines));
        Assert.Equal(5000 - price, wallet.GetMoney());
        Assert.True(spells.isActiveMine);
        Assert.False(host.Block(SpellsWrapper.Mines).GetComponent<Button>()!.enabled, "the bonus offer waits for the drop");

        // The 6 is the reward id of the mines' bonus offer, not a spell id. The drop is still
        // pending, so the granted charge is stored rather than cast at once.
        host.Find<MAXReward>().AdsGetReward(6);
        Assert.Equal(1, spells.GetSpellQtyId(SpellsWrapper.Mines));
        host.Click(host.Face(SpellsWrapper.Mines)); // pending: changes nothing
        Assert.Equal(1, spells.GetSpellQtyId(SpellsWrapper.Mines));
        Assert.Equal("Free", host.PriceText(SpellsWrapper.Mines).text);
        Assert.Equal(5000 - price, wallet.GetMoney());

        // Dropping the mine clears the pending flag, and only then can the next press use the
        // stored charge and the offer button work again.
        host.Drag(spells.mineActivator!, new Vector3(2f, 0f, 20f));
        Assert.False(spells.isActiveMine);
        Assert.True(host.Block(SpellsWrapper.Mines).GetComponent<Button>()!.enabled);

        host.Click(host.Face(SpellsWrapper.Mines));
        Assert.True(spells.isActiveMine);
        Assert.Equal(0, spells.GetSpellQtyId(SpellsWrapper.Mines));
        Assert.Equal(5000 - price, wallet.GetMoney());
        Assert.Equal(price.ToString(), host.PriceText(SpellsWrapper.Mines).text);
    }

    [Fact]
    public void Two_bomber_casts_spawn_two_bombers_that_drop_their_bombs_and_leave_past_x_40()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 10000);
        host.Frame();
        host.Click(host.Face(SpellsWrapper.Bomber));
        host.Click(host.Face(SpellsWrapper.Bomber));
        Assert.Equal(2, host.FindAll<BombBay>().Length);
        Assert.Equal(10000 - 2 * SpellHost.PriceOf(SpellsWrapper.Bomber), host.Find<Wallet>().GetMoney());

        // Bombs are counted once both bombers are gone. This relies on the bombs outliving the
        // flight, since one that had already exploded would be missing from the total of 2 *
        // dropAt.Length.
        host.StepUntil(() => host.FindAll<BombBay>().Length == 0, 20f);
        var route = GameHost.Shipped.Spells.bomber;
        var bombs = host.FindAll<BombWrapper>();
        Assert.Equal(2 * route.dropAt.Length, bombs.Length);
        Assert.All(bombs, b => Assert.Equal(0f, b.transform.position.Y, 3));
        // Both bombers drop at the same x positions, so rounding and removing duplicates folds
        // their bombs into one list. The expected side is not deduplicated or rounded, so dropAt
        // must hold distinct whole numbers for this to match.
        Assert.Equal(route.dropAt.OrderBy(x => x), bombs.Select(b => b.transform.position.X).Distinct().Select(x => (float)Math.Round(x)).Order().Distinct());
    }

    [Fact]
    public void Each_stun_cast_hides_the_strikers_25_seconds_later_and_ice_stops_after_25_seconds()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 10000);
        var spells = host.Find<SpellsWrapper>();
        // The strikers are shown and hidden together through their parent object, so its active
        // flag tells whether the stun is running.
        var strikers = host.Find<StunDetected>().transform.parent!.gameObject;
        Assert.False(strikers.ActiveSelf);

        spells.UseStun(1);
        spells.UseIce(1);
        host.Frame();
        Assert.True(strikers.ActiveSelf);
        Assert.True(spells._iceParticles!.isEmitting);
        host.Step(10f);
        spells.UseStun(1);
        // The casts fall at 0 s, 10 s and about 25.2 s, and each hides the strikers 25 s after
        // itself. The first hide has come by 25.2 s; the second comes at 35 s and cuts the third
        // cast short after about 10 s, although that one's own hide is due only near 50 s.
        host.Step(15.2f);
        Assert.False(strikers.ActiveSelf, "the first cast's routine ends the stun 25 s after it");
        Assert.False(spells._iceParticles.isEmitting);
        spells.UseStun(1);
        host.Frame();
        Assert.True(strikers.ActiveSelf);
        host.Step(10f);
        Assert.False(strikers.ActiveSelf, "the second cast's routine fires its own hide");
    }

    [Fact]
    public void A_grant_of_an_id_without_a_spell_keeps_the_charge_and_casts_nothing()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 0);
        var spells = host.Find<SpellsWrapper>();
        // No spell has id 3, so nothing uses up the granted charge and it stays at 1. The meteor
        // grant below is cast immediately and leaves 0, even with an empty wallet.
        spells.AdsSpells(3);
        Assert.Equal(1, spells.GetSpellQtyId(3));
        spells.AdsSpells(Meteor);
        Assert.Equal(0, spells.GetSpellQtyId(Meteor));
        Assert.True(spells.MeteorActive);
    }

    [Fact]
    public void Heal_brings_back_every_fallen_warrior_of_both_lines_at_the_stats_of_its_line()
    {
        using var host = SpellHost.Start(SpellHost.Tables(), money: 0);
        host.Frame();
        var lines = host.FindAll<Tovu.Game.Economy.WarriorsCoreUpgrade>(includeInactive: true);
        // Each warrior is kept together with its line because the health expected after healing
        // comes from that line's stats. Warriors that are not enabled are left out.
        var enabled = lines.SelectMany(l => l._warriors.Where(w => w.warriorEnable > 0).Select(w => (line: l, warrior: w))).ToArray();
        Assert.NotEmpty(enabled);
        // Every second warrior is killed and the others lose a single point, so the heal must both
        // revive the dead and top up the living.
        foreach (var (_, w) in enabled.Where((_, i) => i % 2 == 0)) w.TakeDamage(1000000);
        foreach (var (_, w) in enabled.Where((_, i) => i % 2 == 1)) w.TakeDamage(1);
        Assert.Contains(enabled, p => p.warrior.isdead);

        Assert.Equal(1, host.Find<SpellsWrapper>().GetSpellQtyId(SpellsWrapper.Heal));
        host.Click(host.Face(SpellsWrapper.Heal));
        Assert.True(host.Sound(10)!.isPlaying);
        Assert.Equal(0, host.Find<SpellsWrapper>().GetSpellQtyId(SpellsWrapper.Heal));
        foreach (var (line, w) in enabled)
        {
            Assert.False(w.isdead);
            Assert.Equal(line.CurrentStats.Health, w._health);
        }
    }
}
