/*
 * Checks that one game folder uses another folder's types only where the written list permits it.
 * GameSources compiles the sources and reports the uses across folders, FolderRules reads the
 * list, and Violations keeps the uses the list refuses. One test runs this over the real sources,
 * one compares the list with the folders and types that exist, and one adds small probe files to
 * test the check itself. Binding errors are ruled out before violations are counted, because an
 * unbound name yields no reference.
 */
using Microsoft.CodeAnalysis;

namespace Tovu.Game.Tests.Architecture;

/// <summary>The game's folders use each other only as src/Tovu.Game/ARCHITECTURE.md allows.</summary>
public class FolderArrowsTests
{
    /// <summary>
    /// Gives lines such as "State/Probe.cs:3 uses Tovu.Game.Battle.QuestManager: State → Battle".
    /// The probe test compares this text exactly, so the two must change together.
    /// </summary>
    static string Describe(FolderReference r) => $"{r.file}:{r.line} uses {r.type}: {r.from} → {r.to}";

    /// <summary>
    /// A null inFile takes in the whole game. A type is reported once per file, at its first use.
    /// </summary>
    static List<string> Violations(GameSources sources, FolderRules rules, Func<string, bool>? inFile = null) =>
        sources.CrossFolderReferences(inFile).Where(r => !rules.Allows(r)).Select(Describe).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Every_use_of_another_folders_type_is_an_arrow_the_list_allows()
    {
        var sources = GameSources.Load();
        // A name the reader could not bind would hide the arrow it stands for.
        Assert.Empty(sources.BindingErrors().Select(d => d.ToString()));
        var rules = FolderRules.Read(sources.ProjectFolder);

        var wrong = Violations(sources, rules);

        Assert.True(wrong.Count == 0,
            $"Arrows between game folders that src/Tovu.Game/{FolderRules.FileName} does not allow " +
            $"(move the code, or add the arrow to the list with its reason):\n{string.Join('\n', wrong)}");
    }

    [Fact]
    public void The_list_has_a_row_for_every_folder_and_names_only_real_folders_and_types()
    {
        var sources = GameSources.Load();
        var rules = FolderRules.Read(sources.ProjectFolder);
        var folders = sources.Folders();

        // Both sides are sorted and compared whole, so a folder without a row fails as well as a
        // row without a folder. Sources directly in the project folder count as the folder
        // "(root)", which then needs a row too.
        Assert.Equal(folders.Order(StringComparer.Ordinal), rules.Folders.Order(StringComparer.Ordinal));
        foreach (var folder in rules.Folders)
            foreach (var entry in rules.EntriesOf(folder))
            {
                // A null type means the entry opens the whole folder; otherwise it opens that one
                // type.
                var (target, type) = FolderRules.Split(entry);
                Assert.True(folders.Contains(target), $"{folder}: \"{entry}\" names no folder of the game");
                if (type != null) Assert.True(sources.Declares(target, type), $"{folder}: \"{entry}\" names no type of {target}");
            }
    }

    [Theory]
    // Each way a file can reach another folder's type, with or without a using line; the
    // reference stands on the probe's third line.
    [InlineData("using Tovu.Game.Battle;\nnamespace Tovu.Game.State;\nstatic class Probe { static int A() => QuestManager.ContinueCounter; }", "Tovu.Game.Battle.QuestManager")]
    [InlineData("//\nnamespace Tovu.Game.State;\nstatic class Probe { static int A() => Battle.QuestManager.ContinueCounter; }", "Tovu.Game.Battle.QuestManager")]
    [InlineData("//\nnamespace Tovu.Game.State;\nstatic class Probe { static string A() => nameof(Tovu.Game.Forces.Tower); }", "Tovu.Game.Forces.Tower")]
    [InlineData("//\nnamespace Tovu.Game.State;\nsealed class Probe : Tovu.Engine.Core.Behaviour { object? A() => FindObjectOfType<Tovu.Game.Spells.RandomSpell>(); }", "Tovu.Game.Spells.RandomSpell")]
    [InlineData("//\nnamespace Tovu.Game.Economy;\nstatic class Probe { static object A() => new Tovu.Game.Scenes.ContentException(\"x\"); }", "Tovu.Game.Scenes.ContentException")]
    [InlineData("//\nnamespace Tovu.Game.State;\nstatic class Probe { static int A(Records.RecordsKeeper k) => k.spellIds; }", "Tovu.Game.Records.RecordsKeeper")]
    // Allowed: the folder's own types, a folder of its row, and the one type its row names.
    [InlineData("//\nnamespace Tovu.Game.State;\nstatic class Probe { static void A(Tovu.Game.State.Wallet w) { } }", null)]
    [InlineData("//\nnamespace Tovu.Game.State;\nstatic class Probe { static string A() => Texts.Get(\"x\"); }", null)]
    [InlineData("//\nnamespace Tovu.Game.State;\nstatic class Probe { static int A() => Records.RunStats.kills; }", null)]
    public void A_wrong_arrow_fails_naming_the_file_the_folders_and_the_type(string code, string? type)
    {
        // GameSources takes the folder from a file's path, not its namespace, so the two are
        // matched here. A probe in any namespace other than State would be put under Economy.
        var folder = code.Contains("namespace Tovu.Game.State", StringComparison.Ordinal) ? "State" : "Economy";
        // With returns a new set holding the probe in memory; the shared sources and the disk stay
        // unchanged.
        var sources = GameSources.Load().With($"{folder}/Probe.cs", code);
        var rules = FolderRules.Read(sources.ProjectFolder);
        Assert.Empty(sources.BindingErrors($"{folder}/Probe.cs").Select(d => d.ToString()));

        // Looks at the probe alone, so a wrong arrow elsewhere in the game cannot disturb the
        // result.
        var wrong = Violations(sources, rules, file => file == $"{folder}/Probe.cs");

        // The third part of the full name is the folder: Tovu.Game.Battle.QuestManager gives
        // Battle. Single also fails if the probe yields a second wrong arrow.
        if (type == null) Assert.Empty(wrong);
        else Assert.Equal($"{folder}/Probe.cs:3 uses {type}: {folder} → {type.Split('.')[2]}", Assert.Single(wrong));
    }
}
