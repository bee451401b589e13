namespace Tovu.Game.Scenes;

public sealed record WarriorStatsDef
{
    public required int health { get; init; }
    public required int attack { get; init; }
    public required float attackTimer { get; init; }
}

public sealed record WarriorDef
{
    public required int id { get; init; }
    public required int groupId { get; init; }
    /// <summary>Where the warrior stands (x, z).</summary>
    public required float[] at { get; init; }
    /// <summary>The look level of a new game.</summary>
    public int level { get; init; } = 1;
    public int enabled { get; init; } = 1;
}

public sealed record LineDef
{
    public required int id { get; init; }
    public required bool shoot { get; init; }
    /// <summary>Half the width and depth of the warriors' range trigger, a flat box on the ground.</summary>
    public required float range { get; init; }
    /// <summary>Where the line's on-field button floats (x, z).</summary>
    public required float[] button { get; init; }
    /// <summary>The five body colours of look levels 1 to 5.</summary>
    public required string[] materials { get; init; }
    public required WarriorDef[] warriors { get; init; }
    /// <summary>The warriors' stats per line level; entry n is level n.</summary>
    public required WarriorStatsDef[] levels { get; init; }
}

public sealed record AttackTowerDef
{
    /// <summary>Damage of one fireball (the boost is added on every hit).</summary>
    public required int damage { get; init; }
    public required float shotsPerSecond { get; init; }
    /// <summary>Where the fireballs come down (x, z).</summary>
    public required float[] aim { get; init; }
}

/// <summary>
/// One kind of tower the free-slot panel offers: a row of towerKinds, whose place is the kind's number
/// and whose price is towers.prices at the same place. <see cref="behaviour"/> names the class that
/// builds the kind's look and does its work; the hint's {0} is <see cref="every"/>, its {1} <see cref="pays"/>.
/// </summary>
public sealed record TowerKindDef
{
    public required string id { get; init; }
    /// <summary>The name of the kind's class (its <see cref="ContentNameAttribute"/>).</summary>
    public required string behaviour { get; init; }
    /// <summary>The English name of the kind's button, as its objects are named.</summary>
    public required string title { get; init; }
    /// <summary>The text keys of the kind's name and hint on its button.</summary>
    public required string name { get; init; }
    public required string hint { get; init; }
    public required string colour { get; init; }
    /// <summary>Seconds between two beats of a kind that works on a beat; 0 for the others.</summary>
    public float every { get; init; }
    /// <summary>The money a paying kind gives on each beat; 0 for the others.</summary>
    public int pays { get; init; }
}

public sealed record TowersDef
{
    /// <summary>Money price of each kind, in the order of towerKinds.</summary>
    public required int[] prices { get; init; }
    /// <summary>The slots on the battlefield (x, z); four at most.</summary>
    public required float[][] slots { get; init; }
    public required AttackTowerDef attack { get; init; }
}

public sealed record RampageDef
{
    /// <summary>The multiplier of each further rampage of a line: five steps.</summary>
    public required float[] cycle { get; init; }
    /// <summary>The money price of each line's rampage control.</summary>
    public required int[] prices { get; init; }
}

public sealed record ForcesFile
{
    /// <summary>The kinds of tower, one row each.</summary>
    public required TowerKindDef[] towerKinds { get; init; }
    public required LineDef[] lines { get; init; }
    public required TowersDef towers { get; init; }
    public required RampageDef rampage { get; init; }

    internal void Validate(Action<bool, string, string, string> require, Action<string, string, string> requireColor)
    {
        const string file = "forces.json";
        require(lines.Length == 2, file, "lines", "needs exactly two lines (ids 0 and 1)");
        var warriorIds = new HashSet<int>();
        for (var i = 0; i < lines.Length; i++)
        {
            var l = lines[i];
            var at = $"lines[{i}]";
            require(l.id == i, file, $"{at}.id", $"must be {i}");
            require(l.range > 0, file, $"{at}.range", "must be above 0");
            require(l.button.Length == 2, file, $"{at}.button", "needs two numbers (x, z)");
            require(l.materials.Length == 5, file, $"{at}.materials", "needs five colours (look levels 1 to 5)");
            for (var m = 0; m < l.materials.Length; m++) requireColor(l.materials[m], file, $"{at}.materials[{m}]");
            require(l.warriors.Length >= 1, file, $"{at}.warriors", "a line needs at least one warrior");
            require(l.levels.Length >= 1, file, $"{at}.levels", "needs at least one level");
            for (var w = 0; w < l.warriors.Length; w++)
            {
                var d = l.warriors[w];
                var wat = $"{at}.warriors[{w}]";
                require(warriorIds.Add(d.id), file, $"{wat}.id", $"{d.id} is used twice");
                require(d.groupId is >= 0 and <= 5, file, $"{wat}.groupId", "must be 0 to 5");
                require(d.at.Length == 2, file, $"{wat}.at", "needs two numbers (x, z)");
                require(d.level is >= 0 and <= 10, file, $"{wat}.level", "must be 0 to 10");
            }
            for (var n = 0; n < l.levels.Length; n++)
            {
                require(l.levels[n].health > 0, file, $"{at}.levels[{n}].health", "must be above 0");
                require(l.levels[n].attack >= 0, file, $"{at}.levels[{n}].attack", "cannot be negative");
                require(l.levels[n].attackTimer > 0, file, $"{at}.levels[{n}].attackTimer", "must be above 0");
            }
        }
        require(towerKinds.Length is >= 1 and <= 31, file, "towerKinds", "needs one to 31 kinds (the records keep the kinds built as the bits of one number)");
        var kindIds = new HashSet<string>();
        for (var k = 0; k < towerKinds.Length; k++)
        {
            var d = towerKinds[k];
            var at = $"towerKinds[{k}]";
            require(kindIds.Add(d.id), file, $"{at}.id", $"\"{d.id}\" is used twice");
            var known = ContentNames.Has<Towers.ITowerKind>(d.behaviour);
            require(known, file, $"{at}.behaviour", $"\"{d.behaviour}\" is not one of {string.Join(", ", ContentNames.Names<Towers.ITowerKind>())}");
            require(d.name.Length > 0, file, $"{at}.name", "needs a text key");
            require(d.hint.Length > 0, file, $"{at}.hint", "needs a text key");
            requireColor(d.colour, file, $"{at}.colour");
            ContentNames.Create<Towers.ITowerKind>(d.behaviour).Validate(d, at, require);
        }
        require(towers.prices.Length == towerKinds.Length, file, "towers.prices", $"needs one price per kind of towerKinds ({towerKinds.Length})");
        for (var k = 0; k < towers.prices.Length; k++) require(towers.prices[k] >= 0, file, $"towers.prices[{k}]", "cannot be negative");
        require(towers.slots.Length is >= 1 and <= 4, file, "towers.slots", "needs one to four slots");
        for (var s = 0; s < towers.slots.Length; s++) require(towers.slots[s].Length == 2, file, $"towers.slots[{s}]", "needs two numbers (x, z)");
        require(towers.attack.shotsPerSecond > 0, file, "towers.attack.shotsPerSecond", "must be above 0");
        require(towers.attack.aim.Length == 2, file, "towers.attack.aim", "needs two numbers (x, z)");
        require(rampage.cycle.Length >= 5, file, "rampage.cycle", "needs five steps");
        for (var c = 0; c < rampage.cycle.Length; c++) require(rampage.cycle[c] > 0, file, $"rampage.cycle[{c}]", "must be above 0");
        require(rampage.prices.Length == 2, file, "rampage.prices", "needs one price per line");
        for (var p = 0; p < rampage.prices.Length; p++) require(rampage.prices[p] >= 0, file, $"rampage.prices[{p}]", "cannot be negative");
    }
}
