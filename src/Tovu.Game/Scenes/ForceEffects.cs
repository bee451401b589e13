using Tovu.Engine;

namespace Tovu.Game.Scenes;

/// <summary>The particle effects of the player's warriors and towers.</summary>
internal static class ForceEffects
{
    static ParticleSystem Burst(GameObject go, int count, FloatRange life, FloatRange speed, float size, float endSize, Color start, Color end, float gravity, EmitterShape shape, float radius, int max) =>
        go.Add(new ParticleSystem
        {
            loop = false,
            playOnAwake = false,
            duration = 0.1f,
            burstCount = count,
            rateOverTime = 0f,
            startLifetime = life,
            startSpeed = speed,
            startSize = size, endSize = endSize,
            startColor = start, endColor = end,
            gravity = gravity,
            shape = shape,
            shapeRadius = radius,
            maxParticles = max,
        });

    /// <summary>Golden sparks rising around a warrior whose stats or look change.</summary>
    public static ParticleSystem UpgradeSparkle(GameObject go) =>
        Burst(go, 14, new FloatRange(0.5f, 0.9f), new FloatRange(1.2f, 2.6f), 0.18f, 0.02f,
            Color.FromHex("#fff2a8"), new Color(1f, 0.8f, 0.2f, 0f), -2.5f, EmitterShape.Sphere, 0.5f, 24);

    /// <summary>The grey puff of a warrior who falls.</summary>
    public static ParticleSystem WarriorFall(GameObject go) =>
        Burst(go, 16, new FloatRange(0.4f, 0.8f), new FloatRange(1.5f, 3.5f), 0.3f, 0.05f,
            Color.FromHex("#d9d4cc"), new Color(0.5f, 0.45f, 0.42f, 0f), 3f, EmitterShape.Hemisphere, 0.4f, 24);

    /// <summary>A fighter's blow: a short fan of white and yellow sparks where the sword lands.</summary>
    public static ParticleSystem SwordSparks(GameObject go) =>
        Burst(go, 8, new FloatRange(0.15f, 0.3f), new FloatRange(2.5f, 4.5f), 0.16f, 0.02f,
            Color.FromHex("#ffffff"), new Color(1f, 0.85f, 0.3f, 0f), 0f, EmitterShape.Sphere, 0.15f, 12);

    /// <summary>A shooter's shot: a few fast streaks flying out over the field.</summary>
    public static ParticleSystem ArrowVolley(GameObject go)
    {
        var ps = Burst(go, 3, new FloatRange(0.45f, 0.6f), new FloatRange(14f, 17f), 0.12f, 0.1f,
            Color.FromHex("#f7f1e3"), Color.FromHex("#c8b58a"), 6f, EmitterShape.Cone, 0.05f, 8);
        ps.coneAngle = 6f;
        return ps;
    }

    /// <summary>The red glow that rises around a raging warrior while the rampage lasts.</summary>
    public static ParticleSystem RampageGlow(GameObject go) => go.Add(new ParticleSystem
    {
        loop = true,
        playOnAwake = false,
        duration = 1f,
        rateOverTime = 26f,
        startLifetime = new FloatRange(0.6f, 1.0f),
        startSpeed = new FloatRange(1.4f, 2.6f),
        startSize = 0.42f, endSize = 0.08f,
        startColor = new Color(1f, 0.22f, 0.08f, 1f), endColor = new Color(1f, 0.85f, 0.15f, 0f),
        gravity = -1.5f,
        shape = EmitterShape.Box,
        shapeRadius = 0.55f,
        maxParticles = 32,
    });

    /// <summary>The soft green motes rising from a heal tower.</summary>
    public static ParticleSystem HealMotes(GameObject go) => go.Add(new ParticleSystem
    {
        loop = true,
        playOnAwake = true,
        duration = 1f,
        rateOverTime = 8f,
        startLifetime = new FloatRange(1f, 1.6f),
        startSpeed = new FloatRange(0.6f, 1.2f),
        startSize = 0.25f, endSize = 0.05f,
        startColor = new Color(0.45f, 1f, 0.55f, 0.9f), endColor = new Color(0.2f, 0.9f, 0.4f, 0f),
        gravity = -0.8f,
        shape = EmitterShape.Sphere,
        shapeRadius = 0.6f,
        maxParticles = 20,
    });

    /// <summary>The attack tower's fireballs, lobbed in a steady stream onto the road; they burst on what they hit.</summary>
    public static ParticleSystem Fireballs(GameObject go, float perSecond, float speed) => go.Add(new ParticleSystem
    {
        loop = true,
        playOnAwake = true,
        duration = 1f,
        rateOverTime = perSecond,
        startLifetime = new FloatRange(2.4f, 2.8f),
        startSpeed = new FloatRange(speed * 0.92f, speed * 1.08f),
        startSize = 0.5f, endSize = 0.36f,
        startColor = Color.FromHex("#ffb347"), endColor = Color.FromHex("#e2463f"),
        gravity = 9.8f,
        shape = EmitterShape.Cone,
        coneAngle = 9f,
        shapeRadius = 0.2f,
        collides = true,
        collisionRadius = 0.35f,
        killOnCollision = true,
        maxParticles = 24,
    });

    /// <summary>A burst of coins over the money tower at each payment.</summary>
    public static ParticleSystem CoinPop(GameObject go) =>
        Burst(go, 8, new FloatRange(0.6f, 0.9f), new FloatRange(2.5f, 4f), 0.24f, 0.2f,
            Color.FromHex("#ffcf33"), Color.FromHex("#e0a100"), 9f, EmitterShape.Hemisphere, 0.3f, 16);

    /// <summary>The slow golden shimmer over an empty tower slot.</summary>
    public static ParticleSystem SlotShimmer(GameObject go) => go.Add(new ParticleSystem
    {
        loop = true,
        playOnAwake = true,
        duration = 1f,
        rateOverTime = 5f,
        startLifetime = new FloatRange(1f, 1.5f),
        startSpeed = new FloatRange(0.4f, 0.8f),
        startSize = 0.2f, endSize = 0.04f,
        startColor = new Color(1f, 0.9f, 0.5f, 0.9f), endColor = new Color(1f, 0.8f, 0.3f, 0f),
        gravity = -0.5f,
        shape = EmitterShape.Box,
        shapeRadius = 0.9f,
        maxParticles = 12,
    });
}
