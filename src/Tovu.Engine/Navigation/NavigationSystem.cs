using Tovu.Engine.Core;

namespace Tovu.Engine.Navigation;

/// <summary>
/// Knows the switched-on walkable areas and agents of the running app and moves the agents once
/// per frame, after LateUpdate, on scaled game time (nothing moves while the game is paused).
/// A step makes no garbage once its buffers have grown to the crowd.
/// </summary>
public sealed class NavigationSystem
{
    readonly Hosting.App _app;
    readonly List<NavMeshSurface> _surfaces = new();
    // The records of the agents, in the order they are stepped: an agent's record lives here while it is on.
    readonly SlotArray<AgentState> _states = new();
    readonly AgentSeparation _crowd = new();

    internal NavigationSystem(Hosting.App app) => _app = app;

    /// <summary>Switched-on agents on active objects.</summary>
    public int agentCount => _states.Count;

    /// <summary>Switched-on walkable areas.</summary>
    public IReadOnlyList<NavMeshSurface> surfaces => _surfaces;

    /// <summary>Bumped whenever an area is added, removed or rebuilt; agents re-resolve their destination then.</summary>
    internal int surfacesVersion { get; private set; }

    float _blendFor = float.NaN;
    float _blend;

    /// <summary>How far a heading moves toward a new direction in one step of <paramref name="dt"/>; the same for every agent of a step.</summary>
    internal float HeadingBlend(float dt)
    {
        if (dt != _blendFor)
        {
            _blendFor = dt;
            _blend = 1f - MathF.Exp(-NavMeshAgent.HeadingResponse * dt);
        }
        return _blend;
    }

    /// <summary>Flow fields built by every area so far (for tests: agents sharing a goal share one).</summary>
    internal int fieldsBuilt;

    internal void AddSurface(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
        SurfacesChanged();
    }

    internal void RemoveSurface(NavMeshSurface surface)
    {
        if (_surfaces.Remove(surface)) SurfacesChanged();
    }

    internal void SurfacesChanged() => surfacesVersion++;

    /// <summary>The record of the switched-on agent at <paramref name="index"/>.</summary>
    internal ref AgentState StateAt(int index) => ref _states[index];

    internal void AddAgent(NavMeshAgent agent)
    {
        if (agent.registryIndex >= 0) return;
        var record = agent.ownState;
        record.agent = agent;
        record.transform = agent.transformRef;
        agent.Joined(this);
        _states.Add(record);
    }

    internal void RemoveAgent(NavMeshAgent agent)
    {
        var i = agent.registryIndex;
        if (i < 0 || i >= _states.Count || _states[i].agent != agent) return;
        agent.ownState = _states[i];
        agent.Left();
        _states.RemoveAt(i);
    }

    /// <summary>
    /// The area an agent at this point walks on: one whose rectangle holds the point (the closest
    /// in height when several do), else the nearest one. Null when no area is usable.
    /// </summary>
    public NavMeshSurface? SurfaceFor(Vector3 point)
    {
        NavMeshSurface? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestHeight = float.PositiveInfinity;
        foreach (var s in _surfaces)
        {
            if (!s.usable) continue;
            var d = s.DistanceTo(point);
            var h = MathF.Abs(s.height - point.Y);
            if (d < bestDistance || (d == bestDistance && h < bestHeight))
            {
                best = s;
                bestDistance = d;
                bestHeight = h;
            }
        }
        return best;
    }

    /// <summary>Moves every agent by one frame of game time.</summary>
    internal void Step(float deltaTime)
    {
        if (_states.Count == 0 || !(deltaTime > 0f)) return;
        foreach (var s in _surfaces) s.EnsureBuilt();

        var states = _states.AsSpan();
        var count = states.Length;
        var anySeparation = false;
        foreach (ref readonly var a in states)
            if (a.separation) { anySeparation = true; break; }
        if (anySeparation) _crowd.Build(states);

        // The records lie one after another, so only the transforms are asked for ahead.
        for (var i = 0; i < count; i++)
        {
            if (i + Prefetch.Ahead < count) Prefetch.Object(states[i + Prefetch.Ahead].transform);
            try { NavMeshAgent.Step(ref states[i], i, this, deltaTime, anySeparation ? _crowd : null); }
            catch (Exception e) { _app.LogException(e, states[i].agent, "navigation step"); }
        }
    }

    /// <summary>After a scene unload: the objects of the old scene have unregistered; drop any that were removed without it.</summary>
    internal void Clear()
    {
        for (var i = _states.Count - 1; i >= 0; i--)
            if (_states[i].agent.IsDestroyed) RemoveAgent(_states[i].agent);
        for (var i = _surfaces.Count - 1; i >= 0; i--)
            if (_surfaces[i].IsDestroyed) RemoveSurface(_surfaces[i]);
    }
}
