using System.Collections.Frozen;
using System.Reflection;

namespace Tovu.Game.Scenes;

/// <summary>
/// The classes of this assembly that implement <typeparamref name="T"/>, by their
/// <see cref="ContentNameAttribute"/>: a new tower kind or research effect is one class and its row,
/// with no list to extend. Found once; the tables check their names against it when they load.
/// </summary>
internal static class ContentNames<T> where T : class
{
    static readonly FrozenDictionary<string, Type> Types = Find();

    /// <summary>Every name, in ordinal order (the error texts list them).</summary>
    public static readonly string[] Names = Types.Keys.Order(StringComparer.Ordinal).ToArray();

    public static bool Has(string name) => Types.ContainsKey(name);

    /// <summary>A new instance of the class named <paramref name="name"/>; the tables were checked, so the name is known.</summary>
    public static T Create(string name) =>
        Types.TryGetValue(name, out var type)
            ? (T)Activator.CreateInstance(type, nonPublic: true)!
            : throw new InvalidOperationException($"no {typeof(T).Name} is named \"{name}\" (known: {string.Join(", ", Names)})");

    static FrozenDictionary<string, Type> Find()
    {
        var found = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(ContentNameAttribute).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(T).IsAssignableFrom(type)) continue;
            if (type.GetCustomAttribute<ContentNameAttribute>() is not { } attribute) continue;
            if (!found.TryAdd(attribute.Name, type))
                throw new InvalidOperationException($"{typeof(T).Name} \"{attribute.Name}\" is claimed by both {found[attribute.Name].Name} and {type.Name}");
        }
        return found.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
