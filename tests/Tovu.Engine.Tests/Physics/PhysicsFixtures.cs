/*
 * Builds the scenes and records the callbacks that the physics tests share. A ShapeSpec describes
 * one collider as plain data, so a table of cases can be written before any host exists; Create
 * turns it into objects and must run inside a scene build. CallLog turns callbacks into ordered
 * text lines, and PhysicsHost starts a host whose frame length matches the physics step.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Physics;

/// <summary>A shape with a local placement, optionally under a parent at the origin with its own rotation and scale.</summary>
public sealed record ShapeSpec(
    string kind,
    Vector3 position,
    Vector3 euler = default,
    Vector3? scale = null,
    Vector3? size = null,
    float radius = 0.5f,
    float height = 2f,
    int direction = 1,
    Vector3? parentScale = null,
    Vector3 parentEuler = default)
{
    public Collider Create(string name, bool trigger)
    {
        var go = new GameObject(name);
        // The parent is made only when it has a scale or rotation. It stays at the origin, so its
        // scale and rotation also act on the child's position.
        if (parentScale != null || parentEuler != default)
        {
            var parent = new GameObject(name + " parent");
            parent.transform.localScale = parentScale ?? Vector3.One;
            parent.transform.localEulerAngles = parentEuler;
            // With worldPositionStays false the child's values are kept as local ones, which the
            // three assignments below then set relative to the parent.
            go.transform.SetParent(parent.transform, worldPositionStays: false);
        }
        go.transform.localPosition = position;
        go.transform.localEulerAngles = euler;
        go.transform.localScale = scale ?? Vector3.One;
        // Any kind other than "box" or "sphere" becomes a capsule, so a misspelt kind gives no
        // error.
        Collider c = kind switch
        {
            "box" => new BoxCollider { size = size ?? Vector3.One },
            "sphere" => new SphereCollider { radius = radius },
            _ => new CapsuleCollider { radius = radius, height = height, direction = direction },
        };
        // The flag is set before the collider joins its object, so it is never attached with the
        // wrong role.
        c.isTrigger = trigger;
        return go.Add(c);
    }
}

/// <summary>Writes every trigger and pointer callback its object receives into a shared list.</summary>
sealed class CallLog : Behaviour
{
    public List<string> calls = new();
    public Action<CallLog, Collider>? onEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        calls.Add($"{gameObject.name} enter {other.gameObject.name}");
        // Runs after the line is logged, so whatever the hook does shows up later in the list than
        // the enter that caused it.
        onEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Collider other) => calls.Add($"{gameObject.name} exit {other.gameObject.name}");
    protected internal override void OnMouseDown() => calls.Add($"{gameObject.name} down");
    protected internal override void OnMouseDrag() => calls.Add($"{gameObject.name} drag");
    protected internal override void OnMouseUp() => calls.Add($"{gameObject.name} up");
}

static class PhysicsHost
{
    /// <summary>A host whose every frame runs exactly one physics step.</summary>
    public static HeadlessHost Run(Action<Scene> build)
    {
        var host = TestGame.Run(build);
        // The frame takes its length from the clock's fixed step, so tests can count steps by
        // counting frames.
        host.FrameSeconds = host.App.Clock.fixedDeltaTime;
        return host;
    }

    /// <summary>
    /// Warnings are included as well as errors, so an empty result means that neither was logged.
    /// </summary>
    public static string[] Errors(HeadlessHost host) =>
        host.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToArray();
}
