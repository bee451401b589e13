using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;
using static Tovu.Game.Scenes.ParticlePreset;

namespace Tovu.Game.Scenes;

/// <summary>The particle effects of the battle.</summary>
static class Effects
{
    /// <summary>The shared death puff the director hands every enemy.</summary>
    public static ParticleSystem DeathPuff(GameObject go) => (Burst with
    {
        burstCount = 18,
        maxParticles = 64,
        startLifetime = new(0.45f, 0.8f),
        startSpeed = new(2f, 5f),
        startSize = 0.32f,
        endSize = 0.05f,
        // Dust of the road, lit like the ground it rises from.
        startColor = Color.FromHex("#eadbb8"),
        endColor = new Color(0.85f, 0.76f, 0.58f, 0f),
        gravity = 4f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.5f,
    }).AddTo(go);

    /// <summary>A bomber's own blast, part of the bomber: it plays where the bomber stands.</summary>
    public static ParticleSystem Explosion(GameObject parent)
    {
        var go = new GameObject("Explosion");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        return (Burst with
        {
            burstCount = 40,
            rateOverTime = 10f,
            maxParticles = 64,
            startLifetime = new(0.35f, 0.9f),
            startSpeed = new(4f, 9f),
            startSize = 0.55f,
            endSize = 0.1f,
            startColor = Color.FromHex("#ffd23f"),
            endColor = new Color(0.85f, 0.2f, 0.05f, 0f),
            lit = false,
            gravity = 2f,
            shape = EmitterShape.Sphere,
            shapeRadius = 0.4f,
        }).AddTo(go);
    }

    /// <summary>A coin man's burst of coins, spawned where he falls; it removes itself.</summary>
    public static ParticleSystem Coins(GameObject go)
    {
        go.Add(new AutoRemove { seconds = 2f });
        return (Burst with
        {
            playOnAwake = true,
            burstCount = 14,
            rateOverTime = 10f,
            maxParticles = 32,
            startLifetime = new(0.8f, 1.2f),
            startSpeed = new(3f, 6f),
            startSize = 0.28f,
            endSize = 0.22f,
            startColor = Color.FromHex("#ffcf33"),
            endColor = Color.FromHex("#e0a100"),
            gravity = 14f,
            shape = EmitterShape.Hemisphere,
            shapeRadius = 0.3f,
        }).AddTo(go);
    }

    /// <summary>The catapult's volley of stones, thrown up and forward over the field.</summary>
    public static ParticleSystem CatapultShot(GameObject go) => (Burst with
    {
        burstCount = 7,
        rateOverTime = 10f,
        maxParticles = 16,
        startLifetime = new(2.2f, 2.6f),
        startSpeed = new(15f, 18f),
        startSize = 0.55f,
        endSize = 0.45f,
        startColor = Color.FromHex("#8d8478"),
        endColor = Color.FromHex("#6f675d"),
        gravity = 9.8f,
        shape = EmitterShape.Cone,
        coneAngle = 10f,
        shapeRadius = 0.3f,
        collides = true,
        collisionRadius = 0.4f,
    }).AddTo(go);

    /// <summary>A thin stream of smoke for the spawn portals.</summary>
    public static ParticleSystem PortalMist(GameObject go) => (Flow with
    {
        rateOverTime = 10f,
        maxParticles = 48,
        startLifetime = new(1.2f, 1.8f),
        startSpeed = new(0.4f, 1.2f),
        startSize = 0.3f,
        endSize = 0.05f,
        startColor = new Color(0.62f, 0.35f, 0.9f, 0.9f),
        endColor = new Color(0.3f, 0.1f, 0.5f, 0f),
        lit = false,
        gravity = -0.6f,
        shape = EmitterShape.Box,
        shapeRadius = 1.2f,
    }).AddTo(go);

    /// <summary>The boss's fall: a big burst of dust and debris.</summary>
    public static ParticleSystem BossDeath(GameObject go) => (Burst with
    {
        burstCount = 48,
        maxParticles = 64,
        startLifetime = new(0.6f, 1.2f),
        startSpeed = new(3f, 7f),
        startSize = 0.6f,
        endSize = 0.1f,
        startColor = Color.FromHex("#e8dcc8"),
        endColor = new Color(0.4f, 0.35f, 0.3f, 0f),
        gravity = 5f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 1f,
    }).AddTo(go);

    /// <summary>Gold sparks when the boss falls to the warriors or the battlefield's weapons.</summary>
    public static ParticleSystem BossFallSparks(GameObject go) => (Burst with
    {
        burstCount = 36,
        maxParticles = 48,
        startLifetime = new(0.8f, 1.4f),
        startSpeed = new(4f, 9f),
        startSize = 0.3f,
        endSize = 0.05f,
        startColor = Color.FromHex("#fff3a0"),
        endColor = new Color(1f, 0.6f, 0.1f, 0f),
        gravity = 6f,
        shape = EmitterShape.Sphere,
        shapeRadius = 0.6f,
    }).AddTo(go);

    /// <summary>Dust where the boss's blow lands.</summary>
    public static ParticleSystem BlowDust(GameObject go) => (Burst with
    {
        burstCount = 14,
        maxParticles = 24,
        startLifetime = new(0.3f, 0.6f),
        startSpeed = new(1.5f, 3.5f),
        startSize = 0.4f,
        endSize = 0.1f,
        startColor = Color.FromHex("#d8c7a8"),
        endColor = new Color(0.6f, 0.5f, 0.4f, 0f),
        gravity = 2f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.5f,
    }).AddTo(go);

    /// <summary>A slow glitter rising around the boss's coin, so it is seen from afar.</summary>
    public static ParticleSystem CoinGlow(GameObject go) => (Flow with
    {
        rateOverTime = 12f,
        maxParticles = 32,
        startLifetime = new(0.8f, 1.4f),
        startSpeed = new(0.8f, 1.8f),
        startSize = 0.16f,
        endSize = 0.02f,
        startColor = Color.FromHex("#fff1a8"),
        endColor = new Color(1f, 0.75f, 0.2f, 0f),
        gravity = -0.5f,
        shape = EmitterShape.Box,
        shapeRadius = 0.9f,
    }).AddTo(go);

    /// <summary>The fireman's gush: one burst of flame thrown forward and down over the road, every <paramref name="interval"/> seconds.</summary>
    public static ParticleSystem FireGush(GameObject go, float interval) => (Burst with
    {
        loop = true,
        playOnAwake = true,
        duration = interval,
        burstCount = 18,
        maxParticles = 32,
        startLifetime = new(0.55f, 0.75f),
        startSpeed = new(7f, 9.5f),
        startSize = 0.5f,
        endSize = 0.75f,
        startColor = new Color(1.4f, 0.8f, 0.1f),
        endColor = new Color(1f, 0.25f, 0.02f, 0.35f),
        gravity = 6f,
        shape = EmitterShape.Cone,
        coneAngle = 14f,
        shapeRadius = 0.15f,
        collides = true,
        collisionRadius = 0.45f,
    }).AddTo(go);

    /// <summary>A powder keg going off: fire and smoke in every direction.</summary>
    public static ParticleSystem KegBlast(GameObject go) => (Burst with
    {
        playOnAwake = true,
        burstCount = 56,
        maxParticles = 64,
        startLifetime = new(0.4f, 1f),
        startSpeed = new(5f, 11f),
        startSize = 0.7f,
        endSize = 0.15f,
        startColor = Color.FromHex("#ffd23f"),
        endColor = new Color(0.35f, 0.3f, 0.28f, 0f),
        gravity = 3f,
        shape = EmitterShape.Hemisphere,
        shapeRadius = 0.6f,
    }).AddTo(go);
}
