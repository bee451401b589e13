/*
 * Checks that the table of warrior lines, towers and rampage is refused when a value breaks a
 * rule, and that the error names the exact field. Faults of value are made by copying the shipped
 * tables with one change and calling Validate; faults of JSON shape, such as an unknown member or
 * a wrong type, are given as text to ContentTables.Parse. A last test looks at the shipped data
 * itself, for the variety the game's rules need.
 */
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Scenes;

public class ForcesTableTests
{
    /// <summary>
    /// Loaded once and shared by the tests here. The helpers below derive changed copies with
    /// "with" and new arrays, so no case sees another's fault; writing into one of its arrays would
    /// break that.
    /// </summary>
    static readonly ContentTables Shipped = ContentTables.Load(ContentTables.DefaultFolder);

    /// <summary>
    /// Only the line at the index is changed. An index past the end changes nothing, so the tables
    /// would stay as shipped and the case would have no fault to report.
    /// </summary>
    static ContentTables WithLine(int index, Func<LineDef, LineDef> change) => Shipped with
    {
        Forces = Shipped.Forces with { lines = Shipped.Forces.lines.Select((l, i) => i == index ? change(l) : l).ToArray() },
    };

    static ContentTables WithForces(Func<ForcesFile, ForcesFile> change) => Shipped with { Forces = change(Shipped.Forces) };

    static ContentTables WithKind(int index, Func<TowerKindDef, TowerKindDef> change) =>
        WithForces(f => f with { towerKinds = f.towerKinds.Select((k, i) => i == index ? change(k) : k).ToArray() });

    /// <summary>
    /// The cases lean on the order of the shipped rows: the messages expect a heal tower at index 0
    /// and an attack tower at index 1. Limits are tested one step outside: 32 kinds against 31,
    /// with numbered ids so that none repeats, and five slots against four. Adding a second heal
    /// kind leaves the prices as they were, so the message asks for one price more than the shipped
    /// number of kinds.
    /// </summary>
    public static TheoryData<ContentTables, string> Broken() => new()
    {
        { WithLine(0, l => l with { materials = l.materials.Take(4).ToArray() }), "forces.json at lines[0].materials: needs five colours" },
        { WithLine(1, l => l with { materials = l.materials.Select((m, i) => i == 2 ? "teal" : m).ToArray() }), "forces.json at lines[1].materials[2]" },
        { WithLine(1, l => l with { warriors = l.warriors.Select((w, i) => i == 3 ? w with { id = Shipped.Forces.lines[0].warriors[0].id } : w).ToArray() }), "forces.json at lines[1].warriors[3].id" },
        { WithLine(0, l => l with { warriors = l.warriors.Select((w, i) => i == 0 ? w with { groupId = 6 } : w).ToArray() }), "forces.json at lines[0].warriors[0].groupId: must be 0 to 5" },
        { WithLine(0, l => l with { levels = l.levels.Select((s, i) => i == 7 ? s with { attackTimer = 0f } : s).ToArray() }), "forces.json at lines[0].levels[7].attackTimer" },
        { WithLine(1, l => l with { id = 0 }), "forces.json at lines[1].id: must be 1" },
        { WithForces(f => f with { towers = f.towers with { prices = new[] { 1, 2 } } }), "forces.json at towers.prices" },
        { WithKind(1, k => k with { behaviour = "laser" }), $"forces.json at towerKinds[1].behaviour: \"laser\" is not one of {string.Join(", ", ContentNames.Names<Tovu.Game.Scenes.Towers.ITowerKind>())}" },
        { WithKind(2, k => k with { id = "heal" }), "forces.json at towerKinds[2].id: \"heal\" is used twice" },
        { WithKind(0, k => k with { colour = "green" }), "forces.json at towerKinds[0].colour" },
        { WithKind(0, k => k with { hint = "" }), "forces.json at towerKinds[0].hint: needs a text key" },
        { WithKind(0, k => k with { every = 0f }), "forces.json at towerKinds[0].every: must be above 0" },
        { WithKind(2, k => k with { pays = -1 }), "forces.json at towerKinds[2].pays: cannot be negative" },
        { WithKind(1, k => k with { every = 2f }), "forces.json at towerKinds[1].every: an attack tower has no beat" },
        { WithKind(0, k => k with { pays = 5 }), "forces.json at towerKinds[0].pays: a heal tower pays nothing" },
        { WithForces(f => f with { towerKinds = [.. f.towerKinds, f.towerKinds[0] with { id = "second heal" }] }), $"forces.json at towers.prices: needs one price per kind of towerKinds ({Shipped.Forces.towerKinds.Length + 1})" },
        { WithForces(f => f with { towerKinds = [] }), "forces.json at towerKinds: needs one to 31 kinds" },
        { WithForces(f => f with { towerKinds = Enumerable.Range(0, 32).Select(i => f.towerKinds[0] with { id = "heal " + i }).ToArray() }), "forces.json at towerKinds: needs one to 31 kinds" },
        { WithForces(f => f with { towers = f.towers with { slots = new float[5][].Select(_ => new[] { 0f, 0f }).ToArray() } }), "forces.json at towers.slots: needs one to four slots" },
        { WithForces(f => f with { rampage = f.rampage with { cycle = new[] { 1f, 2f, 3f } } }), "forces.json at rampage.cycle: needs five steps" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_forces_table_names_its_field(ContentTables tables, string expected) =>
        Assert.Contains(expected, Assert.Throws<ContentException>(tables.Validate).Message);

    [Fact]
    public void An_unknown_field_is_refused_with_the_file_named()
    {
        var e = Assert.Throws<ContentException>(() => ContentTables.Parse<ForcesFile>("forces.json", "{\"lines\":[],\"towers\":{},\"rampage\":{},\"cheat\":1}"));
        Assert.Contains("forces.json", e.Message);
    }

    /// <summary>
    /// Left without its closing brace, so that a case can append one more member and close the row
    /// itself.
    /// </summary>
    const string Kind = "{\"id\":\"a\",\"behaviour\":\"heal\",\"title\":\"A\",\"name\":\"n\",\"hint\":\"h\",\"colour\":\"#ffffff\"";

    [Theory]
    [InlineData(Kind + ",\"every\":\"6\"}", "forces.json at $.towerKinds[0].every")]
    [InlineData(Kind + ",\"sound\":1}", "sound")]
    [InlineData("{\"id\":\"a\",\"title\":\"A\"}", "behaviour")]
    public void A_malformed_tower_kind_row_names_its_field(string row, string expected)
    {
        // The row is the only element of the array, which is why the expected path says
        // towerKinds[0].
        var e = Assert.Throws<ContentException>(() => ContentTables.Parse<ForcesFile>("forces.json", "{\"towerKinds\":[" + row + "]}"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_shipped_lines_reach_every_group_with_both_equipment_rules_shooters_and_fighters()
    {
        var lines = Shipped.Forces.lines;
        // Each line must cover all six groups by itself; Distinct and Order let warriors share a
        // group and stand in any order.
        foreach (var l in lines) Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, l.warriors.Select(w => w.groupId).Distinct().Order());
        var ids = lines.SelectMany(l => l.warriors).Select(w => w.id).ToArray();
        // The ids of all lines are pooled, so 33 and below and 34 and above must both occur
        // somewhere in the table, not in every line.
        Assert.Contains(ids, id => id <= 33);
        Assert.Contains(ids, id => id >= 34);
        Assert.Contains(lines, l => l.shoot);
        Assert.Contains(lines, l => !l.shoot);
    }
}
