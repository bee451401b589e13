using Tovu.Engine.Core;
using Tovu.Engine.UI;
using Tovu.Game.Economy;

namespace Tovu.Game.Forces;

/// <summary>Shows what a line's warriors have at its current level, so a player sees what an upgrade buys.</summary>
public sealed class LineStatsText : Behaviour, IFollowsLanguage
{
    public WarriorsCoreUpgrade? line;
    public Text? text;
    int _shown = -1;
    int _language = -1;

    // A hidden line page is rewritten too: it shows the new language the moment it opens.
    public void LanguageChanged()
    {
        _language = -1;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (line == null || text == null || line._warriorLevel.Length == 0 || _shown == line.currentLevel && _language == Texts.Version) return;
        _shown = line.currentLevel;
        _language = Texts.Version;
        var s = line.CurrentStats;
        text.text = Texts.Format("line.stats", s.Health, s.Attack, s.AttackTimer);
    }
}
