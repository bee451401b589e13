using System.Text;

namespace Tovu.Engine.Input;

/// <summary>
/// The input of one frame, filled by the platform at the start of the frame. Screen points are
/// window pixels with the origin at the top-left corner and y growing downward.
/// </summary>
public sealed class InputState
{
    const int Buttons = 3;
    readonly bool[] _held = new bool[(int)Key.Count];
    readonly bool[] _pressed = new bool[(int)Key.Count];
    readonly bool[] _released = new bool[(int)Key.Count];
    readonly bool[] _mouseHeld = new bool[Buttons];
    readonly bool[] _mousePressed = new bool[Buttons];
    readonly bool[] _mouseReleased = new bool[Buttons];
    readonly List<Touch> _touches = new(4);
    readonly StringBuilder _typed = new();
    string _typedCache = "";
    bool _typedDirty;

    public Vector2 PointerPosition;
    public Vector2 PointerDelta;
    public float WheelDelta;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;

    /// <summary>Clears the per-frame flags; the platform calls it before reporting the frame's events.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        _touches.Clear();
        _typed.Clear();
        _typedDirty = true;
        PointerDelta = Vector2.Zero;
        WheelDelta = 0f;
    }

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_held[i]) _pressed[i] = true;
        if (!down && _held[i]) _released[i] = true;
        _held[i] = down;
    }

    /// <summary>A held key's auto-repeat: it counts as pressed this frame without a release.</summary>
    public void RepeatKey(Key key)
    {
        var i = (int)key;
        if (_held[i]) _pressed[i] = true;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= Buttons) return;
        if (down && !_mouseHeld[button]) _mousePressed[button] = true;
        if (!down && _mouseHeld[button]) _mouseReleased[button] = true;
        _mouseHeld[button] = down;
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void TypeText(string text)
    {
        _typed.Append(text);
        _typedDirty = true;
    }

    public void TypeChar(char c)
    {
        _typed.Append(c);
        _typedDirty = true;
    }

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];
    public bool GetMouseButton(int b) => b is >= 0 and < Buttons && _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < Buttons && _mousePressed[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < Buttons && _mouseReleased[b];

    // A modifier pressed during the frame counts as held for it: a quick Ctrl+A whose presses and
    // releases all fall between two (slow) frames arrives as two taps, and is still Ctrl+A.
    public bool Control => Modifier(Key.LeftControl) || Modifier(Key.RightControl) || Modifier(Key.LeftSuper) || Modifier(Key.RightSuper);
    public bool Shift => Modifier(Key.LeftShift) || Modifier(Key.RightShift);

    bool Modifier(Key key) => GetKey(key) || GetKeyDown(key);

    /// <summary>The touches of this frame; the left mouse button is reported as touch 0 when no real touches exist.</summary>
    public int TouchCount => _touches.Count > 0 ? _touches.Count : (_mouseHeld[0] || _mousePressed[0] || _mouseReleased[0] ? 1 : 0);

    public Touch GetTouch(int index)
    {
        if (_touches.Count > 0) return _touches[index];
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = _mousePressed[0] ? TouchPhase.Began
            : _mouseReleased[0] ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, phase);
    }

    /// <summary>Characters typed this frame (text entry, not key presses).</summary>
    public string TypedText
    {
        get
        {
            if (_typedDirty) { _typedCache = _typed.Length == 0 ? "" : _typed.ToString(); _typedDirty = false; }
            return _typedCache;
        }
    }
}
