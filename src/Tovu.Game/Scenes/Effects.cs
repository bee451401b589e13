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
        // Dust of the road, lit like the ground it rises from.
        startColor = Color.FromHex("#eadbb8"), endColor = new Color(0.85f, 0.76f, 0.58f, 0f),
        gravity = 4f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.5f,
        maxParticles = 64,
    });

    /// <summary>A bomber's own blast, part of the bomber: it plays where the bomber stands.</summary>
    public static ParticleSystem Explosion(GameObject parent)
    {
        var go = new GameObject("Explosion");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0f, 0.8f, 0f);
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
            lit = false,
            gravity = 2f,
            shape = EmitterShape.Sphere,
            shapeRadius = 0.4f,
            maxParticles = 64,
        });
    }

    /// <summary>A coin man's burst of coins, spawned where he falls; it removes itself.</summary>
    public static ParticleSystem Coins(GameObject go)
    {
        go.Add(new AutoRemove { seconds = 2f });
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
        lit = false,
        gravity = -0.6f,
        shape = EmitterShape.Box,
        shapeRadius = 1.2f,
        maxParticles = 48,
    });
}
