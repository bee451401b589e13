/*
 * Builds four clips from code instead of sound files: each recipe shapes raw waves with envelopes,
 * mixes them where there are several layers, and turns the result into an AudioClip. The recipes
 * sit in Lazy fields, so a clip is made when its property is first read, and later reads return
 * the same object. Callers therefore share the clips, and a change made to one would be heard
 * wherever it plays.
 */
using Tovu.Engine.Audio;

namespace Tovu.Game.Scenes;

/// <summary>The sounds of the player's forces, synthesised once per run of the program.</summary>
public static class ForceSounds
{
    static readonly Lazy<AudioClip> _bow = new(() => SoundSynth.ToClip("bow shot", SoundSynth.Mix(
        SoundSynth.Shape(SoundSynth.Sweep(Waveform.Triangle, 520f, 180f, 0.09f, 0.5f), new Envelope(0.001f, 0.03f, 0.3f, 0.05f)),
        SoundSynth.Shape(SoundSynth.Tone(Waveform.Noise, 0f, 0.07f, 0.2f, seed: 3), new Envelope(0.001f, 0.02f, 0.2f, 0.04f)))));

    static readonly Lazy<AudioClip> _upgrade = new(() => SoundSynth.ToClip("line upgrade", SoundSynth.Shape(
        SoundSynth.Melody("G4:0.5 C5:0.5 E5:0.5 G5:1.5", 520f, Waveform.Square, 0.18f), new Envelope(0.003f, 0.05f, 0.7f, 0.1f))));

    static readonly Lazy<AudioClip> _build = new(() => SoundSynth.ToClip("tower built", SoundSynth.Mix(
        SoundSynth.Shape(SoundSynth.Tone(Waveform.Noise, 0f, 0.25f, 0.35f, seed: 11), new Envelope(0.002f, 0.06f, 0.3f, 0.15f)),
        SoundSynth.Shape(SoundSynth.Melody("C4:0.5 G4:1", 400f, Waveform.Triangle, 0.3f), Envelope.Flat))));

    /// <summary>
    /// A square sweep rising from 110 to 330 lies under the melody, each layer shaped on its own
    /// before Mix joins them.
    /// </summary>
    static readonly Lazy<AudioClip> _rampage = new(() => SoundSynth.ToClip("rampage", SoundSynth.Mix(
        SoundSynth.Shape(SoundSynth.Sweep(Waveform.Square, 110f, 330f, 0.5f, 0.22f), new Envelope(0.01f, 0.1f, 0.7f, 0.2f)),
        SoundSynth.Shape(SoundSynth.Melody("A3:0.5 C4:0.5 E4:0.5 A4:1.5", 360f, Waveform.Triangle, 0.3f), Envelope.Flat))));

    public static AudioClip BowShot => _bow.Value;
    public static AudioClip Upgrade => _upgrade.Value;
    public static AudioClip Build => _build.Value;
    public static AudioClip Rampage => _rampage.Value;
}
