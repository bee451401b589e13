namespace Tovu.Game.Scenes;

/// <summary>One spell of the spell row: its id, the price of a cast without a charge and the charges a battle starts with.</summary>
public sealed record SpellDef
{
    public required int id { get; init; }
    public required int price { get; init; }
    public int charges { get; init; }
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
