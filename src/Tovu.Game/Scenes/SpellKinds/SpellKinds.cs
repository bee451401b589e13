using System.Collections.Frozen;

namespace Tovu.Game.Scenes;

/// <summary>
/// Every spell effect of the game by id: each concrete <see cref="SpellKind"/> of this assembly,
/// so a new spell needs no list to be added to.
/// </summary>
public static class SpellKinds
{
    /// <summary>The ids a spell can have: the records keep the spells cast as bits of one number.</summary>
    public const int MaxId = 30;

    static readonly FrozenDictionary<int, Type> Types = Find();

    static FrozenDictionary<int, Type> Find()
    {
        var found = new Dictionary<int, Type>();
        foreach (var type in typeof(SpellKind).Assembly.GetTypes())
        {
            if (type.IsAbstract || !type.IsSubclassOf(typeof(SpellKind))) continue;
            var id = ((SpellKind)Activator.CreateInstance(type)!).Id;
            if (id is < 0 or > MaxId) throw new InvalidOperationException($"{type.Name}: spell id {id} is outside 0 to {MaxId}");
            if (!found.TryAdd(id, type)) throw new InvalidOperationException($"{type.Name} and {found[id].Name} both have spell id {id}");
        }
        return found.ToFrozenDictionary();
    }

    public static bool Has(int id) => Types.ContainsKey(id);

    /// <summary>A new effect for spell <paramref name="id"/>, one per battle.</summary>
    public static SpellKind Create(int id) => (SpellKind)Activator.CreateInstance(Types[id])!;

    /// <summary>The spells there are, as the table's error texts list them: "0 heal, 1 mines, …".</summary>
    public static string List => string.Join(", ", Types.Keys.Order().Select(id => $"{id} {Create(id).Name}"));

    /// <summary>The spell's name for object names ("Ice"); "?" for an id no spell has.</summary>
    public static string TitleOf(int id)
    {
        if (!Types.ContainsKey(id)) return "?";
        var name = Create(id).Name;
        return char.ToUpperInvariant(name[0]) + name[1..];
    }
}
