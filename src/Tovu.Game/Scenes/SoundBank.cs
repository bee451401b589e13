/*
 * Synthesises the battle's clips in code and shares one instance of each. Every clip sits in a
 * Lazy, so its work is done at the first read of the matching property and later reads return the
 * same object. A recipe that throws is not retried: the Lazy keeps the exception and throws it
 * again.
 */
using Tovu.Engine.Audio;

namespace Tovu.Game.Scenes;

/// <summary>The battle's sounds, synthesised once per run of the program so nothing is downloaded.</summary>
public static class SoundBank
{
    static readonly Lazy<AudioClip> _battleStart = new(() => SoundSynth.ToClip("battle start", SoundSynth.Concat(
        SoundSynth.Shape(SoundSynth.Mix(
            SoundSynth.Melody("C4:0.5 E4:0.5 G4:0.5 C5:1.5", 300f, Waveform.Square, 0.22f),
            SoundSynth.Melody("C3:0.5 G3:0.5 E3:0.5 C4:1.5", 300f, Waveform.Triangle, 0.3f)),
            new Envelope(0.005f, 0.1f, 0.8f, 0.25f)))));

    static readonly Lazy<AudioClip> _catapult = new(() => SoundSynth.ToClip("catapult shot", SoundSynth.Mix(
        SoundSynth.Shape(SoundSynth.Tone(Waveform.Noise, 0f, 0.35f, 0.5f, seed: 7), new Envelope(0.002f, 0.08f, 0.25f, 0.2f)),
        SoundSynth.Shape(SoundSynth.Sweep(Waveform.Sine, 180f, 55f, 0.3f, 0.7f), new Envelope(0.002f, 0.05f, 0.5f, 0.2f)))));

    /// <summary>
    /// Two tones in sequence, not mixed: the short B5 ends before the longer E6 starts.
    /// </summary>
    static readonly Lazy<AudioClip> _coin = new(() => SoundSynth.ToClip("coin", SoundSynth.Concat(
        SoundSynth.Shape(SoundSynth.Tone(Waveform.Square, SoundSynth.NoteFrequency("B5"), 0.07f, 0.2f), Envelope.Flat),
        SoundSynth.Shape(SoundSynth.Tone(Waveform.Square, SoundSynth.NoteFrequency("E6"), 0.22f, 0.2f), new Envelope(0.002f, 0.05f, 0.5f, 0.15f)))));

    /// <summary>
    /// Both voices must last equally long to end together: counting a bare note or a dash as one
    /// beat, melody and bass each fill 16 beats a line, 32 in all.
    /// </summary>
    static readonly Lazy<AudioClip> _music = new(() => SoundSynth.ToClip("battle music", SoundSynth.Mix(
        SoundSynth.Melody(
            "E4 G4 A4 - E4 G4 B4:2 A4 G4 E4 - D4 E4:3 " +
            "E4 G4 A4 - E4 G4 B4:2 D5 B4 A4 - G4 A4:3", 168f, Waveform.Triangle, 0.28f),
        SoundSynth.Melody(
            "A2:2 E3:2 A2:2 E3:2 C3:2 G3:2 D3:2 A2:2 " +
            "A2:2 E3:2 A2:2 E3:2 F2:2 C3:2 G2:2 A2:2", 168f, Waveform.Square, 0.1f))));

    public static AudioClip BattleStart => _battleStart.Value;
    public static AudioClip CatapultShot => _catapult.Value;
    public static AudioClip Coin => _coin.Value;
    public static AudioClip Music => _music.Value;
}
