using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

/// <summary>A counter's label given characters instead of strings.</summary>
public class TextCharsTests
{
    [Fact]
    public void Characters_change_the_label_without_a_string_and_a_read_sees_the_latest()
    {
        var label = new Text { text = "12" };
        label.SetChars("12");
        Assert.False(label.ShowsChars); // the same text again keeps the string it has

        label.SetChars("1234567");
        Assert.True(label.ShowsChars);
        Assert.Equal("1234567", label.PlainChars.ToString());

        // Once the buffer exists, changes of any length up to it make nothing.
        var before = ThreadAllocations.Mark();
        for (var i = 0; i < 1000; i++) label.SetChars(i % 2 == 0 ? "99" : "1000001");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("1000001", label.text);
        Assert.False(label.ShowsChars);
        Assert.Same(label.text, label.text);
        Assert.Equal("1000001", Assert.Single(label.runs).text);

        label.SetChars("42");
        Assert.Equal("42", Assert.Single(label.runs).text); // the runs follow, not the last string's
        label.SetChars("a much longer text than the buffer had room for");
        Assert.Equal("a much longer text than the buffer had room for", label.text);

        label.SetChars("7");
        label.text = "set as text";
        Assert.False(label.ShowsChars);
        Assert.Equal("set as text", label.PlainChars.ToString());
        label.SetChars("");
        Assert.Equal("", label.text);
        Assert.Empty(label.runs);
    }
}
