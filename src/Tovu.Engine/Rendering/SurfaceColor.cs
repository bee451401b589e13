namespace Tovu.Engine.Rendering;

/// <summary>
/// The colour of one drawn shape split by how light affects it: the final colour under a light
/// colour L is <c>albedo × L + glow</c> (L is white when <see cref="unlit"/>), alpha from albedo.
/// </summary>
public readonly record struct SurfaceColor(Color albedo, Color glow, bool unlit)
{
    public Color Shade(Color light)
    {
        if (unlit) light = Color.white;
        return new Color(albedo.r * light.r + glow.r, albedo.g * light.g + glow.g, albedo.b * light.b + glow.b, albedo.a);
    }
}
