/*
 * Builds the battle's particle systems from fixed settings. Most methods add a ParticleSystem to
 * the object they are given and return it; Explosion puts its system on a new child instead.
 * Effects with loop and playOnAwake both false wait for their holder to play them, while Coins and
 * KegBlast burst once on waking, and PortalMist, CoinGlow and FireGush run on in a loop. FireGush
 * takes its interval as the loop's duration, so that argument spaces the bursts. Burst counts stay
 * below maxParticles throughout, and a change to one should keep the other in step.
 */
using Tovu.Engine;
using Tovu.Game.Battle;

namespace Tovu.Game.Scenes;

/// <summary>The particle effects of the battle.</summary>
internal static class Effects
{
    /// <summary>The shared death puff the director hands every enemy.</summary>
    public static ParticleSystem DeathPuff(GameObject go) => go.Add(new ParticleSystem
    {
        loop = false,
        playOnAwake = false,
        duration = 0.1f,
        burstCount = 18,
        rateOverTime = 0f,
        startLifetime = new FloatRange(0.45f, 0.8f),
        startSpeed = new FloatRange(2f, 5f),
        startSize = 0.32f, endSize = 0.05f,
        startColor = Color.FromHex("#f4f1ea"), endColor = new Color(0.55f, 0.5f, 0.48f, 0f),
        gravity = 4f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.5f,
        maxParticles = 64,
    });

    /// <summary>A bomber's own blast, part of the bomber: it plays where the bomber stands.</summary>
    public static ParticleSystem Explosion(GameObject parent)
    {
        // The blast gets an object of its own so that it can sit at an offset from the bomber and
        // still move with him. It also gives EnemyFactory.Blast a place for the damage component:
        // that is added to the object of the returned system, which is this child and not the
        // enemy's root.
        var go = new GameObject("Explosion");
        // Parented before the position is set, so the offset below is measured from the parent,
        // whatever parenting does to the child's local values.
        go.transform.SetParent(parent.transform, false);
        // Raises the centre of the blast from the feet to about the middle of the body.
        // EnemyFactory passes the enemy's root, which is not scaled (the size goes on its Model
        // child), so the height stays 0.8 for a bomber of any size.
        go.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        // Collisions are not set here; EnemyFactory.Blast switches them on and adds the damage. As
        // the blast hurts what its particles touch, speed and lifetime decide its reach as well as
        // its look. Before gravity, a particle travels between 1.4 units (4 × 0.35) and 8.1 units
        // (9 × 0.9), so a change to either range also changes who gets hurt. The end colour has
        // zero alpha, which lets the fire fade out instead of vanishing.
        return go.Add(new ParticleSystem
        {
            loop = false,
            playOnAwake = false,
            duration = 0.1f,
            burstCount = 40,
            startLifetime = new FloatRange(0.35f, 0.9f),
            startSpeed = new FloatRange(4f, 9f),
            startSize = 0.55f, endSize = 0.1f,
            startColor = Color.FromHex("#ffd23f"), endColor = new Color(0.85f, 0.2f, 0.05f, 0f),
            gravity = 2f,
            shape = EmitterShape.Sphere,
            shapeRadius = 0.4f,
            maxParticles = 64,
        });
    }

    /// <summary>A coin man's burst of coins, spawned where he falls; it removes itself.</summary>
    public static ParticleSystem Coins(GameObject go)
    {
        // The delay has to outlast the burst. Coins leave within the 0.1 seconds of duration and
        // live 1.2 seconds at most, so the last is gone after about 1.3 seconds, well inside the
        // 2. If startLifetime is raised close to 2, raise this too, or coins will disappear in
        // flight.
        go.Add(new AutoRemove { seconds = 2f });
        // Starts by itself on waking, so whoever spawns the object need not play it. The strong
        // gravity makes the coins hop and drop: in units and seconds, one thrown straight up at 6
        // peaks near 1.3 units (36 / 28) and is back at its starting height after about 0.86
        // seconds (12 / 14), within its longest life of 1.2. The end colour has no zero alpha,
        // unlike the explosion's, so coins stay solid to the end.
        return go.Add(new ParticleSystem
        {
            loop = false,
            playOnAwake = true,
            duration = 0.1f,
            burstCount = 14,
            startLifetime = new FloatRange(0.8f, 1.2f),
            startSpeed = new FloatRange(3f, 6f),
            startSize = 0.28f, endSize = 0.22f,
            startColor = Color.FromHex("#ffcf33"), endColor = Color.FromHex("#e0a100"),
            gravity = 14f,
            shape = EmitterShape.Hemisphere,
            shapeRadius = 0.3f,
            maxParticles = 32,
        });
    }

    /// <summary>The catapult's volley of stones, thrown up and forward over the field.</summary>
    public static ParticleSystem CatapultShot(GameObject go) => go.Add(new ParticleSystem
    {
        loop = false,
        playOnAwake = false,
        duration = 0.1f,
        burstCount = 7,
        startLifetime = new FloatRange(2.2f, 2.6f),
        startSpeed = new FloatRange(15f, 18f),
        startSize = 0.55f, endSize = 0.45f,
        startColor = Color.FromHex("#8d8478"), endColor = Color.FromHex("#6f675d"),
        gravity = 9.8f,
        shape = EmitterShape.Cone,
        coneAngle = 10f,
        shapeRadius = 0.3f,
        maxParticles = 16,
        collides = true,
        collisionRadius = 0.4f,
    });

    /// <summary>A thin stream of smoke for the spawn portals.</summary>
    public static ParticleSystem PortalMist(GameObject go) => go.Add(new ParticleSystem
    {
        loop = true,
        playOnAwake = true,
        duration = 1f,
        burstCount = 0,
        rateOverTime = 10f,
        startLifetime = new FloatRange(1.2f, 1.8f),
        startSpeed = new FloatRange(0.4f, 1.2f),
        startSize = 0.3f, endSize = 0.05f,
        startColor = new Color(0.62f, 0.35f, 0.9f, 0.9f), endColor = new Color(0.3f, 0.1f, 0.5f, 0f),
        gravity = -0.6f,
        shape = EmitterShape.Box,
        shapeRadius = 1.2f,
        maxParticles = 48,
    });

    /// <summary>The boss's fall: a big burst of dust and debris.</summary>
    public static ParticleSystem BossDeath(GameObject go) => go.Add(new ParticleSystem
    {
        loop = false,
        playOnAwake = false,
        duration = 0.1f,
        burstCount = 48,
        rateOverTime = 0f,
        startLifetime = new FloatRange(0.6f, 1.2f),
        startSpeed = new FloatRange(3f, 7f),
        startSize = 0.6f, endSize = 0.1f,
        startColor = Color.FromHex("#e8dcc8"), endColor = new Color(0.4f, 0.35f, 0.3f, 0f),
        gravity = 5f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 1f,
        maxParticles = 64,
    });

    /// <summary>Gold sparks when the boss falls to the warriors or the battlefield's weapons.</summary>
    public static ParticleSystem BossFallSparks(GameObject go) => go.Add(new ParticleSystem
    {
        loop = false,
        playOnAwake = false,
        duration = 0.1f,
        burstCount = 36,
        rateOverTime = 0f,
        startLifetime = new FloatRange(0.8f, 1.4f),
        startSpeed = new FloatRange(4f, 9f),
        startSize = 0.3f, endSize = 0.05f,
        startColor = Color.FromHex("#fff3a0"), endColor = new Color(1f, 0.6f, 0.1f, 0f),
        gravity = 6f,
        shape = EmitterShape.Sphere,
        shapeRadius = 0.6f,
        maxParticles = 48,
    });

    /// <summary>Dust where the boss's blow lands.</summary>
    public static ParticleSystem BlowDust(GameObject go) => go.Add(new ParticleSystem
    {
        loop = false,
        playOnAwake = false,
        duration = 0.1f,
        burstCount = 14,
        rateOverTime = 0f,
        startLifetime = new FloatRange(0.3f, 0.6f),
        startSpeed = new FloatRange(1.5f, 3.5f),
        startSize = 0.4f, endSize = 0.1f,
        startColor = Color.FromHex("#d8c7a8"), endColor = new Color(0.6f, 0.5f, 0.4f, 0f),
        gravity = 2f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.5f,
        maxParticles = 24,
    });

    /// <summary>A slow glitter rising around the boss's coin, so it is seen from afar.</summary>
    public static ParticleSystem CoinGlow(GameObject go) => go.Add(new ParticleSystem
    {
        loop = true,
        playOnAwake = true,
        duration = 1f,
        rateOverTime = 12f,
        startLifetime = new FloatRange(0.8f, 1.4f),
        startSpeed = new FloatRange(0.8f, 1.8f),
        startSize = 0.16f, endSize = 0.02f,
        startColor = Color.FromHex("#fff1a8"), endColor = new Color(1f, 0.75f, 0.2f, 0f),
        gravity = -0.5f,
        shape = EmitterShape.Box,
        shapeRadius = 0.9f,
        maxParticles = 32,
    });

    /// <summary>The fireman's gush: one burst of flame thrown forward and down over the road.</summary>
    public static ParticleSystem FireGush(GameObject go, float interval) => go.Add(new ParticleSystem
    {
        loop = true,
        playOnAwake = true,
        duration = interval,
        burstCount = 18,
        rateOverTime = 0f,
        startLifetime = new FloatRange(0.55f, 0.75f),
        startSpeed = new FloatRange(7f, 9.5f),
        startSize = 0.5f, endSize = 0.75f,
        startColor = new Color(1.4f, 0.8f, 0.1f), endColor = new Color(1f, 0.25f, 0.02f, 0.35f),
        gravity = 6f,
        shape = EmitterShape.Cone,
        coneAngle = 14f,
        shapeRadius = 0.15f,
        maxParticles = 32,
        collides = true,
        collisionRadius = 0.45f,
    });

    /// <summary>A powder keg going off: fire and smoke in every direction.</summary>
    public static ParticleSystem KegBlast(GameObject go) => go.Add(new ParticleSystem
    {
        loop = false,
        playOnAwake = true,
        duration = 0.1f,
        burstCount = 56,
        rateOverTime = 0f,
        startLifetime = new FloatRange(0.4f, 1f),
        startSpeed = new FloatRange(5f, 11f),
        startSize = 0.7f, endSize = 0.15f,
        startColor = Color.FromHex("#ffd23f"), endColor = new Color(0.35f, 0.3f, 0.28f, 0f),
        gravity = 3f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.6f,
        maxParticles = 64,
    });
}
