using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>Colour and light sums shared by the renderer and the tests, so both agree on what a shape looks like.</summary>
public static class RenderMath
{
    /// <summary>
    /// The renderer's material, then the tint and emission of the nearest <see cref="ModelRenderer"/>
    /// on its object or above. In order: own colour, pushed toward own emission; times the model
    /// colour; pushed toward the model emission.
    /// </summary>
    public static SurfaceColor Surface(MeshRenderer renderer) => Surface(renderer, NearestModel(renderer.transform));

    /// <summary>The same, with the nearest model renderer already known (a renderer finds it while placing the part).</summary>
    public static SurfaceColor Surface(MeshRenderer renderer, ModelRenderer? model)
    {
        var own = renderer.material ?? Material.Default;
        var e1 = MathUtil.Clamp01(own.emission);
        var tint = Color.white;
        var e2 = 0f;
        var modelGlow = Color.black;
        var unlit = own.unlit;

        if (model is { enabled: true, material: { } m })
        {
            tint = m.color;
            e2 = MathUtil.Clamp01(m.emission);
            modelGlow = m.emissionColor;
            unlit |= m.unlit;
        }

        // lerp(lerp(c·L, E1, e1)·T, E2, e2) expanded into a light-scaled part and a constant part.
        var keep = (1f - e1) * (1f - e2);
        var a = own.color;
        var albedo = new Color(a.r * tint.r * keep, a.g * tint.g * keep, a.b * tint.b * keep, a.a * tint.a);
        var k1 = e1 * (1f - e2);
        var g = own.emissionColor;
        var glow = new Color(
            g.r * tint.r * k1 + modelGlow.r * e2,
            g.g * tint.g * k1 + modelGlow.g * e2,
            g.b * tint.b * k1 + modelGlow.b * e2,
            0f);
        return new SurfaceColor(albedo, glow, unlit);
    }

    /// <summary>The colour of the shape under white light: what an unlit renderer draws.</summary>
    public static Color EffectiveColor(MeshRenderer renderer) => Surface(renderer).Shade(Color.white);

    /// <summary>Ambient plus every listed light reaching a surface point with the given unit normal.</summary>
    public static Color LightAt(RenderRegistry registry, Vector3 position, Vector3 normal)
    {
        var sum = registry.ambientLight.WithAlpha(1f);
        foreach (var light in registry.Lights)
        {
            float amount;
            if (light.type == LightType.Directional)
                amount = MathF.Max(0f, Vector3.Dot(normal, -light.direction));
            else
            {
                var toLight = light.transform.position - position;
                var d = toLight.Length();
                if (d >= light.range || light.range <= 0f) continue;
                var fade = 1f - d / light.range;
                amount = d < 1e-6f ? 1f : MathF.Max(0f, Vector3.Dot(normal, toLight / d)) * fade * fade;
            }
            if (amount <= 0f) continue;
            var k = amount * light.intensity;
            sum = new Color(sum.r + light.color.r * k, sum.g + light.color.g * k, sum.b + light.color.b * k, 1f);
        }
        return sum;
    }

    static ModelRenderer? NearestModel(Transform from)
    {
        for (var t = from; t != null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<ModelRenderer>();
            if (m != null) return m;
        }
        return null;
    }
}
