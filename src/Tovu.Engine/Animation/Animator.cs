using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tovu.Engine.Core;

namespace Tovu.Engine.Animation;

/// <summary>
/// The animation state of one figure: named parameters (bools, floats, triggers) the game sets,
/// and a clock the pose is drawn from. Parameters are created on first use; reading one never set
/// gives false / 0. The clock runs on game time while the animator is switched on and its object
/// is active, and stands still otherwise, so a switched-off figure freezes (and is drawn at rest).
/// </summary>
public sealed class Animator : Behaviour
{
    static readonly ConcurrentDictionary<int, string> KnownNames = new();

    /// <summary>Seconds a fired trigger stays pending; after that the pose has consumed it.</summary>
    public float triggerDuration = PoseSampler.AttackDuration;

    /// <summary>The parameters that walk the figure and swing its attack; by default none, and it only breathes.</summary>
    public PoseClips poseClips = PoseClips.None;

    Dictionary<int, AnimatorParameter> _parameters = new();
    double _clockBefore;
    double _runningSince;
    bool _running;

    /// <summary>
    /// The id of a parameter name: the 32-bit FNV-1a hash of its UTF-8 bytes, the same in every run.
    /// Two names with one hash would share a parameter.
    /// </summary>
    public static int StringToHash(string name)
    {
        var id = Hash(name);
        KnownNames.TryAdd(id, name);
        return id;
    }

    static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < n; i++) h = (h ^ utf8[i]) * 16777619u;
        }
        return (int)h;
    }

    /// <summary>Seconds this animator has been switched on and running on game time.</summary>
    public float clock => (float)Clock;

    double Clock => _running && Hosting.App.Current is { } app ? _clockBefore + (app.Clock.time - _runningSince) : _clockBefore;

    /// <summary>How many parameters have been used.</summary>
    public int parameterCount => _parameters.Count;

    public void SetBool(string name, bool value) => Named(name).boolValue = value;
    public void SetBool(int id, bool value) => ById(id).boolValue = value;
    public bool GetBool(string name) => Find(Hash(name)).boolValue;
    public bool GetBool(int id) => Find(id).boolValue;

    public void SetFloat(string name, float value) => Named(name).floatValue = value;
    public void SetFloat(int id, float value) => ById(id).floatValue = value;
    public float GetFloat(string name) => Find(Hash(name)).floatValue;
    public float GetFloat(int id) => Find(id).floatValue;

    /// <summary>Fires the trigger now (on this animator's clock).</summary>
    public void SetTrigger(string name) => Fire(ref Named(name));
    public void SetTrigger(int id) => Fire(ref ById(id));

    /// <summary>Takes back a pending trigger; an action it already started plays out.</summary>
    public void ResetTrigger(string name) => Named(name).pending = false;
    public void ResetTrigger(int id) => ById(id).pending = false;

    /// <summary>Whether the trigger was fired, not reset, and not yet consumed (fired less than <see cref="triggerDuration"/> ago).</summary>
    public bool GetTrigger(string name) => IsPending(Find(Hash(name)));
    public bool GetTrigger(int id) => IsPending(Find(id));

    /// <summary>Seconds of this animator's clock since the trigger last fired; infinity if it never did.</summary>
    public float TimeSinceTrigger(string name) => Since(Find(Hash(name)));
    public float TimeSinceTrigger(int id) => Since(Find(id));

    /// <summary>Whether any bool parameter whose name starts with <paramref name="prefix"/> is on ("walk" matches "walk0", "walk1").</summary>
    public bool IsAnyBoolOn(string prefix)
    {
        foreach (var pair in _parameters)
        {
            var p = pair.Value;
            if (p.boolValue && p.name != null && p.name.StartsWith(prefix, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    void Fire(ref AnimatorParameter p)
    {
        p.firedAt = Clock;
        p.pending = true;
    }

    bool IsPending(AnimatorParameter p) => p.pending && Clock - p.firedAt < triggerDuration;

    float Since(AnimatorParameter p) => double.IsNaN(p.firedAt) ? float.PositiveInfinity : (float)(Clock - p.firedAt);

    AnimatorParameter Find(int id) =>
        _parameters.TryGetValue(id, out var p) ? p : new AnimatorParameter { firedAt = double.NaN };

    ref AnimatorParameter Named(string name)
    {
        ref var p = ref Slot(Hash(name));
        p.name ??= name;
        return ref p;
    }

    ref AnimatorParameter ById(int id)
    {
        ref var p = ref Slot(id);
        if (p.name == null && KnownNames.TryGetValue(id, out var known)) p.name = known;
        return ref p;
    }

    ref AnimatorParameter Slot(int id)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_parameters, id, out var existed);
        if (!existed) p.firedAt = double.NaN;
        return ref p;
    }

    /// <summary>
    /// Back to the state a fresh copy of a template starts in: no parameters set, the clock at 0.
    /// For a figure that is kept and sent out again instead of copied anew; keeps its storage.
    /// </summary>
    public void ResetState()
    {
        _parameters.Clear();
        _clockBefore = 0d;
        if (_running) _runningSince = Hosting.App.RequireCurrent().Clock.time;
    }

    protected internal override void OnEnable()
    {
        _runningSince = Hosting.App.RequireCurrent().Clock.time;
        _running = true;
    }

    protected internal override void OnDisable()
    {
        _clockBefore = Clock;
        _running = false;
    }

    protected internal override void OnCloned(Component original)
    {
        var source = (Animator)original;
        _parameters = new Dictionary<int, AnimatorParameter>(source._parameters);
        _clockBefore = source.Clock;
        _running = false;
    }
}
