/*
 * Fires a small burst of colliding particles at a target and checks who is told of the hits and
 * what becomes of the particles. Build creates the effect and the target, each with a HitLog, and
 * returns them as a Setup. Each test then steps the host half a second, long enough for the
 * particles to reach the target, and reads the logs and the particle count.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Tests.Rendering;

[Collection("app")]
public class ParticleCollisionTests
{
    sealed class HitLog : Behaviour
    {
        public readonly List<GameObject> Hits = new();
        protected internal override void OnParticleCollision(GameObject other) => Hits.Add(other);
    }

    /// <summary>
    /// Effect and Target are kept beside the logs because each log must name the object on the
    /// opposite side.
    /// </summary>
    sealed record Setup(ParticleSystem Effect, HitLog EffectLog, HitLog TargetLog, GameObject Target);

    // Three particles fly straight up from the origin through a target two units above.
    static Setup Build(bool kill, bool targetIsTrigger = false)
    {
        var effectGo = new GameObject("Fx");
        effectGo.Add(new SphereCollider { radius = 0.3f }); // its own collider is never hit
        // At speed 10 the particles reach the target's lower side, 1.5 units up, after about 0.15
        // s, well within the 0.5 s the tests step. Their lifetime of 1 s outlasts that, so a
        // missing particle was killed by the hit and did not die of age.
        var effect = effectGo.Add(new ParticleSystem
        {
            loop = false, duration = 0.1f, burstCount = 3, rateOverTime = 0f,
            startLifetime = 1f, startSpeed = 10f, shape = EmitterShape.Box, shapeRadius = 0f,
            collides = true, collisionRadius = 0.1f, killOnCollision = kill,
        });
        var effectLog = effectGo.Add(new HitLog());

        var target = new GameObject("Target");
        target.transform.position = new Vector3(0f, 2f, 0f);
        // Two colliders on one object: still one call per particle.
        target.Add(new SphereCollider { radius = 0.5f, isTrigger = targetIsTrigger });
        target.Add(new BoxCollider { isTrigger = targetIsTrigger });
        var targetLog = target.Add(new HitLog());
        return new Setup(effect, effectLog, targetLog, target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_particle_tells_both_sides_once_per_object_and_dies_if_asked(bool kill)
    {
        Setup? s = null;
        using var host = TestGame.Run(_ => s = Build(kill));
        host.Step(0.5f);

        Assert.Equal(3, s!.TargetLog.Hits.Count);
        Assert.All(s.TargetLog.Hits, o => Assert.Same(s.Effect.gameObject, o));
        Assert.Equal(3, s.EffectLog.Hits.Count);
        Assert.All(s.EffectLog.Hits, o => Assert.Same(s.Target, o));
        // Without killing, the three particles live on, yet each has reported the target just
        // once.
        Assert.Equal(kill ? 0 : 3, s.Effect.particleCount);
    }

    [Fact]
    public void Triggers_are_passed_through()
    {
        Setup? s = null;
        // Killing is switched on deliberately: if a trigger counted as a hit, the three particles
        // would be gone.
        using var host = TestGame.Run(_ => s = Build(kill: true, targetIsTrigger: true));
        host.Step(0.5f);

        Assert.Empty(s!.TargetLog.Hits);
        Assert.Equal(3, s.Effect.particleCount);
    }

    [Fact]
    public void Disabled_behaviours_are_not_told()
    {
        Setup? s = null;
        using var host = TestGame.Run(_ => s = Build(kill: true));
        // Only the effect's log is disabled, so the target's three hits prove that the collisions
        // still took place.
        s!.EffectLog.enabled = false;
        host.Step(0.5f);

        Assert.Equal(3, s.TargetLog.Hits.Count);
        Assert.Empty(s.EffectLog.Hits);
    }

    [Fact]
    public void A_callback_that_hides_the_effect_ends_the_pass_safely()
    {
        Setup? s = null;
        using var host = TestGame.Run(_ => s = Build(kill: false));
        s!.Target.Add(new HideOnHit());
        host.Step(0.5f);

        // The first hit hides the effect, so the other two particles must report nothing.
        Assert.Single(s.TargetLog.Hits);
        Assert.False(s.Effect.gameObject.ActiveSelf);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Hosting.LogLevel.Error);
    }

    sealed class HideOnHit : Behaviour
    {
        /// <summary>
        /// This runs on the target, so other is the effect's object.
        /// </summary>
        protected internal override void OnParticleCollision(GameObject other) => other.SetActive(false);
    }
}
