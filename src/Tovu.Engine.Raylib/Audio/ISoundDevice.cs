using Tovu.Engine.Audio;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The sound calls the voice bookkeeping needs, by handle: one handle plays one voice at a time.
/// The desktop uses the window library's device; tests use a fake that records calls.
/// </summary>
interface ISoundDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Uploads the clip's samples; -1 when the device refuses them.</summary>
    int Load(AudioClip clip);

    /// <summary>Another handle playing the same samples, so a clip can overlap itself; -1 on failure.</summary>
    int Alias(int sound);

    /// <summary>Starts from the beginning, restarting a handle that is playing.</summary>
    void Play(int sound);
    void Stop(int sound);
    bool IsPlaying(int sound);
    void SetVolume(int sound, float volume);
}
