namespace Tovu.Engine.Audio;

/// <summary>Oscillator shapes for <see cref="SoundSynth"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>Random values held for one period of the frequency: high pitches hiss, low ones rumble.</summary>
    Noise,
}
