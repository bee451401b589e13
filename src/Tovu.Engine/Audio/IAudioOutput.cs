namespace Tovu.Engine.Audio;

/// <summary>
/// The sound device as the engine sees it: voices that play one clip each. Without a device
/// <see cref="IsReady"/> is false, <see cref="Play"/> returns -1 and every other call does nothing.
/// </summary>
public interface IAudioOutput
{
    bool IsReady { get; }

    /// <summary>Starts the clip from its beginning; returns the voice id, or -1 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>Volume 0..1 of a playing voice.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>True until the voice is stopped or its clip (not looping) has played to the end.</summary>
    bool IsPlaying(int voice);
}
