using System.Collections.Concurrent;
using System.Reflection;
using Tovu.Engine.Core;

namespace Tovu.Engine.Hosting;

/// <summary>
/// The queue of pending starts and the lists of behaviours that take per-frame and per-step calls.
/// A behaviour joins the lists after its Start, and only for the callbacks its type overrides.
/// </summary>
public sealed class UpdateRegistry
{
    [Flags]
    enum Hooks { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();

    readonly List<Behaviour> _pendingStarts = new();
    readonly List<Behaviour> _update = new();
    readonly List<Behaviour> _late = new();
    readonly List<Behaviour> _fixed = new();
    readonly App _app;

    internal UpdateRegistry(App app) => _app = app;

    public int UpdateCount => _update.Count;

    internal void QueueStart(Behaviour b) => _pendingStarts.Add(b);

    /// <summary>Runs Start for everything queued, including starts queued by those starts.</summary>
    internal void RunStarts()
    {
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            b.startQueued = false;
            if (b.destroyed || b.started) continue;
            if (!b.isActiveAndEnabled) continue; // queued again when it is next enabled
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { _app.LogException(e, b, nameof(b.Start)); }
            var hooks = HooksOf(b.GetType());
            if ((hooks & Hooks.Update) != 0) _update.Add(b);
            if ((hooks & Hooks.LateUpdate) != 0) _late.Add(b);
            if ((hooks & Hooks.FixedUpdate) != 0) _fixed.Add(b);
        }
        _pendingStarts.Clear();
    }

    internal void RunUpdate() => Run(_update, 0);
    internal void RunLateUpdate() => Run(_late, 1);
    internal void RunFixedUpdate() => Run(_fixed, 2);

    void Run(List<Behaviour> list, int which)
    {
        // Behaviours that start during this loop join at the end and run from the next frame.
        var count = list.Count;
        var watch = AllocationWatch.Report;
        var mark = watch == null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            if (i + Prefetch.Ahead < count) Prefetch.Object(list[i + Prefetch.Ahead], 4);
            if (i + Prefetch.Ahead / 2 < count) Prefetch.Object(list[i + Prefetch.Ahead / 2].transformRef);
            var b = list[i];
            // Whether it is switched on and so are its object and every parent, as the behaviour
            // itself records it: in a crowd, walking up to each member's object (and its parents)
            // is a read of memory that the member's Update may never need.
            if (b.destroyed || !b.enabledCalled) continue;
            try
            {
                switch (which)
                {
                    case 0: b.Update(); break;
                    case 1: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e) { _app.LogException(e, b, which == 0 ? "Update" : which == 1 ? "LateUpdate" : "FixedUpdate"); }
            if (watch != null) AllocationWatch.Note(watch, which == 0 ? "Update" : which == 1 ? "LateUpdate" : "FixedUpdate", b.GetType(), ref mark);
        }
    }

    bool _removed;

    /// <summary>A started behaviour was removed: the next <see cref="Compact"/> has work to do.</summary>
    internal void NoteRemoved() => _removed = true;

    /// <summary>Drops removed behaviours from the lists (once per frame, after the removal phase, when any were removed).</summary>
    internal void Compact()
    {
        if (!_removed) return;
        _removed = false;
        _update.RemoveAll(static b => b.destroyed);
        _late.RemoveAll(static b => b.destroyed);
        _fixed.RemoveAll(static b => b.destroyed);
    }

    static Hooks HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var h = Hooks.None;
        if (Overrides(type, "Update")) h |= Hooks.Update;
        if (Overrides(type, "LateUpdate")) h |= Hooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) h |= Hooks.FixedUpdate;
        return h;
    });

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
