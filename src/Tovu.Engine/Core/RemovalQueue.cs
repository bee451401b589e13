namespace Tovu.Engine.Core;

/// <summary>
/// Queued and delayed removals, applied at one point of the frame. Within the removal phase the
/// removed objects are marked at once and taken out of their parents' child lists and the scenes'
/// root lists together at its end, in one pass per list, so a thousand removals in one frame cost
/// a thousand times one removal rather than a search of the list each.
/// </summary>
public sealed class RemovalQueue
{
    readonly List<EngineObject> _queued = new();
    readonly List<(EngineObject obj, double at)> _delayed = new();
    readonly List<Transform> _parentsToCompact = new();
    readonly List<Scene> _scenesToCompact = new();
    readonly Timing.GameClock _clock;
    int _batch;

    internal RemovalQueue(Timing.GameClock clock) => _clock = clock;

    internal void Schedule(EngineObject obj, float delay)
    {
        if (delay <= 0f) _queued.Add(obj);
        else _delayed.Add((obj, _clock.time + delay));
    }

    /// <summary>The frame's removal phase: everything queued this frame and every delay now due.</summary>
    internal void ApplyDue()
    {
        // Due delays join the queue latest first, as they always have; the rest keep their order.
        var due = false;
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].at > _clock.time) continue;
            _queued.Add(_delayed[i].obj);
            due = true;
        }
        if (due)
        {
            var write = 0;
            for (var read = 0; read < _delayed.Count; read++)
                if (_delayed[read].at > _clock.time) _delayed[write++] = _delayed[read];
            _delayed.RemoveRange(write, _delayed.Count - write);
        }
        if (_queued.Count == 0) return;
        // Removals may queue more removals (OnDestroy callbacks); take them in the same phase.
        BeginBatch();
        try
        {
            for (var i = 0; i < _queued.Count; i++)
            {
                // A crowd's removals: each tree is far from the last in memory.
                if (i + 2 < _queued.Count) Prefetch.Object(_queued[i + 2]);
                if (i + 1 < _queued.Count && _queued[i + 1] is GameObject next) Prefetch.Node(next.transform);
                DestroyNow(_queued[i]);
            }
        }
        finally { EndBatch(); }
        _queued.Clear();
    }

    /// <summary>Starts a run of removals whose detaching from parents and scenes waits for <see cref="EndBatch"/>.</summary>
    internal void BeginBatch() => _batch++;

    internal void EndBatch()
    {
        if (--_batch > 0) return;
        foreach (var t in _parentsToCompact)
        {
            t.compactPending = false;
            t.children.RemoveAll(static c => c.gameObjectRef.destroyed);
        }
        _parentsToCompact.Clear();
        foreach (var scene in _scenesToCompact)
        {
            scene.compactPending = false;
            scene.roots.RemoveAll(static r => r.destroyed);
        }
        _scenesToCompact.Clear();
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

    void DestroyTree(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        // OnDisable and OnDestroy of the whole tree run before it leaves the scene.
        Prefetch.Each(go.components);
        Prefetch.Each(go.transform.children);
        using (var children = new Snapshot<Transform>(go.transform.children))
            for (var i = 0; i < children.Count; i++)
            {
                if (i + 1 < children.Count) Prefetch.Node(children[i + 1]);
                DestroyTree(children[i].gameObjectRef, detach: false);
            }
        using (var components = new Snapshot<Component>(go.components))
            for (var i = 0; i < components.Count; i++) Lifecycle.Destroy(components[i]);
        go.destroyed = true;
        if (!detach) return;
        var parent = go.transform.parentRef;
        if (_batch == 0)
        {
            if (parent != null) parent.children.Remove(go.transform);
            else go.scene?.roots.Remove(go);
        }
        else if (parent != null)
        {
            if (!parent.compactPending) _parentsToCompact.Add(parent);
            parent.compactPending = true;
        }
        else if (go.scene is { } scene)
        {
            if (!scene.compactPending) _scenesToCompact.Add(scene);
            scene.compactPending = true;
        }
    }

    /// <summary>Removals scheduled for objects of a scene that is gone are dropped with it.</summary>
    internal void DropDestroyed() => _delayed.RemoveAll(d => d.obj.destroyed);
}
