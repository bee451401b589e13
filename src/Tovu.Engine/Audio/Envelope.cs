using Tovu.Engine.Core;

namespace Tovu.Engine.Audio;

/// <summary>
/// Loudness over a sound's length: rise to full in <see cref="attack"/> seconds, fall to
/// <see cref="sustain"/> (0..1) in <see cref="decay"/>, hold, then fade to silence over the last
/// <see cref="release"/> seconds.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Full level throughout, with just enough fade at both ends to avoid clicks.</summary>
    public static Envelope Flat => new(0.003f, 0f, 1f, 0.003f);

    /// <summary>A quick strike that falls away: plucks, hits, coins.</summary>
    public static Envelope Pluck => new(0.003f, 0.08f, 0.4f, 0.06f);

    /// <summary>Level 0..1 at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        var releaseStart = MathF.Max(0f, length - release);
        if (t < releaseStart) return Held(t);
        var fade = release > 0f ? 1f - (t - releaseStart) / release : 0f;
        return Held(releaseStart) * MathUtil.Clamp01(fade);
    }

    float Held(float t)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < decay) return 1f - (1f - sustain) * (t / decay);
        return sustain;
    }
}
