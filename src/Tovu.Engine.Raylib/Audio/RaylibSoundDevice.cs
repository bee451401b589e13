using Raylib_cs;
using Tovu.Engine.Audio;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The window library's sound device. Without one (a server, a container) it is not ready and
/// loads nothing; the library itself only logs warnings in that case.
/// </summary>
sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    readonly List<Sound> _sounds = new();
    readonly List<bool> _isAlias = new();
    bool _disposed;

    public RaylibSoundDevice()
    {
        AlsaQuiet.Silence();
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
    }

    public bool IsReady { get; }

    public int Load(AudioClip clip)
    {
        if (!IsReady || clip.samples.Length == 0) return -1;
        Sound sound;
        // The device copies the samples into its own buffer while loading; pinning them for the call is enough.
        fixed (short* samples = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        return RL.IsSoundValid(sound) ? Add(sound, alias: false) : -1;
    }

    public int Alias(int sound)
    {
        var alias = RL.LoadSoundAlias(_sounds[sound]);
        return RL.IsSoundValid(alias) ? Add(alias, alias: true) : -1;
    }

    int Add(Sound sound, bool alias)
    {
        _sounds.Add(sound);
        _isAlias.Add(alias);
        return _sounds.Count - 1;
    }

    public void Play(int sound) => RL.PlaySound(_sounds[sound]);
    public void Stop(int sound) => RL.StopSound(_sounds[sound]);
    public bool IsPlaying(int sound) => RL.IsSoundPlaying(_sounds[sound]);
    public void SetVolume(int sound, float volume) => RL.SetSoundVolume(_sounds[sound], volume);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        // Aliases borrow their source's samples, so they go first.
        for (var i = 0; i < _sounds.Count; i++)
            if (_isAlias[i]) RL.UnloadSoundAlias(_sounds[i]);
        for (var i = 0; i < _sounds.Count; i++)
            if (!_isAlias[i]) RL.UnloadSound(_sounds[i]);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
