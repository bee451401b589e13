using Tovu.Game.Scenes;

namespace Tovu.Game.Records;

/// <summary>Everything the goals count, for every run so far including the one being played.</summary>
public readonly record struct GoalTotals(long kills, long bosses, int spellMask, int towerMask, int bestLevel, int cleanLevel);

/// <summary>How far a goal has come: the counted value (never above the target) and whether it is reached.</summary>
public static class Goals
{
    /// <summary>
    /// The value a goal counts. Only the spell ids of <paramref name="spellIds"/> and the tower
    /// kinds of <paramref name="towerKinds"/> (bit masks) count towards their goals.
    /// </summary>
    public static long Value(AchievementDef goal, in GoalTotals t, int spellIds, int towerKinds) => goal.kind switch
    {
        "bosses" => t.bosses,
        "kills" => t.kills,
        "level" => t.bestLevel,
        "cleanLevel" => t.cleanLevel,
        "spells" => BitOperations.PopCount((uint)(t.spellMask & spellIds)),
        "towers" => BitOperations.PopCount((uint)(t.towerMask & towerKinds)),
        _ => 0,
    };

    public static bool Reached(AchievementDef goal, in GoalTotals t, int spellIds, int towerKinds) =>
        Value(goal, t, spellIds, towerKinds) >= goal.target;

    /// <summary>The mask of the given ids (ids 0 to 30).</summary>
    public static int MaskOf(IEnumerable<int> ids)
    {
        var mask = 0;
        foreach (var id in ids)
            if (id is >= 0 and < 31) mask |= 1 << id;
        return mask;
    }
}
