/*
 * Gather copies the registry's lights and fog into plain fields; At then sums the light at a
 * point, and Finish turns that sum into a fogged byte colour. PartVertices calls both for each
 * face it keeps, possibly on several planning threads at once. They only read the fields, so
 * Gather must be done before planning starts and must not run during it.
 */
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The frame's lights copied into flat arrays once, so lighting a vertex touches no component:
/// the same sum as <see cref="RenderMath.LightAt"/> (ambient, directional Lambert, point lights
/// fading with the square of the remaining range), plus the registry's linear fog.
/// </summary>
sealed class LightRig
{
    /// <summary>
    /// Entry i of these four arrays describes one light, and only the first _count entries are
    /// current.
    /// </summary>
    Vector3[] _vector = new Vector3[4];
    Vector3[] _colour = new Vector3[4];
    float[] _range = new float[4];
    bool[] _point = new bool[4];
    int _count;
    Vector3 _ambient;
    Vector3 _eye;
    bool _fog;
    Vector3 _fogColour;
    float _fogStart;
    float _fogInvSpan;

    public int Count => _count;

    public void Gather(RenderRegistry registry, Vector3 eye)
    {
        _ambient = new Vector3(registry.ambientLight.r, registry.ambientLight.g, registry.ambientLight.b);
        _eye = eye;
        // An empty or reversed range turns fog off, so the division below never meets a zero span.
        _fog = registry.fog && registry.fogEnd > registry.fogStart;
        _fogColour = new Vector3(registry.fogColor.r, registry.fogColor.g, registry.fogColor.b);
        _fogStart = registry.fogStart;
        _fogInvSpan = _fog ? 1f / (registry.fogEnd - registry.fogStart) : 0f;

        _count = 0;
        var lights = registry.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var point = light.type != LightType.Directional;
            // At skips distances at or beyond the range, so such a light could add nothing.
            if (point && light.range <= 0f) continue;
            if (_count == _vector.Length) Grow();
            _point[_count] = point;
            // Negated so that a normal facing the light gives a positive dot product in At.
            _vector[_count] = point ? light.transform.position : -light.direction;
            _range[_count] = light.range;
            _colour[_count] = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
            _count++;
        }
    }

    /// <summary>
    /// Resizes all four together, as Gather checks only the length of _vector.
    /// </summary>
    void Grow()
    {
        var n = _vector.Length * 2;
        Array.Resize(ref _vector, n);
        Array.Resize(ref _colour, n);
        Array.Resize(ref _range, n);
        Array.Resize(ref _point, n);
    }

    /// <summary>The light reaching a point with the given unit normal.</summary>
    public Vector3 At(Vector3 position, Vector3 normal)
    {
        var sum = _ambient;
        for (var i = 0; i < _count; i++)
        {
            float amount;
            if (!_point[i]) amount = Vector3.Dot(normal, _vector[i]);
            else
            {
                var toLight = _vector[i] - position;
                var d = toLight.Length();
                if (d >= _range[i]) continue;
                var fade = 1f - d / _range[i];
                // At distance 5 of range 10, fade is 0.5 and a quarter of the facing term remains.
                // Almost on the light there is no direction to divide out, so it counts in full.
                amount = d < 1e-6f ? 1f : Vector3.Dot(normal, toLight / d) * fade * fade;
            }
            // A negative amount means the surface faces away; adding it would darken the sum.
            if (amount > 0f) sum += _colour[i] * amount;
        }
        return sum;
    }

    /// <summary>Shaded colour as bytes, fogged by the distance from the eye.</summary>
    public RColor Finish(in SurfaceColor surface, Vector3 light, Vector3 position)
    {
        var c = surface.Shade(new Color(light.X, light.Y, light.Z));
        var rgb = new Vector3(c.r, c.g, c.b);
        if (_fog)
        {
            // With fog from 10 to 30, a distance of 15 gives 5 * 0.05 = 0.25.
            var f = Math.Clamp((Vector3.Distance(position, _eye) - _fogStart) * _fogInvSpan, 0f, 1f);
            rgb = Vector3.Lerp(rgb, _fogColour, f);
        }
        return Bytes(rgb, c.a);
    }

    /// <summary>
    /// The cast truncates, so adding a half rounds to nearest: 0.5 becomes 128, and 1 gives 255.5,
    /// still 255.
    /// </summary>
    public static RColor Bytes(Vector3 rgb, float alpha) => new(
        (byte)(Math.Clamp(rgb.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(rgb.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(rgb.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f));
}
