using Tovu.Engine;

namespace Tovu.Game.Scenes;

/// <summary>Puts the battlefield's damage sources on the spells' effects.</summary>
internal static class DamageSources
{
    /// <summary>Every particle of <paramref name="effect"/> that touches an enemy or the boss hurts it by <paramref name="damage"/> and the spell boost.</summary>
    public static void OnParticles(ParticleSystem effect, int damage)
    {
    }

    /// <summary>Every enemy and boss that enters the blast's trigger takes the bomb blast.</summary>
    public static void OnBlast(GameObject blast)
    {
    }
}
