/*
 * Drives text fields in a headless game the way a player would and checks what they hold, show and
 * report. Form builds two fields and a button on one canvas and logs the fields' events as
 * strings, and the tests compare that log with the text, caret and focus. Input goes in through
 * the host and takes effect when a frame runs, so the place of the Frame calls decides what lands
 * in the same frame. Focus is read through the static EventSystem.selected, which the running game
 * shares, and disposing the Form ends that game.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

[Collection("app")]
public class InputFieldTests
{
    /// <summary>
    /// Holds a running game with the two fields and the button. The members start as null! because
    /// the scene callback fills them, which has happened by the time TestGame.Run returns.
    /// </summary>
    sealed class Form : IDisposable
    {
        public HeadlessHost Host = null!;
        public Canvas Canvas = null!;
        public InputField Name = null!, Password = null!;
        public Button Login = null!;
        /// <summary>
        /// Both fields write to this one list as "name kind value", so a test can check the order
        /// of events across fields as well as their content.
        /// </summary>
        public readonly List<string> Events = new();

        /// <summary>
        /// Settings passed here become the Name field itself; Password is built the same way on
        /// every call.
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
            // Runs after the listeners are attached, so anything the fields raise in their first
            // frame would show up in Events.
            Host.Frame();
        }

        /// <summary>Down in one frame, up in the next, so the same key can be pressed again right after.</summary>
        public void Press(Key key, params Key[] held)
        {
            // Modifiers go down before the key and come up after both frames, so they are held for
            // the whole press and the field sees a combination such as Ctrl+V.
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

        // Click runs the frames it needs, so focus can be checked straight after it. TypeText
        // leaves its characters waiting until the next Frame.
        f.Host.Click(f.Name);
        Assert.True(f.Name.isFocused);
        Assert.Same(f.Name, EventSystem.selected);
        f.Host.TypeText("kim");
        f.Host.Frame();

        Assert.Equal("kim", f.Name.text);
        Assert.Equal(3, f.Name.caretPosition);
        Assert.Equal("kim", f.Name.textComponent!.text);
        Assert.False(f.Name.placeholder.enabled);
        // Three characters arriving in one frame make one change event with the final text, not
        // one event per letter.
        Assert.Equal(new[] { "Name changed kim" }, f.Events);
        Assert.Equal("", f.Password.text); // only the focused field takes the keys
    }

    [Fact]
    public void A_password_field_shows_one_mask_character_per_character_and_keeps_typed_tags_literal()
    {
        using var f = new Form();
        // The text has six characters, s 3 < b > t, so the mask must be six long. A field that
        // read <b> as a tag would show fewer.
        f.Host.Type(f.Password, "s3<b>t");

        Assert.Equal("s3<b>t", f.Password.text);
        Assert.Equal("******", f.Password.displayText);
        Assert.Equal("******", f.Password.textComponent!.text);

        f.Host.Type(f.Name, "<color=#ff0000>x");
        Assert.False(f.Name.textComponent!.richText);
        // With rich text off, the whole string stays in the first run, tag included, instead of
        // becoming a coloured "x".
        Assert.Equal("<color=#ff0000>x", f.Name.textComponent.runs[0].text);
    }

    /// <summary>
    /// The text starts as "abcd" with the caret at 4. "Left Left Backspace" moves it to 2 and
    /// removes the b, which leaves "acd" and caret 1. "Home Shift+Right Shift+Right +Q" selects
    /// "ab" and replaces it, giving "Qcd" and caret 1. "Right Right Delete" and "Home Backspace
    /// Left" push against the ends, where the caret stays put and nothing is removed.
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
            // A step with a leading + is text to type. Otherwise "Ctrl+" or "Shift+" is cut off
            // and held as the left modifier, and what remains must be the name of a Key value.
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

    /// <summary>
    /// A quick Ctrl+A on a slow frame reaches the game as taps: each key went down and up between two
    /// frames. The modifier's tap still counts for the frame; a modifier let go a frame earlier does not.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftControl, 0, true)]
    [InlineData(Key.RightControl, 0, true)]
    [InlineData(Key.LeftSuper, 0, true)] // Cmd+A on a Mac
    [InlineData(Key.LeftShift, 0, false)]
    [InlineData(Key.LeftControl, 1, false)]
    public void Ctrl_a_tapped_within_one_frame_selects_the_whole_text(Key modifier, int framesBetween, bool selectsAll)
    {
        using var f = new Form();
        f.Host.Type(f.Name, "abcd");
        // All key changes in one queued callback reach the game before the same frame, so a key
        // set down and up here is a tap that no frame sees as held.
        f.Host.Platform.Queue(input =>
        {
            input.SetKey(modifier, true);
            if (framesBetween == 0) Tap(input, Key.A);
            input.SetKey(modifier, false);
        });
        f.Host.Frame();
        // With framesBetween at 1 this extra frame lets the modifier's tap expire before A is
        // tapped, so A counts as a plain key.
        for (var i = 0; i < framesBetween; i++) f.Host.Frame();
        if (framesBetween > 0)
        {
            f.Host.Platform.Queue(input => Tap(input, Key.A));
            f.Host.Frame();
        }
        // Equal start and end mean no selection, just a caret after "abcd". The z typed next then
        // lands at the end, giving "abcdz"; with everything selected it replaces the text. No "a"
        // appears in either result, since key taps alone insert no text.
        Assert.Equal(selectsAll ? (0, 4) : (4, 4), (f.Name.selectionStart, f.Name.selectionEnd));
        f.Host.TypeText("z");
        f.Host.Frame();
        Assert.Equal(selectsAll ? "z" : "abcdz", f.Name.text);

        static void Tap(InputState input, Key key)
        {
            input.SetKey(key, true);
            input.SetKey(key, false);
        }
    }

    [Fact]
    public void Paste_drops_line_breaks_and_stops_at_the_character_limit()
    {
        // Three characters are typed, which leaves room for five. The paste without its line
        // breaks is "defghijk", and its first five letters, "defgh", fill the field to 8.
        using var f = new Form(new InputField { characterLimit = 8 });
        f.Host.Type(f.Name, "abc");
        f.Host.Platform.Clipboard = "de\r\nfghijk";
        f.Press(Key.V, Key.LeftControl);

        Assert.Equal("abcdefgh", f.Name.text);
        Assert.Equal(8, f.Name.caretPosition);
        f.Host.TypeText("z");
        f.Host.Frame();
        Assert.Equal("abcdefgh", f.Name.text);
        // The z typed into the full field changes nothing, so it adds no third event.
        Assert.Equal(new[] { "Name changed abc", "Name changed abcdefgh" }, f.Events);
    }

    /// <summary>
    /// A tab is dropped from standard text while the space stays. The e-mail type drops spaces and
    /// the comma but keeps capitals and @, and a password keeps its space.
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

    /// <summary>
    /// One edit gives one refusal however many characters it loses: the first row drops seven and
    /// reports once. In the last row 한 is not allowed, and e and f no longer fit after "abcd", yet
    /// the reason reported is that of 한, which comes first. A limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.EmailAddress, 0, "한글사용자@예시.com", "@.com", InputField.Refusal.NotAllowed)]
    [InlineData(InputField.ContentType.Standard, 5, "abcdefgh", "abcde", InputField.Refusal.TooLong)]
    [InlineData(InputField.ContentType.Standard, 0, "a\tb", "ab", InputField.Refusal.ControlCharacter)]
    [InlineData(InputField.ContentType.EmailAddress, 4, "ab한cdef", "abcd", InputField.Refusal.NotAllowed)]
    public void A_refused_character_is_left_out_and_the_field_says_why(InputField.ContentType type, int limit, string typed, string kept, InputField.Refusal why)
    {
        using var f = new Form(new InputField { contentType = type, characterLimit = limit });
        var refusals = new List<InputField.Refusal>();
        f.Name.onRefused.AddListener(refusals.Add);
        f.Host.Type(f.Name, typed);
        Assert.Equal(kept, f.Name.text);
        Assert.Equal(new[] { why }, refusals);

        f.Host.TypeText("");
        f.Host.Frame();
        Assert.Single(refusals); // an edit that is taken whole says nothing
    }

    [Fact]
    public void Tab_into_a_filled_field_selects_its_text_so_typing_replaces_it_and_a_press_puts_the_caret_at_the_end()
    {
        using var f = new Form();
        f.Name.text = "old@tovu.kr";
        f.Password.text = "secret";
        // The text was set from code, and a click still puts the caret after its last character,
        // position 11, with nothing selected. Tab into Password selects all six characters
        // instead.
        f.Host.Click(f.Name);
        Assert.False(f.Name.hasSelection);
        Assert.Equal(11, f.Name.caretPosition);

        f.Press(Key.Tab);
        Assert.True(f.Password.isFocused);
        Assert.Equal((0, 6), (f.Password.selectionStart, f.Password.selectionEnd));
        f.Host.TypeText("new");
        f.Host.Frame();
        Assert.Equal("new", f.Password.text);
    }

    [Fact]
    public void With_a_modal_window_shown_Tab_stays_among_its_controls_and_comes_back_out_when_it_hides()
    {
        Button outside = null!, ok = null!, cancel = null!;
        GameObject window = null!;
        using var host = TestGame.Run(_ =>
        {
            var canvas = UiScene.Canvas();
            // Stands before the window in the hierarchy, so plain hierarchy order would reach it
            // first. The expected sequence shows that the modal scope keeps Tab away from it.
            outside = UiScene.Button(canvas, "Outside", new Vector2(100f, 40f), new Vector2(0f, 200f));
            var root = UiScene.Element(canvas, "Window", new Vector2(400f, 300f));
            root.gameObject.Add(new ModalScope());
            ok = UiScene.Button(root, "OK", new Vector2(100f, 40f), new Vector2(-60f, 0f));
            cancel = UiScene.Button(root, "Cancel", new Vector2(100f, 40f), new Vector2(60f, 0f));
            window = root.gameObject;
        });
        host.Frame();
        var seen = new List<Selectable?>();
        for (var i = 0; i < 4; i++)
        {
            host.PressKey(Key.Tab);
            // The second frame lets Tab come up, so the next turn of the loop counts as a new
            // press.
            host.Frames(2);
            seen.Add(EventSystem.selected);
        }
        Assert.Equal(new Selectable?[] { ok, cancel, ok, cancel }, seen);

        // The selected button, Cancel, is hidden along with the window, so the next Tab has to
        // find its target among the controls still shown.
        window.SetActive(false);
        host.PressKey(Key.Tab);
        host.Frames(2);
        Assert.Same(outside, EventSystem.selected);
    }

    [Fact]
    public void Text_typed_in_the_same_frame_as_Tab_goes_to_the_field_being_left()
    {
        using var f = new Form();
        f.Host.Click(f.Name);
        // A slow frame sees the last letters and the Tab together.
        f.Host.TypeText("kim");
        // No frame has run since TypeText, so "kim" and the Tab are handled together. The field
        // must take its text before the focus moves, or the letters would end up in Password.
        f.Press(Key.Tab);
        f.Host.TypeText("pw");
        f.Host.Frame();

        Assert.Equal("kim", f.Name.text);
        Assert.Equal("pw", f.Password.text);
        Assert.True(f.Password.isFocused);
        Assert.Contains(f.Host.Log.Lines, l => l.Message == "ui: focus on \"Password\"");
    }

    [Fact]
    public void Text_typed_in_the_same_frame_as_a_press_on_another_field_goes_to_the_field_being_left()
    {
        using var f = new Form();
        f.Host.Click(f.Name);
        // A slow frame sees the last letters and the press on the password field together.
        f.Host.TypeText("kim");
        // The click runs the frame in which "kim" is still waiting, so the old field has to take
        // it before the press moves the focus.
        f.Host.Click(f.Password);
        f.Host.TypeText("pw");
        f.Host.Frame();

        Assert.Equal("kim", f.Name.text);
        Assert.Equal("pw", f.Password.text);
        Assert.True(f.Password.isFocused);
    }

    [Fact]
    public void Text_typed_in_the_same_frame_as_Enter_is_submitted_with_the_rest()
    {
        using var f = new Form();
        f.Host.Click(f.Name);
        f.Host.TypeText("ki");
        f.Host.Frame();
        // A slow frame sees the last letter and the Enter together.
        f.Host.TypeText("m");
        f.Press(Key.Enter);

        Assert.Equal("kim", f.Name.text);
        Assert.False(f.Name.isFocused);
        // The order matters to listeners: the last letter is reported as a change first, then
        // submit and end both carry the full "kim".
        Assert.Equal(new[] { "Name changed ki", "Name changed kim", "Name submit kim", "Name end kim" }, f.Events);
    }

    /// <summary>
    /// The focus goes Name, Password, Login and wraps to Name, then Shift+Tab returns to Login.
    /// Once Password is not interactable, the next step back skips it and lands on Name.
    /// </summary>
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

        f.Password.interactable = false;
        f.Press(Key.Tab, Key.LeftShift);
        Assert.Same(f.Name, EventSystem.selected);

        // Leaving a field by Tab raises end but not submit. Name is left twice, so it ends twice,
        // and Password ends with no text because nothing was typed into it.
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
        // A press at a spot near the window's corner, away from the form's controls, takes the
        // focus from Password. Its log then has an end without a submit.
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
        using var f = new Form(new InputField { caretBlinkRate = 1f });
        // Scaled time stands still from here on, so a caret driven by it would stay visible at the
        // first check below.
        Time.timeScale = 0f;
        f.Host.Type(f.Name, "a");
        Assert.True(f.Name.caretVisible);
        // At a rate of 1 the caret is off about 0.6 seconds after typing and on again at about
        // 1.1, which fits one full blink per second.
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
        // Hiding the object clears both the selection and isFocused, but the log keeps just the
        // change event. Code that saves a value on end edit does not run in this case.
        f.Name.gameObject.SetActive(false);
        f.Host.Frame();

        Assert.Null(EventSystem.selected);
        Assert.False(f.Name.isFocused);
        Assert.Equal(new[] { "Name changed kim" }, f.Events);
    }
}
