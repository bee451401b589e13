/*
 * Specifies the key-value store behind the saved game: each key holds one text, and the getter
 * called decides how it is parsed. The tests set or load values, then check them through the
 * getters, HasKey, Snapshot or ToJson. Numbers must be written alike under every locale, and a
 * save document either replaces the whole store or leaves it alone. The store is static, so the
 * class shares the "app" collection with other tests that use it.
 */
using Tovu.Game.State;

namespace Tovu.Game.Tests.State;

[Collection("app")]
public class TovuPrefsTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts from a reset store, theory
    /// rows included.
    /// </summary>
    public TovuPrefsTests() => TovuPrefs.ResetForNewRun();

    [Fact]
    public void Absent_keys_give_their_defaults()
    {
        Assert.Equal(0, TovuPrefs.GetInt("x"));
        Assert.Equal(5, TovuPrefs.GetInt("x", 5));
        Assert.Equal(0f, TovuPrefs.GetFloat("x"));
        Assert.Equal("", TovuPrefs.GetString("x"));
        Assert.Equal("d", TovuPrefs.GetString("x", "d"));
        TovuPrefs.DeleteKey("x"); // absent: nothing happens
        Assert.Equal("{}", TovuPrefs.ToJson());
    }

    [Fact]
    public void A_key_holds_one_text_and_the_reader_decides_its_type()
    {
        TovuPrefs.SetInt("k", 7);
        TovuPrefs.SetFloat("k", 2.5f);
        Assert.Equal(1, TovuPrefs.Count);
        Assert.Equal("2.5", TovuPrefs.GetString("k"));

        TovuPrefs.SetFloat("k", 3f);
        // A whole float is written without a decimal point, which is what lets GetInt read the
        // same text on the next line.
        Assert.Equal("3", TovuPrefs.GetString("k"));
        Assert.Equal(3, TovuPrefs.GetInt("k"));
        TovuPrefs.SetString("k", "  -12 ");
        Assert.Equal(-12, TovuPrefs.GetInt("k"));
    }

    [Theory]
    [InlineData("_money", "lots")]
    [InlineData("_money", "")]
    [InlineData("_money", "1.5.0")]
    [InlineData("_gems", "2.5")]
    [InlineData("_gems", "99999999999")]
    [InlineData("_gems", "1,000")]
    public void A_value_that_does_not_parse_reads_as_absent_with_one_log_line_and_the_rest_still_loads(string key, string text)
    {
        // The host is started for its log, which the single-line check below reads; the save is
        // loaded afterwards so that it replaces whatever the start left.
        using var host = Tovu.Engine.Hosting.HeadlessHost.Start(new TovuGame { Content = GameHost.Shipped });
        // With two dollar signs only doubled braces interpolate. The text goes in unescaped, so a
        // new row must not hold quotes or backslashes.
        TovuPrefs.LoadFromJson($$"""{"{{key}}":"{{text}}","recordLevel":"19","keep":"me"}""");

        var first = key == "_money" ? TovuPrefs.GetFloat(key, 7f) : TovuPrefs.GetInt(key, 7);
        // The second read must take the absent-key path: had the first one left the bad text in
        // place, a second log line would appear. 99999999999 lands here because it exceeds the int
        // maximum of 2147483647.
        var again = key == "_money" ? TovuPrefs.GetFloat(key, 7f) : TovuPrefs.GetInt(key, 7);

        Assert.Equal(7f, first);
        Assert.Equal(7f, again);
        Assert.False(TovuPrefs.HasKey(key));                      // not uploaded back
        Assert.DoesNotContain(key, TovuPrefs.ToJson());
        Assert.Single(host.Log.Lines, l => l.Message.Contains($"\"{key}\""));
        Assert.Equal(19, TovuPrefs.GetInt("recordLevel"));
        Assert.Equal("me", TovuPrefs.GetString("keep"));
    }

    /// <summary>
    /// Seven digits turn 12345678 into 1.234568E+07, as a whole part of eight digits no longer
    /// fits. 2000000 has just seven and stays plain. Neither grouping marks nor a locale's comma
    /// may appear.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0.4f, "0.4")]
    [InlineData("de-DE", 0.4f, "0.4")]
    [InlineData("fr-FR", 1511.201f, "1511.201")]
    [InlineData("en-US", 9.999999f, "9.999999")]
    [InlineData("de-DE", 1500f, "1500")]
    [InlineData("en-US", 12345678f, "1.234568E+07")]
    [InlineData("de-DE", 12345678f, "1.234568E+07")]
    [InlineData("de-DE", -0.25f, "-0.25")]
    [InlineData("ar-SA", 2000000f, "2000000")]
    public void Floats_are_written_with_at_most_seven_significant_digits_the_same_under_every_locale(string culture, float value, string text)
    {
        using var _ = new CultureScope(culture);
        TovuPrefs.SetFloat("f", value);
        TovuPrefs.SetInt("i", 1234567);
        Assert.Equal(text, TovuPrefs.GetString("f"));
        Assert.Equal("1234567", TovuPrefs.GetString("i"));
    }

    /// <summary>
    /// A comma counts as the decimal separator even under en-US, so "0,4" is 0.4 and not 4. The
    /// exponent form gives 12345680, so a value written as 12345678 does not come back exactly.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "1511.201", 1511.201f)]
    [InlineData("en-US", "1511.201", 1511.201f)]
    [InlineData("en-US", "0,4", 0.4f)]
    [InlineData("de-DE", "0,4", 0.4f)]
    [InlineData("fr-FR", "-0,25", -0.25f)]
    [InlineData("de-DE", "1.234568E+07", 12345680f)]
    [InlineData("en-US", "1,234568E+07", 12345680f)]
    public void Floats_read_with_either_decimal_separator_under_any_locale(string culture, string text, float value)
    {
        using var _ = new CultureScope(culture);
        TovuPrefs.SetString("f", text);
        Assert.Equal(value, TovuPrefs.GetFloat("f"));
    }

    [Fact]
    public void The_json_document_round_trips_every_text_and_writes_non_ascii_as_it_is()
    {
        TovuPrefs.SetString("_money", "1500");
        TovuPrefs.SetString("_gems", "10");
        TovuPrefs.SetString("name", "로그인 \"quoted\" back\\slash\nline\u0001");
        var json = TovuPrefs.ToJson();

        // Members come out in the order they were set. Quotes, backslashes and control characters
        // are escaped, while Korean letters stay readable.
        Assert.Equal("{\"_money\":\"1500\",\"_gems\":\"10\",\"name\":\"로그인 \\\"quoted\\\" back\\\\slash\\nline\\u0001\"}", json);
        using (var doc = System.Text.Json.JsonDocument.Parse(json))
            Assert.Equal(3, doc.RootElement.EnumerateObject().Count());

        var before = TovuPrefs.Snapshot();
        // Emptying the store first makes sure that the equal snapshot comes from the document and
        // not from values left behind.
        TovuPrefs.DeleteAll();
        Assert.Equal("{}", TovuPrefs.ToJson());
        TovuPrefs.LoadFromJson(json);
        Assert.Equal(before, TovuPrefs.Snapshot());
    }

    /// <summary>
    /// The rows cover blank text, JSON of another kind, cut or broken JSON, and lone surrogates in
    /// a value or a name. Callers can rely on FormatException for all of them, and on a store that
    /// still accepts writes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":")]
    [InlineData("not json")]
    [InlineData("{\"_money\":\"1500\",\"note\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":\"1\"}")]
    public void A_document_that_is_not_a_json_object_fails_and_keeps_the_store(string json)
    {
        TovuPrefs.SetString("keep", "me");
        Assert.Throws<FormatException>(() => TovuPrefs.LoadFromJson(json));
        Assert.Equal("me", TovuPrefs.GetString("keep"));
        TovuPrefs.SetString("still", "usable");
        Assert.True(TovuPrefs.HasKey("still"));
    }

    [Fact]
    public void Loading_replaces_everything_and_keeps_odd_members_as_their_json_text()
    {
        TovuPrefs.SetString("old", "gone");
        // A number or boolean is kept as its JSON text, so 12 reads as an int and true as "true";
        // a null member is dropped as if absent.
        TovuPrefs.LoadFromJson("{\"_money\":\"5\",\"n\":12,\"b\":true,\"z\":null}");
        Assert.False(TovuPrefs.HasKey("old"));
        Assert.Equal("5", TovuPrefs.GetString("_money"));
        Assert.Equal(12, TovuPrefs.GetInt("n"));
        Assert.Equal("true", TovuPrefs.GetString("b"));
        Assert.False(TovuPrefs.HasKey("z"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        TovuPrefs.SetInt("Level1", 1);
        Assert.False(TovuPrefs.HasKey("level1"));
    }
}
