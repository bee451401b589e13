using System.Globalization;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Economy;

/// <summary>Every kill pays: the money's label, its saved value and the prices that follow it leave no garbage behind.</summary>
[Collection("app")]
public class MoneyChangeTests
{
    static Enemy NextLiving(HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Any(e => !e.isdead && e.isActiveAndEnabled), 30f);
        return host.FindAll<Enemy>().First(e => !e.isdead && e.isActiveAndEnabled);
    }

    [Fact]
    public void Tap_kills_that_pay_allocate_nothing_once_warm_and_the_label_and_the_save_hold_the_latest_money()
    {
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "k1.t11", "k1.t11", "k1.t11" } }));
        GameHost.ClearWarriors(host);
        var wallet = host.Find<Wallet>();
        var label = host.Find<GameUI>()._MoneyDisplayText!;

        void TapKill()
        {
            var enemy = NextLiving(host);
            // Whichever enemy the tap meets first dies of it.
            foreach (var e in host.FindAll<Enemy>()) if (!e.isdead) e._health = 1;
            var kills = Tovu.Game.Records.RunStats.kills;
            host.Tap(GameHost.ScreenPointOf(enemy.transform.position + new Vector3(0f, 1f, 0f)));
            host.Frames(2);
            Assert.True(Tovu.Game.Records.RunStats.kills == kills + 1, "the tap killed no enemy");
        }

        // The first kill makes what every later one reuses (the death's effect, the save's entry).
        TapKill();
        wallet.SetMoney(1f); // and the label's first characters make its buffer
        long bytes = 0;
        var where = new List<string>();
        AllocationWatch.Report = (phase, owner, b) =>
        {
            if (owner != typeof(TouchAttack)) return;
            bytes += b;
            where.Add($"{b} B in {phase}");
        };
        var paid = wallet.GetMoneyExact();
        try
        {
            for (var i = 0; i < 4; i++) TapKill();
        }
        finally { AllocationWatch.Report = null; }

        Assert.True(wallet.GetMoneyExact() > paid, "the kills paid nothing");
        Assert.True(bytes == 0, $"{bytes} B allocated by the taps: {string.Join(", ", where)}");
        Assert.Equal(wallet.GetMoneyExact().ToString("f0", CultureInfo.CurrentCulture), label.text);
        Assert.Equal(wallet.GetMoneyExact(), TovuPrefs.GetFloat(Wallet.MoneyKey), 3);
    }

    [Fact]
    public void A_thousand_money_changes_allocate_nothing_and_each_reader_of_the_store_gets_the_latest_amount()
    {
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" } }));
        var wallet = host.Find<Wallet>();
        var label = host.Find<GameUI>()._MoneyDisplayText!;
        wallet.SetMoney(1f); // the label's first characters make its buffer
        host.Frames(2);

        var before = ThreadAllocations.Mark();
        for (var i = 0; i < 1000; i++)
        {
            wallet.SetMoney(i % 7 == 0 ? -3f : 0.7f);
            TovuPrefs.GetInt(Wallet.GemsKey); // frames read other entries between changes
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        // The amount is written as text only when the store is read, by whichever reader comes first.
        var money = wallet.GetMoneyExact();
        var text = TovuPrefs.FormatFloat(money);
        Assert.Contains($"\"{Wallet.MoneyKey}\":\"{text}\"", TovuPrefs.ToJson());
        wallet.SetMoney(1f);
        Assert.Equal(TovuPrefs.FormatFloat(money + 1f), TovuPrefs.Snapshot()[Wallet.MoneyKey]);
        wallet.SetMoney(1f);
        Assert.Equal(TovuPrefs.FormatFloat(money + 2f), TovuPrefs.GetString(Wallet.MoneyKey));
        wallet.SetMoney(1f);
        Assert.Equal(money + 3f, TovuPrefs.GetFloat(Wallet.MoneyKey), 2);
        Assert.Equal(wallet.GetMoneyExact().ToString("f0", CultureInfo.CurrentCulture), label.text);

        // A later write of another kind, or a removal, is not undone by the kept number.
        wallet.SetMoney(1f);
        TovuPrefs.SetString(Wallet.MoneyKey, "12");
        Assert.Equal("12", TovuPrefs.GetString(Wallet.MoneyKey));
        wallet.SetMoney(1f);
        TovuPrefs.DeleteKey(Wallet.MoneyKey);
        Assert.False(TovuPrefs.HasKey(Wallet.MoneyKey));
        Assert.DoesNotContain($"\"{Wallet.MoneyKey}\"", TovuPrefs.ToJson());
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(3.5f)]
    [InlineData(1500.49f)]
    [InlineData(1500.5f)]
    [InlineData(-0.25f)]
    [InlineData(-2.5f)]
    [InlineData(123456.7f)]
    public void The_label_shows_what_a_rounded_text_of_the_money_would(float money)
    {
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" } }));
        var wallet = host.Find<Wallet>();
        wallet.SetMoney(-wallet.GetMoneyExact() + 7f);
        wallet.SetMoney(money - 7f);
        Assert.Equal(money, wallet.GetMoneyExact());
        Assert.Equal(money.ToString("f0", CultureInfo.CurrentCulture), host.Find<GameUI>()._MoneyDisplayText!.text);
    }
}
