namespace Tovu.Engine.Core;

/// <summary>
/// Base of everything the engine owns: game objects and their components.
/// Gives every component the plain verbs Instantiate and Destroy.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    internal bool destroyed;

    /// <summary>True once the object has been removed from its scene.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True when the reference is set and the object has not been removed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Clones an object tree (or the tree of a component's object) into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        ObjectCloner.Clone(original, null, null, null);

    /// <summary>Clones at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject =>
        ObjectCloner.Clone(original, position, rotation, parent);

    /// <summary>Clones under a parent, keeping the template's local placement.</summary>
    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject =>
        ObjectCloner.Clone(original, null, null, parent);

    /// <summary>
    /// Removes an object (with its children) or a single component at the end of this frame,
    /// or <paramref name="delay"/> seconds of game time later.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Hosting.App.RequireCurrent().Removals.Schedule(obj, delay);
    }

    /// <summary>Removes an object or component now, inside the current call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Hosting.App.RequireCurrent().Removals.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject
                 ?? throw new ArgumentException("Only objects and components can be kept.", nameof(obj));
        Hosting.App.RequireCurrent().Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>First component of the type in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Hosting.App.RequireCurrent().Scenes.FindFirst<T>(includeInactive);

    /// <summary>All components of the type in the loaded scenes, in creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Hosting.App.RequireCurrent().Scenes.FindAll<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}
