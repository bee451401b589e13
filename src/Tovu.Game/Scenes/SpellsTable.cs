namespace Tovu.Game.Scenes;

/// <summary>
/// One spell of the spell row: its id (which names its effect, a <see cref="SpellKind"/>), the price
/// of a cast without a charge, the charges a battle starts with, and how its button looks and sounds.
/// </summary>
public sealed record SpellDef
{
    public required int id { get; init; }
    public required int price { get; init; }
    public int charges { get; init; }
    /// <summary>The key of the spell's name in the text tables.</summary>
    public required string text { get; init; }
    /// <summary>The back of its picture.</summary>
    public required string color { get; init; }
    /// <summary>The sound-effect id its button plays, its effect's own sound; 0 for none (a drop sounds when it lands).</summary>
    public int sound { get; init; }
    /// <summary>The bonus offer that grants a charge while the money is short; 0 for none.</summary>
    public int reward { get; init; }
    /// <summary>Its picture: shapes drawn in order over the back.</summary>
    public required SpellShapeDef[] icon { get; init; }
    /// <summary>The figures its effect reads by name (<see cref="SpellKind.Numbers"/>); the shipped spells keep theirs below.</summary>
    public Dictionary<string, float> numbers { get; init; } = new();
}

/// <summary>One shape of a spell's picture, placed by fractions of the picture's square, (0, 0) at the bottom left.</summary>
public sealed record SpellShapeDef
{
    public required string name { get; init; }
    /// <summary>The corners: x0, y0, x1, y1.</summary>
    public required float[] at { get; init; }
    public required string color { get; init; }
    /// <summary>The corners' radius in pixels; left out, the shape is as round as it can be.</summary>
    public float? radius { get; init; }
}

/// <summary>The bomber: how fast it crosses the field, where it flies and where it lets its bombs go.</summary>
public sealed record BomberDef
{
    public required float speed { get; init; }
    /// <summary>The line it flies along (z) and its height.</summary>
    public required float z { get; init; }
    public float height { get; init; } = 7f;
    /// <summary>The x positions where a bomb is let go.</summary>
    public required float[] dropAt { get; init; }
}

public sealed record SpellsFile
{
    /// <summary>The row's buttons, left to right.</summary>
    public required SpellDef[] spells { get; init; }
    /// <summary>Damage of one meteor hit; the spell damage boost comes on top.</summary>
    public required int meteorDamage { get; init; }
    /// <summary>Damage of one ice shard; the spell damage boost comes on top.</summary>
    public required int iceDamage { get; init; }
    public required BomberDef bomber { get; init; }
    /// <summary>Seconds of time ×2 and of gold ×3.</summary>
    public required float[] boostSeconds { get; init; }
    /// <summary>The spell ids the random-spell wheel draws from, with equal chance.</summary>
    public required int[] randomSpells { get; init; }
}
