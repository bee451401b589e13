/*
 * Checks the life of a particle effect: emission by burst and rate, movement, stopping and
 * replaying, copies, and stepping without allocation. Burst builds a one-shot effect whose
 * particle count is easy to predict, and Run starts a host whose frames last an eighth of a
 * second. Effects play as soon as the scene is built unless playOnAwake is off, so several tests
 * read particles before any step. Time then advances through the host's Step or Frame, except in
 * the allocation test, which steps the particle world directly.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Tests.Rendering;

[Collection("app")]
public class ParticleSystemTests
{
    // Frames of an eighth of a second keep the sums of emitted particles exact.
    const float Frame = 0.125f;

    /// <summary>
    /// With no rate and no loop, the count is the burst alone, so tests can expect exact numbers.
    /// Those that need particles to outlive the steps pass a long lifetime.
    /// </summary>
    static ParticleSystem Burst(int count = 10, float lifetime = 0.5f) => new()
    {
        loop = false,
        duration = 0.1f,
        burstCount = count,
        rateOverTime = 0f,
        startLifetime = lifetime,
        startSpeed = 1f,
        shape = EmitterShape.Sphere,
    };

    /// <summary>
    /// The frame length is set only after the scene has been built and its effects have started.
    /// Step times in these tests are multiples of it.
    /// </summary>
    static HeadlessHost Run(Action<Scene> build)
    {
        var host = TestGame.Run(build);
        host.FrameSeconds = Frame;
        return host;
    }

    [Theory]
    [InlineData(20, 100, 20)]
    [InlineData(50, 16, 16)]
    public void Play_emits_the_burst_up_to_the_buffer_and_particles_die_after_their_lifetime(int burst, int capacity, int expected)
    {
        ParticleSystem? ps = null;
        using var host = Run(_ =>
        {
            ps = Burst(burst, lifetime: 0.5f);
            ps.maxParticles = capacity;
            new GameObject("Fx").Add(ps);
        });

        // The burst is there before any step. A burst of 50 into a buffer of 16 keeps 16.
        Assert.Equal(expected, ps!.particleCount);
        host.Step(0.375f);
        Assert.Equal(expected, ps.particleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0.375f, p.age, 4));
        // Three frames brought the age to 0.375, and the fourth brings it to the lifetime of 0.5,
        // at which a particle is already dead. With emission over and nothing alive, the effect no
        // longer counts as playing.
        host.Step(0.125f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 15)]
    public void A_cycle_starts_with_its_burst_and_a_looping_effect_bursts_again_each_cycle(bool loop, int expected)
    {
        ParticleSystem? ps = null;
        using var host = Run(_ =>
        {
            ps = Burst(5, lifetime: 100f);
            ps.duration = 1f;
            ps.loop = loop;
            new GameObject("Fx").Add(ps);
        });
        // In 2.5 s a looping effect starts cycles at 0, 1 and 2 s, so it bursts three times: 3 × 5
        // = 15. The lifetime of 100 s keeps any from dying, so the count is the sum emitted.
        host.Step(2.5f);
        Assert.Equal(expected, ps!.particleCount);
        Assert.Equal(loop, ps.isEmitting);
    }

    [Fact]
    public void Rate_over_time_emits_per_second_of_the_cycle_after_the_start_delay()
    {
        ParticleSystem? ps = null;
        using var host = Run(_ =>
        {
            ps = new ParticleSystem { loop = false, duration = 1f, startDelay = 0.5f, burstCount = 3, rateOverTime = 8f, startLifetime = 100f };
            new GameObject("Fx").Add(ps);
        });
        Assert.Equal(0, ps!.particleCount);
        // Waiting out the start delay already counts as emitting, although there are no particles
        // yet.
        Assert.True(ps.isEmitting);
        host.Step(0.5f);
        Assert.Equal(3, ps.particleCount);
        host.Step(0.5f);
        // Half a second at 8 per second adds 4 to the burst of 3.
        Assert.Equal(3 + 4, ps.particleCount);
        // The cycle ends halfway through this second, so only 4 more are added, 8 in all by rate.
        // The effect stops emitting but still plays, because its particles are alive.
        host.Step(1f);
        Assert.Equal(3 + 8, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_drag_slows_them()
    {
        ParticleSystem? falling = null, dragged = null;
        using var host = Run(_ =>
        {
            falling = Burst(4, lifetime: 10f);
            // No start speed and no spread leave gravity as the only influence, so x must stay 0
            // and the fall speed is 10 × 0.5 = 5.
            falling.startSpeed = 0f;
            falling.shapeRadius = 0f;
            falling.gravity = 10f;
            new GameObject("Falling").Add(falling);

            dragged = Burst(4, lifetime: 10f);
            dragged.startSpeed = 4f;
            dragged.drag = 2f;
            new GameObject("Dragged").Add(dragged);
        });
        host.Step(0.5f);

        foreach (var p in falling!.Particles)
        {
            Assert.Equal(-5f, p.velocity.Y, 3);
            Assert.InRange(p.position.Y, -1.6f, -1.2f); // ½·g·t² = 1.25, a little more with whole steps
            Assert.Equal(0f, p.position.X, 5);
        }
        // Drag of 2 over 0.5 s leaves 4 × e^-1, about 1.47. The decay is exponential, so the
        // result must not depend on how the time is cut into frames.
        foreach (var p in dragged!.Particles)
            Assert.Equal(4f * MathF.Exp(-2f * 0.5f), p.velocity.Length(), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_ends_emission_and_lets_particles_finish_unless_asked_to_clear(bool clear)
    {
        ParticleSystem? ps = null;
        using var host = Run(_ =>
        {
            ps = new ParticleSystem { burstCount = 5, rateOverTime = 8f, startLifetime = 0.5f };
            new GameObject("Fx").Add(ps);
        });
        host.Step(0.25f);
        // Read from the effect and not written out, since both the burst and the rate have added
        // to it.
        var before = ps!.particleCount;

        ps.Stop(clear);

        Assert.False(ps.isEmitting);
        Assert.Equal(clear ? 0 : before, ps.particleCount);
        Assert.Equal(!clear, ps.isPlaying);
        // The count may fall but must not rise above what was there at the stop, which would mean
        // emission went on. After a further 0.5 s all are older than their lifetime.
        host.Step(0.25f);
        Assert.InRange(ps.particleCount, 0, clear ? 0 : before);
        host.Step(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_burst_and_also_plays_the_effects_of_child_objects()
    {
        ParticleSystem? parent = null, child = null;
        using var host = Run(_ =>
        {
            parent = Burst(3, lifetime: 10f);
            parent.playOnAwake = false;
            var go = new GameObject("Fx");
            go.Add(parent);
            var sub = new GameObject("Sparks");
            sub.transform.SetParent(go.transform);
            child = Burst(2, lifetime: 10f);
            child.playOnAwake = false;
            sub.Add(child);
        });
        host.Frame();
        Assert.Equal(0, parent!.particleCount + child!.particleCount);

        // The second Play bursts again without removing what is alive, so the parent holds 3 + 3
        // and the child 2 + 2. The child is never played directly; both Play and Stop reach it
        // through the parent.
        parent.Play();
        parent.Play();

        Assert.Equal(6, parent.particleCount);
        Assert.Equal(4, child.particleCount);
        parent.Stop(clear: true);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void A_copy_has_its_own_buffer_and_starts_empty()
    {
        GameObject? template = null;
        using var host = Run(_ =>
        {
            var ps = Burst(6, lifetime: 10f);
            ps.playOnAwake = false;
            template = new GameObject("Fx");
            template.Add(ps);
        });
        host.Frame();
        var original = template!.GetComponent<ParticleSystem>()!;
        original.Play();

        // The original already holds 6 particles when it is copied, so an empty copy shows that
        // live particles are not carried over. Clearing the original later must leave the copy's 2
        // untouched, which a shared buffer would not.
        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        copy.Emit(2);
        host.Frame();

        Assert.Equal(6, original.particleCount);
        Assert.Equal(2, copy.particleCount);
        original.Clear();
        Assert.Equal(2, copy.particleCount);
        Assert.Equal(2, host.App.Particles.Systems.Count);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void World_space_particles_stay_where_they_were_born_when_the_emitter_moves(bool worldSpace, float expectedShift)
    {
        ParticleSystem? ps = null;
        using var host = Run(_ =>
        {
            ps = Burst(5, lifetime: 10f);
            ps.startSpeed = 0f;
            ps.simulateInWorldSpace = worldSpace;
            new GameObject("Fx").Add(ps);
        });
        // The particles have no speed, so any shift comes from the emitter. Positions are read in
        // world coordinates in both modes: locally simulated particles follow the emitter by 5,
        // world-space ones by 0. The comparison by index relies on none dying in between.
        var born = ps!.Particles.ToArray();

        ps.transform.position = new Vector3(5f, 0f, 0f);
        host.Frame();

        var now = ps.Particles.ToArray();
        Assert.Equal(born.Length, now.Length);
        for (var i = 0; i < born.Length; i++)
            Assert.Equal(expectedShift, now[i].position.X - born[i].position.X, 4);
    }

    [Fact]
    public void Particles_are_born_around_the_emitter_and_fly_along_its_up_axis()
    {
        ParticleSystem? ps = null;
        using var host = Run(_ =>
        {
            ps = Burst(30, lifetime: 10f);
            ps.shape = EmitterShape.Cone;
            ps.coneAngle = 20f;
            ps.shapeRadius = 0.5f;
            var go = new GameObject("Fx");
            go.transform.position = new Vector3(1f, 2f, 3f);
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // up → +Z
            go.Add(ps);
        });
        foreach (var p in ps!.Particles)
        {
            // Births lie within the shape radius of 0.5 around the emitter, with a small margin
            // for rounding.
            Assert.InRange(Vector3.Distance(p.position, new Vector3(1f, 2f, 3f)), 0f, 0.5001f);
            var dir = Vector3.Normalize(p.velocity);
            // A direction within 20° of the up axis, here +Z, has a Z part of at least cos 20°,
            // about 0.94.
            Assert.InRange(dir.Z, MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f, 1f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each call runs its own host with a newly made effect, so equal results cannot come from
        // shared particles.
        Vector3[] Positions()
        {
            ParticleSystem? ps = null;
            using var host = Run(_ => new GameObject("Fx").Add(ps = Burst(8)));
            host.Step(0.25f);
            return ps!.Particles.ToArray().Select(p => p.position).ToArray();
        }

        Assert.Equal(Positions(), Positions());
    }

    [Fact]
    public void Hiding_an_effect_stops_and_clears_it_and_showing_it_plays_it_again()
    {
        ParticleSystem? ps = null;
        using var host = Run(_ => new GameObject("Fx").Add(ps = Burst(4, lifetime: 10f)));
        ps!.gameObject.SetActive(false);
        Assert.False(ps.isPlaying);
        Assert.Empty(host.App.Rendering.ParticleSystems);
        ps.gameObject.SetActive(true);
        // Showing the effect replays its burst. The count is 4 and not 8 because hiding had
        // cleared the earlier particles.
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void Unscaled_effects_keep_moving_while_the_game_is_paused()
    {
        ParticleSystem? scaled = null, unscaled = null;
        using var host = Run(_ =>
        {
            new GameObject("A").Add(scaled = Burst(1, lifetime: 10f));
            new GameObject("B").Add(unscaled = Burst(1, lifetime: 10f));
            unscaled.useUnscaledTime = true;
        });
        // Set after the scene is built, so both effects already have their particle. Scaled time
        // then stands still and its particle keeps age 0, while the other ages by the full 0.5 s.
        Time.timeScale = 0f;
        host.Step(0.5f);
        Assert.Equal(0f, scaled!.Particles[0].age);
        Assert.Equal(0.5f, unscaled!.Particles[0].age, 4);
    }

    [Fact]
    public void Stepping_and_reading_effects_allocates_nothing()
    {
        using var host = Run(_ =>
        {
            for (var i = 0; i < 4; i++)
            {
                var go = new GameObject("Fx");
                go.transform.position = new Vector3(i * 3f, 0f, 0f);
                go.Add(new ParticleSystem { rateOverTime = 40f, burstCount = 20, gravity = 3f, drag = 0.5f, collides = true, maxParticles = 200 });
                go.Add(new MeshRenderer());
                var wall = new GameObject("Wall");
                wall.transform.position = new Vector3(i * 3f, 1.5f, 0f);
                wall.Add(new BoxCollider());
                wall.Add(new MeshRenderer());
            }
            // Adds an effect simulated in local space, so that this mode is measured as well.
            new GameObject("Child").Add(new ParticleSystem { simulateInWorldSpace = false });
        });
        var world = host.App.Particles;
        var registry = host.App.Rendering;
        host.Frames(3);

        // Does by hand what a frame with a drawing window would need: step the particles, then
        // read each particle and each renderer's colour. The loops count too, so an enumerator
        // that allocates would fail the test. Moving one renderer per round keeps a changed
        // transform in the measurement.
        void Steps(int count)
        {
            for (var i = 0; i < count; i++)
            {
                world.Step(Frame);
                foreach (var ps in registry.ParticleSystems)
                    foreach (var p in ps.Particles) _ = p.position;
                foreach (var r in registry.Renderers) _ = RenderMath.EffectiveColor(r);
                registry.Renderers[0].transform.position += Vector3.UnitX;
            }
        }

        Steps(5); // the first steps fill the buffers
        var before = ThreadAllocations.Mark();
        Steps(30);
        // The mark is taken after the warm-up, and the difference must be exactly 0 bytes on this
        // thread.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
