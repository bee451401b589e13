using Tovu.Engine.Physics;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Core;

/// <summary>
/// A component with a lifecycle. Override only the callbacks you need: the engine calls
/// per-frame and per-step methods only on types that override them.
/// Order for a scene load: Awake and OnEnable for every object, then Start for every object,
/// then frames. Copies spawned during play run Awake and OnEnable at once and Start before
/// their first frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabledSelf = true;
    /// <summary>
    /// OnEnable has run and OnDisable has not since: the behaviour is switched on, on an object
    /// active in a loaded scene, with every parent active.
    /// </summary>
    internal bool enabledCalled;
    // Its own routines, and a number bumped by cancelling all its delayed calls (the ones added
    // under an older number count as cancelled), so removing a crowd does not scan every routine
    // and timer of the app per member.
    internal List<Coroutine>? routines;
    internal int timerEpoch;

    /// <summary>Disabled behaviours get no per-frame calls; their routines keep running.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && !destroyed && gameObjectRef.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A particle of an effect touched a collider: sent to the hit object and to the effect's object.</summary>
    protected internal virtual void OnParticleCollision(GameObject other) { }

    /// <summary>The pointer went down on this object's collider.</summary>
    protected internal virtual void OnMouseDown() { }
    /// <summary>Every frame while the pointer that went down on this object is held.</summary>
    protected internal virtual void OnMouseDrag() { }
    /// <summary>The pointer that went down on this object was released (anywhere).</summary>
    protected internal virtual void OnMouseUp() { }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Timed routines and delayed calls are owned by the behaviour: they stop when its object is
    // hidden or removed.

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) =>
        Hosting.App.RequireCurrent().Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Hosting.App.RequireCurrent().Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Hosting.App.Current?.Coroutines.StopAll(this);

    public void Invoke(Action action, float delay) =>
        Hosting.App.RequireCurrent().Timers.Add(this, action, delay, -1f);

    public void InvokeRepeating(Action action, float delay, float rate)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "A repeat rate must be positive.");
        Hosting.App.RequireCurrent().Timers.Add(this, action, delay, rate);
    }

    public void CancelInvoke() => Hosting.App.Current?.Timers.CancelAll(this);
    public void CancelInvoke(Action action) => Hosting.App.Current?.Timers.Cancel(this, action);
    public bool IsInvoking() => Hosting.App.Current?.Timers.IsInvoking(this) ?? false;
}
