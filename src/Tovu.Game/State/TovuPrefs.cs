using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tovu.Game.State;

/// <summary>
/// The process-wide save store: text keys to text values, held in memory for the whole run of the
/// app. Its only persistence is the game server, which receives the whole store as one flat JSON
/// object of strings. A saved game travels between machines, so numbers are written the same
/// everywhere (a point before the decimals, no grouping) and read with either a point or a comma
/// as the decimal separator, since no stored number has a grouping separator. A stored text that
/// does not parse as the kind asked for is treated as absent: the reader gets its default, the
/// entry is dropped and one line goes to the log. A float written again under a key that already
/// holds text is kept as a number and written as text only when something reads that key or the
/// whole store, so values that change many times a second (the money) cost no text per change;
/// every reader, the uploads included, sees the latest value.
/// </summary>
public static class TovuPrefs
{
    static Dictionary<string, string> hashMap = new(StringComparer.Ordinal);
    /// <summary>Floats whose text in <see cref="hashMap"/> is stale; every key here is also there.</summary>
    static Dictionary<string, float> pendingFloats = new(StringComparer.Ordinal);

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static int Count => hashMap.Count;

    public static bool HasKey(string key) => hashMap.ContainsKey(key);

    public static int GetInt(string key) => GetInt(key, 0);

    /// <summary>The stored text as a 32-bit integer (white space and a sign allowed); <paramref name="defaultValue"/> when absent or not one.</summary>
    public static int GetInt(string key, int defaultValue)
    {
        WritePending(key);
        if (!hashMap.TryGetValue(key, out var s)) return defaultValue;
        if (int.TryParse(s, NumberStyles.Integer, Invariant, out var value)) return value;
        return Unreadable(key, s, "a whole number", defaultValue);
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The stored text as a float, with a point or a comma before the decimals; <paramref name="defaultValue"/> when absent or not one.</summary>
    public static float GetFloat(string key, float defaultValue)
    {
        WritePending(key);
        if (!hashMap.TryGetValue(key, out var s)) return defaultValue;
        if (TryParseFloat(s, out var value)) return value;
        return Unreadable(key, s, "a number", defaultValue);
    }

    internal static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text.Replace(',', '.'), NumberStyles.Float, Invariant, out value);

    static T Unreadable<T>(string key, string text, string kind, T defaultValue)
    {
        hashMap.Remove(key);
        var shown = text.Length > 40 ? text[..40] + "..." : text;
        Tovu.Engine.Hosting.Debug.LogWarning($"save: \"{key}\" holds \"{shown}\", which is not {kind}; it is dropped and read as {defaultValue}");
        return defaultValue;
    }

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        WritePending(key);
        return hashMap.TryGetValue(key, out var s) ? s : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, value.ToString(Invariant));

    /// <summary>Writes at most 7 significant digits (exponent form from 10,000,000 on), with a point before the decimals.</summary>
    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A key seen before keeps its place; only its number changes until the store is read.
        if (hashMap.ContainsKey(key)) pendingFloats[key] = value;
        else Set(key, FormatFloat(value));
    }

    public static void SetString(string key, string value) => Set(key, value ?? "");

    static void Set(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        pendingFloats.Remove(key);
        hashMap.Remove(key);
        hashMap.Add(key, text);
    }

    /// <summary>Writes the float kept as a number under this key, if any, into its text.</summary>
    static void WritePending(string key)
    {
        if (pendingFloats.Count == 0 || !pendingFloats.Remove(key, out var value)) return;
        hashMap[key] = FormatFloat(value);
    }

    /// <summary>Writes every float kept as a number into its text.</summary>
    static void WritePending()
    {
        if (pendingFloats.Count == 0) return;
        foreach (var (key, value) in pendingFloats) hashMap[key] = FormatFloat(value);
        pendingFloats.Clear();
    }

    public static void DeleteKey(string key)
    {
        pendingFloats.Remove(key);
        hashMap.Remove(key);
    }

    public static void DeleteAll()
    {
        pendingFloats.Clear();
        hashMap.Clear();
    }

    /// <summary>The store has no device storage of its own; saving happens by upload.</summary>
    public static void Save() => Tovu.Engine.Hosting.Debug.LogError("save no impl");

    internal static string FormatFloat(float value) => value.ToString("G7", Invariant);

    /// <summary>The whole store as one compact JSON object of string members.</summary>
    public static string ToJson()
    {
        WritePending();
        var sb = new StringBuilder(16 + hashMap.Count * 24);
        sb.Append('{');
        var first = true;
        foreach (var (k, v) in hashMap)
        {
            if (!first) sb.Append(',');
            first = false;
            JsonText.AppendString(sb, k);
            sb.Append(':');
            JsonText.AppendString(sb, v);
        }
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// Replaces the whole store with the entries of a JSON object. Text that is not a JSON object
    /// (including empty text and null), or whose escapes spell text that is not Unicode (a lone
    /// surrogate), throws <see cref="FormatException"/> and leaves the store as it was. Members that are not strings are kept as their JSON text (numbers as written,
    /// true/false); null members are dropped.
    /// </summary>
    public static void LoadFromJson(string json)
    {
        var map = Parse(json);
        pendingFloats.Clear();
        hashMap = map;
    }

    internal static Dictionary<string, string> Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new FormatException("The save document is empty.");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"The save document is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"The save document must be a JSON object, not {doc.RootElement.ValueKind}.");
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    switch (p.Value.ValueKind)
                    {
                        case JsonValueKind.String: map[p.Name] = p.Value.GetString()!; break;
                        case JsonValueKind.Null: map.Remove(p.Name); break;
                        default: map[p.Name] = p.Value.GetRawText(); break;
                    }
                }
            }
            catch (InvalidOperationException e)
            {
                // The reader accepts "\ud800" as a token but cannot make a string of it.
                throw new FormatException($"The save document holds text that is not Unicode: {e.Message}", e);
            }
            return map;
        }
    }

    /// <summary>A copy of every entry, for tests and tools.</summary>
    public static IReadOnlyDictionary<string, string> Snapshot()
    {
        WritePending();
        return new Dictionary<string, string>(hashMap, StringComparer.Ordinal);
    }

    internal static void ResetForNewRun()
    {
        hashMap = new Dictionary<string, string>(StringComparer.Ordinal);
        pendingFloats = new Dictionary<string, float>(StringComparer.Ordinal);
    }
}
