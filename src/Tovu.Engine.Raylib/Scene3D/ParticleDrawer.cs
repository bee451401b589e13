using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Particles as small six-sided discs turned to face the camera. A lit effect (stones, dust,
/// coins) is shaded like a tiny faceted ball by the scene's lights, each facet by the direction
/// it leans, so it sits in the scene like the shapes around it; an unlit one (fire, glow) keeps
/// its own colour.
/// </summary>
static class ParticleDrawer
{
    const int Sides = 6;
    static readonly float[] Cos = new float[Sides + 1], Sin = new float[Sides + 1];
    static readonly float[] MidCos = new float[Sides], MidSin = new float[Sides];

    static ParticleDrawer()
    {
        for (var i = 0; i <= Sides; i++)
        {
            var a = MathF.PI * 2f * i / Sides + MathF.PI / Sides;
            Cos[i] = MathF.Cos(a);
            Sin[i] = MathF.Sin(a);
        }
        for (var i = 0; i < Sides; i++)
        {
            var a = MathF.PI * 2f * (i + 0.5f) / Sides + MathF.PI / Sides;
            MidCos[i] = MathF.Cos(a);
            MidSin[i] = MathF.Sin(a);
        }
    }

    public static int Draw(ComponentList<ParticleSystem> systems, TriangleBatch batch, in CameraView view, LightRig lights)
    {
        var drawn = 0;
        // A disc of the same area as the square of the particle's size.
        var radius = 0.62f;
        var toEye = -view.forward;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.size <= 0f || p.color.a <= 0.002f) continue;
                var r = view.right * (p.size * radius);
                var u = view.up * (p.size * radius);
                var rgb = new Vector3(p.color.r, p.color.g, p.color.b);
                var flat = LightRig.Bytes(rgb, p.color.a);
                for (var k = 0; k < Sides; k++)
                {
                    var a = p.position + r * Cos[k] + u * Sin[k];
                    var b = p.position + r * Cos[k + 1] + u * Sin[k + 1];
                    var colour = flat;
                    if (system.lit)
                    {
                        var normal = Vector3.Normalize(toEye * 0.55f + view.right * MidCos[k] + view.up * MidSin[k]);
                        colour = LightRig.Bytes(rgb * lights.At(p.position, normal), p.color.a);
                    }
                    batch.Triangle(p.position, a, b, colour);
                }
                drawn++;
            }
        }
        return drawn;
    }
}
