namespace Tovu.Engine.Audio;

/// <summary>
/// A pretend device for tests: it remembers every play and follows each voice as if it were heard,
/// a clip that does not loop ending after its length of the app's real time.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>One voice started on the device.</summary>
    public sealed class Voice
    {
        public int id { get; init; }
        public required string clip { get; init; }
        public float volume { get; internal set; }
        public bool loop { get; init; }
        public float length { get; init; }

        /// <summary>Unscaled app time at the start.</summary>
        public double time { get; init; }

        public bool stopped { get; internal set; }

        /// <summary>Playing at volume 0.</summary>
        public bool muted => volume <= 0f;
    }

    readonly List<Voice> _plays = new();

    /// <summary>False pretends the machine has no sound device.</summary>
    public bool IsReady { get; set; } = true;

    /// <summary>Every voice started, in order; voice ids are their index.</summary>
    public IReadOnlyList<Voice> Plays => _plays;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady) return -1;
        var voice = new Voice
        {
            id = _plays.Count, clip = clip.name, volume = volume, loop = loop, length = clip.length, time = Now,
        };
        _plays.Add(voice);
        return voice.id;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v) v.stopped = true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v) v.volume = volume;
    }

    public bool IsPlaying(int voice) =>
        Find(voice) is { stopped: false } v && (v.loop || Now - v.time < v.length);

    Voice? Find(int voice) => voice >= 0 && voice < _plays.Count ? _plays[voice] : null;

    static double Now => Hosting.App.Current?.Clock.unscaledTime ?? 0d;
}
