using Tovu.Engine.Core;
using Tovu.Engine.Rendering;

namespace Tovu.Game.Scenes;

/// <summary>
/// The settings of one particle effect of the game, so that each effect names only how it differs
/// from <see cref="Burst"/> (one puff when played) or <see cref="Flow"/> (a flow from the start).
/// The settings not named here keep the engine's defaults.
/// </summary>
sealed record ParticlePreset
{
    /// <summary>One burst of <see cref="burstCount"/> particles each time it is played, and nothing before.</summary>
    public static ParticlePreset Burst => new();

    /// <summary><see cref="rateOverTime"/> particles a second, from the moment its object is switched on.</summary>
    public static ParticlePreset Flow => new() { loop = true, playOnAwake = true, duration = 1f };

    public bool loop { get; init; }
    public bool playOnAwake { get; init; }
    public float duration { get; init; } = 0.1f;
    public int burstCount { get; init; }
    public float rateOverTime { get; init; }
    public int maxParticles { get; init; } = 100;

    public FloatRange startLifetime { get; init; } = 1f;
    public FloatRange startSpeed { get; init; } = 2f;
    public float startSize { get; init; } = 0.2f;
    public float endSize { get; init; } = 0.2f;
    public Color startColor { get; init; } = Color.white;
    public Color endColor { get; init; } = Color.white.WithAlpha(0f);
    public bool lit { get; init; } = true;
    public float gravity { get; init; }

    public EmitterShape shape { get; init; } = EmitterShape.Cone;
    public float shapeRadius { get; init; } = 0.1f;
    public float coneAngle { get; init; } = 25f;

    public bool collides { get; init; }
    public float collisionRadius { get; init; } = 0.1f;
    public bool killOnCollision { get; init; } = true;

    /// <summary>Adds the effect to <paramref name="go"/>.</summary>
    public ParticleSystem AddTo(GameObject go) => go.Add(new ParticleSystem
    {
        loop = loop,
        playOnAwake = playOnAwake,
        duration = duration,
        burstCount = burstCount,
        rateOverTime = rateOverTime,
        maxParticles = maxParticles,
        startLifetime = startLifetime,
        startSpeed = startSpeed,
        startSize = startSize,
        endSize = endSize,
        startColor = startColor,
        endColor = endColor,
        lit = lit,
        gravity = gravity,
        shape = shape,
        shapeRadius = shapeRadius,
        coneAngle = coneAngle,
        collides = collides,
        collisionRadius = collisionRadius,
        killOnCollision = killOnCollision,
    });
}
