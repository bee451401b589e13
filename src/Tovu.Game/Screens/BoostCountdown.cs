/*
 * Polls the boost's remaining time each frame and shows it from a prebuilt table, so ticking down
 * builds no new strings.
 */
using Tovu.Engine.Core;
using Tovu.Engine.UI;
using Tovu.Game.Spells;

namespace Tovu.Game.Screens;

/// <summary>The whole seconds left of a running boost, written only when the number changes.</summary>
public sealed class BoostCountdown : Behaviour
{
    public AdsButton? boosts;
    public int id;
    public Text? text;
    int _shown = -1;

    static readonly string[] Numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s").ToArray();

    protected override void LateUpdate()
    {
        if (boosts == null || text == null) return;
        // Rounds up, so 0.2 seconds left still reads "1s"; values outside 0 to 999 blank the text.
        var left = (int)MathF.Ceiling(boosts.TimeLeft(id));
        if (left == _shown) return;
        _shown = left;
        text.text = left is >= 0 and < 1000 ? Numbers[left] : "";
    }
}
