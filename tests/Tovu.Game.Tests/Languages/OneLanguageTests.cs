using System.Text.RegularExpressions;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;
using Tovu.Game.Tests.Economy;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Languages;

/// <summary>
/// Every label of the login and battle screens (windows included, shown or not) reads a text of
/// the current language's table, a number, a fixed text followed by a number, or a language's own
/// name: a text written straight into a builder shows up here.
/// </summary>
[Collection("app")]
public class OneLanguageTests
{
    static readonly TextTables Tables = TextTables.Load(ContentTables.DefaultFolder);

    static List<string> Foreign(HeadlessHost host, string language)
    {
        var table = Tables.Find(language)!;
        var patterns = table.texts.Values.Select(v => new Regex("^" + Regex.Replace(Regex.Escape(v), @"\\\{[0-9]+(:[^}]*)?}", ".*") + "$", RegexOptions.Singleline)).ToList();
        bool Allowed(string s) =>
            s.Trim().Length == 0
            || s.All(c => char.IsDigit(c) || char.IsPunctuation(c) || char.IsWhiteSpace(c) || char.IsSymbol(c))
            || patterns.Any(p => p.IsMatch(s))
            || Tables.Languages.Any(l => l.name == s) // the settings window offers each language under its own name
            || Texts.Fixed.Values.Any(f => s.StartsWith(f, StringComparison.Ordinal) && s[f.Length..].All(c => char.IsDigit(c) || c is '-' or '.' or ','))
            || Texts.Fixed.Values.Any(f => s.EndsWith(f, StringComparison.Ordinal) && s[..^f.Length].All(c => char.IsDigit(c) || c is '-' or '.' or ','));
        return host.FindAll<Text>(includeInactive: true).Select(t => t.text).Where(s => !Allowed(s)).Distinct().ToList();
    }

    static HeadlessHost Start(string language, bool online)
    {
        var local = new LocalSettings { language = language };
        var host = HeadlessHost.Start(new TovuGame
        {
            Content = GameHost.Shipped,
            Settings = online
                ? new TovuSettings { ServerUrl = ScriptedServer.Url, Credentials = new Engine.Services.MemoryProtectedStore(), Local = local }
                : new TovuSettings { Local = local },
        });
        if (online) host.App.Web.UseHandler(new ScriptedServer(), disposeHandler: false);
        host.LoadScene(0);
        host.Step(1f);
        return host;
    }

    [Theory]
    [InlineData("ko", true)]
    [InlineData("ko", false)]
    [InlineData("en", true)]
    [InlineData("en", false)]
    public void Every_label_reads_the_current_language(string language, bool loginScreen)
    {
        using var host = Start(language, loginScreen);
        Assert.Equal(language, Texts.Language);
        if (!loginScreen)
        {
            host.Find<GameUI>().PlayerDeath();
            host.Frame();
            // The records window fills its labels as its tabs open.
            var records = host.Find<Tovu.Game.Records.RecordsWindow>();
            records.Open();
            for (var tab = 0; tab < 3; tab++) records.ShowTab(tab);
            records.SetName();
            host.Frame();
        }
        var foreign = Foreign(host, language);
        Assert.True(foreign.Count == 0, $"not from texts.{language}.json: " + string.Join(" | ", foreign));
    }

    /// <summary>
    /// The Korean texts the game shows in every language: the login screen's captions and
    /// messages and the line panel's level prefix (here followed by the level's number).
    /// </summary>
    static readonly string[] KoreanInEveryLanguage =
    {
        "등록", "로그인 ?", "로그인", "등록 ?", "이메일 형식 오류", "두 비밀번호가 일치하지 않습니다", "수준 ",
    };

    static bool HasHangul(string s) => s.Any(c => c is >= '\u1100' and <= '\u11ff' or >= '\u3130' and <= '\u318f' or >= '\uac00' and <= '\ud7a3');

    static bool KeptInKorean(string s) =>
        KoreanInEveryLanguage.Any(k => s == k || k.EndsWith(' ') && s.StartsWith(k, StringComparison.Ordinal) && s[k.Length..].All(char.IsDigit))
        || Tables.Languages.Any(l => l.name == s); // the settings window offers each language under its own name

    static Dictionary<Text, string> Labels(HeadlessHost host) =>
        host.FindAll<Text>(includeInactive: true).ToDictionary(t => t, t => t.text);

    [Fact]
    public void Switching_the_language_in_the_battle_rewrites_every_label_at_once_and_back()
    {
        using var host = Start("ko", online: false);
        // A resting offer keeps counting down through the switch instead of showing its caption.
        host.Click(host.ButtonNamed("Free money"));
        var resting = host.ButtonNamed("Free money").GetComponent<BonusOffer>()!;
        Assert.False(resting.IsReady);
        var korean = Labels(host);
        foreach (var sample in new[] { "시간", "골드", $"{RandomSpell.Needed}킬", "무료 받기", "무료 분노", "+10 보석" })
            Assert.Contains(sample, korean.Values);

        host.PressKey(Engine.Input.Key.Escape);
        host.Frames(2);
        host.Click(host.ButtonNamed("Settings"));
        host.Click(host.ButtonNamed("en"));
        Assert.Equal("en", Texts.Language);
        var english = Labels(host);
        var left = english.Values.Where(t => HasHangul(t) && !KeptInKorean(t)).Distinct().ToList();
        Assert.True(left.Count == 0, "still Korean after the switch: " + string.Join(" | ", left));
        var foreign = Foreign(host, "en");
        Assert.True(foreign.Count == 0, "not from texts.en.json after the switch: " + string.Join(" | ", foreign));
        Assert.Contains(english.Keys, t => t.text == "수준 1"); // the fixed prefix stays, hidden line panels included
        Assert.Matches(@"^\d+(:\d\d){1,2}$", resting.caption!.text); // M:SS, or H:MM:SS for a rest of an hour or more

        host.Click(host.ButtonNamed("ko"));
        Assert.Equal("ko", Texts.Language);
        var back = Labels(host);
        // Every label reads again what it read before: the countdowns and values that moved on meanwhile
        // aside, and the hidden labels written for the first time by the switch.
        var changed = korean.Where(p => back.TryGetValue(p.Key, out var now) && now != p.Value && p.Value.Length > 0 && !(HasDigit(p.Value) && HasDigit(now)))
            .Select(p => $"\"{p.Value}\" now \"{back[p.Key]}\"").ToList();
        Assert.True(changed.Count == 0, "not back in Korean: " + string.Join(" | ", changed));
        foreach (var sample in new[] { "시간", "골드", $"{RandomSpell.Needed}킬", "무료 받기", "무료 분노", "+10 보석" })
            Assert.Contains(sample, back.Values);
    }

    static bool HasDigit(string s) => s.Any(char.IsDigit) && !HasHangul(s);
}
