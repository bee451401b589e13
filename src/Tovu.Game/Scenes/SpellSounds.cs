using System.Collections.Frozen;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>The spells' sounds, synthesised once per run of the program, and their places among the sound effects.</summary>
static class SpellSounds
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

    /// <summary>The sound-effect id of a drop landing, the mines' and the poison's.</summary>
    public const int DropId = 2;

    /// <summary>Sound-effect ids the spell table cannot give a spell's button: the drop, the battle's start and the rampage.</summary>
    public static readonly FrozenSet<int> Reserved = FrozenSet.ToFrozenSet([DropId, AudioManager.BattleStart, Forces.Rampage.SoundId]);

    /// <summary>The drop's sound, and each spell's own sound at the sound-effect id of its row.</summary>
    public static void Fill(GameObject sound, AudioSource?[] sfx, SpellDef[] spells)
    {
        sfx[DropId] = sound.Add(new AudioSource { clip = _drop.Value, volume = 0.8f });
        foreach (var s in spells)
            if (s.sound > 0) sfx[s.sound] = sound.Add(new AudioSource { clip = SpellKinds.Create(s.id).Sound, volume = 0.7f });
    }

    public static AudioClip Stun => _stun.Value;
    public static AudioClip Ice => _ice.Value;
    public static AudioClip Heal => _heal.Value;
    public static AudioClip Meteor => _meteor.Value;
    public static AudioClip Bomber => _bomber.Value;
    /// <summary>
    /// Not part of Fill, so this clip is computed only when a caller first asks for it.
    /// </summary>
    public static AudioClip Blast => _blast.Value;
}
