using Tovu.Engine.Core;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Rendering;

/// <summary>
/// Simulates the particles of every enabled effect that is emitting or has live particles, once per
/// frame with game time (or real time for effects that ask for it), and delivers particle hits.
/// </summary>
public sealed class ParticleWorld
{
    readonly Hosting.App _app;
    readonly List<ParticleSystem> _stepping = new();
    readonly List<Collider> _touching = new();

    internal ParticleWorld(Hosting.App app)
    {
        _app = app;
        Systems = new ComponentList<ParticleSystem>(static ps => ps.registryEntry);
    }

    /// <summary>The enabled effects in creation order.</summary>
    public ComponentList<ParticleSystem> Systems { get; }

    internal void Step(float deltaTime)
    {
        // A snapshot, because hit callbacks may show, hide or spawn effects.
        foreach (var ps in Systems)
            if (ps.isPlaying) _stepping.Add(ps);
        var unscaled = _app.Clock.unscaledDeltaTime;
        for (var i = 0; i < _stepping.Count; i++)
        {
            var ps = _stepping[i];
            if (!ps.registryEntry.live || ps.IsDestroyed) continue;
            try { ps.Simulate(ps.useUnscaledTime ? unscaled : deltaTime, this); }
            catch (Exception e) { _app.LogException(e, ps, "particle step"); }
        }
        _stepping.Clear();
    }

    /// <summary>Tests every live particle of one effect against the colliders and reports new touches.</summary>
    internal void Collide(ParticleSystem ps)
    {
        var buffer = ps.Buffer;
        if (buffer == null) return;
        var version = buffer.version;
        var effect = ps.gameObject;
        for (var i = 0; i < buffer.count;)
        {
            _touching.Clear();
            var found = _app.Physics.OverlapSphere(buffer.items[i].position, ps.collisionRadius, _touching, includeTriggers: false);
            found = Math.Min(found, _touching.Count);
            var kill = false;
            for (var k = 0; k < found; k++)
            {
                var collider = _touching[k];
                if (collider.IsDestroyed) continue;
                var other = collider.gameObject;
                if (IsSelfOrParent(other, ps.transform) || buffer.items[i].HasHit(other)) continue;
                buffer.items[i].RememberHit(other);
                Deliver(other, effect);
                Deliver(effect, other);
                // A callback that cleared, hid or removed the effect ends this pass.
                if (ps.Buffer != buffer || buffer.version != version || !ps.registryEntry.live) return;
                kill |= ps.killOnCollision;
            }
            if (kill) buffer.RemoveAt(i);
            else i++;
        }
        _touching.Clear();
    }

    static bool IsSelfOrParent(GameObject candidate, Transform from)
    {
        for (var t = from; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, candidate)) return true;
        return false;
    }

    /// <summary>Tells the enabled behaviours of <paramref name="target"/> that a particle touched <paramref name="other"/>.</summary>
    internal void Deliver(GameObject target, GameObject other)
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        var components = target.components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { b.OnParticleCollision(other); }
            catch (Exception e) { _app.LogException(e, b, nameof(Behaviour.OnParticleCollision)); }
        }
    }

    /// <summary>After a scene unload: the effects of the old scene have left; nothing stays referenced.</summary>
    internal void Clear()
    {
        Systems.Flush();
        _stepping.Clear();
        _touching.Clear();
    }
}
