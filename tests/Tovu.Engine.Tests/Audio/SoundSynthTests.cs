/*
 * Tests the sound synthesiser, which works on arrays of float samples and turns them into a 16-bit
 * AudioClip only at the end, in ToClip. Tones, sweeps and melodies are checked by length, peak and
 * silence instead of by exact samples. None of it needs a running app.
 */
using Tovu.Engine.Audio;

namespace Tovu.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Length times 22050 samples per second, in whole samples: 0.001 s gives 22.05, so 22. A
    /// length of zero gives an empty array, not an error.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 11025)]
    [InlineData(0.001f, 22)]
    [InlineData(0f, 0)]
    public void A_tone_has_one_sample_per_tick_of_its_length(float seconds, int samples) =>
        Assert.Equal(samples, SoundSynth.Tone(Waveform.Sine, 440f, seconds).Length);

    [Fact]
    public void A_melody_lasts_exactly_its_beats()
    {
        // 1 + 2 + 0.5 beats at 120 bpm = 1.75 s
        var tune = SoundSynth.Melody("C4 D4:2 -:0.5", 120f);
        // A beat lasts 0.5 s, and the closing half-beat rest takes the last 0.25 s, which is the
        // quarter of a second checked for silence below.
        Assert.Equal((int)MathF.Round(1.75f * SoundSynth.SampleRate), tune.Length);
        Assert.All(tune[^(SoundSynth.SampleRate / 4)..], s => Assert.Equal(0f, s)); // the rest is silent
        Assert.Contains(tune[..SoundSynth.SampleRate], s => s != 0f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void Every_waveform_reaches_but_never_exceeds_its_amplitude(Waveform wave)
    {
        var samples = SoundSynth.Sweep(wave, 200f, 2000f, 0.5f, amplitude: 0.8f);
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.7f, 0.8f);
    }

    [Fact]
    public void Clips_clip_a_loud_mix_to_the_16_bit_range()
    {
        // Where the tones overlap, the sum reaches 2 and must be limited to ±32767 instead of
        // wrapping round. The mix is as long as the longer tone.
        var loud = SoundSynth.Mix(SoundSynth.Tone(Waveform.Square, 100f, 0.1f, 1f), SoundSynth.Tone(Waveform.Square, 100f, 0.2f, 1f));
        var clip = SoundSynth.ToClip("loud", loud);

        Assert.Equal(SoundSynth.Tone(Waveform.Square, 100f, 0.2f).Length, clip.samples.Length);
        Assert.Equal(short.MaxValue, clip.samples.Max());
        Assert.Equal(-short.MaxValue, clip.samples.Min());
        Assert.Equal(0.2f, clip.length, 4);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var a = SoundSynth.Tone(Waveform.Noise, 8000f, 0.05f, seed: 7);
        Assert.Equal(a, SoundSynth.Tone(Waveform.Noise, 8000f, 0.05f, seed: 7));
        Assert.NotEqual(a, SoundSynth.Tone(Waveform.Noise, 8000f, 0.05f, seed: 8));
    }

    /// <summary>
    /// Counted in semitones from A4 = 440 Hz: C4 is nine below, so 440 · 2^(-9/12) = 261.63.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#5", 554.37f)]
    [InlineData("Eb3", 155.56f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz) =>
        Assert.Equal(hz, SoundSynth.NoteFrequency(note), 1);

    /// <summary>
    /// Notes are counted from 1 in the message. An unknown letter and a length of zero are both
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("C4 H4")]
    [InlineData("C4 D4:0")]
    public void A_bad_note_is_refused_with_its_position(string notes) =>
        Assert.Contains("Note 2", Assert.Throws<FormatException>(() => SoundSynth.Melody(notes, 100f)).Message);

    /// <summary>
    /// Attack 0.01 s, decay 0.1 s, sustain level 0.5 and release 0.1 s on a sound of 1 s. The
    /// release starts at 0.9 s, so at 0.95 s half of the sustain level is left: 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.5f)] // half way up the attack
    [InlineData(0.01f, 1f)]
    [InlineData(0.5f, 0.5f)]   // held at the sustain level
    [InlineData(0.95f, 0.25f)] // half way through the release
    [InlineData(1f, 0f)]
    public void An_envelope_rises_decays_holds_and_releases(float t, float level) =>
        Assert.Equal(level, new Envelope(0.01f, 0.1f, 0.5f, 0.1f).LevelAt(t, 1f), 3);
}
