/*
 * Checks how pointer presses reach the object under the pointer, and how the main camera is
 * chosen. Scene builds a tagged camera and a box with a CallLog that writes into the caller's
 * list; a test then moves the pointer, runs frames and compares the whole list, so order and
 * number of calls both matter. Pointer input takes effect when a frame runs, which is why frames
 * follow each change.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Tests.Physics;

[Collection("app")]
public class PointerEventTests
{
    static readonly Vector2 Centre = new(640, 360);

    /// <summary>A camera at z = -10 looking along +Z at a box at the origin, which logs its presses.</summary>
    static Hosting.HeadlessHost Scene(List<string> calls, out GameObject target, bool rangeInFront = false)
    {
        GameObject? t = null;
        var host = TestGame.Run(_ =>
        {
            var cam = new GameObject("Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 0, -10);
            cam.Add(new Camera());
            t = new GameObject("Target");
            t.Add(new BoxCollider());
            t.Add(new CallLog { calls = calls });
            // The sphere reaches from z = -8 to -2, between the camera at -10 and the box's front
            // face at -0.5. Being a trigger, it must not take the press.
            if (rangeInFront) new ShapeSpec("sphere", new Vector3(0, 0, -5), radius: 3f).Create("Range", trigger: true);
        });
        target = t!;
        return host;
    }

    [Fact]
    public void Press_drag_and_release_reach_the_object_under_the_pointer()
    {
        var calls = new List<string>();
        using var host = Scene(calls, out _, rangeInFront: true);
        host.Frame();
        host.PointerDown(Centre);
        host.Frames(3);
        // The pointer leaves the box while held. Drag and release must still go to the object that
        // was pressed, not to what is now under the pointer.
        host.MovePointer(new Vector2(5, 5));
        host.Frame();
        host.PointerUp();
        host.Frames(2);
        // The first frame after the press gives the down, the next two a drag each, and the frame
        // after the move the third drag.
        Assert.Equal(new[] { "Target down", "Target drag", "Target drag", "Target drag", "Target up" }, calls);
    }

    [Fact]
    public void A_tap_is_a_press_and_a_release_and_a_tap_beside_the_object_is_nothing()
    {
        var calls = new List<string>();
        using var host = Scene(calls, out _);
        host.Frame();
        host.Tap(new Vector2(40, 40));
        host.Frames(2);
        Assert.Empty(calls);
        host.Tap(Centre);
        // Both halves of the tap are delivered over these frames, and with no drag in between.
        host.Frames(3);
        Assert.Equal(new[] { "Target down", "Target up" }, calls);
    }

    [Fact]
    public void An_object_removed_while_held_gets_nothing_more()
    {
        var calls = new List<string>();
        using var host = Scene(calls, out var target);
        host.Frame();
        host.PointerDown(Centre);
        host.Frames(2);
        EngineObject.Destroy(target);
        host.Frames(2);
        host.PointerUp();
        host.Frames(2);
        // The removal is applied at the end of the next frame, after that frame's drag.
        Assert.Equal(new[] { "Target down", "Target drag", "Target drag" }, calls);
        // The pointer has to let go of the destroyed object too, not just stop calling it.
        Assert.Null(host.App.Pointer.pressedObject);
        Assert.Empty(PhysicsHost.Errors(host));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        Camera? first = null, tagged = null;
        using var host = TestGame.Run(_ =>
        {
            first = new GameObject("First").Add(new Camera());
            tagged = new GameObject("Tagged") { tag = "MainCamera" }.Add(new Camera());
        });
        Assert.Same(tagged, Camera.main);
        // The tag wins only while its camera is enabled, so the choice falls back to the untagged
        // one.
        tagged!.enabled = false;
        Assert.Same(first, Camera.main);
        // Here the camera component stays enabled, but its inactive object rules it out, which
        // leaves no candidate.
        first!.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
