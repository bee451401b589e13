/*
 * Checks the price overlay and label of a shop button against the wallet. Each test fills the
 * store before the scene starts, so the wallet opens with a known balance, then adds a button with
 * Priced and runs a frame for its first check. After that the button follows the wallet's changes
 * without another frame.
 */
using Tovu.Engine.Core;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Economy;

[Collection("app")]
public class ButtonInfoTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    /// <summary>
    /// A stock whose quantity the test can change after the button has been set up.
    /// </summary>
    sealed class Stock : IStockedButton
    {
        public int qty;
        public int CheckQty() => qty;
    }

    /// <summary>
    /// Without text the returned label is null in spite of its type, so such a caller must discard
    /// it.
    /// </summary>
    static (ButtonInfo info, GameObject block, Text text) Priced(int price, bool withText = true)
    {
        var block = new GameObject("Block");
        var text = withText ? new GameObject("Price").Add(new Text()) : null;
        var info = new GameObject("Priced button").Add(new ButtonInfo { price = price, _blockImage = block, _priceDisplayText = text });
        return (info, block, text!);
    }

    /// <summary>
    /// Whole coins are compared: 99.9 counts as 99 and is blocked, and exactly 100 is enough.
    /// </summary>
    [Theory]
    [InlineData(99.9f, true)]
    [InlineData(100f, false)]
    [InlineData(250f, false)]
    public void The_overlay_shows_while_the_truncated_money_is_below_the_price(float money, bool blocked)
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
            TovuPrefs.SetFloat(Wallet.MoneyKey, money);
        });
        var (_, block, text) = Priced(100);
        host.Frame();
        Assert.Equal(blocked, block.ActiveSelf);
        Assert.Equal("100", text.text);
    }

    [Fact]
    public void Every_money_change_refreshes_the_overlay_and_a_button_without_text_still_blocks()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
            TovuPrefs.SetFloat(Wallet.MoneyKey, 0f);
        });
        var (_, block, _) = Priced(100, withText: false);
        host.Frame();
        var wallet = host.Find<Wallet>();
        Assert.True(block.ActiveSelf);
        wallet.SetMoney(100);
        Assert.False(block.ActiveSelf);
        // SetMoney adds its argument: 0 + 100 clears the overlay, and 99.5 counts as 99 and brings
        // it back.
        wallet.SetMoney(-0.5f);
        Assert.True(block.ActiveSelf);
    }

    [Fact]
    public void A_button_with_stock_reads_free_and_keeps_the_overlay_as_the_last_money_check_left_it()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
            TovuPrefs.SetFloat(Wallet.MoneyKey, 0f);
        });
        var stock = new Stock();
        var (info, block, text) = Priced(300);
        info._spellButton = stock;
        host.Frame();
        Assert.True(block.ActiveSelf);
        Assert.Equal("300", text.text);

        stock.qty = 2;
        host.Find<Wallet>().SetMoney(1000);
        Assert.Equal(ButtonInfo.FreeText, text.text);
        // The 1000 coins would cover the price of 300, so the overlay still being there shows that
        // a button with stock skips the money check.
        Assert.True(block.ActiveSelf);
    }
}
