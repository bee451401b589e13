/*
 * Checks that a row of the spells table is refused with a message naming the bad field, and that a
 * valid row decides the button's sound, bonus offer and picture. The first class needs no running
 * game: it changes one value in the shipped tables and calls Validate, or parses broken JSON text.
 * The second starts the game on changed rows and looks at the resulting scene objects.
 */
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Spells;

/// <summary>A spell is its row of spells.json and its effect: what the row says is what the battle shows, plays and offers.</summary>
public class SpellRowTableTests
{
    /// <summary>
    /// Loads the tables anew on each access, so a test that needs them twice keeps them in a local.
    /// </summary>
    static ContentTables Shipped => ContentTables.Load(ContentTables.DefaultFolder);

    /// <summary>
    /// Builds a change that replaces one row by its position in the list, not by its spell id, and
    /// passes the others through. An index past the end would change nothing.
    /// </summary>
    static Func<SpellsFile, SpellsFile> Row(int index, Func<SpellDef, SpellDef> change) =>
        s => s with { spells = s.spells.Select((d, i) => i == index ? change(d) : d).ToArray() };

    /// <summary>
    /// Does the same one level deeper, for a single shape of one row's icon.
    /// </summary>
    static Func<SpellsFile, SpellsFile> Shape(int row, int index, Func<SpellShapeDef, SpellShapeDef> change) =>
        Row(row, d => d with { icon = d.icon.Select((s, i) => i == index ? change(s) : s).ToArray() });

    /// <summary>
    /// Each case spoils one field of otherwise shipped data, so the message can only be about that
    /// field. The duplicate cases reuse a value another row already has, such as sound 10 or reward
    /// 5. The "at" cases cover three ways to fail with one message: three numbers instead of four,
    /// a third number below the first (0.4 after 0.5), and a value above 1.
    /// </summary>
    public static TheoryData<string, Func<SpellsFile, SpellsFile>> BadRows => new()
    {
        { "spells.json at spells[0].text: needs the text key", Row(0, d => d with { text = "" }) },
        { "spells.json at spells[1].color: \"blue\" is not a colour", Row(1, d => d with { color = "blue" }) },
        { "spells.json at spells[0].sound: 40 is not a sound-effect id", Row(0, d => d with { sound = 40 }) },
        { "spells.json at spells[0].sound: -1 is not a sound-effect id", Row(0, d => d with { sound = -1 }) },
        { "spells.json at spells[0].sound: 2 is another sound's (2, 7, 8 are taken)", Row(0, d => d with { sound = 2 }) },
        { "spells.json at spells[2].sound: 10 is used twice", Row(2, d => d with { sound = 10 }) },
        { "spells.json at spells[1].sound: the spell has no sound of its own", Row(1, d => d with { sound = 3 }) },
        { "spells.json at spells[0].reward: 12 is not a spell's bonus offer (5 to 11, or above 33", Row(0, d => d with { reward = 12 }) },
        { "spells.json at spells[0].reward: -1 is not a spell's bonus offer", Row(0, d => d with { reward = -1 }) },
        { "spells.json at spells[1].reward: 5 is used twice", Row(1, d => d with { reward = 5 }) },
        { "spells.json at spells[0].numbers.force: the heal spell has no such figure (it has none)", Row(0, d => d with { numbers = new() { ["force"] = 1f } }) },
        { "spells.json at spells[0].icon: needs at least one shape", Row(0, d => d with { icon = [] }) },
        { "spells.json at spells[0].icon[1].name: needs a name", Shape(0, 1, s => s with { name = "" }) },
        { "spells.json at spells[3].icon[0].at: needs four fractions", Shape(3, 0, s => s with { at = [0f, 0f, 1f] }) },
        { "spells.json at spells[3].icon[2].at: needs four fractions", Shape(3, 2, s => s with { at = [0.5f, 0f, 0.4f, 1f] }) },
        { "spells.json at spells[3].icon[2].at: needs four fractions", Shape(3, 2, s => s with { at = [0f, 0f, 1.2f, 1f] }) },
        { "spells.json at spells[6].icon[1].color: \"#12\" is not a colour", Shape(6, 1, s => s with { color = "#12" }) },
        { "spells.json at spells[0].icon[0].radius: cannot be negative", Shape(0, 0, s => s with { radius = -1f }) },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_spell_row_that_cannot_be_used_names_the_field(string expected, Func<SpellsFile, SpellsFile> change)
    {
        var shipped = Shipped;
        // The changed tables are built before Throws runs, so only an exception from Validate
        // itself counts.
        var e = Assert.Throws<ContentException>((shipped with { Spells = change(shipped.Spells) }).Validate);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_unknown_id_lists_the_spells_there_are()
    {
        // Id 3 is a gap in the numbering. The expected text stops before the closing bracket, so
        // the list may go on after ice without breaking the test.
        var e = Assert.Throws<ContentException>((Shipped with { Spells = Row(0, d => d with { id = 3 })(Shipped.Spells) }).Validate);
        Assert.StartsWith("spells.json at spells[0].id: 3 is not a spell (0 heal, 1 mines, 2 meteor, 4 bomber, 6 stun, 7 poison, 8 ice", e.Message);
    }

    /// <summary>
    /// These fail while the text is read, before any validation: a missing icon, a word for a sound
    /// number, an unknown "size" field, a shape without "at", and a word for a figure. For the
    /// missing members only the name is expected, for the others the full path. The empty icon
    /// lists do no harm here, since it is Validate that refuses them.
    /// </summary>
    [Theory]
    [InlineData("{\"spells\":[{\"id\":0,\"price\":1,\"text\":\"spell.heal\",\"color\":\"#000000\"}]}", "icon")]
    [InlineData("{\"spells\":[{\"id\":0,\"price\":1,\"text\":\"spell.heal\",\"color\":\"#000000\",\"sound\":\"loud\",\"icon\":[]}]}", "spells.json at $.spells[0].sound")]
    [InlineData("{\"spells\":[{\"id\":0,\"price\":1,\"text\":\"spell.heal\",\"color\":\"#000000\",\"icon\":[{\"name\":\"a\",\"at\":[0,0,1,1],\"color\":\"#ffffff\",\"size\":2}]}]}", "spells.json at $.spells[0].icon[0].size")]
    [InlineData("{\"spells\":[{\"id\":0,\"price\":1,\"text\":\"spell.heal\",\"color\":\"#000000\",\"icon\":[{\"name\":\"a\",\"color\":\"#ffffff\"}]}]}", "at")]
    [InlineData("{\"spells\":[{\"id\":0,\"price\":1,\"text\":\"spell.heal\",\"color\":\"#000000\",\"icon\":[],\"numbers\":{\"damage\":\"a lot\"}}]}", "spells.json at $.spells[0].numbers.damage")]
    public void A_malformed_spell_row_names_its_file_and_field(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ContentTables.Parse<SpellsFile>("spells.json", text));
        Assert.Contains(expected, e.Message);
    }
}

[Collection("app")]
public class SpellRowBattleTests
{
    const int Meteor = SpellsWrapper.MeteorId, Heal = SpellsWrapper.Heal;

    /// <summary>
    /// Picks the row by spell id, unlike Row above, and clears the charges after the change, so a
    /// cast has to be paid for or granted.
    /// </summary>
    static ContentTables With(int id, Func<SpellDef, SpellDef> change) =>
        SpellHost.NoCharges(SpellHost.Tables(s => s with { spells = s.spells.Select(d => d.id == id ? change(d) : d).ToArray() }));

    [Fact]
    public void The_button_plays_the_sound_effect_its_row_names()
    {
        using var host = SpellHost.Start(With(Meteor, d => d with { sound = 5 }), money: 10000);
        host.Frame();
        host.Click(host.Face(Meteor));
        Assert.True(host.Sound(5)!.isPlaying);
        // Sound 11 is what the meteor plays with its shipped row. No two rows may share a sound,
        // so once this row names 5 nothing asks for 11 and it has no source.
        Assert.Null(host.Sound(11));
        Assert.True(host.Find<SpellsWrapper>().MeteorActive);
    }

    [Fact]
    public void A_row_without_a_bonus_offer_keeps_the_shade_and_offers_nothing()
    {
        // A reward of 0 means no offer. With 10 money the heal is too dear, so the shade shows,
        // but without a Button it cannot be clicked; the mines' shade, with reward 6, shows what
        // an unchanged row gets.
        using var host = SpellHost.Start(With(Heal, d => d with { reward = 0 }), money: 10);
        host.Frame();
        Assert.True(host.Block(Heal).ActiveSelf);
        Assert.Null(host.Block(Heal).GetComponent<BonusOffer>());
        Assert.Null(host.Block(Heal).GetComponent<Button>());
        Assert.Equal(6, host.Block(SpellsWrapper.Mines).GetComponent<BonusOffer>()!.rewardId);
    }

    [Fact]
    public void A_bonus_offer_past_the_dispatchers_own_grants_a_charge_and_reports_the_spell_by_name()
    {
        var analytics = new RecordingAnalytics();
        // 99 lies in the range above 33 that validation leaves open to spells. The grant must
        // still reach the meteor, cost nothing and be reported under the spell's name and not the
        // number.
        using var host = SpellHost.Start(With(Meteor, d => d with { reward = 99 }), money: 10, analytics: analytics);
        host.Frame();
        var offer = host.Block(Meteor).GetComponent<BonusOffer>()!;
        Assert.Equal(99, offer.rewardId);
        host.Click(host.Block(Meteor).GetComponent<Button>()!);
        Assert.True(host.Find<SpellsWrapper>().MeteorActive);
        Assert.Equal(10, host.Find<Wallet>().GetMoney());
        Assert.Equal("get_spell_meteor", analytics.Last("video_ads_watch")["placement"]);
    }

    [Fact]
    public void The_picture_is_the_rows_shapes_over_the_rows_colour()
    {
        // One shape with a name and colour of its own replaces the whole shipped icon, so it is
        // easy to tell from the shapes that were there.
        var shapes = new SpellShapeDef[] { new() { name = "Dot", at = [0.4f, 0.4f, 0.6f, 0.6f], color = "#102030" } };
        using var host = SpellHost.Start(With(Heal, d => d with { color = "#abcdef", icon = shapes }), money: 10000);
        host.Frame();
        var picture = host.Button(Heal).transform.Find("Picture")!.GetChild(0).gameObject;
        Assert.Equal("Picture Heal", picture.name);
        var parts = picture.GetComponentsInChildren<Image>().Select(i => (i.gameObject.name, i.color)).ToArray();
        Assert.Equal(Color.FromHex("#abcdef"), parts.Single(p => p.name == "Back").color);
        Assert.Equal(Color.FromHex("#102030"), parts.Single(p => p.name == "Dot").color);
        // Exactly two images, the background and the dot: had the new shape been added to the
        // shipped ones, there would be more.
        Assert.Equal(2, parts.Length);
    }
}
