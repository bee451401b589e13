namespace Tovu.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis, like the sun; position does not matter.</summary>
    Directional,

    /// <summary>Shines from the light's position in every direction, fading to nothing at its range.</summary>
    Point,
}
