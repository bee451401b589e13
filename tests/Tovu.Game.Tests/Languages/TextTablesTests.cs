/*
 * Checks the language tables from two sides: the shipped ones must load and agree with each other,
 * and a faulty one must be refused with a message that leads to the fault. The bad cases build
 * small JSON sources in memory and pass them to TextTables.Parse, while the shipped case reads the
 * content folder. Korean is the reference, so an English key counts as missing or unknown by
 * comparison with the Korean keys.
 */
using System.Text.Json;
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Languages;

public class TextTablesTests
{
    /// <summary>
    /// The language code goes into both the file name and the JSON, so the two agree unless a
    /// caller replaces one afterwards, as the "wrong language" case does.
    /// </summary>
    static (string file, string text) Table(string language, string name, Dictionary<string, string> texts) =>
        ($"texts.{language}.json", JsonSerializer.Serialize(new { language, name, texts }));

    static Dictionary<string, string> Complete(string prefix, params (string key, string value)[] extra)
    {
        var d = new Dictionary<string, string>(Game.Texts.Fixed) { ["pause.title"] = prefix + " paused", ["field.tooLong"] = prefix + " {0}" };
        // Set through the indexer, so an extra replaces an entry already there: login.register
        // given as "Register" overrides the fixed text. A dictionary cannot hold a key twice,
        // which is why the "duplicate key" case is written as raw JSON.
        foreach (var (k, v) in extra) d[k] = v;
        return d;
    }

    [Fact]
    public void The_shipped_tables_load_with_korean_first_and_every_fixed_text_as_it_stands()
    {
        var t = TextTables.Load(ContentTables.DefaultFolder);
        Assert.Equal(new[] { "ko", "en" }, t.Languages.Select(l => l.language));
        foreach (var table in t.Languages)
            foreach (var (key, value) in Game.Texts.Fixed)
                Assert.Equal(value, table.texts[key]);
        Assert.Equal("Click the enemies before they reach the wall", t.Find("en")!.texts["hud.hint"]);
        // Sorted on both sides, because the two key sets have to match but their order in the
        // files does not.
        Assert.Equal(t.Find("ko")!.texts.Keys.Order(), t.Find("en")!.texts.Keys.Order());
    }

    public static TheoryData<string, string> BadTables => new()
    {
        { "missing key", "texts.en.json at texts.extra.key: missing (the key is in texts.ko.json)" },
        { "unknown key", "texts.en.json at texts.stray: is not a key of texts.ko.json" },
        { "fixed text changed", "texts.en.json at texts.login.register: must read exactly \"등록\"" },
        { "slot lost", "texts.en.json at texts.field.tooLong: needs the same {0}-style slots" },
        { "wrong language", "texts.en.json at language: \"fr\" does not match the file name" },
        { "duplicate key", "texts.en.json" },
        { "not json", "texts.en.json at $ (line 1)" },
        { "no korean", "texts.ko.json: missing" },
        { "null text", "texts.en.json at texts.pause.title: needs a text" },
        { "unknown member", "texts.en.json at $.colour" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_is_refused_with_its_file_and_field_named(string fault, string expected)
    {
        var ko = Table("ko", "한국어", Complete("ko", ("extra.key", "x")));
        // "no korean" has no arm of its own and takes the last one, a complete English table, so
        // the absent Korean source is what gets refused.
        var en = fault switch
        {
            "missing key" => Table("en", "English", Complete("en")),
            "unknown key" => Table("en", "English", Complete("en", ("extra.key", "x"), ("stray", "y"))),
            "fixed text changed" => Table("en", "English", Complete("en", ("extra.key", "x"), ("login.register", "Register"))),
            "slot lost" => Table("en", "English", Complete("en", ("extra.key", "x"), ("field.tooLong", "too long"))),
            "wrong language" => Table("fr", "Français", Complete("fr", ("extra.key", "x"))) with { file = "texts.en.json" },
            "duplicate key" => ("texts.en.json", "{\"language\":\"en\",\"name\":\"English\",\"texts\":{\"a\":\"1\",\"a\":\"2\"}}"),
            "not json" => ("texts.en.json", "{ language: en"),
            "null text" => ("texts.en.json", "{\"language\":\"en\",\"name\":\"English\",\"texts\":{\"pause.title\":null}}"),
            "unknown member" => ("texts.en.json", "{\"language\":\"en\",\"name\":\"English\",\"texts\":{},\"colour\":1}"),
            _ => Table("en", "English", Complete("en", ("extra.key", "x"))),
        };
        var sources = fault == "no korean" ? new[] { en } : new[] { ko, en };
        var e = Assert.Throws<ContentException>(() => TextTables.Parse(sources));
        Assert.Contains(expected, e.Message);
    }
}
