/*
 * Tests line breaking without a font. Lay fills a glyph buffer, overwrites its advances with fixed
 * widths and runs TextLayout.Build; Lines turns the resulting glyph ranges back into text joined
 * by bars. Expected widths can therefore be worked out by counting characters.
 */
namespace Tovu.Engine.Raylib.Tests.Typesetting;

public class TextLayoutTests
{
    /// <summary>Every character is 10 px wide, so widths read as character counts.</summary>
    static (TextLayout layout, GlyphBuffer glyphs) Lay(string text, float maxWidth, bool wrap)
    {
        var g = new GlyphBuffer();
        g.AddRun(text, default, false);
        // The advances must be in place before Build measures them; a newline takes no width.
        for (var i = 0; i < g.Count; i++) g.Advances[i] = g.Codepoints[i] == '\n' ? 0f : 10f;
        var layout = new TextLayout();
        layout.Build(g, maxWidth, wrap);
        return (layout, g);
    }

    static string Lines(TextLayout layout, GlyphBuffer g)
    {
        var parts = new List<string>();
        foreach (var line in layout.Lines)
        {
            var chars = new List<char>();
            for (var i = line.Start; i < line.End; i++) chars.Add((char)g.Codepoints[i]);
            parts.Add(new string(chars.ToArray()));
        }
        return string.Join("|", parts);
    }

    /// <summary>
    /// At 75 px seven characters (70) fit, and the space at the break is dropped. A word too long
    /// for 35 px is cut after three characters. Two newlines in a row leave an empty line between.
    /// </summary>
    [Theory]
    [InlineData("ab\ncd", 1000f, false, "ab|cd")]
    [InlineData("aaa bbb ccc", 75f, true, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 75f, false, "aaa bbb ccc")]
    [InlineData("aaaaaaaaaa", 35f, true, "aaa|aaa|aaa|a")]
    [InlineData("로그인 테스트", 35f, true, "로그인|테스트")]
    [InlineData("one two\n\nthree", 1000f, true, "one two||three")]
    [InlineData("", 100f, true, "")]
    public void Lines_break_at_newlines_and_wrap_at_the_last_space_that_fits(string text, float width, bool wrap, string expected)
    {
        var (layout, g) = Lay(text, width, wrap);

        Assert.Equal(expected, Lines(layout, g));
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces_so_alignment_centres_the_ink()
    {
        var (layout, _) = Lay("ab   \nabcd", 1000f, false);

        // Five characters advance 50 px, but three are trailing spaces, leaving 20.
        Assert.Equal(20f, layout.Lines[0].Width);
        Assert.Equal(40f, layout.Lines[1].Width);
        Assert.Equal(40f, layout.Width);
    }

    [Fact]
    public void A_wrapped_line_never_exceeds_the_width_when_its_words_fit()
    {
        // Twelve characters fit, and the longest word, consectetur, has eleven.
        var (layout, _) = Lay("lorem ipsum dolor sit amet consectetur adipiscing elit sed do", 120f, true);

        Assert.True(layout.LineCount > 3);
        foreach (var line in layout.Lines) Assert.True(line.Width <= 120f, $"line of {line.Width} px");
    }

    /// <summary>
    /// Glyph 2 is the newline itself and belongs to the line it ends; 5 is the position after the
    /// last glyph.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    public void A_caret_belongs_to_the_line_it_stands_on(int glyph, int line)
    {
        var (layout, _) = Lay("ab\ncd", 1000f, false);

        Assert.Equal(line, layout.LineOf(glyph));
    }
}
