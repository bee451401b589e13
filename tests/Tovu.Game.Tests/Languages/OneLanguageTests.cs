using System.Text.RegularExpressions;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;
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
                ? new TovuSettings { ServerUrl = ScriptedServer.Url, Credentials = new Engine.MemoryProtectedStore(), Local = local }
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
}
