/*
 * Reads the Markdown table of allowed folder dependencies into a dictionary and answers whether
 * one folder may refer to another. Read loads the file and hands its lines to Parse, the only
 * place here that builds an instance, so a malformed table fails before any question is asked.
 * Allows then checks a reference against the parsed entries, comparing names ordinally.
 */
namespace Tovu.Game.Tests.Architecture;

/// <summary>
/// The allowed-dependency table of the game's folders, read from the table in
/// <c>src/Tovu.Game/ARCHITECTURE.md</c> (rows of "| folder | may use |"; an entry is a folder or
/// <c>Folder.Type</c>).
/// </summary>
sealed class FolderRules
{
    public const string FileName = "ARCHITECTURE.md";

    readonly Dictionary<string, HashSet<string>> _mayUse;

    FolderRules(Dictionary<string, HashSet<string>> mayUse) => _mayUse = mayUse;

    public IReadOnlyCollection<string> Folders => _mayUse.Keys;

    /// <summary>
    /// Throws KeyNotFoundException for a folder without a row, so pass a name taken from Folders.
    /// </summary>
    public IEnumerable<string> EntriesOf(string folder) => _mayUse[folder];

    public static FolderRules Read(string projectFolder) => Parse(File.ReadAllLines(Path.Combine(projectFolder, FileName)));

    public static FolderRules Parse(IEnumerable<string> lines)
    {
        var mayUse = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var inTable = false;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith('|'))
            {
                inTable = false;
                continue;
            }
            // Trim strips every pipe at the ends: "| A | |" still gives two cells, the second
            // empty, while "| A ||" leaves one and is rejected below, even outside the table.
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length != 2) throw new FormatException($"{FileName}: a row needs two cells (folder, may use): {line}");
            if (cells[0] == "folder" && cells[1] == "may use")
            {
                inTable = true;
                continue;
            }
            if (!inTable || cells[0].StartsWith("---", StringComparison.Ordinal)) continue;
            var entries = cells[1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (!mayUse.TryAdd(cells[0], new HashSet<string>(entries, StringComparer.Ordinal)))
                throw new FormatException($"{FileName}: folder {cells[0]} has two rows.");
        }
        if (mayUse.Count == 0) throw new FormatException($"{FileName}: no \"| folder | may use |\" table.");
        return new FolderRules(mayUse);
    }

    /// <summary>An entry's folder, and its type when it names one ("Scenes.Ui", "(root).TovuGame").</summary>
    public static (string folder, string? type) Split(string entry)
    {
        var dot = entry.LastIndexOf('.');
        return dot < 0 ? (entry, null) : (entry[..dot], entry[(dot + 1)..]);
    }

    /// <summary>
    /// A folder may always use itself; one without a row may use nothing else. Entry "Scenes"
    /// admits all of that folder, "Scenes.Ui" only a reference whose name is Ui.
    /// </summary>
    public bool Allows(in FolderReference r) =>
        r.from == r.to || (_mayUse.TryGetValue(r.from, out var entries) && (entries.Contains(r.to) || entries.Contains(r.to + "." + r.name)));
}
