using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovu.Game.State;

/// <summary>
/// What belongs to this computer rather than to the player's save document: the volumes, full
/// screen, the language, the window's place and size, and whether the consent strip was
/// accepted here. Kept as <see cref="FileName"/> in the data folder. A missing or unreadable file
/// gives the defaults (the problem is reported to the caller); values out of range are brought
/// back into range.
/// </summary>
public sealed class LocalSettings
{
    public const string FileName = "settings.json";

    public float musicVolume = 1f;
    public float effectsVolume = 1f;
    public bool fullscreen;
    public string language = Texts.DefaultLanguage;
    public bool consentAccepted;

    /// <summary>The window's last place and size in screen pixels; null until a window has closed once.</summary>
    public int? windowX, windowY, windowWidth, windowHeight;

    /// <summary>Where <see cref="Save"/> writes; null keeps the settings in memory only.</summary>
    public string? path { get; private set; }

    /// <summary>The settings of the current run (defaults in memory when the host gave none).</summary>
    public static LocalSettings Current { get; private set; } = new();

    sealed record FileForm
    {
        public float musicVolume { get; init; } = 1f;
        public float effectsVolume { get; init; } = 1f;
        public bool fullscreen { get; init; }
        public string language { get; init; } = Texts.DefaultLanguage;
        public bool consentAccepted { get; init; }
        public int? windowX { get; init; }
        public int? windowY { get; init; }
        public int? windowWidth { get; init; }
        public int? windowHeight { get; init; }
    }

    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>Reads the file at <paramref name="file"/>; <paramref name="problem"/> says why the defaults were taken, if they were for a reason other than a first start.</summary>
    public static LocalSettings Load(string file, out string? problem)
    {
        problem = null;
        var s = new LocalSettings { path = file };
        if (!File.Exists(file)) return s;
        FileForm? f;
        try { f = JsonSerializer.Deserialize<FileForm>(File.ReadAllText(file), Options); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"{file} cannot be read, the defaults are used: {e.Message}";
            return s;
        }
        if (f == null) return s;
        s.musicVolume = Volume(f.musicVolume);
        s.effectsVolume = Volume(f.effectsVolume);
        s.fullscreen = f.fullscreen;
        s.language = string.IsNullOrWhiteSpace(f.language) ? Texts.DefaultLanguage : f.language.Trim();
        s.consentAccepted = f.consentAccepted;
        if (f.windowWidth is > 0 and < 100_000 && f.windowHeight is > 0 and < 100_000)
        {
            s.windowWidth = f.windowWidth;
            s.windowHeight = f.windowHeight;
            if (f.windowX is > -100_000 and < 100_000 && f.windowY is > -100_000 and < 100_000)
            {
                s.windowX = f.windowX;
                s.windowY = f.windowY;
            }
        }
        return s;
    }

    static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Writes the file (through a temporary file, so a crash cannot leave half of it); false with a log line when it cannot.</summary>
    public bool Save()
    {
        if (path == null) return true;
        var form = new FileForm
        {
            musicVolume = Volume(musicVolume), effectsVolume = Volume(effectsVolume), fullscreen = fullscreen,
            language = language, consentAccepted = consentAccepted,
            windowX = windowX, windowY = windowY, windowWidth = windowWidth, windowHeight = windowHeight,
        };
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(temp, JsonSerializer.Serialize(form, Options));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Engine.Hosting.App.Current != null) Engine.Hosting.Debug.LogWarning($"settings: {path} could not be written: {e.Message}");
            return false;
        }
    }

    internal static void ResetForNewRun(LocalSettings? settings) => Current = settings ?? new LocalSettings();
}
