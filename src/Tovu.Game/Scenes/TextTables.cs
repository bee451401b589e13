/*
 * Loads the language files of a folder and accepts them only as a consistent set. LoadCached calls
 * Load, which reads the files as text, and Load calls Parse, which turns them into tables and
 * compares them with the default language's. The constructor is private and called as the last
 * step of Parse, so holding an instance means that the checks have passed. The first broken rule
 * stops the work with a ContentException that names the file and the field.
 */
using System.Text.RegularExpressions;

namespace Tovu.Game.Scenes;

/// <summary>
/// The texts of every language, read and checked together: Korean (the default) names the keys,
/// every other language has exactly the same keys with the same {0}-style slots, and the texts
/// the game keeps unchanged in every language (<see cref="Texts.Fixed"/>) read the same everywhere.
/// </summary>
public sealed partial class TextTables
{
    public const string FilePattern = "texts.*.json";

    readonly List<TextTable> _tables;

    TextTables(List<TextTable> tables) => _tables = tables;

    /// <summary>The languages, Korean first, then by code.</summary>
    public IReadOnlyList<TextTable> Languages => _tables;

    /// <summary>
    /// The code is compared exactly, case included; a language without a table gives null.
    /// </summary>
    public TextTable? Find(string language) => _tables.Find(t => t.language == language);

    public static TextTables Load(string folder)
    {
        string[] files;
        try { files = Directory.GetFiles(folder, FilePattern); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{FilePattern}: the folder {folder} cannot be read: {e.Message}", e);
        }
        var sources = new List<(string file, string text)>();
        // Directory.GetFiles promises no order, so sorting by ordinal makes the same faulty file
        // be reported first on every machine.
        foreach (var path in files.Order(StringComparer.Ordinal))
        {
            var file = Path.GetFileName(path);
            try { sources.Add((file, File.ReadAllText(path))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException($"{file}: cannot be read from {path}: {e.Message}", e);
            }
        }
        return Parse(sources);
    }

    /// <summary>Parses and checks the tables given as (file name, JSON text).</summary>
    public static TextTables Parse(IEnumerable<(string file, string text)> sources)
    {
        var tables = new List<(string file, TextTable table)>();
        foreach (var (file, text) in sources)
        {
            var table = ContentTables.Parse<TextTable>(file, text);
            tables.Add((file, table));
        }
        var defaultFile = FileOf(Texts.DefaultLanguage);
        // Find on a list of tuples returns an empty tuple when nothing matches; its table is then
        // null, which leads to the throw.
        var korean = tables.Find(t => t.file == defaultFile).table
                     ?? throw new ContentException($"{defaultFile}: missing; the default language's table names every text.");
        var seen = new HashSet<string>();
        foreach (var (file, table) in tables)
        {
            // A table saying "de" must come from texts.de.json.
            Require(file == FileOf(table.language), file, "language", $"\"{table.language}\" does not match the file name");
            Require(seen.Add(table.language), file, "language", $"\"{table.language}\" is used twice");
            Require(table.name.Trim().Length > 0, file, "name", "needs the language's own name");
            foreach (var (key, value) in table.texts)
            {
                // This has to precede SameSlots, because Regex.Matches throws on null.
                Require(value != null, file, $"texts.{key}", "needs a text (not null)");
                if (file == defaultFile) continue;
                // Checked before the next line, whose indexer would throw KeyNotFoundException for
                // an unknown key.
                Require(korean.texts.ContainsKey(key), file, $"texts.{key}", $"is not a key of {defaultFile}");
                Require(SameSlots(korean.texts[key], value!), file, $"texts.{key}", $"needs the same {{0}}-style slots as {defaultFile} (\"{korean.texts[key]}\")");
            }
            // The loop above finds surplus keys and this one missing keys; together they make the
            // key sets equal.
            foreach (var key in korean.texts.Keys)
                Require(table.texts.ContainsKey(key), file, $"texts.{key}", $"missing (the key is in {defaultFile})");
            foreach (var (key, value) in Texts.Fixed)
                Require(table.texts.TryGetValue(key, out var have) && have == value, file, $"texts.{key}", $"must read exactly \"{value}\" in every language");
        }
        var ordered = tables.Select(t => t.table)
            .OrderBy(t => t.language == Texts.DefaultLanguage ? 0 : 1).ThenBy(t => t.language, StringComparer.Ordinal).ToList();
        return new TextTables(ordered);
    }

    static string FileOf(string language) => $"texts.{language}.json";

    /// <summary>
    /// Group 1 is the slot number without its format. SameSlots sorts these numbers, so "{0}
    /// {1:0.#}" matches "{1} {0}", while "{0} {0}" does not match "{0}", because repeats count.
    /// </summary>
    [GeneratedRegex(@"\{([0-9]+)(:[^}]*)?\}")]
    private static partial Regex Slot();

    /// <summary>The same slot numbers, however each language formats them ({2:0.##}).</summary>
    static bool SameSlots(string a, string b) =>
        Slot().Matches(a).Select(m => m.Groups[1].Value).Order().SequenceEqual(Slot().Matches(b).Select(m => m.Groups[1].Value).Order());

    /// <summary>
    /// Callers' messages are built before the call even when the check holds, so the expressions
    /// inside them must be valid by then.
    /// </summary>
    static void Require(bool ok, string file, string field, string problem)
    {
        if (!ok) throw new ContentException($"{file} at {field}: {problem}.");
    }

    static readonly Dictionary<string, TextTables> Cache = new();

    /// <summary>The tables of a folder, read once per process (tests start many runs).</summary>
    internal static TextTables LoadCached(string folder)
    {
        lock (Cache)
        {
            // The lock is held during the load, so simultaneous callers wait and share one result.
            // If Load throws, nothing is stored and the next call tries again.
            if (!Cache.TryGetValue(folder, out var t)) Cache[folder] = t = Load(folder);
            return t;
        }
    }
}
