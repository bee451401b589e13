using Raylib_cs;
using Tovu.Engine.Input;

namespace Tovu.Engine.Raylib;

/// <summary>Copies the window's input of this frame into the engine's <see cref="InputState"/>.</summary>
static class InputReader
{
    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public static void Read(InputState input, X11PressQueue? pressQueue, LostPressRecovery recovery)
    {
        input.ScreenWidth = RL.GetScreenWidth();
        input.ScreenHeight = RL.GetScreenHeight();

        input.MovePointer(RL.GetMousePosition());
        ReadButtons(input, pressQueue, recovery);
        input.WheelDelta += RL.GetMouseWheelMove();

        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, RL.IsKeyDown(KeyMap.ToNative(k)));
        // A key pressed and released between two frames is only in the press queue: report the tap.
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var k = KeyMap.FromNative(code);
            if (k == Key.None || input.GetKey(k)) continue;
            input.SetKey(k, true);
            input.SetKey(k, false);
        }
        foreach (var k in KeyMap.Repeating)
            if (input.GetKey(k) && !input.GetKeyDown(k) && RL.IsKeyPressedRepeat(KeyMap.ToNative(k)))
                Repeat(input, k);

        ReadTypedText(input);
    }

    /// <summary>
    /// The buttons as the library's state shows them, plus the presses only the window system's
    /// queue saw: a click whose press and release fall between two frames becomes a tap.
    /// </summary>
    static void ReadButtons(InputState input, X11PressQueue? pressQueue, LostPressRecovery recovery)
    {
        Span<int> queued = stackalloc int[LostPressRecovery.Buttons];
        pressQueue?.Drain(queued, counted: RL.IsWindowFocused() && RL.IsCursorOnScreen());
        for (var b = 0; b < Buttons.Length; b++)
        {
            var down = RL.IsMouseButtonDown(Buttons[b]);
            var pressed = RL.IsMouseButtonPressed(Buttons[b]);
            input.SetMouseButton(b, down);
            if (pressQueue == null || !recovery.Frame(b, queued[b], pressed, held: down)) continue;
            input.SetMouseButton(b, true);
            input.SetMouseButton(b, false);
        }
    }

    /// <summary>
    /// A held key's auto-repeat is reported as another press, so text fields and menus step on
    /// without polling timers of their own: GetKeyDown fires, the key stays held, no release is seen.
    /// </summary>
    static void Repeat(InputState input, Key key) => input.RepeatKey(key);

    /// <summary>Characters as the keyboard layout and input method composed them (Hangul included).</summary>
    static void ReadTypedText(InputState input)
    {
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
            AppendCodepoint(input, cp);
    }

    internal static void AppendCodepoint(InputState input, int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        if (codepoint < 0x10000)
        {
            input.TypeChar((char)codepoint);
            return;
        }
        var v = codepoint - 0x10000;
        input.TypeChar((char)(0xD800 + (v >> 10)));
        input.TypeChar((char)(0xDC00 + (v & 0x3FF)));
    }
}
