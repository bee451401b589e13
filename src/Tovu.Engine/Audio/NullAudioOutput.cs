namespace Tovu.Engine.Audio;

/// <summary>No sound device: every call is accepted and nothing is heard.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool IsReady => false;
    public int Play(AudioClip clip, float volume, bool loop) => -1;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
}
