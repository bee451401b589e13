using System.Globalization;
using Tovu.Engine;
using Tovu.Engine.UI;
using Tovu.Game.Economy;

namespace Tovu.Game.Forces;

/// <summary>Shows what a line's warriors have at its current level, so a player sees what an upgrade buys.</summary>
public sealed class LineStatsText : Behaviour
{
    public WarriorsCoreUpgrade? line;
    public Text? text;
    int _shown = -1;

    protected override void LateUpdate()
    {
        if (line == null || text == null || line._warriorLevel.Length == 0 || _shown == line.currentLevel) return;
        _shown = line.currentLevel;
        var s = line.CurrentStats;
        text.text = string.Format(CultureInfo.InvariantCulture, "Health {0}   Attack {1}   every {2:0.##} s", s.Health, s.Attack, s.AttackTimer);
    }
}
