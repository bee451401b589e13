using Tovu.Engine.Audio;

namespace Tovu.Game.Scenes;

/// <summary>The short tick of the panel buttons, synthesised once per run of the program.</summary>
public static class ClickSound
{
    static readonly Lazy<AudioClip> _click = new(() => SoundSynth.ToClip("click",
        SoundSynth.Shape(SoundSynth.Tone(Waveform.Square, SoundSynth.NoteFrequency("A5"), 0.04f, 0.18f), new Envelope(0.001f, 0.02f, 0.3f, 0.02f))));

    public static AudioClip Clip => _click.Value;
}
