/*
 * Reads the JSON content tables of the main scene into immutable records and refuses a set that
 * does not fit together. Load sends the tables through Read and Parse (the economy has a loader of
 * its own), then calls Validate once they are all in memory, because many rows name rows of
 * another table. Ids are gathered before they are looked up: hats before enemy kinds, kinds before
 * waves, bosses and waves before levels. The first problem found ends the load with a
 * ContentException, so one run reports one mistake.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovu.Game.Scenes;

/// <summary>A content table that cannot be used: the message names the file and the field.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The property names of these records are the JSON keys, letter for letter, since the serializer
/// options set no naming policy and do not ignore case. Renaming a property changes the file
/// format.
/// </summary>
public sealed record HatDef
{
    public required string id { get; init; }
    public required string shape { get; init; }
    public required string color { get; init; }
    /// <summary>
    /// A row may leave this out and gets the default. A row that gives it must give three numbers,
    /// or Validate refuses the table.
    /// </summary>
    public float[] scale { get; init; } = [1f, 1f, 1f];
    public float[] offset { get; init; } = [0f, 0f, 0f];
}

/// <summary>
/// A row without one of the required fields already fails in Parse. The other fields fall back to
/// the defaults written here, and Validate checks the ranges afterwards.
/// </summary>
public sealed record EnemyKindDef
{
    public required string id { get; init; }
    public required int health { get; init; }
    public required int attack { get; init; }
    public required float attackTimer { get; init; }
    /// <summary>
    /// The id of a row in hats, or null for a bare head. Validate refuses an id that hats does not
    /// hold.
    /// </summary>
    public string? hat { get; init; }
    public float size { get; init; } = 1f;
    public required string color { get; init; }
    public string skin { get; init; } = "#f1c27d";
    public float speed { get; init; } = 2.5f;
    public int runIndex { get; init; }
    public bool isBomber { get; init; }
    public bool isCoinMan { get; init; }
    /// <summary>The kind's own death effect: "none", "explosion" (plays in place) or "coins".</summary>
    public string deathEffect { get; init; } = "none";
    /// <summary>What each particle of a bomber's blast takes from a warrior it hits (enemies and the boss also lose the boost).</summary>
    public int blastDamage { get; init; }
}

public sealed record EnemiesFile
{
    public required HatDef[] hats { get; init; }
    public required EnemyKindDef[] kinds { get; init; }
}

public sealed record WaveEnemyDef
{
    public required string kind { get; init; }
    /// <summary>Offset from the spawn point on the ground (x, z).</summary>
    public float[] offset { get; init; } = [0f, 0f];
    /// <summary>
    /// Validate demands a value above -1: -0.5 passes, -1 is refused. A row that leaves it out gets
    /// 0.
    /// </summary>
    public float healthCoef { get; init; }
}

public sealed record WaveDef
{
    public required string id { get; init; }
    public required WaveEnemyDef[] enemies { get; init; }
}

public sealed record WavesFile
{
    public required WaveDef[] waves { get; init; }
}

public sealed record LevelDef
{
    /// <summary>
    /// Ids from waves.json, at least one. The same id may stand here several times, as Validate
    /// looks only for its existence.
    /// </summary>
    public required string[] waves { get; init; }
    /// <summary>
    /// Tied to bossPrefab: above 0 a known boss id is required, otherwise bossPrefab must be left
    /// out.
    /// </summary>
    public int boss { get; init; }
    /// <summary>The boss template of a level with <see cref="boss"/> above 0: an id of bosses.json.</summary>
    public string? bossPrefab { get; init; }
    public int money { get; init; }
    public int gem { get; init; }
}

public sealed record LevelsFile
{
    public required LevelDef[] levels { get; init; }
}

public sealed record BossDef
{
    public required string id { get; init; }
    public required int health { get; init; }
    public required int attack { get; init; }
    public required float attackTimer { get; init; }
    public required float speed { get; init; }
    public float size { get; init; } = 2f;
    public required string color { get; init; }
    public string skin { get; init; } = "#8fbf5a";
    /// <summary>The colour of the crown that tells a boss from the crowd.</summary>
    public string crown { get; init; } = "#f1c40f";
}

public sealed record BossesFile
{
    public required BossDef[] bosses { get; init; }
}

public sealed record BattlefieldFile
{
    public required int baseHealth { get; init; }
    /// <summary>
    /// Each inner array is one point and must hold exactly two numbers, x then z. At least one
    /// point is required.
    /// </summary>
    public required float[][] spawnPoints { get; init; }
    /// <summary>Where the enemies march (x, z).</summary>
    public required float[] target { get; init; }
    public required float catapultInterval { get; init; }
    /// <summary>What each stone of the catapult's volley takes from an enemy or the boss it hits, before the boost.</summary>
    public int catapultDamage { get; init; } = 2;
    /// <summary>Seconds between two gushes of the fireman on the wall.</summary>
    public float firemanInterval { get; init; } = 5f;
    /// <summary>Powder kegs the player can tap to blow up (x, z).</summary>
    public float[][] kegs { get; init; } = [];
    /// <summary>Seconds before a keg that went off stands ready again.</summary>
    public float kegCooldown { get; init; } = 30f;
    /// <summary>
    /// Zero or more; a file that leaves it out starts at 0.
    /// </summary>
    public int startingLevel { get; init; }
    public float firstSpawnDelay { get; init; }
    public float musicDelay { get; init; } = 2f;
}

/// <summary>All content tables of the main scene, read and checked together.</summary>
public sealed record ContentTables(EnemiesFile Enemies, WavesFile Waves, LevelsFile Levels, BattlefieldFile Battlefield, BossesFile Bosses)
{
    /// <summary>Research, bonus offers and chests.</summary>
    public required EconomyTables Economy { get; init; }

    /// <summary>The player's forces: the two lines and their stats per level, the towers, the rampage.</summary>
    public required ForcesFile Forces { get; init; }

    /// <summary>
    /// Built from the folder of the running program, not from the current directory, so it does not
    /// matter where the program is started from.
    /// </summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    public required SpellsFile Spells { get; init; }

    /// <summary>The goals of the records window.</summary>
    public AchievementsFile Achievements { get; init; } = AchievementsFile.Empty;

    /// <summary>
    /// Strict about content and lenient about layout. An unknown key is an error, so a misspelt
    /// optional field cannot silently leave its default in force; a key given twice and a number
    /// written in quotes are errors too. Comments and trailing commas are accepted for those who
    /// edit the tables by hand.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Returns only tables that passed Validate. Building the record directly, or parsing single
    /// tables with Parse, runs none of those checks until Validate is called.
    /// </summary>
    public static ContentTables Load(string folder)
    {
        // The reads run in the order written, so with several broken files the first one in this
        // list is the one reported.
        var tables = new ContentTables(
            Read<EnemiesFile>(folder, "enemies.json"),
            Read<WavesFile>(folder, "waves.json"),
            Read<LevelsFile>(folder, "levels.json"),
            Read<BattlefieldFile>(folder, "battlefield.json"),
            Read<BossesFile>(folder, "bosses.json"))
        {
            Spells = Read<SpellsFile>(folder, "spells.json"),
            Forces = Read<ForcesFile>(folder, "forces.json"),
            Economy = EconomyTables.Load(folder),
            Achievements = Read<AchievementsFile>(folder, AchievementsFile.File),
        };
        // Has to follow the last read, since the checks compare tables with each other, for
        // example the levels with the bosses and the waves.
        tables.Validate();
        return tables;
    }

    /// <summary>
    /// Turns a missing file, a missing folder or a denied access into a ContentException that keeps
    /// the cause as its inner exception. Other kinds of exception pass through unchanged.
    /// </summary>
    internal static T Read<T>(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: cannot be read from {path}: {e.Message}", e);
        }
        return Parse<T>(file, text);
    }

    /// <summary>
    /// Works on text alone, without touching the disk; the file name serves only for the error
    /// messages.
    /// </summary>
    public static T Parse<T>(string file, string text)
    {
        try
        {
            // A file holding just the word null is valid JSON and deserializes to null, hence the
            // check. This exception is not a JsonException, so the catch below does not wrap it a
            // second time.
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new ContentException($"{file}: the table is empty (null).");
        }
        catch (JsonException e)
        {
            // The path is left out when the serializer gives none, so the message does not end in
            // an empty "at".
            var where = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
            var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new ContentException($"{file}{where}{line}: {FirstSentence(e.Message)}", e);
        }
    }

    /// <summary>
    /// The serializer appends the path and the line to its message, after " Path:". Parse states
    /// both already, so the tail is cut off; a message without that mark is returned whole.
    /// </summary>
    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>Checks what the battle relies on and what the JSON shape alone cannot say.</summary>
    public void Validate()
    {
        // Add returns false for an id the set already holds, which is how duplicates are caught.
        // The filled set then serves as the list of known hats for the enemy kinds below.
        var hatIds = new HashSet<string>();
        for (var i = 0; i < Enemies.hats.Length; i++)
        {
            var h = Enemies.hats[i];
            Require(hatIds.Add(h.id), "enemies.json", $"hats[{i}].id", $"\"{h.id}\" is used twice");
            // The name is matched with its case: "Cube" is a shape, "cube" is refused.
            Require(Enum.TryParse<Tovu.Engine.Rendering.Shape>(h.shape, out _), "enemies.json", $"hats[{i}].shape", $"\"{h.shape}\" is not a shape");
            RequireColor(h.color, "enemies.json", $"hats[{i}].color");
            Require(h.scale.Length == 3, "enemies.json", $"hats[{i}].scale", "needs three numbers");
            Require(h.offset.Length == 3, "enemies.json", $"hats[{i}].offset", "needs three numbers");
        }
        var kindIds = new HashSet<string>();
        for (var i = 0; i < Enemies.kinds.Length; i++)
        {
            var k = Enemies.kinds[i];
            var at = $"kinds[{i}]";
            Require(kindIds.Add(k.id), "enemies.json", $"{at}.id", $"\"{k.id}\" is used twice");
            Require(k.health > 0, "enemies.json", $"{at}.health", "must be above 0");
            Require(k.attackTimer > 0, "enemies.json", $"{at}.attackTimer", "must be above 0");
            Require(k.size > 0, "enemies.json", $"{at}.size", "must be above 0");
            Require(k.speed > 0, "enemies.json", $"{at}.speed", "must be above 0");
            // The null test comes first because a kind without a hat is allowed and must not be
            // looked up.
            Require(k.hat == null || hatIds.Contains(k.hat), "enemies.json", $"{at}.hat", $"unknown hat \"{k.hat}\"");
            Require(k.deathEffect is "none" or "explosion" or "coins", "enemies.json", $"{at}.deathEffect", $"\"{k.deathEffect}\" is not none, explosion or coins");
            RequireColor(k.color, "enemies.json", $"{at}.color");
            RequireColor(k.skin, "enemies.json", $"{at}.skin");
            Require(k.blastDamage >= 0, "enemies.json", $"{at}.blastDamage", "cannot be negative");
        }
        // Gathered before the levels are checked, as a level names its boss by one of these ids.
        var bossIds = new HashSet<string>();
        for (var i = 0; i < Bosses.bosses.Length; i++)
        {
            var k = Bosses.bosses[i];
            var at = $"bosses[{i}]";
            Require(bossIds.Add(k.id), "bosses.json", $"{at}.id", $"\"{k.id}\" is used twice");
            Require(k.health > 0, "bosses.json", $"{at}.health", "must be above 0");
            Require(k.attack >= 0, "bosses.json", $"{at}.attack", "cannot be negative");
            Require(k.attackTimer > 0, "bosses.json", $"{at}.attackTimer", "must be above 0");
            Require(k.speed > 0, "bosses.json", $"{at}.speed", "must be above 0");
            Require(k.size > 0, "bosses.json", $"{at}.size", "must be above 0");
            RequireColor(k.color, "bosses.json", $"{at}.color");
            RequireColor(k.skin, "bosses.json", $"{at}.skin");
            RequireColor(k.crown, "bosses.json", $"{at}.crown");
        }
        var waveIds = new HashSet<string>();
        for (var i = 0; i < Waves.waves.Length; i++)
        {
            var w = Waves.waves[i];
            Require(waveIds.Add(w.id), "waves.json", $"waves[{i}].id", $"\"{w.id}\" is used twice");
            Require(w.enemies.Length > 0, "waves.json", $"waves[{i}].enemies", "a wave needs at least one enemy");
            for (var j = 0; j < w.enemies.Length; j++)
            {
                // kindIds is complete at this point. A wrong name in the third enemy of the first
                // wave is reported as waves[0].enemies[2].kind, counting from zero.
                Require(kindIds.Contains(w.enemies[j].kind), "waves.json", $"waves[{i}].enemies[{j}].kind", $"unknown kind \"{w.enemies[j].kind}\"");
                Require(w.enemies[j].offset.Length == 2, "waves.json", $"waves[{i}].enemies[{j}].offset", "needs two numbers (x, z)");
                Require(w.enemies[j].healthCoef > -1f, "waves.json", $"waves[{i}].enemies[{j}].healthCoef", "must be above -1");
            }
        }
        // The count must exceed ReplayFrom so that the level at that index exists. Were it 5, five
        // levels would end at index 4 and leave nothing to replay, so six would be the least.
        Require(Levels.levels.Length > Battle.QuestManager.ReplayFrom, "levels.json", "levels",
            $"needs more than {Battle.QuestManager.ReplayFrom} levels (levels past the last replay those from index {Battle.QuestManager.ReplayFrom} on); it has {Levels.levels.Length}");
        for (var i = 0; i < Levels.levels.Length; i++)
        {
            var l = Levels.levels[i];
            Require(l.waves.Length >= 1, "levels.json", $"levels[{i}].waves", "a level needs at least one wave");
            // The two fields are checked in both directions: a boss without a template is refused,
            // and so is a template on a level whose boss is not above 0, where it would have no
            // use.
            if (l.boss > 0)
                Require(l.bossPrefab != null && bossIds.Contains(l.bossPrefab), "levels.json", $"levels[{i}].bossPrefab",
                    l.bossPrefab == null ? "a level with a boss names its boss template" : $"unknown boss \"{l.bossPrefab}\"");
            else
                Require(l.bossPrefab == null, "levels.json", $"levels[{i}].bossPrefab", "names a boss, but the level's boss is 0");
            for (var j = 0; j < l.waves.Length; j++)
                Require(waveIds.Contains(l.waves[j]), "levels.json", $"levels[{i}].waves[{j}]", $"unknown wave \"{l.waves[j]}\"");
        }
        var b = Battlefield;
        Require(b.baseHealth > 0, "battlefield.json", "baseHealth", "must be above 0");
        Require(b.spawnPoints.Length >= 1, "battlefield.json", "spawnPoints", "needs at least one spawn point");
        for (var i = 0; i < b.spawnPoints.Length; i++)
            Require(b.spawnPoints[i].Length == 2, "battlefield.json", $"spawnPoints[{i}]", "needs two numbers (x, z)");
        Require(b.target.Length == 2, "battlefield.json", "target", "needs two numbers (x, z)");
        Require(b.catapultInterval > 0, "battlefield.json", "catapultInterval", "must be above 0");
        Require(b.catapultDamage >= 0, "battlefield.json", "catapultDamage", "cannot be negative");
        Require(b.firemanInterval > 0, "battlefield.json", "firemanInterval", "must be above 0");
        Require(b.kegCooldown > 0, "battlefield.json", "kegCooldown", "must be above 0");
        for (var i = 0; i < b.kegs.Length; i++)
            Require(b.kegs[i].Length == 2, "battlefield.json", $"kegs[{i}]", "needs two numbers (x, z)");
        Require(b.startingLevel >= 0, "battlefield.json", "startingLevel", "cannot be negative");
        // Runs before the lookup below, so the research rows have passed their own checks by the
        // time their slots are read.
        Economy.Validate();
        var catapultSlot = Economy.Research.slots.FirstOrDefault(r => r.effect == "catapult");
        // The catapult's starting damage stands in two files, and this keeps them equal: with
        // catapultDamage at 2, the first attack figure must be 2 as well. Without a catapult slot,
        // or with no attack figures in it, there is nothing to compare and the check is skipped.
        if (catapultSlot?.attack is { Length: > 0 } attack)
            Require(attack[0] == b.catapultDamage, "research.json", "slots[catapult].attack[0]", $"must be the catapult's damage before any research, battlefield.json catapultDamage ({b.catapultDamage})");
        // The two check methods are handed over as delegates, so errors in the forces table come
        // out as the same exception with the same wording.
        Forces.Validate(Require, RequireColor);
        ValidateSpells();
        // The goals are checked against the number of spells and of tower prices, so changing
        // either count can make the achievements table fail.
        Achievements.Validate(Spells.spells.Length, Forces.towers.prices.Length);
    }

    void ValidateSpells()
    {
        const string file = "spells.json";
        var s = Spells;
        var seen = new HashSet<int>();
        // Sounds and rewards already taken, shared by the rows through ValidateSpellRow, so a
        // clash between two spells is found at the later one.
        var sounds = new HashSet<int>();
        var rewards = new HashSet<int>();
        for (var i = 0; i < s.spells.Length; i++)
        {
            var d = s.spells[i];
            // Must stay ahead of ValidateSpellRow, which creates the spell's kind from this id and
            // relies on it being known.
            Require(SpellKinds.Has(d.id), file, $"spells[{i}].id", $"{d.id} is not a spell ({SpellKinds.List})");
            Require(seen.Add(d.id), file, $"spells[{i}].id", $"{d.id} is used twice");
            Require(d.price > 0, file, $"spells[{i}].price", "must be above 0");
            Require(d.charges >= 0, file, $"spells[{i}].charges", "cannot be negative");
            ValidateSpellRow(d, $"spells[{i}]", sounds, rewards);
        }
        Require(s.meteorDamage >= 0, file, "meteorDamage", "cannot be negative");
        Require(s.iceDamage >= 0, file, "iceDamage", "cannot be negative");
        Require(s.bomber.speed > 0, file, "bomber.speed", "must be above 0");
        Require(s.bomber.dropAt.Length >= 1, file, "bomber.dropAt", "needs at least one drop point");
        for (var i = 0; i < s.bomber.dropAt.Length; i++)
            Require(s.bomber.dropAt[i] is > -13f and < 13f, file, $"bomber.dropAt[{i}]", "must lie over the field (between -13 and 13)");
        Require(s.boostSeconds.Length == 2, file, "boostSeconds", "needs two durations (time x2, gold x3)");
        for (var i = 0; i < s.boostSeconds.Length; i++)
            Require(s.boostSeconds[i] > 0, file, $"boostSeconds[{i}]", "must be above 0");
        Require(s.randomSpells.Length is >= 1 and <= 7, file, "randomSpells", "needs one to seven spell ids (the wheel has seven pictures)");
        // By now seen holds the ids of the whole table, so the wheel can offer only spells that
        // have a row. An id may be repeated here.
        for (var i = 0; i < s.randomSpells.Length; i++)
            Require(seen.Contains(s.randomSpells[i]), file, $"randomSpells[{i}]", $"{s.randomSpells[i]} is not a spell of the row");
    }

    /// <summary>The row of a known spell beyond its price: its looks, its sound, its offer and its effect's figures.</summary>
    static void ValidateSpellRow(SpellDef d, string at, HashSet<int> sounds, HashSet<int> rewards)
    {
        const string file = "spells.json";
        // The kind created here is the measure for the row: it says whether the spell has a sound
        // and which figures its effect needs.
        var kind = SpellKinds.Create(d.id);
        Require(d.text.Length > 0, file, $"{at}.text", "needs the text key of the spell's name");
        RequireColor(d.color, file, $"{at}.color");
        Require(d.sound is >= 0 and <= 31, file, $"{at}.sound", $"{d.sound} is not a sound-effect id (0 for none, up to 31)");
        // Zero means no sound and skips these checks. It never enters the set either, so any
        // number of spells may be silent while a real id belongs to one spell. Rewards follow the
        // same pattern.
        Require(d.sound == 0 || !SpellSounds.Reserved.Contains(d.sound), file, $"{at}.sound", $"{d.sound} is another sound's ({string.Join(", ", SpellSounds.Reserved.Order())} are taken)");
        Require(d.sound == 0 || sounds.Add(d.sound), file, $"{at}.sound", $"{d.sound} is used twice");
        Require(d.sound == 0 || kind.Sound != null, file, $"{at}.sound", "the spell has no sound of its own (0 for none)");
        Require(d.reward == 0 || Online.MAXReward.IsSpellReward(d.reward), file, $"{at}.reward",
            $"{d.reward} is not a spell's bonus offer ({Online.MAXReward.SpellRewards}, or 0 for none)");
        Require(d.reward == 0 || rewards.Add(d.reward), file, $"{at}.reward", $"{d.reward} is used twice");
        // Together the two loops demand exactly the figures the kind lists: this one finds a
        // missing key, the next an extra or misspelt one.
        foreach (var key in kind.Numbers)
            Require(d.numbers.ContainsKey(key), file, $"{at}.numbers.{key}", $"the {kind.Name} spell needs this figure");
        foreach (var key in d.numbers.Keys)
            Require(kind.Numbers.Contains(key), file, $"{at}.numbers.{key}",
                $"the {kind.Name} spell has no such figure ({(kind.Numbers.Length == 0 ? "it has none" : string.Join(", ", kind.Numbers))})");
        Require(d.icon.Length >= 1, file, $"{at}.icon", "needs at least one shape");
        for (var j = 0; j < d.icon.Length; j++)
        {
            var shape = d.icon[j];
            var where = $"{at}.icon[{j}]";
            Require(shape.name.Length > 0, file, $"{where}.name", "needs a name");
            // The length is tested first, as the later terms index into the array. 0.2 0.1 0.8 0.9
            // passes; 0.8 0.1 0.2 0.9 fails because x0 is not left of x1. The strict comparison
            // also refuses a shape without width or height.
            Require(shape.at.Length == 4 && shape.at.All(v => v is >= 0f and <= 1f) && shape.at[0] < shape.at[2] && shape.at[1] < shape.at[3], file, $"{where}.at",
                "needs four fractions of the picture, x0 y0 x1 y1 between 0 and 1, with x0 < x1 and y0 < y1");
            RequireColor(shape.color, file, $"{where}.color");
            // Null is allowed and means the row gave no radius.
            Require(shape.radius is null or >= 0f, file, $"{where}.radius", "cannot be negative");
        }
    }

    /// <summary>
    /// Seven characters are # and six hex digits, nine are # and eight. The short form #fff is
    /// refused. The length test also keeps an empty string from being indexed.
    /// </summary>
    static void RequireColor(string value, string file, string field) =>
        Require(value.Length is 7 or 9 && value[0] == '#' && value.Skip(1).All(Uri.IsHexDigit), file, field, $"\"{value}\" is not a colour like #rrggbb");

    /// <summary>
    /// Yields messages such as: enemies.json at kinds[2].size: must be above 0. The full stop is
    /// added here, so problem texts come without one. The texts are built before the call even when
    /// the check holds, so an expression inside them must not fail on valid data.
    /// </summary>
    internal static void Require(bool ok, string file, string field, string problem)
    {
        if (!ok) throw new ContentException($"{file} at {field}: {problem}.");
    }
}
