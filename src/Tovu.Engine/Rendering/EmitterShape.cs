namespace Tovu.Engine.Rendering;

/// <summary>
/// Where particles are born and which way they fly, relative to the emitter's up axis (+Y of its
/// object; rotate the object to aim). Sizes come from <see cref="ParticleSystem.shapeRadius"/>; the
/// object's scale does not change them.
/// </summary>
public enum EmitterShape
{
    /// <summary>Inside a ball, flying outward in every direction.</summary>
    Sphere,

    /// <summary>Inside the upper half of a ball, flying outward and upward.</summary>
    Hemisphere,

    /// <summary>On a disc across the up axis, flying up within <see cref="ParticleSystem.coneAngle"/> of it.</summary>
    Cone,

    /// <summary>Inside a cube of half-size <see cref="ParticleSystem.shapeRadius"/>, flying straight up.</summary>
    Box,
}
