using Tovu.Engine.Core;

namespace Tovu.Engine.Audio;

/// <summary>
/// Plays clips on the platform's sound device. One main voice (<see cref="Play"/>, which
/// <see cref="isPlaying"/> follows) and any number of overlapping one-shots.
/// <para>
/// A muted source still plays: the device gets volume 0, so unmuting later is heard at the right
/// point and <see cref="isPlaying"/> stays true. On a machine without a sound device nothing is
/// sent, yet the source behaves the same: <see cref="isPlaying"/> is true from Play until Stop or,
/// for a clip that does not loop, until its length of real time has passed.
/// Hiding or removing the object stops everything it plays.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>Read when the main voice starts; changing it later takes effect at the next Play.</summary>
    public bool loop;

    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool playOnAwake;

    /// <summary>The shared volume this source also follows (music, effects); null for <see cref="AudioGroup.Default"/>.</summary>
    public AudioGroup? group;

    AudioGroup Group => group ?? AudioGroup.Default;

    // The run whose device holds this source's voices; a group outlives runs and must not reach into the next one's device.
    Hosting.App? _playedOn;

    float _volume = 1f;
    bool _mute;
    int _voice = -1;
    bool _playing;
    bool _playingLoop;
    float _playingLength;
    double _startedAt;
    List<(int voice, float scale)> _oneShots = new();

    /// <summary>0..1, applied at once to what is playing.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = MathUtil.Clamp01(value);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool isPlaying
    {
        get
        {
            if (!_playing) return false;
            if (_voice >= 0) return Device is { } d && d.IsPlaying(_voice);
            return _playingLoop || Now - _startedAt < _playingLength;
        }
    }

    /// <summary>Plays <see cref="clip"/> from its start, stopping the main voice first.</summary>
    public void Play()
    {
        StopMain();
        if (clip == null) return;
        _playing = true;
        _playingLoop = loop;
        _playingLength = clip.length;
        _startedAt = Now;
        _playedOn = Hosting.App.Current;
        Group.Track(this);
        if (Device is { IsReady: true } d) _voice = d.Play(clip, SentVolume(1f), loop);
    }

    /// <summary>Plays a clip once over whatever is playing; it does not change <see cref="isPlaying"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (Device is not { IsReady: true } d) return;
        // Drop finished voices first so the list stays as long as what is audible.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!d.IsPlaying(_oneShots[i].voice)) _oneShots.RemoveAt(i);
        var scale = MathUtil.Clamp01(volumeScale);
        var voice = d.Play(oneShot, SentVolume(scale), false);
        if (voice >= 0)
        {
            _oneShots.Add((voice, scale));
            _playedOn = Hosting.App.Current;
            Group.Track(this);
        }
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        Group.Untrack(this);
        if (_oneShots.Count == 0) return;
        var d = Device;
        foreach (var (voice, _) in _oneShots) d?.Stop(voice);
        _oneShots.Clear();
    }

    void StopMain()
    {
        if (_voice >= 0) Device?.Stop(_voice);
        _voice = -1;
        _playing = false;
    }

    internal void ApplyVolume()
    {
        if (_playedOn != null && _playedOn != Hosting.App.Current)
        {
            Group.Untrack(this);
            return;
        }
        if (Device is not { IsReady: true } d) return;
        if (_voice >= 0) d.SetVolume(_voice, SentVolume(1f));
        foreach (var (voice, scale) in _oneShots) d.SetVolume(voice, SentVolume(scale));
    }

    float SentVolume(float scale) => _mute ? 0f : _volume * scale * Group.volume;

    static IAudioOutput? Device => Hosting.App.Current?.Platform.Audio;

    static double Now => Hosting.App.Current?.Clock.unscaledTime ?? 0d;

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component original)
    {
        _voice = -1;
        _playing = false;
        _oneShots = new List<(int voice, float scale)>();
    }
}
