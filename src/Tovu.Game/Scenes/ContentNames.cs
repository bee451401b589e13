using System.Collections.Frozen;
using System.Reflection;

namespace Tovu.Game.Scenes;

/// <summary>
/// The classes of this assembly that carry a <see cref="ContentNameAttribute"/>, by the interface a
/// table's rows choose them through: a new tower kind or research effect is one class and its row,
/// with no list to extend. Found once; the tables check their names against it when they load.
/// </summary>
static class ContentNames
{
    static readonly FrozenDictionary<Type, string> Named = typeof(ContentNameAttribute).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && t.GetCustomAttribute<ContentNameAttribute>() != null)
        .ToFrozenDictionary(t => t, t => t.GetCustomAttribute<ContentNameAttribute>()!.Name);

    /// <summary>Every name of a <typeparamref name="T"/>, in ordinal order (the error texts list them).</summary>
    public static string[] Names<T>() where T : class => Types<T>().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();

    public static bool Has<T>(string name) where T : class => Types<T>().Any(p => p.Name == name);

    /// <summary>A new <typeparamref name="T"/> of the class named <paramref name="name"/>; the tables were checked, so the name is known.</summary>
    public static T Create<T>(string name) where T : class
    {
        var found = Types<T>().Where(p => p.Name == name).Select(p => p.Type).ToArray();
        return found.Length switch
        {
            1 => (T)Activator.CreateInstance(found[0], nonPublic: true)!,
            0 => throw new InvalidOperationException($"no {typeof(T).Name} is named \"{name}\" (known: {string.Join(", ", Names<T>())})"),
            _ => throw new InvalidOperationException($"{typeof(T).Name} \"{name}\" is claimed by {string.Join(" and ", found.Select(t => t.Name))}"),
        };
    }

    static IEnumerable<(string Name, Type Type)> Types<T>() where T : class =>
        Named.Where(p => typeof(T).IsAssignableFrom(p.Key)).Select(p => (p.Value, p.Key));
}
