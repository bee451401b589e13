using Tovu.Engine.Hosting;
using Tovu.Engine.Input;

namespace Tovu.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it (or Tab, or <see cref="ActivateInputField"/>) gives it the
/// focus with the caret at the end; typed text goes in at the caret. Keys: Backspace, Delete,
/// Left, Right, Home, End (Shift extends the selection), Ctrl+A selects all, Ctrl+C/Ctrl+X copy
/// and cut (not for passwords), Ctrl+V pastes the clipboard without its line breaks. Enter ends
/// the editing: the focus is dropped, then <see cref="onSubmit"/> and <see cref="onEndEdit"/> are
/// raised; losing the focus any other way (a press elsewhere, Tab, code) raises onEndEdit alone,
/// and a field that is hidden or removed loses it silently. <see cref="onValueChanged"/> is raised
/// once per edit, also when code sets <see cref="text"/>. Typed or pasted characters the field
/// does not take (see <see cref="Refusal"/>) are left out and <see cref="onRefused"/> says why,
/// once per edit; text longer than <see cref="characterLimit"/> is cut, refused the same way.
/// Tab (or code) into a filled field selects all of its text; a press puts the caret at the end. The field writes <see cref="displayText"/> into its
/// <see cref="textComponent"/> (with rich text off, so typed tags stay literal) and shows the
/// <see cref="placeholder"/> only while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    public enum ContentType { Standard, EmailAddress, Password }

    /// <summary>Why typed or pasted characters were left out.</summary>
    public enum Refusal
    {
        /// <summary>Line breaks or control characters, which no field takes.</summary>
        ControlCharacter,
        /// <summary>Characters the content type does not take (an e-mail address takes ASCII letters, digits and address symbols).</summary>
        NotAllowed,
        /// <summary>The text would grow past <see cref="characterLimit"/>.</summary>
        TooLong,
    }

    const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.@";

    string _text = "";
    int _caret;
    int _anchor;
    bool _focused;
    double _blinkStart;
    string? _maskedFor;
    char _maskedWith;
    string _masked = "";

    public Text? textComponent;
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;

    /// <summary>Caret blinks per second, on unscaled time; 0 keeps it lit.</summary>
    public float caretBlinkRate = 0.85f;

    public char asteriskChar = '*';

    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public UIEvent<string> onSubmit = new();

    /// <summary>Raised when an edit left characters out, with the reason (the first one when there are several).</summary>
    public UIEvent<Refusal> onRefused = new();

    /// <summary>The entered text (never null; line breaks are removed).</summary>
    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    public bool isFocused => _focused;

    /// <summary>Caret index into <see cref="text"/>; setting it clears the selection.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = _anchor = Clamp(value);
            RestartBlink();
        }
    }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int selectionAnchorPosition
    {
        get => _anchor;
        set => _anchor = Clamp(value);
    }

    public bool hasSelection => _caret != _anchor;
    public int selectionStart => Math.Min(_caret, _anchor);
    public int selectionEnd => Math.Max(_caret, _anchor);

    /// <summary>What the renderer draws: the text, or one <see cref="asteriskChar"/> per character for passwords.</summary>
    public string displayText
    {
        get
        {
            if (contentType != ContentType.Password) return _text;
            if (!ReferenceEquals(_maskedFor, _text) || _maskedWith != asteriskChar)
            {
                _masked = _text.Length == 0 ? "" : new string(asteriskChar, _text.Length);
                _maskedFor = _text;
                _maskedWith = asteriskChar;
            }
            return _masked;
        }
    }

    /// <summary>Whether the caret is lit now: focused, and in the lit half of its blink (restarted by every edit).</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused) return false;
            var app = App.Current;
            if (caretBlinkRate <= 0f || app == null) return true;
            var period = 1.0 / caretBlinkRate;
            return (app.Clock.unscaledTime - _blinkStart) % period < period * 0.5;
        }
    }

    public void ActivateInputField() => App.RequireCurrent().UI.SetSelected(this);

    public void DeactivateInputField()
    {
        var ui = App.Current?.UI;
        if (ui?.selected == this) ui.SetSelected(null);
    }

    internal override void OnSelected()
    {
        _focused = true;
        _caret = _text.Length;
        // Coming in by keyboard selects the whole text, so typing replaces it, as desktop fields do.
        _anchor = App.Current?.UI.selectedByPointer == true ? _caret : 0;
        RestartBlink();
    }

    internal override void OnDeselected(bool notify)
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        if (notify) onEndEdit.Invoke(_text, this);
    }

    internal override void OnKeys(InputState input, bool selectedByPointer)
    {
        if (!_focused) return;
        var shift = input.Shift;
        if (input.Control)
        {
            if (input.GetKeyDown(Key.A))
            {
                _anchor = 0;
                _caret = _text.Length;
                RestartBlink();
            }
            if (input.GetKeyDown(Key.C)) Copy();
            if (input.GetKeyDown(Key.X) && Copy()) ReplaceSelection("");
            if (input.GetKeyDown(Key.V)) ReplaceSelection(App.RequireCurrent().Platform.GetClipboardText() ?? "");
        }
        if (input.GetKeyDown(Key.Backspace))
        {
            if (hasSelection) ReplaceSelection("");
            else if (_caret > 0) Replace(_caret - CharBefore(_caret), CharBefore(_caret), "");
        }
        if (input.GetKeyDown(Key.Delete))
        {
            if (hasSelection) ReplaceSelection("");
            else if (_caret < _text.Length) Replace(_caret, CharAfter(_caret), "");
        }
        if (input.GetKeyDown(Key.Left))
            MoveCaret(hasSelection && !shift ? selectionStart : _caret - CharBefore(_caret), shift);
        if (input.GetKeyDown(Key.Right))
            MoveCaret(hasSelection && !shift ? selectionEnd : _caret + CharAfter(_caret), shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);

        // With Ctrl held the keys are shortcuts; Ctrl+Alt is AltGr on some layouts and types.
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        var typed = input.TypedText;
        if (typed.Length > 0 && (!input.Control || alt)) ReplaceSelection(typed);

        // Enter comes after the text of its frame: a slow frame that sees the last letters and the
        // Enter together submits them too, rather than the field without them.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) Submit();
    }

    void Submit()
    {
        var value = _text;
        App.Current?.UI.DropFocus(this);
        onSubmit.Invoke(value, this);
        onEndEdit.Invoke(value, this);
    }

    bool Copy()
    {
        if (contentType == ContentType.Password || !hasSelection) return false;
        App.RequireCurrent().Platform.SetClipboardText(_text.Substring(selectionStart, selectionEnd - selectionStart));
        return true;
    }

    void MoveCaret(int to, bool extend)
    {
        _caret = Clamp(to);
        if (!extend) _anchor = _caret;
        RestartBlink();
    }

    void ReplaceSelection(string insert) => Replace(selectionStart, selectionEnd - selectionStart, insert);

    /// <summary>Puts <paramref name="insert"/> (filtered, cut to the limit) in place of a stretch of the text.</summary>
    void Replace(int start, int length, string insert)
    {
        var accepted = Filter(insert, contentType, out var refusal);
        if (characterLimit > 0)
        {
            var room = Math.Max(0, characterLimit - (_text.Length - length));
            if (accepted.Length > room)
            {
                accepted = CutAt(accepted, room);
                refusal ??= Refusal.TooLong;
            }
        }
        RestartBlink();
        if (refusal is { } why) onRefused.Invoke(why, this);
        if (length == 0 && accepted.Length == 0) return;
        var next = string.Concat(_text.AsSpan(0, start), accepted, _text.AsSpan(start + length));
        _caret = _anchor = start + accepted.Length;
        if (next == _text) return;
        _text = next;
        Sync();
        onValueChanged.Invoke(_text, this);
    }

    void SetText(string? value, bool notify)
    {
        var v = Filter(value ?? "", ContentType.Standard, out _, keepAll: true);
        if (characterLimit > 0 && v.Length > characterLimit) v = CutAt(v, characterLimit);
        var changed = v != _text;
        _text = v;
        _caret = Clamp(_caret);
        _anchor = Clamp(_anchor);
        if (!changed) return;
        Sync();
        if (notify) onValueChanged.Invoke(_text, this);
    }

    internal override void Sync()
    {
        if (textComponent != null)
        {
            if (textComponent.richText) textComponent.richText = false;
            var shown = displayText;
            if (!ReferenceEquals(textComponent.text, shown)) textComponent.text = shown;
        }
        if (placeholder != null)
        {
            var show = _text.Length == 0;
            if (placeholder.enabled != show) placeholder.enabled = show;
        }
    }

    /// <summary>
    /// Drops what a field of this content type does not take: control characters and line breaks
    /// always (unless <paramref name="keepAll"/>, which only drops line breaks), and for e-mail
    /// addresses anything but ASCII letters, digits and the address symbols.
    /// </summary>
    static string Filter(string s, ContentType type, out Refusal? refusal, bool keepAll = false)
    {
        refusal = null;
        var i = 0;
        while (i < s.Length && Refused(s[i], type, keepAll) == null) i++;
        if (i == s.Length) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (Refused(c, type, keepAll) is { } why)
            {
                // A pasted line break at the end is no reason to complain; anything else is.
                if (refusal == null && !(why == Refusal.ControlCharacter && c is '\n' or '\r')) refusal = why;
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static Refusal? Refused(char c, ContentType type, bool keepAll)
    {
        if (c is '\n' or '\r') return Refusal.ControlCharacter;
        if (keepAll) return null;
        if (char.IsControl(c)) return Refusal.ControlCharacter;
        if (type != ContentType.EmailAddress) return null;
        return c < 128 && (char.IsLetterOrDigit(c) || EmailSymbols.Contains(c)) ? null : Refusal.NotAllowed;
    }

    /// <summary>The first <paramref name="length"/> characters, never splitting a surrogate pair.</summary>
    static string CutAt(string s, int length)
    {
        if (length <= 0) return "";
        if (char.IsHighSurrogate(s[length - 1])) length--;
        return s[..length];
    }

    int CharBefore(int at) => at >= 2 && char.IsSurrogatePair(_text[at - 2], _text[at - 1]) ? 2 : 1;

    int CharAfter(int at) => at + 1 < _text.Length && char.IsSurrogatePair(_text[at], _text[at + 1]) ? 2 : 1;

    int Clamp(int index) => Math.Clamp(index, 0, _text.Length);

    void RestartBlink() => _blinkStart = App.Current?.Clock.unscaledTime ?? 0.0;
}
