/*
 * Translates keys both ways for InputReader, which polls held keys through ToNative and turns
 * queued press codes back through FromNative. Build lists the pairs once, and BuildReverse inverts
 * that table at type initialisation, so a new pair is added in Build alone.
 */
using Raylib_cs;
using Tovu.Engine.Input;

namespace Tovu.Engine.Raylib;

/// <summary>The engine's keys and the window library's codes for them.</summary>
static class KeyMap
{
    /// <summary>
    /// Must stay above Engine: static initialisers run in textual order, and BuildReverse reads
    /// this array.
    /// </summary>
    static readonly KeyboardKey[] Codes = Build();

    static readonly Key[] Engine = BuildReverse();

    /// <summary>
    /// Unchecked index: a value outside the table throws, and a key Build leaves out yields code 0.
    /// </summary>
    public static KeyboardKey ToNative(Key key) => Codes[(int)key];

    /// <summary>The engine's key for a window-library code, or <see cref="Key.None"/>.</summary>
    public static Key FromNative(int code) => code > 0 && code < Engine.Length ? Engine[code] : Key.None;

    static Key[] BuildReverse()
    {
        var max = 0;
        foreach (var c in Codes) max = Math.Max(max, (int)c);
        // One more than the largest code, so that code is itself a valid index.
        var reverse = new Key[max + 1];
        // A key without a code lands in slot 0, which FromNative does not read because it requires
        // a code above 0.
        for (var k = Key.None + 1; k < Key.Count; k++) reverse[(int)Codes[(int)k]] = k;
        return reverse;
    }

    /// <summary>Keys that repeat while held, for text editing and list navigation.</summary>
    public static readonly Key[] Repeating = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down];

    static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // The three loops need both enums to number these runs consecutively: i = 2 pairs Key.A +
        // 2 with KeyboardKey.A + 2.
        for (var i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (var i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.LeftSuper] = KeyboardKey.LeftSuper;
        map[(int)Key.RightSuper] = KeyboardKey.RightSuper;
        return map;
    }
}
