using System.Runtime.CompilerServices;

namespace Tovu.Engine.Core;

/// <summary>A node of a scene: a transform, a list of components, and a visibility switch.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal bool activeSelf = true;

    public string tag = "";

    int _layer;

    /// <summary>The object's layer, 0 to 31; trigger contacts between some layers can be switched off.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref layerChanges);
        }
    }

    /// <summary>Bumped whenever any object's layer changes: while it stands still, nobody's layer needs re-reading.</summary>
    /// <remarks>
    /// This and the two other change counts every physics world reads (<see cref="Transform.colliderMoves"/>,
    /// <see cref="Physics.Collider.shapeEdits"/>) are shared by all apps in the process, and apps may run on
    /// several threads at once (tests do). So every write is an <see cref="Interlocked.Increment(ref int)"/>:
    /// a plain <c>++</c> racing another thread can write back an older count, which a world has
    /// already seen, and a change made after that would go unnoticed. With atomic increments the
    /// count never repeats a value (short of 2^32 changes between two looks), so a world compares
    /// with <see cref="Volatile.Read(ref readonly int)"/>: its own thread's changes always show, and another
    /// app's only cost it one needless refresh.
    /// </remarks>
    internal static int layerChanges;

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, adopt: true) { }

    internal GameObject(string name, bool adopt)
    {
        this.name = name;
        transform = new Transform { gameObjectRef = this, name = name };
        transform.transformRef = transform;
        components.Add(transform);
        if (adopt) Hosting.App.RequireCurrent().Scenes.Adopt(this);
    }

    /// <summary>Creates an object and adds the given component types.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public Scene? Scene => scene;

    /// <summary>Whether this object itself is switched on.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Whether this object and every parent are switched on.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObjectRef.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object; hiding stops its routines and its per-frame calls.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = activeInHierarchy;
        activeSelf = value;
        var isActive = activeInHierarchy;
        if (wasActive != isActive) Lifecycle.HierarchyActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (object initialisers read well in scene builders).</summary>
    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (c.gameObjectRef != null) throw new InvalidOperationException("The component already belongs to an object.");
        c.gameObjectRef = this;
        c.transformRef = transform;
        if (string.IsNullOrEmpty(c.name)) c.name = name;
        components.Add(c);
        Lifecycle.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        if (ExactType<T>.Type is { } exact)
        {
            // A sealed type matches by its exact type: a compare per component instead of a cast check.
            for (var i = 0; i < list.Count; i++)
                if (list[i].GetType() == exact && !list[i].destroyed) return Unsafe.As<T>(list[i]);
            return null;
        }
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    static class ExactType<T>
    {
        public static readonly Type? Type = typeof(T).IsSealed ? typeof(T) : null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// First component of the type on this object or a descendant, depth first. Without
    /// <paramref name="includeInactive"/>, switched-off descendants are skipped; whether this
    /// object's own parents are on does not matter, so templates kept under a hidden root answer
    /// like any other tree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObjectRef.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of the type on this object and its descendants, depth first (switched-off ones skipped as above).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, false);
        return list.ToArray();
    }

    /// <summary>Collects depth first; <paramref name="wholeHierarchy"/> also requires this object's parents to be on (scene-wide searches).</summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive, bool wholeHierarchy) where T : class
    {
        if (!includeInactive && !(wholeHierarchy ? activeInHierarchy : activeSelf)) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform.children)
            child.gameObjectRef.CollectInChildren(into, includeInactive, false);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObjectRef.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}
