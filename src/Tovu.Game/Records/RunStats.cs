namespace Tovu.Game.Records;

/// <summary>
/// The counters of the run being played: plain numbers the battle bumps as things happen (no
/// allocation in the frame loop). <see cref="changes"/> grows with every bump, so the keeper of
/// the records sees in one comparison per frame whether a goal may have been reached.
/// </summary>
public static class RunStats
{
    public static int kills;
    public static int bosses;
    public static float earned;
    public static float spent;
    public static int spellsCast;

    /// <summary>Bit n is set once spell id n has been cast in this run.</summary>
    public static int spellMask;

    /// <summary>Bit n is set once tower kind n has been built in this run.</summary>
    public static int towerMask;

    public static bool wallDamaged;

    /// <summary>Bumped by every counter change.</summary>
    public static int changes;

    /// <summary>True while the wall itself destroys an enemy at its gate: that is no kill of the player's.</summary>
    public static bool atWall;

    /// <summary>Starts the counters of a new run.</summary>
    public static void Begin()
    {
        kills = bosses = spellsCast = spellMask = towerMask = 0;
        earned = spent = 0f;
        wallDamaged = atWall = false;
        changes++;
    }

    public static void Kill()
    {
        if (atWall) return;
        kills++;
        changes++;
    }

    public static void BossKilled()
    {
        bosses++;
        changes++;
    }

    /// <summary>A change of the wallet: what comes in is earned, what goes out is spent.</summary>
    public static void Money(float delta)
    {
        if (delta > 0f) earned += delta;
        else if (delta < 0f) spent -= delta;
    }

    public static void SpellCast(int spellId)
    {
        spellsCast++;
        if (spellId is >= 0 and < 31) spellMask |= 1 << spellId;
        changes++;
    }

    public static void TowerBuilt(int kind)
    {
        if (kind is >= 0 and < 31) towerMask |= 1 << kind;
        changes++;
    }

    public static void WallHit()
    {
        wallDamaged = true;
        changes++;
    }

    internal static void ResetForNewRun()
    {
        Begin();
        changes = 0;
    }
}
