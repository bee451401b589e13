/*
 * Starts the game with a changed table of tower kinds and checks that hints, buttons, payments and
 * beats follow the rows. Tuned builds that table, Start hands it to a new host, and the tests then
 * read the built interface or let a tower run. A kind is known by its index, which has to match
 * across the rows, the prices, the buttons and the spells of a tower.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Forces;

/// <summary>A tower kind is its row: the figures, the button and the beat all come from towerKinds.</summary>
[Collection("app")]
public class TowerKindRowTests
{
    /// <summary>The shipped kinds, two with other figures, and one more kind that is only a row and a price.</summary>
    static ContentTables Tuned()
    {
        // The with expressions below make changed copies, so GameHost.Shipped keeps its figures
        // and Bank can still take its index from the shipped length.
        var shipped = GameHost.WithLevels(ForcesHost.Quiet);
        var kinds = shipped.Forces.towerKinds;
        TowerKindDef[] tuned =
        [
            .. kinds.Select((k, i) => i switch
            {
                Tower.Heal => k with { every = 3 },
                Tower.Money => k with { every = 2, pays = 7 },
                _ => k,
            }),
            kinds[Tower.Money] with { id = "bank", title = "Bank", colour = "#3050a0", every = 4, pays = 50 },
        ];
        // The price list grows together with the kinds, as both are read by the same index. The
        // added price of 0 lets the bank be bought with any balance.
        return shipped with
        {
            Forces = shipped.Forces with
            {
                towerKinds = tuned,
                towers = shipped.Forces.towers with { prices = [.. shipped.Forces.towers.prices, 0] },
            },
        };
    }

    /// <summary>The added kind, after the shipped ones.</summary>
    static int Bank => GameHost.Shipped.Forces.towerKinds.Length;

    static HeadlessHost Start() => GameHost.Start(Tuned(), () => TovuPrefs.SetInt(Wallet.FirstStartKey, 1));

    /// <summary>
    /// The label is found by the name of the child object, so renaming "Hint" in the button breaks
    /// these tests.
    /// </summary>
    static string Hint(TowerWrapper wrapper, int kind) =>
        wrapper._towerButtonInfo[kind]!.transform.Find("Hint")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_hints_read_the_rows_figures_in_every_language()
    {
        using var host = Start();
        var wrapper = host.Find<TowerWrapper>();
        // Bank is the last index, so Bank + 1 is the number of kinds and there is one button for
        // each.
        Assert.Equal(Bank + 1, wrapper._towerButtonInfo.Length);
        Assert.Equal("3초마다 전사 한 명을 되살립니다", Hint(wrapper, Tower.Heal));
        Assert.Equal("2초마다 골드 +7", Hint(wrapper, Tower.Money));
        Assert.Equal("4초마다 골드 +50", Hint(wrapper, Bank));
        // The same buttons are read again without a new scene, so a language change has to rewrite
        // labels that already exist.
        Texts.SetLanguage("en");
        Assert.Equal("revives a warrior every 3 s", Hint(wrapper, Tower.Heal));
        Assert.Equal("+50 gold every 4 s", Hint(wrapper, Bank));
        Assert.Equal("Bank", wrapper._towerButtonInfo[Bank]!.gameObject.name);
    }

    [Fact]
    public void A_kind_added_as_a_row_is_built_and_works_on_its_own_beat()
    {
        using var host = Start();
        var wallet = host.Find<Wallet>();
        var wrapper = host.Find<TowerWrapper>();
        wrapper.ActivateTowerButtonsWrapper(0);
        wrapper.ActivateTower(Bank);
        var tower = wrapper.towers[0];
        Assert.Equal(Bank, tower.activatorId);
        Assert.True(tower.towerSpells[Bank]!.ActiveSelf);
        // Read after the build and before the first frame, so the first payment is seen to come
        // from the frame. The balance then goes +50, +50 after the 4 s beat, and +7 from the gold
        // tower: 107 in all.
        var start = wallet.GetMoney();
        host.Frame();
        Assert.Equal(start + 50, wallet.GetMoney());
        host.Step(4.05f);
        Assert.Equal(start + 100, wallet.GetMoney());

        // The shipped gold kind in the same table pays its own figures.
        wrapper.ActivateTowerButtonsWrapper(1);
        wrapper.UseTower(Tower.Money);
        host.Frame();
        Assert.Equal(start + 107, wallet.GetMoney());
    }
}
