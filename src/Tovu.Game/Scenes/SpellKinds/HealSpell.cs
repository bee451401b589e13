using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Game.Economy;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Heal: every warrior of both lines standing in the battle gets its line's full stats back.</summary>
sealed class HealSpell : SpellKind
{
    WarriorsCoreUpgrade[] _lines = Array.Empty<WarriorsCoreUpgrade>();

    public override int Id => SpellsWrapper.Heal;
    public override string Name => "heal";
    public override AudioClip? Sound => SpellSounds.Heal;

    public override void Start(SpellsWrapper spells) => _lines = EngineObject.FindObjectsOfType<WarriorsCoreUpgrade>(true);

    public override void Cast(SpellsWrapper spells)
    {
        foreach (var line in _lines) line.CheckWarriors(1);
    }
}
