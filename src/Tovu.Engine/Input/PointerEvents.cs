using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Input;

/// <summary>
/// Press, drag and release on objects under the pointer, once per frame after the UI has had the
/// input. When the primary pointer (touch 0, which is the left mouse button on the desktop) goes
/// down away from any UI element, a ray from the main camera (up to <see cref="MaxDistance"/>
/// units, triggers ignored) picks a collider; its object receives OnMouseDown, then OnMouseDrag in
/// every following frame while the pointer is held, and OnMouseUp when it is released, wherever
/// the pointer is then. If the object is removed in the meantime the press ends without a call.
/// </summary>
public sealed class PointerEvents
{
    public const float MaxDistance = 1000f;

    readonly Hosting.App _app;
    GameObject? _pressed;

    internal PointerEvents(Hosting.App app) => _app = app;

    /// <summary>The object the held pointer went down on, if any.</summary>
    public GameObject? pressedObject => _pressed is { destroyed: false } ? _pressed : null;

    internal void Process()
    {
        var input = _app.Input;
        var down = false;
        var released = true;
        var position = input.PointerPosition;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            position = touch.position;
            down = touch.phase == TouchPhase.Began;
            released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        }

        if (_pressed != null)
        {
            var target = _pressed;
            if (target.destroyed) _pressed = null;
            else if (released || down)
            {
                // A new press while one is tracked means its release was never reported.
                _pressed = null;
                ObjectMessages.Send(_app, target, ObjectMessage.MouseUp);
            }
            else
            {
                ObjectMessages.Send(_app, target, ObjectMessage.MouseDrag);
                return;
            }
        }

        if (!down || _app.UI.IsPointerOverUI()) return;
        var camera = Camera.main;
        if (camera == null) return;
        if (!_app.Physics.Raycast(camera.ScreenPointToRay(position), out var hit, MaxDistance)) return;
        _pressed = hit.collider.gameObjectRef;
        ObjectMessages.Send(_app, _pressed, ObjectMessage.MouseDown);
    }
}
