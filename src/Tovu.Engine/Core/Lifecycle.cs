namespace Tovu.Engine.Core;

/// <summary>
/// The rules of creation, enabling, starting and hiding. Creation (Awake, then OnEnable) runs when
/// an object first becomes active in a live scene; Start is queued and runs before the object's
/// first frame. Hiding an object calls OnDisable and stops its routines and delayed calls.
/// </summary>
static class Lifecycle
{
    /// <summary>The creation step of a freshly activated scene: every object is created before any starts.</summary>
    internal static void AwakeScene(Scene scene)
    {
        foreach (var root in scene.roots.ToArray())
            if (root.activeSelf) ActivateTree(root);
    }

    internal static void ComponentAdded(Component c)
    {
        var go = c.gameObjectRef;
        if (SceneSystem.IsLive(go) && go.activeInHierarchy) Activate(c);
    }

    internal static void HierarchyActivationChanged(GameObject go, bool active)
    {
        if (!SceneSystem.IsLive(go)) return;
        if (active) ActivateTree(go);
        else DeactivateTree(go);
    }

    internal static void EnabledChanged(Behaviour b)
    {
        var go = b.gameObjectRef;
        if (go == null || b.destroyed || !SceneSystem.IsLive(go) || !go.activeInHierarchy || !b.awoken) return;
        if (b.enabledSelf) Enable(b);
        else Disable(b);
    }

    /// <summary>Activates an object and its switched-on descendants (parent first).</summary>
    internal static void ActivateTree(GameObject go)
    {
        // Components added by callbacks during the walk are activated by ComponentAdded themselves.
        using (var components = new Snapshot<Component>(go.components))
            for (var i = 0; i < components.Count; i++)
                if (!components[i].destroyed && go.activeInHierarchy) Activate(components[i]);
        using var children = new Snapshot<Transform>(go.transform.children);
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObjectRef.activeSelf && go.activeInHierarchy) ActivateTree(children[i].gameObjectRef);
    }

    static void DeactivateTree(GameObject go)
    {
        Prefetch.Each(go.components);
        Prefetch.Each(go.transform.children);
        using (var children = new Snapshot<Transform>(go.transform.children))
            for (var i = 0; i < children.Count; i++)
            {
                if (i + 1 < children.Count) Prefetch.Node(children[i + 1]);
                if (children[i].gameObjectRef.activeSelf) DeactivateTree(children[i].gameObjectRef);
            }
        using var components = new Snapshot<Component>(go.components);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.destroyed && b.awoken) Deactivate(b);
    }

    static void Activate(Component c)
    {
        if (c is not Behaviour b) return;
        var app = Hosting.App.RequireCurrent();
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { app.LogException(e, b, nameof(b.Awake)); }
            if (b.destroyed || !b.gameObjectRef.activeInHierarchy) return;
        }
        if (b.enabledSelf) Enable(b);
    }

    static void Enable(Behaviour b)
    {
        if (b.enabledCalled) return;
        var app = Hosting.App.RequireCurrent();
        b.enabledCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) { app.LogException(e, b, nameof(b.OnEnable)); }
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            app.Updates.QueueStart(b);
        }
    }

    static void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        try { b.OnDisable(); }
        catch (Exception e) { Hosting.App.RequireCurrent().LogException(e, b, nameof(b.OnDisable)); }
    }

    static void Deactivate(Behaviour b)
    {
        Disable(b);
        var app = Hosting.App.RequireCurrent();
        app.Coroutines.StopAll(b);
        app.Timers.CancelAll(b);
    }

    /// <summary>The removal of one component: OnDisable, OnDestroy, routines stopped.</summary>
    internal static void Destroy(Component c)
    {
        if (c.destroyed) return;
        var app = Hosting.App.RequireCurrent();
        if (c is Behaviour b)
        {
            if (b.started) app.Updates.NoteRemoved();
            if (b.awoken)
            {
                Disable(b);
                app.Coroutines.StopAll(b);
                app.Timers.CancelAll(b);
                try { b.OnDestroy(); }
                catch (Exception e) { app.LogException(e, b, nameof(b.OnDestroy)); }
            }
        }
        c.destroyed = true;
    }
}
