using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tovu.Game.Tests.Architecture;

/// <summary>One static field that can hold state from one run into the next.</summary>
sealed record StaticSlot(FieldInfo info)
{
    /// <summary>"Namespace.Type.field", with an auto-property named by the property.</summary>
    public string id
    {
        get
        {
            var name = info.Name;
            if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>')];
            return $"{info.DeclaringType!.FullName}.{name}";
        }
    }

    /// <summary>The field itself can be given another value; otherwise only what it holds can change.</summary>
    public bool assignable => !info.IsInitOnly;

    /// <summary>A static of a generic type is one per type argument, and none can be read from the definition.</summary>
    public bool readable => !info.DeclaringType!.ContainsGenericParameters;

    public object? value => readable ? info.GetValue(null) : "<one per type argument>";

    public override string ToString() => id;
}

/// <summary>
/// Finds the statics of an assembly that can carry state across runs, by reflection: every static
/// field that is not readonly (auto-property backing fields included), and every readonly one that
/// holds a collection or an object of the game's or the engine's own mutable types. Constants,
/// the compiler's lambda caches and generated regexes hold nothing a run could change.
/// </summary>
static class MutableStatics
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static List<StaticSlot> In(params Assembly[] assemblies)
    {
        var own = assemblies.ToHashSet();
        var found = new List<StaticSlot>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            if (IsGenerated(type)) continue;
            foreach (var f in type.GetFields(Statics))
            {
                if (f.IsLiteral) continue;
                if (!f.IsInitOnly || IsMutableHolder(f.FieldType, own)) found.Add(new StaticSlot(f));
            }
        }
        return found.OrderBy(s => s.id, StringComparer.Ordinal).ToList();
    }

    static bool IsGenerated(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.Name.Contains('<') || t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Namespace?.StartsWith("System.", StringComparison.Ordinal) == true)
                return true;
        return false;
    }

    static bool IsMutableHolder(Type type, HashSet<Assembly> own)
    {
        if (type == typeof(string) || type.IsValueType || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.IsArray || type == typeof(StringBuilder)) return true;
        if (IsCollection(type)) return true;
        if (!own.Contains(type.Assembly)) return false;
        // One of our own classes: mutable if any of its instance fields can be written.
        for (var t = type; t != null && own.Contains(t.Assembly); t = t.BaseType)
            if (t.GetFields(Instance | BindingFlags.DeclaredOnly).Any(f => !f.IsInitOnly)) return true;
        return false;
    }

    static bool IsCollection(Type type) =>
        type.GetInterfaces().Append(type).Any(i => i == typeof(ICollection) || (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)))
        && type.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen") && !type.Name.StartsWith("ReadOnly", StringComparison.Ordinal);

    /// <summary>
    /// What a value is, as text that is equal for equal state: numbers and strings as they are,
    /// collections item by item, our objects field by field; a scene object by its type and name
    /// (each run has its own), a delegate by its method.
    /// </summary>
    public static string Describe(object? value) => Describe(value, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));

    static string Describe(object? value, int depth, HashSet<object> seen)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable when value.GetType().IsPrimitive || value is decimal or Enum or TimeSpan or DateTime or DateTimeOffset or Guid:
                return ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case char c: return "'" + c + "'";
            case Type t: return "typeof(" + t.FullName + ")";
            case Delegate del: return $"{del.Method.DeclaringType?.FullName}.{del.Method.Name}";
            case Tovu.Engine.Core.EngineObject o: return $"<{o.GetType().Name} \"{o.name}\">";
            case Tovu.Engine.Hosting.App: return "<app>";
            case Task: return "<task>";
            case CultureInfo ci: return "<culture " + ci.Name + ">";
            case StringBuilder sb: return "\"" + sb + "\"";
        }
        var type = value.GetType();
        if (depth > 5) return "<" + type.Name + ">";
        if (!type.IsValueType && !seen.Add(value)) return "<seen " + type.Name + ">";
        if (value is IDictionary dictionary)
        {
            var entries = new List<string>();
            foreach (DictionaryEntry e in dictionary) entries.Add(Describe(e.Key, depth + 1, seen) + ": " + Describe(e.Value, depth + 1, seen));
            entries.Sort(StringComparer.Ordinal);
            return "{" + string.Join(", ", entries) + "}";
        }
        if (value is IEnumerable items && (type.IsArray || IsCollection(type) || type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true))
        {
            var list = new List<string>();
            foreach (var item in items) list.Add(Describe(item, depth + 1, seen));
            // Sets and concurrent bags have no order of their own.
            if (!(value is IList)) list.Sort(StringComparer.Ordinal);
            return "[" + string.Join(", ", list) + "]";
        }
        var fields = new List<string>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly))
                fields.Add(f.Name + "=" + Describe(f.GetValue(value), depth + 1, seen));
        return type.Name + "{" + string.Join(", ", fields) + "}";
    }

    /// <summary>
    /// Changes what the static holds to something a new run would never start from: a field gets
    /// another value (another object of its kind, or none); a collection gets one more item; one of
    /// our objects gets other values in its writable fields. Arrays, and objects with nothing
    /// writable, are left as they are.
    /// </summary>
    /// <param name="startValue">The value as a fresh run starts: a number, text or flag is given one that differs from it.</param>
    public static void Poison(StaticSlot slot, object? startValue)
    {
        if (!slot.readable) return;
        var current = slot.value;
        if (slot.assignable)
        {
            var fieldType = slot.info.FieldType;
            var plain = fieldType.IsValueType || fieldType == typeof(string);
            slot.info.SetValue(null, Other(fieldType, plain ? startValue : current, 0));
            return;
        }
        if (current == null || current is Array) return;
        if (AddItem(current)) return;
        var type = current.GetType();
        if (!IsOurs(type)) return;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string)))
                    f.SetValue(current, Other(f.FieldType, f.GetValue(current), 1));
    }

    // The insides of the runtime's own types are theirs to keep consistent.
    static bool IsOurs(Type type) => type.Namespace?.StartsWith("Tovu.", StringComparison.Ordinal) == true;

    /// <summary>Adds an item no run starts with to a collection; false for what is none.</summary>
    static bool AddItem(object collection)
    {
        var type = collection.GetType();
        if (!IsCollection(type)) return false;
        if (collection is IDictionary dictionary)
        {
            var (key, value) = DictionaryTypes(type);
            dictionary[Other(key, null, 0)!] = Other(value, null, 0);
            return true;
        }
        if (collection is IList list)
        {
            list.Add(Other(ElementType(type), null, 0));
            return true;
        }
        var add = type.GetMethods().FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1);
        if (add == null) return false;
        add.Invoke(collection, new[] { Other(add.GetParameters()[0].ParameterType, null, 0) });
        return true;
    }

    static (Type key, Type value) DictionaryTypes(Type type)
    {
        var i = type.GetInterfaces().First(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        return (i.GetGenericArguments()[0], i.GetGenericArguments()[1]);
    }

    static Type ElementType(Type type) =>
        type.GetInterfaces().First(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)).GetGenericArguments()[0];

    /// <summary>A value of <paramref name="type"/> that differs from <paramref name="current"/> and from any a run starts with.</summary>
    static object? Other(Type type, object? current, int depth)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) return current == null ? Other(nullable, null, depth) : null;
        if (type == typeof(bool)) return !(bool)(current ?? false);
        if (type == typeof(string)) return (current as string ?? "") + "~poison";
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            var at = current == null ? -1 : Array.IndexOf(values, current);
            return values.GetValue((at + 1) % values.Length);
        }
        if (type == typeof(int)) return unchecked((int)(current ?? 0) + 7919);
        if (type == typeof(long)) return unchecked((long)(current ?? 0L) + 7919L);
        if (type == typeof(float)) return (float)(current ?? 0f) is var f && float.IsFinite(f) ? f + 79.19f : 79.19f;
        if (type == typeof(double)) return (double)(current ?? 0d) is var d && double.IsFinite(d) ? d + 79.19 : 79.19;
        if (type == typeof(TimeSpan)) return (TimeSpan)(current ?? TimeSpan.Zero) + TimeSpan.FromMinutes(79);
        if (type == typeof(DateTime)) return (DateTime)(current ?? DateTime.UnixEpoch) + TimeSpan.FromMinutes(79);
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToInt64(current ?? 0, CultureInfo.InvariantCulture) + 79, type, CultureInfo.InvariantCulture);
        if (type.IsValueType)
        {
            var copy = current ?? Activator.CreateInstance(type)!;
            if (depth < 3)
                foreach (var f in type.GetFields(Instance))
                    f.SetValue(copy, Other(f.FieldType, f.GetValue(copy), depth + 1));
            return copy;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // A task that never ends would hang whatever waits on it: a finished one is the other value.
        if (typeof(Task).IsAssignableFrom(type)) return type == typeof(Task) ? Task.CompletedTask : current;
        // A scene object belongs to its run: the next one sets its own.
        if (typeof(Tovu.Engine.Core.EngineObject).IsAssignableFrom(type)) return null;
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(PoisonedProxy));
        var made = current?.GetType() ?? type;
        if (made.IsAbstract || made.ContainsGenericParameters) return null;
        // Another object of the kind, that can be used, with other values in what it lets be written.
        object other;
        try { other = Activator.CreateInstance(made, nonPublic: true)!; }
        catch (MissingMethodException) { return null; }
        // A new collection of the kind, with an item of its own, so that it is not a fresh one either.
        if (IsCollection(made) && !made.IsArray)
        {
            AddItem(other);
            return other;
        }
        if (depth < 2 && IsOurs(made))
            for (var t = made; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(Instance | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string)))
                        f.SetValue(other, Other(f.FieldType, f.GetValue(other), depth + 1));
        return other;
    }
}

/// <summary>Stands in for an interface a static holds: any use says where it came from.</summary>
public class PoisonedProxy : DispatchProxy
{
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
        throw new InvalidOperationException($"{targetMethod?.Name} on what the last run left in a static: a new run did not reset it");
}
