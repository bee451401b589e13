namespace Tovu.Engine.Core;

/// <summary>A part attached to a game object. Plain data components derive from this directly.</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObjectRef = null!;
    // The object's transform never changes, and per-frame passes over thousands of components read
    // it: kept here, it costs no visit to the object itself.
    internal Transform transformRef = null!;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;

    public GameObject gameObject => gameObjectRef;
    public Transform transform => transformRef;
    public string tag => gameObjectRef.tag;

    public T? GetComponent<T>() where T : class => gameObjectRef.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObjectRef.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObjectRef.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObjectRef.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObjectRef.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObjectRef.GetComponentInParent<T>();

    /// <summary>
    /// Called on the copy after <see cref="EngineObject.Instantiate{T}(T)"/> has copied every field
    /// and remapped references into the cloned tree. Components that own mutable inner state
    /// (lists, buffers) give the copy its own here.
    /// </summary>
    protected internal virtual void OnCloned(Component original) { }
}
