/*
 * Drives text input fields through a headless host and checks text, caret, focus and events. Each
 * test builds a Form, which holds two fields and a button on one canvas and writes the fields'
 * change, end and submit events into one list, so a test can assert their order across both
 * fields. Keys, letters and clicks are queued on the host and take effect when a frame runs, which
 * is why input is followed by a frame before the asserts. Disposing the form ends the host.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, since
/// EventSystem.selected and Time.timeScale are static.
/// </summary>
[Collection("app")]
public class InputFieldTests
{
    sealed class Form : IDisposable
    {
        public HeadlessHost Host = null!;
        public Canvas Canvas = null!;
        public InputField Name = null!, Password = null!;
        public Button Login = null!;
        public readonly List<string> Events = new();

        /// <summary>
        /// The settings object itself becomes the Name field, so a test sets limits or content type
        /// before the scene exists. Listeners are attached once Run has returned and the fields are
        /// there; the closing frame lets the scene settle before the first input.
        /// </summary>
        public Form(InputField? nameSettings = null)
        {
            Host = TestGame.Run(_ =>
            {
                Canvas = UiScene.Canvas();
                Name = UiScene.Field(Canvas, "Name", new Vector2(0f, 100f), nameSettings);
                Password = UiScene.Field(Canvas, "Password", Vector2.Zero, new InputField { contentType = InputField.ContentType.Password });
                Login = UiScene.Button(Canvas, "Login", new Vector2(200f, 60f), new Vector2(0f, -100f));
            });
            foreach (var f in new[] { Name, Password })
            {
                var field = f;
                field.onValueChanged.AddListener(v => Events.Add($"{field.name} changed {v}"));
                field.onEndEdit.AddListener(v => Events.Add($"{field.name} end {v}"));
                field.onSubmit.AddListener(v => Events.Add($"{field.name} submit {v}"));
            }
            Host.Frame();
        }

        /// <summary>Down in one frame, up in the next, so the same key can be pressed again right after.</summary>
        public void Press(Key key, params Key[] held)
        {
            // Modifiers go down before the key and come up after both frames, so the frame that
            // sees the key also sees the modifier.
            foreach (var h in held) Host.HoldKey(h, true);
            Host.PressKey(key);
            Host.Frames(2);
            foreach (var h in held) Host.HoldKey(h, false);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_click_focuses_the_field_and_typing_goes_to_its_text_component_and_hides_the_placeholder()
    {
        using var f = new Form();
        Assert.True(f.Name.placeholder!.enabled);

        f.Host.Click(f.Name);
        Assert.True(f.Name.isFocused);
        Assert.Same(f.Name, EventSystem.selected);
        f.Host.TypeText("kim");
        f.Host.Frame();

        Assert.Equal("kim", f.Name.text);
        Assert.Equal(3, f.Name.caretPosition);
        Assert.Equal("kim", f.Name.textComponent!.text);
        Assert.False(f.Name.placeholder.enabled);
        // Three letters arriving in one frame raise one change event, not three.
        Assert.Equal(new[] { "Name changed kim" }, f.Events);
        Assert.Equal("", f.Password.text); // only the focused field takes the keys
    }

    [Fact]
    public void A_password_field_shows_one_mask_character_per_character_and_keeps_typed_tags_literal()
    {
        using var f = new Form();
        f.Host.Type(f.Password, "s3<b>t");

        Assert.Equal("s3<b>t", f.Password.text);
        // The tag's characters count like others: s, 3, <, b, > and t give six mask characters.
        Assert.Equal("******", f.Password.displayText);
        Assert.Equal("******", f.Password.textComponent!.text);

        f.Host.Type(f.Name, "<color=#ff0000>x");
        // Typed tags stay literal because the field's text component has rich text off, so the
        // whole input comes back as a single run.
        Assert.False(f.Name.textComponent!.richText);
        Assert.Equal("<color=#ff0000>x", f.Name.textComponent.runs[0].text);
    }

    /// <summary>
    /// Each row starts from "abcd" with the caret at 4 and gives the steps, the final text and the
    /// final caret. "Left Left Backspace" moves the caret to 2 and removes the b, leaving "acd"
    /// with the caret at 1. "Home Shift+Right Shift+Right +Q" selects "ab" and replaces it, giving
    /// "Qcd".
    /// </summary>
    [Theory]
    [InlineData("Backspace", "abc", 3)]
    [InlineData("Left Left Backspace", "acd", 1)]
    [InlineData("Home Delete", "bcd", 0)]
    [InlineData("Left +X", "abcXd", 4)]
    [InlineData("Home Right +Y", "aYbcd", 2)]
    [InlineData("Home End +Z", "abcdZ", 5)]
    [InlineData("Right Right Delete", "abcd", 4)]
    [InlineData("Home Backspace Left", "abcd", 0)]
    [InlineData("Ctrl+A +z", "z", 1)]
    [InlineData("Home Shift+Right Shift+Right +Q", "Qcd", 1)]
    [InlineData("Shift+Left Shift+Left Backspace", "ab", 2)]
    public void Caret_keys_edit_at_the_caret(string keys, string expected, int caret)
    {
        using var f = new Form();
        f.Host.Type(f.Name, "abcd");
        foreach (var step in keys.Split(' '))
        {
            // A leading plus means literal text to type; "Ctrl+A" does not start with one and
            // falls through to the modifier branches, where the prefix is cut off and the rest
            // parsed as a Key name.
            if (step.StartsWith('+'))
            {
                f.Host.TypeText(step[1..]);
                f.Host.Frame();
            }
            else if (step.StartsWith("Ctrl+")) f.Press(Enum.Parse<Key>(step[5..]), Key.LeftControl);
            else if (step.StartsWith("Shift+")) f.Press(Enum.Parse<Key>(step[6..]), Key.LeftShift);
            else f.Press(Enum.Parse<Key>(step));
        }
        Assert.Equal(expected, f.Name.text);
        Assert.Equal(caret, f.Name.caretPosition);
    }

    [Fact]
    public void Paste_drops_line_breaks_and_stops_at_the_character_limit()
    {
        using var f = new Form(new InputField { characterLimit = 8 });
        f.Host.Type(f.Name, "abc");
        // Without the line break the clipboard holds 8 characters. After "abc" that would make 11,
        // so the last three, "ijk", are cut to stay within 8.
        f.Host.Platform.Clipboard = "de\r\nfghijk";
        f.Press(Key.V, Key.LeftControl);

        Assert.Equal("abcdefgh", f.Name.text);
        Assert.Equal(8, f.Name.caretPosition);
        f.Host.TypeText("z");
        f.Host.Frame();
        Assert.Equal("abcdefgh", f.Name.text);
        // The rejected z raises no change event, as the text stayed the same.
        Assert.Equal(new[] { "Name changed abc", "Name changed abcdefgh" }, f.Events);
    }

    /// <summary>
    /// Standard drops the tab but keeps the space, the email type drops both space and comma, and
    /// the password type keeps its space.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, "a b\tc", "a bc")]
    [InlineData(InputField.ContentType.EmailAddress, "Kim Lee@mail,kr", "KimLee@mailkr")]
    [InlineData(InputField.ContentType.Password, "p ass", "p ass")]
    public void Each_content_type_keeps_only_what_it_takes(InputField.ContentType type, string typed, string expected)
    {
        using var f = new Form(new InputField { contentType = type });
        f.Host.Type(f.Name, typed);
        Assert.Equal(expected, f.Name.text);
    }

    [Fact]
    public void Text_typed_in_the_same_frame_as_Tab_goes_to_the_field_being_left()
    {
        using var f = new Form();
        f.Host.Click(f.Name);
        // A slow frame sees the last letters and the Tab together.
        f.Host.TypeText("kim");
        // No frame runs between the letters and Tab, so both arrive together. If Tab were handled
        // first, "kim" would end up in Password.
        f.Press(Key.Tab);
        f.Host.TypeText("pw");
        f.Host.Frame();

        Assert.Equal("kim", f.Name.text);
        Assert.Equal("pw", f.Password.text);
        Assert.True(f.Password.isFocused);
        Assert.Contains(f.Host.Log.Lines, l => l.Message == "ui: focus on \"Password\"");
    }

    [Fact]
    public void Tab_moves_the_focus_in_hierarchy_order_wrapping_and_Shift_Tab_goes_back()
    {
        using var f = new Form();
        f.Host.Click(f.Name);
        f.Host.TypeText("kim");
        f.Host.Frame();

        f.Press(Key.Tab);
        Assert.True(f.Password.isFocused);
        Assert.False(f.Name.isFocused);
        f.Press(Key.Tab);
        Assert.Same(f.Login, EventSystem.selected);
        f.Press(Key.Tab);
        Assert.Same(f.Name, EventSystem.selected);
        f.Press(Key.Tab, Key.LeftShift);
        Assert.Same(f.Login, EventSystem.selected);

        // Going back from Login would reach Password next; a field that is not interactable is
        // stepped over, so the focus lands on Name.
        f.Password.interactable = false;
        f.Press(Key.Tab, Key.LeftShift);
        Assert.Same(f.Name, EventSystem.selected);

        // Leaving a field by Tab raises its end event even when nothing was typed, hence the empty
        // Password entry. Name appears twice because it was left twice, and its last focus is
        // still open.
        Assert.Equal(new[] { "Name changed kim", "Name end kim", "Password end ", "Name end kim" }, f.Events);
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_a_press_elsewhere_ends_editing_alone()
    {
        using var f = new Form();
        f.Host.Type(f.Name, "kim");
        f.Press(Key.Enter);
        Assert.False(f.Name.isFocused);
        Assert.Null(EventSystem.selected);

        f.Host.Type(f.Password, "pw");
        f.Host.Tap(new Vector2(10f, 10f));
        f.Host.Frames(2);
        Assert.False(f.Password.isFocused);

        Assert.Equal(new[]
        {
            "Name changed kim", "Name submit kim", "Name end kim",
            "Password changed pw", "Password end pw",
        }, f.Events);
    }

    [Fact]
    public void The_caret_blinks_on_unscaled_time_while_the_game_is_paused()
    {
        // At rate 1 the caret is shown for the first half of each second: hidden at 0.6 s, shown
        // again at 1.1 s. Scaled time stands still here, so the blink must run on unscaled time.
        using var f = new Form(new InputField { caretBlinkRate = 1f });
        Time.timeScale = 0f;
        f.Host.Type(f.Name, "a");
        Assert.True(f.Name.caretVisible);
        f.Host.Step(0.6f);
        Assert.False(f.Name.caretVisible);
        f.Host.Step(0.5f);
        Assert.True(f.Name.caretVisible);
        f.Name.DeactivateInputField();
        Assert.False(f.Name.caretVisible);
    }

    [Fact]
    public void A_field_hidden_while_focused_loses_the_focus_without_an_end_event()
    {
        using var f = new Form();
        f.Host.Type(f.Name, "kim");
        // Hiding the object is not a normal end of editing: the next frame clears the selection,
        // and the list keeps just the change event.
        f.Name.gameObject.SetActive(false);
        f.Host.Frame();

        Assert.Null(EventSystem.selected);
        Assert.False(f.Name.isFocused);
        Assert.Equal(new[] { "Name changed kim" }, f.Events);
    }
}
