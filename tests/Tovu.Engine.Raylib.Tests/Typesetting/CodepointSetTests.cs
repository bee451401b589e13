/*
 * Checks that the character set keeps first-seen order, reports through AddAll whether anything
 * was new, and reads a surrogate pair as one codepoint.
 */
namespace Tovu.Engine.Raylib.Tests.Typesetting;

public class CodepointSetTests
{
    [Fact]
    public void Ascii_and_latin1_are_there_from_the_start_and_new_characters_raise_the_version_once()
    {
        var set = new CodepointSet();
        Assert.True(set.Contains('A'));
        Assert.True(set.Contains('é'));
        Assert.False(set.Contains('로'));
        var before = set.Version;
        var count = set.Count;

        Assert.True(set.AddAll("로그인 로그인 Login"));
        Assert.False(set.AddAll("로그인"));

        // The space and the letters of Login are ASCII and already in; 로, 그 and 인 are the three
        // additions, and the version rises by the same three.
        Assert.Equal(count + 3, set.Count);
        Assert.Equal(before + 3, set.Version);
        Assert.True(set.Contains('그'));
        Assert.Equal(['로', '그', '인'], set.Ordered[count..set.Count]);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_read_from_surrogate_pairs()
    {
        var set = new CodepointSet();

        set.AddAll("a\U0001F600b");

        Assert.True(set.Contains(0x1F600));
        Assert.False(set.Contains(0xD83D));
    }
}
