/*
 * Synthesises the spells' sound clips and attaches them to a game object as audio sources. Each
 * clip sits in a Lazy, so it is computed when its value is first read and reused from then on.
 * Fill reads six of them and stores the sources in the caller's array by sound-effect id, while
 * the blast is fetched separately through Blast.
 */
using Tovu.Engine;

namespace Tovu.Game.Scenes;

/// <summary>The spells' sounds, synthesised once per run of the program, by sound-effect id.</summary>
internal static class SpellSounds
{
    static AudioClip Clip(string name, float[] samples) => SoundSynth.ToClip(name, samples);

    /// <summary>
    /// Both layers are mixed first and then shaped, so one envelope governs the noise and the sweep
    /// together.
    /// </summary>
    static readonly Lazy<AudioClip> _stun = new(() => Clip("stun", SoundSynth.Shape(
        SoundSynth.Mix(SoundSynth.Tone(Waveform.Noise, 0f, 0.35f, 0.25f, seed: 3), SoundSynth.Sweep(Waveform.Square, 900f, 300f, 0.35f, 0.25f)),
        new Envelope(0.003f, 0.05f, 0.6f, 0.2f))));

    static readonly Lazy<AudioClip> _drop = new(() => Clip("drop", SoundSynth.Shape(
        SoundSynth.Sweep(Waveform.Sine, 420f, 140f, 0.22f, 0.6f), new Envelope(0.002f, 0.04f, 0.5f, 0.12f))));

    static readonly Lazy<AudioClip> _ice = new(() => Clip("ice", SoundSynth.Shape(
        SoundSynth.Melody("E6:0.5 B6:0.5 E7:0.5 B6:1", 360f, Waveform.Sine, 0.25f), new Envelope(0.002f, 0.05f, 0.7f, 0.3f))));

    static readonly Lazy<AudioClip> _heal = new(() => Clip("heal", SoundSynth.Shape(
        SoundSynth.Melody("C5:0.5 E5:0.5 G5:0.5 C6:1.5", 320f, Waveform.Triangle, 0.35f), new Envelope(0.005f, 0.05f, 0.8f, 0.3f))));

    /// <summary>
    /// Here each layer is shaped before the mix, because the sweep and the noise follow different
    /// envelopes.
    /// </summary>
    static readonly Lazy<AudioClip> _meteor = new(() => Clip("meteor", SoundSynth.Mix(
        SoundSynth.Shape(SoundSynth.Sweep(Waveform.Sine, 700f, 60f, 0.8f, 0.5f), new Envelope(0.01f, 0.2f, 0.6f, 0.3f)),
        SoundSynth.Shape(SoundSynth.Tone(Waveform.Noise, 0f, 0.8f, 0.3f, seed: 11), new Envelope(0.2f, 0.2f, 0.5f, 0.3f)))));

    static readonly Lazy<AudioClip> _bomber = new(() => Clip("bomber", SoundSynth.Shape(
        SoundSynth.Mix(SoundSynth.Tone(Waveform.Square, 70f, 1.1f, 0.18f), SoundSynth.Tone(Waveform.Noise, 0f, 1.1f, 0.12f, seed: 5)),
        new Envelope(0.25f, 0.1f, 0.8f, 0.5f))));

    static readonly Lazy<AudioClip> _blast = new(() => Clip("blast", SoundSynth.Mix(
        SoundSynth.Shape(SoundSynth.Tone(Waveform.Noise, 0f, 0.6f, 0.6f, seed: 9), new Envelope(0.002f, 0.1f, 0.3f, 0.4f)),
        SoundSynth.Shape(SoundSynth.Sweep(Waveform.Sine, 140f, 40f, 0.5f, 0.7f), new Envelope(0.002f, 0.1f, 0.5f, 0.3f)))));

    /// <summary>Sound-effect ids of the spells: 1 stun, 2 drop, 4 ice, 10 heal, 11 meteor, 12 bomber.</summary>
    public static void Fill(GameObject sound, AudioSource?[] sfx)
    {
        // The array needs at least 13 entries, as 12 is the highest index written; the entries not
        // listed here are left as they were. A second call adds new sources but reuses the clips.
        sfx[1] = sound.Add(new AudioSource { clip = _stun.Value, volume = 0.7f });
        sfx[2] = sound.Add(new AudioSource { clip = _drop.Value, volume = 0.8f });
        sfx[4] = sound.Add(new AudioSource { clip = _ice.Value, volume = 0.7f });
        sfx[10] = sound.Add(new AudioSource { clip = _heal.Value, volume = 0.7f });
        sfx[11] = sound.Add(new AudioSource { clip = _meteor.Value, volume = 0.7f });
        sfx[12] = sound.Add(new AudioSource { clip = _bomber.Value, volume = 0.7f });
    }

    /// <summary>
    /// Not part of Fill, so this clip is computed only when a caller first asks for it.
    /// </summary>
    public static AudioClip Blast => _blast.Value;
}
