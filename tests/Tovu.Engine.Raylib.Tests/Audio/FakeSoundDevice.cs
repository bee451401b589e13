/*
 * Stands in for the sound hardware in the audio output tests: it records what it is told and plays
 * nothing. A handle is an index into four parallel lists, which grow together in Add, and a
 * started sound stays playing until Stop or FinishAll.
 */
using Tovu.Engine.Audio;

namespace Tovu.Engine.Raylib.Tests.Audio;

/// <summary>Handles that play until a test says they finished.</summary>
sealed class FakeSoundDevice(bool ready = true) : ISoundDevice
{
    /// <summary>
    /// An upload has its clip and aliasOf -1; an alias has a null clip and the handle it shares
    /// samples with. Loads and Aliases count by these marks.
    /// </summary>
    public readonly List<(AudioClip? clip, int aliasOf)> Sounds = new();
    public readonly List<bool> Playing = new();
    public readonly List<float> Volume = new();
    public readonly List<int> Starts = new();

    public bool IsReady => ready;
    public int Loads => Sounds.Count(s => s.clip != null);
    public int Aliases => Sounds.Count(s => s.aliasOf >= 0);

    public int Load(AudioClip clip) => Add(clip, -1);
    public int Alias(int sound) => Add(null, sound);

    int Add(AudioClip? clip, int aliasOf)
    {
        Sounds.Add((clip, aliasOf));
        Playing.Add(false);
        Volume.Add(1f);
        Starts.Add(0);
        return Sounds.Count - 1;
    }

    public void Play(int sound)
    {
        Playing[sound] = true;
        Starts[sound]++;
    }

    public void Stop(int sound) => Playing[sound] = false;
    public bool IsPlaying(int sound) => Playing[sound];
    public void SetVolume(int sound, float volume) => Volume[sound] = volume;

    /// <summary>Every handle reaches the end of its samples.</summary>
    public void FinishAll()
    {
        for (var i = 0; i < Playing.Count; i++) Playing[i] = false;
    }

    public void Dispose() { }
}
