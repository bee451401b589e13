using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>
/// A particle effect. Particles are born around the object (see <see cref="EmitterShape"/>: the
/// object's up axis is the emitter's direction) and simulated by the app's
/// <see cref="ParticleWorld"/> once per frame, after the updates.
/// <para>
/// A cycle lasts <see cref="duration"/> seconds after <see cref="startDelay"/>: it begins with
/// <see cref="burstCount"/> particles and emits <see cref="rateOverTime"/> per second; a looping
/// effect starts the next cycle (burst included) at once. Play, Stop and Clear also act on the
/// effects of active child objects; <see cref="playOnAwake"/> plays this effect alone each time it
/// is enabled, and hiding an effect stops and clears it.
/// </para>
/// <para>
/// A copy made by Instantiate starts empty with its own buffer. Particles live in world space and
/// stay where they were born when the emitter moves, unless <see cref="simulateInWorldSpace"/> is
/// off, in which case they are carried along with it.
/// </para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    internal RegistryEntry registryEntry = new();

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;

    public FloatRange startLifetime = 1f;
    public FloatRange startSpeed = 2f;

    /// <summary>Size and colour blend from the start to the end value over each particle's life.</summary>
    public float startSize = 0.2f;
    public float endSize = 0.2f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);

    /// <summary>Shaded by the scene's lights like the shapes around it (stones, dust); off for what glows by itself (fire, sparks, mist).</summary>
    public bool lit = true;

    /// <summary>Downward acceleration in units/s².</summary>
    public float gravity;

    /// <summary>Fraction of speed lost per second, as an exponential decay rate.</summary>
    public float drag;

    /// <summary>Buffer capacity, allocated once; particles beyond it are not emitted.</summary>
    public int maxParticles = 100;
    public int burstCount;
    public float rateOverTime = 10f;

    public EmitterShape shape = EmitterShape.Cone;
    public float shapeRadius = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;

    public bool simulateInWorldSpace = true;

    /// <summary>
    /// Each live particle tests a sphere of <see cref="collisionRadius"/> against the solid colliders
    /// (not triggers, not those of this object or its parents). On touching an object, its enabled
    /// behaviours get OnParticleCollision(this effect's object) and this object's behaviours get
    /// OnParticleCollision(that object), once per particle and object.
    /// </summary>
    public bool collides;
    public float collisionRadius = 0.1f;
    public bool killOnCollision = true;

    /// <summary>Keep moving while the game is paused (menus, pause screens).</summary>
    public bool useUnscaledTime;

    ParticleBuffer? _buffer;
    bool _emitting;
    float _delayLeft;
    float _cycleTime;
    float _emitDebt;
    bool _burstDone;
    Matrix4x4 _lastMatrix;
    bool _hasLastMatrix;

    /// <summary>Emitting, or particles still alive (an effect that was stopped plays out).</summary>
    public bool isPlaying => _emitting || particleCount > 0;

    /// <summary>Between Play and Stop (the start delay included), until a non-looping cycle ends.</summary>
    public bool isEmitting => _emitting;

    public int particleCount => _buffer?.count ?? 0;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles =>
        _buffer == null ? ReadOnlySpan<Particle>.Empty : new ReadOnlySpan<Particle>(_buffer.items, 0, _buffer.count);

    internal ParticleBuffer? Buffer => _buffer;

    /// <summary>Starts from the beginning: the delay, then the burst. Live particles play out.</summary>
    public void Play()
    {
        PlaySelf();
        ForEachChild(this, static ps => ps.PlaySelf());
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        StopSelf(clear);
        ForEachChild(this, clear ? static ps => ps.StopSelf(true) : static ps => ps.StopSelf(false));
    }

    /// <summary>Removes every live particle; emission carries on if playing.</summary>
    public void Clear()
    {
        _buffer?.Clear();
        ForEachChild(this, static ps => ps._buffer?.Clear());
    }

    /// <summary>Emits particles now, whether playing or not, as far as the buffer has room.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var buffer = EnsureBuffer();
        CarryWithEmitter();
        var rng = Hosting.App.RequireCurrent().Random;
        var rotation = transform.rotation;
        var origin = transform.position;
        for (var i = 0; i < count && buffer.count < buffer.Capacity; i++)
        {
            ParticleShapes.Sample(shape, shapeRadius, coneAngle, rng, out var offset, out var direction);
            buffer.items[buffer.count++] = new Particle
            {
                position = origin + Vector3.Transform(offset, rotation),
                velocity = Vector3.Transform(direction, rotation) * startSpeed.Sample(rng),
                size = startSize,
                color = startColor,
                lifetime = MathF.Max(startLifetime.Sample(rng), 1e-3f),
            };
        }
    }

    void PlaySelf()
    {
        EnsureBuffer();
        _emitting = true;
        _delayLeft = MathF.Max(startDelay, 0f);
        _cycleTime = 0f;
        _emitDebt = 0f;
        _burstDone = false;
        if (_delayLeft <= 0f) StartCycle();
    }

    void StopSelf(bool clear)
    {
        _emitting = false;
        if (clear) _buffer?.Clear();
    }

    void StartCycle()
    {
        _burstDone = true;
        Emit(burstCount);
    }

    /// <summary>One step: age and move the live particles, emit new ones, then test collisions.</summary>
    internal void Simulate(float dt, ParticleWorld world)
    {
        if (dt <= 0f) return;
        var buffer = EnsureBuffer();
        CarryWithEmitter();
        Integrate(buffer, dt);
        AdvanceEmission(dt);
        if (collides && buffer.count > 0) world.Collide(this);
    }

    void Integrate(ParticleBuffer buffer, float dt)
    {
        var damping = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        var pull = new Vector3(0f, -gravity * dt, 0f);
        var items = buffer.items;
        for (var i = 0; i < buffer.count;)
        {
            ref var p = ref items[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buffer.RemoveAt(i);
                continue;
            }
            p.velocity = (p.velocity + pull) * damping;
            p.position += p.velocity * dt;
            var t = p.age / p.lifetime;
            p.size = startSize + (endSize - startSize) * t;
            p.color = Color.Lerp(startColor, endColor, t);
            i++;
        }
    }

    void AdvanceEmission(float dt)
    {
        if (!_emitting) return;
        var remaining = dt;
        if (_delayLeft > 0f)
        {
            var wait = MathF.Min(_delayLeft, remaining);
            _delayLeft -= wait;
            remaining -= wait;
            if (_delayLeft > 0f) return;
        }
        if (!_burstDone) StartCycle();

        var length = MathF.Max(duration, 1e-3f);
        while (remaining > 0f && _emitting)
        {
            var step = MathF.Min(remaining, length - _cycleTime);
            _emitDebt += rateOverTime * step;
            var due = (int)_emitDebt;
            _emitDebt -= due;
            Emit(due);
            _cycleTime += step;
            remaining -= step;
            if (_cycleTime < length) break;
            if (!loop)
            {
                _emitting = false;
                break;
            }
            _cycleTime = 0f;
            StartCycle();
        }
    }

    /// <summary>Local-space particles follow every move of the emitter since the last step.</summary>
    void CarryWithEmitter()
    {
        var m = transform.localToWorldMatrix;
        if (!simulateInWorldSpace && _hasLastMatrix && m != _lastMatrix && _buffer is { count: > 0 } buffer
            && Matrix4x4.Invert(_lastMatrix, out var inverse))
        {
            var delta = inverse * m;
            for (var i = 0; i < buffer.count; i++)
            {
                ref var p = ref buffer.items[i];
                p.position = Vector3.Transform(p.position, delta);
                p.velocity = Vector3.TransformNormal(p.velocity, delta);
            }
        }
        _lastMatrix = m;
        _hasLastMatrix = true;
    }

    ParticleBuffer EnsureBuffer()
    {
        var capacity = Math.Max(maxParticles, 0);
        if (_buffer != null && _buffer.Capacity == capacity) return _buffer;
        var fresh = new ParticleBuffer(capacity);
        if (_buffer != null)
        {
            fresh.count = Math.Min(_buffer.count, capacity);
            Array.Copy(_buffer.items, fresh.items, fresh.count);
            fresh.version = _buffer.version + 1;
        }
        _buffer = fresh;
        return fresh;
    }

    static void ForEachChild(ParticleSystem root, Action<ParticleSystem> action) => VisitChildren(root.transform, action);

    static void VisitChildren(Transform parent, Action<ParticleSystem> action)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.gameObject.ActiveSelf) continue;
            var ps = child.gameObject.GetComponent<ParticleSystem>();
            if (ps != null) action(ps);
            VisitChildren(child, action);
        }
    }

    protected internal override void OnEnable()
    {
        Hosting.App.RequireCurrent().Particles.Systems.Add(this);
        EnsureBuffer();
        _hasLastMatrix = false;
        if (playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        Hosting.App.Current?.Particles.Systems.Remove(this);
        StopSelf(clear: true);
    }

    protected internal override void OnCloned(Component original)
    {
        _buffer = null;
        _emitting = false;
        _delayLeft = 0f;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _burstDone = false;
        _hasLastMatrix = false;
    }
}
