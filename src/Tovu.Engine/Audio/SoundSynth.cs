using System.Globalization;

namespace Tovu.Engine.Audio;

/// <summary>
/// Builds sounds in code, so the game ships no audio files. Buffers are mono floats in -1..1 at
/// <see cref="SampleRate"/>; shape them, mix them, then turn them into a clip with
/// <see cref="ToClip"/>. Everything is deterministic: noise comes from a seeded generator.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 0.5f, int seed = 1) =>
        Sweep(wave, frequency, frequency, seconds, amplitude, seed);

    /// <summary>A tone whose pitch glides from one frequency to another (evenly in pitch, not in hertz).</summary>
    public static float[] Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 0.5f, int seed = 1)
    {
        var buffer = new float[SampleCount(seconds)];
        var exponential = fromHz > 0f && toHz > 0f;
        var ratio = exponential ? toHz / fromHz : 0f;
        var noise = new NoiseSource(seed);
        var phase = 0f;
        var held = noise.Next();
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = buffer.Length > 1 ? i / (float)(buffer.Length - 1) : 0f;
            var hz = exponential ? fromHz * MathF.Pow(ratio, t) : fromHz + (toHz - fromHz) * t;
            buffer[i] = amplitude * Oscillate(wave, phase, held);
            phase += MathF.Max(hz, 0f) / SampleRate;
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
                held = noise.Next();
            }
        }
        return buffer;
    }

    /// <summary>Scales the buffer in place by the envelope over its whole length; returns it.</summary>
    public static float[] Shape(float[] samples, Envelope envelope)
    {
        var length = samples.Length / (float)SampleRate;
        for (var i = 0; i < samples.Length; i++) samples[i] *= envelope.LevelAt(i / (float)SampleRate, length);
        return samples;
    }

    /// <summary>Sums the buffers sample by sample; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] tracks)
    {
        var length = 0;
        foreach (var t in tracks) length = Math.Max(length, t.Length);
        var mix = new float[length];
        foreach (var t in tracks)
            for (var i = 0; i < t.Length; i++) mix[i] += t[i];
        return mix;
    }

    /// <summary>The buffers one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var length = 0;
        foreach (var p in parts) length += p.Length;
        var all = new float[length];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(all, at);
            at += p.Length;
        }
        return all;
    }

    public static float[] Silence(float seconds) => new float[SampleCount(seconds)];

    /// <summary>
    /// A tune from notes separated by spaces: <c>C4 E4 G4:2 -:0.5 A#3</c>. A note is a letter A–G, an
    /// optional # or b, and an octave (A4 is 440 Hz); <c>-</c> is a rest; <c>:beats</c> sets the length
    /// (one beat by default). The result lasts exactly its beats, so it loops without a seam.
    /// </summary>
    public static float[] Melody(string notes, float bpm, Waveform wave = Waveform.Square, float amplitude = 0.3f,
        Envelope? envelope = null, int seed = 1)
    {
        if (bpm <= 0f) throw new ArgumentOutOfRangeException(nameof(bpm), "The tempo must be positive.");
        var env = envelope ?? Envelope.Pluck;
        var tokens = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var parsed = new (float hz, float beats)[tokens.Length];
        var totalBeats = 0f;
        for (var i = 0; i < tokens.Length; i++)
        {
            parsed[i] = ParseToken(tokens[i], i);
            totalBeats += parsed[i].beats;
        }

        var secondsPerBeat = 60f / bpm;
        var tune = new float[SampleCount(totalBeats * secondsPerBeat)];
        var beat = 0f;
        foreach (var (hz, beats) in parsed)
        {
            var start = SampleCount(beat * secondsPerBeat);
            beat += beats;
            var end = Math.Min(SampleCount(beat * secondsPerBeat), tune.Length);
            if (hz <= 0f || end <= start) continue;
            var note = Shape(Tone(wave, hz, (end - start) / (float)SampleRate, amplitude, seed), env);
            Array.Copy(note, 0, tune, start, Math.Min(note.Length, end - start));
        }
        return tune;
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
    public static float NoteFrequency(string note)
    {
        if (!TryNoteFrequency(note, out var hz)) throw new FormatException($"\"{note}\" is not a note like A4, C#5 or Eb3.");
        return hz;
    }

    /// <summary>Clamps to -1..1 and converts to a 16-bit clip.</summary>
    public static AudioClip ToClip(string name, float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return AudioClip.Create(name, pcm, SampleRate);
    }

    static int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    static float Oscillate(Waveform wave, float phase, float held) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => held,
    };

    static (float hz, float beats) ParseToken(string token, int index)
    {
        var colon = token.IndexOf(':');
        var name = colon < 0 ? token : token[..colon];
        var beats = 1f;
        if (colon >= 0 && (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0f))
            throw new FormatException($"Note {index + 1} (\"{token}\"): the length after ':' must be a positive number of beats.");
        if (name == "-") return (0f, beats);
        if (!TryNoteFrequency(name, out var hz))
            throw new FormatException($"Note {index + 1} (\"{token}\") is not a note like A4, C#5, Eb3 or a rest '-'.");
        return (hz, beats);
    }

    static bool TryNoteFrequency(string note, out float hz)
    {
        hz = 0f;
        if (note.Length < 2) return false;
        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue) return false;
        var at = 1;
        if (note[at] == '#') { semitone++; at++; }
        else if (note[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(note.AsSpan(at), NumberStyles.None, CultureInfo.InvariantCulture, out var octave)) return false;
        hz = 440f * MathF.Pow(2f, (semitone + 12 * (octave - 4)) / 12f);
        return true;
    }

    /// <summary>xorshift32: the same seed gives the same noise on every machine.</summary>
    struct NoiseSource(int seed)
    {
        uint _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
