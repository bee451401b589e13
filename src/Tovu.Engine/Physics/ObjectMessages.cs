using Tovu.Engine.Core;

namespace Tovu.Engine.Physics;

enum ObjectMessage { TriggerEnter, TriggerExit, MouseDown, MouseDrag, MouseUp }

/// <summary>
/// Sends a callback to every enabled behaviour of one object. The behaviours are copied first, so
/// a callback may add, remove, hide or destroy anything; each behaviour is checked again just before
/// its call, and an exception in one is logged without stopping the others.
/// </summary>
static class ObjectMessages
{
    static readonly List<Behaviour> Buffer = new(16);

    public static void Send(Hosting.App app, GameObject go, ObjectMessage message, Collider? other = null)
    {
        if (go.destroyed) return;
        // Nested sends append after the outer snapshot and remove only their own part.
        var start = Buffer.Count;
        foreach (var c in go.components)
            if (c is Behaviour b) Buffer.Add(b);
        var end = Buffer.Count;
        try
        {
            for (var i = start; i < end; i++) Call(app, Buffer[i], message, other);
        }
        finally { Buffer.RemoveRange(start, end - start); }
    }

    static void Call(Hosting.App app, Behaviour b, ObjectMessage message, Collider? other)
    {
        if (!b.isActiveAndEnabled) return;
        try
        {
            switch (message)
            {
                case ObjectMessage.TriggerEnter: b.OnTriggerEnter(other!); break;
                case ObjectMessage.TriggerExit: b.OnTriggerExit(other!); break;
                case ObjectMessage.MouseDown: b.OnMouseDown(); break;
                case ObjectMessage.MouseDrag: b.OnMouseDrag(); break;
                default: b.OnMouseUp(); break;
            }
        }
        catch (Exception e) { app.LogException(e, b, NameOf(message)); }
    }

    static string NameOf(ObjectMessage m) => m switch
    {
        ObjectMessage.TriggerEnter => nameof(Behaviour.OnTriggerEnter),
        ObjectMessage.TriggerExit => nameof(Behaviour.OnTriggerExit),
        ObjectMessage.MouseDown => nameof(Behaviour.OnMouseDown),
        ObjectMessage.MouseDrag => nameof(Behaviour.OnMouseDrag),
        _ => nameof(Behaviour.OnMouseUp),
    };
}
