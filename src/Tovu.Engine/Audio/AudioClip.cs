namespace Tovu.Engine.Audio;

/// <summary>A sound held in memory: mono 16-bit samples. Shared by reference, like a material.</summary>
public sealed class AudioClip
{
    AudioClip(string name, short[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }

    /// <summary>The samples; treat them as read-only once a clip has been played.</summary>
    public short[] samples { get; }

    public int sampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples.Length / (float)sampleRate;

    public static AudioClip Create(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip \"{name}\": the sample rate must be positive, not {sampleRate}.");
        return new AudioClip(name ?? "", samples, sampleRate);
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
