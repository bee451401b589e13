using Tovu.Engine.Audio;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>The two volumes of the settings window: the music sources name <see cref="Music"/>; every other source plays in the engine's default group, the effects.</summary>
public static class SoundGroups
{
    public static readonly AudioGroup Music = new("music");

    public static AudioGroup Effects => AudioGroup.Default;

    /// <summary>Takes both volumes from this computer's settings.</summary>
    public static void Apply(LocalSettings settings)
    {
        Music.volume = settings.musicVolume;
        Effects.volume = settings.effectsVolume;
    }
}
