/*
 * Checks how colour tags cut text into coloured runs, first on RichText.Parse and then through a
 * Text label that keeps its parsed runs. Describe turns a run list into one string, so a case can
 * state text, colour and order together.
 */
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// A tag needs six or eight valid hex digits; with four, seven or nine it stays as text. A
    /// closing tag ends the innermost colour, so the nested case returns to red after green.
    /// Neighbours of equal colour join into one run: the empty tag between a and b gives "ab", and
    /// a white tag on white text leaves no split.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("plain", "plain@ffffffff")]
    [InlineData("a<color=#ff0000>b</color>c", "a@ffffffff|b@ff0000ff|c@ffffffff")]
    [InlineData("<color=#ff0000>r<color=#00FF00>g</color>r</color>", "r@ff0000ff|g@00ff00ff|r@ff0000ff")]
    [InlineData("<color=#0000ff80>half</color>", "half@0000ff80")]
    [InlineData("<color=#ff0000>to the end", "to the end@ff0000ff")]
    [InlineData("a<color=#ff0000></color>b", "ab@ffffffff")]
    [InlineData("<color=#ff00>x</color>", "<color=#ff00>x</color>@ffffffff")]
    [InlineData("<color=#ff0000 x", "<color=#ff0000 x@ffffffff")]
    [InlineData("<color=#ff00000>x", "<color=#ff00000>x@ffffffff")]
    [InlineData("<color=#ff0000000>x", "<color=#ff0000000>x@ffffffff")]
    [InlineData("<color=#gg0000>x", "<color=#gg0000>x@ffffffff")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>@ffffffff")]
    [InlineData("<b>x</b>", "<b>x</b>@ffffffff")]
    [InlineData("x</color>", "x</color>@ffffffff")]
    [InlineData("1 < 2 <color=#ffffff>3</color>", "1 < 2 3@ffffffff")]
    [InlineData("<color=#ff0000>a\nb</color>", "a\nb@ff0000ff")]
    public void Colour_tags_split_text_into_runs_and_anything_else_stays_literal(string? text, string expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, Color.white, runs);
        Assert.Equal(expected, Describe(runs));
    }

    [Fact]
    public void A_tag_colour_keeps_the_base_alpha_so_fades_reach_tagged_words()
    {
        var runs = new List<TextRun>();
        RichText.Parse("a<color=#ff000080>b</color>", new Color(1f, 1f, 1f, 0.5f), runs);
        Assert.Equal(0.5f, runs[0].color.a, 3);
        // The tag's alpha 80 is 128 of 255, and it is multiplied by the base alpha of 0.5, giving
        // about 0.251.
        Assert.Equal(0.5f * 128f / 255f, runs[1].color.a, 3);
    }

    [Fact]
    public void Text_runs_are_parsed_again_only_when_text_colour_or_rich_flag_change()
    {
        var label = new Text { text = "<color=#ff0000>Wave</color> 3" };
        var runs = label.runs;
        Assert.Equal("Wave@ff0000ff| 3@ffffffff", Describe(runs));
        // A second read with nothing changed returns the same list, not an equal copy.
        Assert.Same(runs, label.runs);

        // The new base colour reaches the untagged " 3", while "Wave" keeps the red of its tag.
        label.color = Color.black;
        Assert.Equal("Wave@ff0000ff| 3@000000ff", Describe(label.runs));

        label.richText = false;
        Assert.Equal("<color=#ff0000>Wave</color> 3@000000ff", Describe(label.runs));

        label.text = null!;
        Assert.Equal("", label.text);
        Assert.Empty(label.runs);
        Assert.False(label.raycastTarget);
    }

    /// <summary>
    /// Writes a run as text@rrggbbaa and joins runs with |, so no runs give an empty string.
    /// </summary>
    static string Describe(IReadOnlyList<TextRun> runs)
    {
        var parts = new List<string>();
        foreach (var r in runs)
        {
            var (cr, cg, cb, ca) = r.color.ToBytes();
            parts.Add($"{r.text}@{cr:x2}{cg:x2}{cb:x2}{ca:x2}");
        }
        return string.Join("|", parts);
    }
}
