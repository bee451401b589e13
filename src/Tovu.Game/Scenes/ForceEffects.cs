using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using static Tovu.Game.Scenes.ParticlePreset;

namespace Tovu.Game.Scenes;

/// <summary>The particle effects of the player's warriors and towers.</summary>
static class ForceEffects
{
    /// <summary>Golden sparks rising around a warrior whose stats or look change.</summary>
    public static ParticleSystem UpgradeSparkle(GameObject go) => (Burst with
    {
        burstCount = 14,
        maxParticles = 24,
        startLifetime = new(0.5f, 0.9f),
        startSpeed = new(1.2f, 2.6f),
        startSize = 0.18f,
        endSize = 0.02f,
        startColor = Color.FromHex("#fff2a8"),
        endColor = new Color(1f, 0.8f, 0.2f, 0f),
        gravity = -2.5f,
        shape = EmitterShape.Sphere,
        shapeRadius = 0.5f,
    }).AddTo(go);

    /// <summary>The grey puff of a warrior who falls.</summary>
    public static ParticleSystem WarriorFall(GameObject go) => (Burst with
    {
        burstCount = 16,
        maxParticles = 24,
        startLifetime = new(0.4f, 0.8f),
        startSpeed = new(1.5f, 3.5f),
        startSize = 0.3f,
        endSize = 0.05f,
        startColor = Color.FromHex("#d9d4cc"),
        endColor = new Color(0.5f, 0.45f, 0.42f, 0f),
        gravity = 3f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.4f,
    }).AddTo(go);

    /// <summary>A fighter's blow: a short fan of white and yellow sparks where the sword lands.</summary>
    public static ParticleSystem SwordSparks(GameObject go) => (Burst with
    {
        burstCount = 8,
        maxParticles = 12,
        startLifetime = new(0.15f, 0.3f),
        startSpeed = new(2.5f, 4.5f),
        startSize = 0.16f,
        endSize = 0.02f,
        startColor = Color.FromHex("#ffffff"),
        endColor = new Color(1f, 0.85f, 0.3f, 0f),
        shape = EmitterShape.Sphere,
        shapeRadius = 0.15f,
    }).AddTo(go);

    /// <summary>A shooter's shot: a few fast streaks flying out over the field.</summary>
    public static ParticleSystem ArrowVolley(GameObject go) => (Burst with
    {
        burstCount = 3,
        maxParticles = 8,
        startLifetime = new(0.45f, 0.6f),
        startSpeed = new(14f, 17f),
        startSize = 0.12f,
        endSize = 0.1f,
        startColor = Color.FromHex("#f7f1e3"),
        endColor = Color.FromHex("#c8b58a"),
        gravity = 6f,
        shape = EmitterShape.Cone,
        coneAngle = 6f,
        shapeRadius = 0.05f,
    }).AddTo(go);

    /// <summary>The red glow that rises around a raging warrior while the rampage lasts.</summary>
    public static ParticleSystem RampageGlow(GameObject go) => (Flow with
    {
        playOnAwake = false,
        rateOverTime = 26f,
        maxParticles = 32,
        startLifetime = new(0.6f, 1.0f),
        startSpeed = new(1.4f, 2.6f),
        startSize = 0.42f,
        endSize = 0.08f,
        startColor = new Color(1f, 0.22f, 0.08f, 1f),
        endColor = new Color(1f, 0.85f, 0.15f, 0f),
        gravity = -1.5f,
        shape = EmitterShape.Box,
        shapeRadius = 0.55f,
    }).AddTo(go);

    /// <summary>The soft green motes rising from a heal tower.</summary>
    public static ParticleSystem HealMotes(GameObject go) => (Flow with
    {
        rateOverTime = 8f,
        maxParticles = 20,
        startLifetime = new(1f, 1.6f),
        startSpeed = new(0.6f, 1.2f),
        startSize = 0.25f,
        endSize = 0.05f,
        startColor = new Color(0.45f, 1f, 0.55f, 0.9f),
        endColor = new Color(0.2f, 0.9f, 0.4f, 0f),
        gravity = -0.8f,
        shape = EmitterShape.Sphere,
        shapeRadius = 0.6f,
    }).AddTo(go);

    /// <summary>The attack tower's fireballs, lobbed in a steady stream onto the road; they burst on what they hit.</summary>
    public static ParticleSystem Fireballs(GameObject go, float perSecond, float speed) => (Flow with
    {
        rateOverTime = perSecond,
        maxParticles = 24,
        startLifetime = new(2.4f, 2.8f),
        startSpeed = new(speed * 0.92f, speed * 1.08f),
        startSize = 0.5f,
        endSize = 0.36f,
        startColor = Color.FromHex("#ffb347"),
        endColor = Color.FromHex("#e2463f"),
        gravity = 9.8f,
        shape = EmitterShape.Cone,
        coneAngle = 9f,
        shapeRadius = 0.2f,
        collides = true,
        collisionRadius = 0.35f,
        killOnCollision = true,
    }).AddTo(go);

    /// <summary>A burst of coins over the money tower at each payment.</summary>
    public static ParticleSystem CoinPop(GameObject go) => (Burst with
    {
        burstCount = 8,
        maxParticles = 16,
        startLifetime = new(0.6f, 0.9f),
        startSpeed = new(2.5f, 4f),
        startSize = 0.24f,
        endSize = 0.2f,
        startColor = Color.FromHex("#ffcf33"),
        endColor = Color.FromHex("#e0a100"),
        gravity = 9f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.3f,
    }).AddTo(go);

    /// <summary>The slow golden shimmer over an empty tower slot.</summary>
    public static ParticleSystem SlotShimmer(GameObject go) => (Flow with
    {
        rateOverTime = 5f,
        maxParticles = 12,
        startLifetime = new(1f, 1.5f),
        startSpeed = new(0.4f, 0.8f),
        startSize = 0.2f,
        endSize = 0.04f,
        startColor = new Color(1f, 0.9f, 0.5f, 0.9f),
        endColor = new Color(1f, 0.8f, 0.3f, 0f),
        gravity = -0.5f,
        shape = EmitterShape.Box,
        shapeRadius = 0.9f,
    }).AddTo(go);
}
