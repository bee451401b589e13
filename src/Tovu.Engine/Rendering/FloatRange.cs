namespace Tovu.Engine.Rendering;

/// <summary>A value picked at random between two bounds; a single number converts to a fixed range.</summary>
public readonly record struct FloatRange(float min, float max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Sample(System.Random random) => min + (max - min) * random.NextSingle();
}
