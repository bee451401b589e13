using Tovu.Engine.Core;
using Tovu.Game.Economy;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>What a spell's effect is given to build its objects of the battle: its row and its table, a place for templates, its button.</summary>
public sealed record SpellSite(SpellsFile Table, SpellDef Row, GameObject Templates, ButtonInfo? Button);

/// <summary>
/// A spell's effect together with the objects it puts on the field. A spell is one subclass,
/// found by its <see cref="SpellEffect.Id"/> (<see cref="SpellKinds"/>), and one row of spells.json.
/// </summary>
public abstract class SpellKind : SpellEffect
{
    /// <summary>The names of the figures its row carries in <see cref="SpellDef.numbers"/>, each required; none by default.</summary>
    public virtual string[] Numbers => [];

    /// <summary>Once per battle, before the battle starts; the default builds nothing.</summary>
    public virtual void Build(SpellSite site) { }
}
