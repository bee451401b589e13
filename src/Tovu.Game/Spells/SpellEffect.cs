using Tovu.Engine.Audio;
using Tovu.Engine.Core;

namespace Tovu.Game.Spells;

/// <summary>
/// What one spell does in a battle. <see cref="SpellsWrapper"/> keeps the charges and the purchase,
/// the same for every spell, and hands each cast to the spell's effect; a new spell is one such
/// class and one row of the spell table.
/// </summary>
public abstract class SpellEffect
{
    string? _castLog;

    /// <summary>The id of the spell-table row this effect belongs to.</summary>
    public abstract int Id { get; }

    /// <summary>One lower-case word, as the log and the table's error texts name the spell.</summary>
    public abstract string Name { get; }

    /// <summary>The sound its button plays on a press, in the sound-effect id of its row; none by default.</summary>
    public virtual AudioClip? Sound => null;

    /// <summary>While true a cast does nothing and keeps its charge (a drop waits on the field).</summary>
    public virtual bool Pending => false;

    /// <summary>Whether the spell's effect is under way (a timed shower).</summary>
    public virtual bool Active => false;

    /// <summary>The object the spell shows on the field, if it has one of its own.</summary>
    public virtual GameObject? Field => null;

    /// <summary>Where a dropped spell's activator waits to be picked up.</summary>
    public virtual Vector3 Home => Vector3.Zero;

    // Built once, so a cast logs without allocating.
    internal string CastLog => _castLog ??= "spell: " + Name;

    /// <summary>Once every object of the battle exists.</summary>
    public virtual void Start(SpellsWrapper spells) { }

    /// <summary>The player asked for the spell, by its button or by its bonus offer, before a charge is taken.</summary>
    public virtual void Asked() { }

    /// <summary>A charge was taken: the spell takes effect.</summary>
    public abstract void Cast(SpellsWrapper spells);

    /// <summary>Every frame of the battle.</summary>
    public virtual void Update(SpellsWrapper spells) { }

    /// <summary>The activator was let go on the field.</summary>
    public virtual void Dropped() { }
}
