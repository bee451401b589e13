namespace Tovu.Engine;

/// <summary>Queued and delayed removals, applied at one point of the frame.</summary>
public sealed class RemovalQueue
{
    readonly List<EngineObject> _queued = new();
    readonly List<(EngineObject obj, double at)> _delayed = new();
    readonly Timing.GameClock _clock;

    internal RemovalQueue(Timing.GameClock clock) => _clock = clock;

    internal void Schedule(EngineObject obj, float delay)
    {
        if (delay <= 0f) _queued.Add(obj);
        else _delayed.Add((obj, _clock.time + delay));
    }

    /// <summary>The frame's removal phase: everything queued this frame and every delay now due.</summary>
    internal void ApplyDue()
    {
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].at > _clock.time) continue;
            _queued.Add(_delayed[i].obj);
            _delayed.RemoveAt(i);
        }
        // Removals may queue more removals (OnDestroy callbacks); take them in the same phase.
        for (var i = 0; i < _queued.Count; i++) DestroyNow(_queued[i]);
        _queued.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyTree(go, detach: true); break;
            case Transform t: DestroyTree(t.gameObjectRef, detach: true); break;
            case Component c:
                Lifecycle.Destroy(c);
                c.gameObjectRef.components.Remove(c);
                break;
        }
    }

    static void DestroyTree(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        // OnDisable and OnDestroy of the whole tree run before it leaves the scene.
        using (var children = new Snapshot<Transform>(go.transform.children))
            for (var i = 0; i < children.Count; i++) DestroyTree(children[i].gameObjectRef, detach: false);
        using (var components = new Snapshot<Component>(go.components))
            for (var i = 0; i < components.Count; i++) Lifecycle.Destroy(components[i]);
        go.destroyed = true;
        if (!detach) return;
        var parent = go.transform.parentRef;
        if (parent != null) parent.children.Remove(go.transform);
        else go.scene?.roots.Remove(go);
    }

    /// <summary>Removals scheduled for objects of a scene that is gone are dropped with it.</summary>
    internal void DropDestroyed() => _delayed.RemoveAll(d => d.obj.destroyed);
}
