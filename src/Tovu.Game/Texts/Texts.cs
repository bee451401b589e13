using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

namespace Tovu.Game;

/// <summary>
/// Every text a player reads, in the chosen language: <c>Texts.Get("pause.title")</c>. The texts
/// live in <c>Scenes/Content/texts.&lt;language&gt;.json</c>; Korean is the default. A label that
/// should follow a change of language while it is on screen carries a <see cref="LocalizedText"/>
/// (<see cref="Bind"/> adds one). An unknown key reads as the key itself, logged once, so a
/// missing text shows on screen instead of failing the frame.
/// </summary>
public static class Texts
{
    public const string DefaultLanguage = "ko";

    /// <summary>Texts that read the same in every language, whatever the table's translator wants.</summary>
    public static readonly IReadOnlyDictionary<string, string> Fixed = new Dictionary<string, string>
    {
        ["login.register"] = "등록",
        ["login.toLogin"] = "로그인 ?",
        ["login.login"] = "로그인",
        ["login.toRegister"] = "등록 ?",
        ["login.emailError"] = "이메일 형식 오류",
        ["login.passwordMismatch"] = "두 비밀번호가 일치하지 않습니다",
        ["dead.level"] = "Level ",
        ["menu.uid"] = "UID:",
        ["spell.free"] = "Free",
        ["boost.x2"] = "X2",
        ["line.level"] = "수준 ",
        ["rampage.x"] = "X",
        ["rampage.seconds"] = "s",
        ["income.perKill"] = "g/kill",
        ["earn.plus"] = "+",
        ["earn.perMinute"] = "/min",
        ["reward.thousands"] = "K",
        ["chest.goldOpen"] = "<color=#ffdc30>+",
        ["chest.goldClose"] = " gold</color>",
    };

    static IReadOnlyList<TextTable> _languages = Array.Empty<TextTable>();
    static TextTable? _current;
    static readonly HashSet<string> Reported = new();

    /// <summary>The current language's code.</summary>
    public static string Language => _current?.language ?? DefaultLanguage;

    /// <summary>Goes up by one at every change of language; labels compare it to know when to refresh.</summary>
    public static int Version { get; private set; }

    /// <summary>The languages on offer, Korean first.</summary>
    public static IReadOnlyList<TextTable> Languages => _languages;

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key)
    {
        if (_current != null && _current.texts.TryGetValue(key, out var text)) return text;
        if (Fixed.TryGetValue(key, out var fixedText)) return fixedText;
        lock (Reported)
            if (Reported.Add(key)) Debug.LogWarning($"texts: no text \"{key}\" in language \"{Language}\"");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with its {0}, {1}... slots filled (numbers written without culture).</summary>
    public static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>Switches the language; false (and no change) when there is no table for it.</summary>
    public static bool SetLanguage(string language)
    {
        if (Find(language) is not { } table) return false;
        if (ReferenceEquals(table, _current)) return true;
        _current = table;
        Version++;
        Relabel();
        return true;
    }

    /// <summary>
    /// Tells every <see cref="IFollowsLanguage"/> of the loaded scenes, hidden ones too: a window
    /// opened after the change, or a label a test reads, must not wait for its next frame.
    /// </summary>
    static void Relabel()
    {
        if (Engine.Hosting.App.Current == null) return;
        foreach (var follower in EngineObject.FindObjectsOfType<IFollowsLanguage>(includeInactive: true))
            follower.LanguageChanged();
    }

    /// <summary>
    /// Makes <paramref name="label"/> show <paramref name="key"/> now and after every change of
    /// language, with its {0}, {1}... slots filled from <paramref name="args"/> when it has any.
    /// </summary>
    public static Engine.UI.Text Bind(Engine.UI.Text label, string key, params object?[] args)
    {
        var bound = label.GetComponent<LocalizedText>() ?? label.gameObject.Add(new LocalizedText());
        bound.key = key;
        bound.args = args;
        bound.Refresh();
        return label;
    }

    /// <summary>Starts a run with these languages in <paramref name="language"/> (Korean when it has no table).</summary>
    internal static void ResetForNewRun(IReadOnlyList<TextTable> languages, string? language)
    {
        _languages = languages;
        _current = (language != null ? Find(language) : null) ?? Find(DefaultLanguage);
        Version++;
        // Each run's log tells of each missing text once.
        lock (Reported) Reported.Clear();
    }

    static TextTable? Find(string language)
    {
        foreach (var table in _languages)
            if (table.language == language) return table;
        return null;
    }
}
