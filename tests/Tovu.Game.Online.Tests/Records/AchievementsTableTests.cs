/*
 * Checks three sets of rules with tables of cases: the achievements file's rows, the display name
 * and the top of a chart axis. The bad achievement rows go through the same parsing and validation
 * steps as content, with the shipped tables around them, and must fail with a message that leads
 * to the faulty field. The other two call static functions directly and need no running game.
 */
using Tovu.Game.Records;
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Records;

public class AchievementsTableTests
{
    /// <summary>
    /// Taken from the shipped content, so the "one too many" rows below stay exactly one over the
    /// limit when towers or spells are added.
    /// </summary>
    static int TowerKinds => GameHost.Shipped.Forces.towerKinds.Length;
    static int Spells => GameHost.Shipped.Spells.spells.Length;

    /// <summary>
    /// Pairs a faulty table with a piece of the expected message. A value of the wrong type is
    /// reported with a path starting at "$.", while broken value rules give the path without it.
    /// Indices count from 0, so the repeated id is reported at achievements[1], the second use.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"t\",\"kind\":\"kills\"}]}", "achievements.json" },
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"t\",\"kind\":\"kills\",\"target\":\"ten\"}]}", "achievements.json at $.achievements[0].target" },
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"t\",\"kind\":\"kills\",\"target\":1,\"reward\":5}]}", "reward" },
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"t\",\"kind\":\"gold\",\"target\":1}]}", "achievements.json at achievements[0].kind: \"gold\" is not one of" },
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"t\",\"kind\":\"kills\",\"target\":0}]}", "achievements.json at achievements[0].target: must be at least 1" },
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"t\",\"kind\":\"spells\",\"target\":" + (Spells + 1) + "}]}", $"achievements.json at achievements[0].target: there are only {Spells} spells" },
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"t\",\"kind\":\"towers\",\"target\":" + (TowerKinds + 1) + "}]}", $"achievements.json at achievements[0].target: there are only {TowerKinds} tower kinds" },
        { "{\"achievements\":[{\"id\":\"a b\",\"title\":\"t\",\"kind\":\"kills\",\"target\":1}]}", "achievements.json at achievements[0].id" },
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"t\",\"kind\":\"kills\",\"target\":1},{\"id\":\"a\",\"title\":\"u\",\"kind\":\"level\",\"target\":2}]}", "achievements.json at achievements[1].id: \"a\" is used twice" },
        { "{\"achievements\":[{\"id\":\"a\",\"title\":\"\",\"kind\":\"kills\",\"target\":1}]}", "achievements.json at achievements[0].title" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_goal_row_names_the_file_and_the_field(string text, string expected)
    {
        // Parsing and validation both sit inside the lambda because some rows already fail as JSON
        // and others only when checked against the rest of the content. The copy replaces the
        // achievements alone, so the failure comes from the row under test.
        var e = Assert.Throws<ContentException>(() =>
        {
            var table = ContentTables.Parse<AchievementsFile>(AchievementsFile.File, text);
            (GameHost.Shipped with { Achievements = table }).Validate();
        });
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The length limits show at their edges: 2 letters are too short and 3 pass, 16 pass and 17
    /// are too long. Letters and digits of any script are accepted, but an emoji, a control
    /// character or half a surrogate pair is not.
    /// </summary>
    [Theory]
    [InlineData("Kim", DisplayName.Problem.None)]
    [InlineData("김철수", DisplayName.Problem.None)]
    [InlineData("Ünïcødé_-1 x", DisplayName.Problem.None)]
    [InlineData("١٢٣", DisplayName.Problem.None)]
    [InlineData("ab", DisplayName.Problem.TooShort)]
    [InlineData("", DisplayName.Problem.TooShort)]
    [InlineData("abcdefghijklmnopq", DisplayName.Problem.TooLong)]
    [InlineData("abcdefghijklmnop", DisplayName.Problem.None)]
    [InlineData("a@b.kr", DisplayName.Problem.BadCharacter)]
    [InlineData("tab\there", DisplayName.Problem.BadCharacter)]
    [InlineData("nul\0x", DisplayName.Problem.BadCharacter)]
    [InlineData("lone\ud800x", DisplayName.Problem.BadCharacter)]
    [InlineData("emoji😀ok", DisplayName.Problem.BadCharacter)]
    [InlineData("𝔘𝔫𝔦", DisplayName.Problem.None)] // letters outside the basic plane count one each
    public void A_display_name_follows_the_servers_rule(string name, DisplayName.Problem expected) =>
        Assert.Equal(expected, DisplayName.Check(name));

    /// <summary>
    /// The expected tops are 1, 2 or 5 times a power of ten: 12 goes to 20, 40 to 50, 51 to 100. A
    /// value already round stays, as 1 does, and 0 gives 1 so that the axis still has a height.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 10)]
    [InlineData(12, 20)]
    [InlineData(40, 50)]
    [InlineData(51, 100)]
    [InlineData(4321, 5000)]
    public void A_chart_axis_ends_on_a_round_number_at_or_above_the_highest_value(long value, long top) =>
        Assert.Equal(top, RecordsWindow.NiceCeiling(value));
}
