using Tovu.Engine.Audio;
using Tovu.Engine.Core;

namespace Tovu.Game.Screens;

/// <summary>Sound effects by id, and the mute switch for every source that exists now.</summary>
public sealed class AudioManager : Behaviour
{
    public const int BattleStart = 7;

    AudioSource[] _audios = Array.Empty<AudioSource>();
    public AudioSource?[] Sfx = Array.Empty<AudioSource?>();

    public void SFXPlay(int id)
    {
        if (id >= 0 && id < Sfx.Length) Sfx[id]?.Play();
    }

    public void MuteAudio(bool _ismute)
    {
        _audios = FindObjectsOfType<AudioSource>();
        foreach (var a in _audios) a.mute = _ismute;
    }
}
