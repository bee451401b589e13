
/*
 * Forwards each read to the current app's InputState, looked up on every call, so no input is kept
 * here.
 */
namespace Tovu.Engine.Input;

/// <summary>The running app's input of this frame.</summary>
public static class Input
{
    static InputState S => Hosting.App.RequireCurrent().Input;

    /// <summary>Pointer position in window pixels (origin top-left, y down).</summary>
    public static Vector2 mousePosition => S.PointerPosition;
    /// <summary>
    /// Buttons run from 0 to 2; any other number reads as false.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    /// <summary>
    /// Without real touches this is still 1 in the frame the left button goes up, so GetTouch(0)
    /// can report Ended.
    /// </summary>
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    /// <summary>
    /// Also true when a held key auto-repeats, without a release in between.
    /// </summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static string inputString => S.TypedText;
}
