/*
 * Draws a particle's birth offset and unit flight direction from random numbers;
 * ParticleSystem.Emit then rotates both, adds the object's position and multiplies the direction
 * by the start speed.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>Birth offsets and flight directions of each emitter shape, in the emitter's frame (axis +Y).</summary>
static class ParticleShapes
{
    internal static void Sample(EmitterShape shape, float radius, float coneAngleDegrees, System.Random rng,
        out Vector3 offset, out Vector3 direction)
    {
        switch (shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
                direction = RandomUnit(rng);
                if (shape == EmitterShape.Hemisphere) direction.Y = MathF.Abs(direction.Y);
                // Volume grows with the radius cubed, so the cube root spreads births evenly
                // instead of crowding the centre.
                offset = direction * (radius * MathF.Cbrt(rng.NextSingle()));
                break;
            case EmitterShape.Cone:
            {
                var cosMax = MathF.Cos(Math.Clamp(coneAngleDegrees, 0f, 180f) * MathUtil.Deg2Rad);
                // Uniform in the cosine, which covers the cap evenly by area: at 60 degrees cosMax
                // is 0.5, and a draw of 0.5 gives 0.75, about 41 degrees off the axis.
                var cosT = 1f - rng.NextSingle() * (1f - cosMax);
                var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                var phi = rng.NextSingle() * MathF.Tau;
                direction = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
                // The square root keeps births even over the disc's area.
                var r = radius * MathF.Sqrt(rng.NextSingle());
                var psi = rng.NextSingle() * MathF.Tau;
                offset = new Vector3(r * MathF.Cos(psi), 0f, r * MathF.Sin(psi));
                break;
            }
            default:
                offset = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f) * radius;
                direction = Vector3.UnitY;
                break;
        }
    }

    static Vector3 RandomUnit(System.Random rng)
    {
        // Bands of equal height on a sphere have equal area, so a uniform y favours no direction.
        var y = rng.NextSingle() * 2f - 1f;
        var phi = rng.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
    }
}
