/*
 * Covers the input steps that need no window: the key table in both directions, the press and
 * release edges of InputState, and the turning of typed codepoints into text.
 */
using Tovu.Engine.Input;

namespace Tovu.Engine.Raylib.Tests;

public class InputReaderTests
{
    [Fact]
    public void Every_engine_key_has_a_native_code_of_its_own()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        // None and Count are bounds, not keys, so the loop runs strictly between them.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var code = KeyMap.ToNative(k);
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, code);
            Assert.True(seen.Add(code), $"{k} shares its native code {code}");
            Assert.Equal(k, KeyMap.FromNative((int)code)); // the press queue reports native codes
        }
        Assert.Equal(Key.None, KeyMap.FromNative(0));
        Assert.Equal(Key.None, KeyMap.FromNative(100000));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_counts_as_pressed_and_released()
    {
        var input = new InputState();
        input.BeginFrame();
        // Both changes fall in one frame: the two edges must survive although the key ends up not
        // held.
        input.SetKey(Key.Tab, true);
        input.SetKey(Key.Tab, false);
        Assert.True(input.GetKeyDown(Key.Tab));
        Assert.True(input.GetKeyUp(Key.Tab));
        Assert.False(input.GetKey(Key.Tab));
    }

    /// <summary>
    /// 0x1F600 needs a surrogate pair in a C# string. Backspace, return and delete are dropped as
    /// control codes, while 0xD800 (a lone surrogate) and 0x110000 (past the last codepoint,
    /// 0x10FFFF) are no characters at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0xB85C, 0xADF8, 0xC778 }, "로그인")]
    [InlineData(new[] { 0x41, 0xE9 }, "Aé")]
    [InlineData(new[] { 0x1F600 }, "\U0001F600")]
    [InlineData(new[] { 0x08, 0x0D, 0x7F, 0x61 }, "a")]
    [InlineData(new[] { 0xD800, 0x110000, 0x62 }, "b")]
    public void Typed_codepoints_become_text_and_control_codes_are_dropped(int[] codepoints, string expected)
    {
        var input = new InputState();
        input.BeginFrame();

        foreach (var cp in codepoints) InputReader.AppendCodepoint(input, cp);

        Assert.Equal(expected, input.TypedText);
    }
}
