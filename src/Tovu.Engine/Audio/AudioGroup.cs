using Tovu.Engine.Core;

namespace Tovu.Engine.Audio;

/// <summary>
/// A volume shared by every source that names it (music, effects): the device gets the source's
/// own volume times the group's. Changing <see cref="volume"/> reaches what is playing at once.
/// A source without a group follows <see cref="Default"/>.
/// </summary>
public sealed class AudioGroup
{
    /// <summary>The group of every source that names none.</summary>
    public static readonly AudioGroup Default = new("default");

    readonly List<AudioSource> _playing = new();
    float _volume = 1f;

    public AudioGroup(string name) => this.name = name;

    public string name { get; }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            var v = float.IsFinite(value) ? MathUtil.Clamp01(value) : 1f;
            if (v == _volume) return;
            _volume = v;
            for (var i = _playing.Count - 1; i >= 0; i--) _playing[i].ApplyVolume();
        }
    }

    internal void Track(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    internal void Untrack(AudioSource s) => _playing.Remove(s);
}
