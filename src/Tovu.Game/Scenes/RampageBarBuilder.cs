/*
 * Builds the rage buttons and wires them to one Rampage component. Build adds that component
 * first, since the click handlers capture it, then makes a button for each line and collects its
 * step label, bar fill and timer object in arrays. Those arrays reach the Rampage only after the
 * loop, and share the index of the lines array and of the number passed to RampageButtonLine.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Forces;

namespace Tovu.Game.Scenes;

/// <summary>
/// The rampage controls at the bottom right: one per line with its price, its next step ("X2" …
/// "X5") and, while the line rages, a draining bar; above them the duration of a rampage.
/// </summary>
static class RampageBarBuilder
{
    /// <summary>
    /// Indexed by line without a clamp, unlike CaptionKeys, so Build throws if it is given more
    /// than two lines.
    /// </summary>
    public static readonly string[] Captions = { "Fighters rage", "Archers rage" };
    public const string DurationCaption = "Rampage ";

    /// <summary>The texts of the two rage buttons; <see cref="Captions"/> names their objects.</summary>
    static readonly string[] CaptionKeys = { "rampage.fighters", "rampage.archers" };
    static readonly Vector2 BottomRight = new(1f, 0f);

    public static Rampage Build(GameObject layer, WarriorsCoreUpgrade[] lines, RampageDef table)
    {
        var bar = Ui.Anchored(layer, "Rampage controls", BottomRight, new Vector2(-24f, 24f), new Vector2(440f, 150f));
        // The component sits on the layer, not on the bar. ToArray gives it its own cycle and
        // prices, so changing them there leaves the table as loaded.
        var rampage = layer.Add(new Rampage
        {
            _warriorsLine = lines,
            _cycle = table.cycle.ToArray(),
            price = table.prices.ToArray(),
        });

        var durationRow = Ui.Anchored(bar.gameObject, "Duration", new Vector2(1f, 1f), Vector2.Zero, new Vector2(220f, 34f));
        Ui.Image(durationRow, Ui.Panel, radius: 12f, raycast: false);
        Ui.Label(Ui.Rect(durationRow.gameObject, "Caption", Vector2.Zero, new Vector2(0.6f, 1f), new Vector2(12f, 0f), Vector2.Zero), "rampage.duration", 18f, new Color(1f, 1f, 1f, 0.75f), TextAnchor.MiddleLeft, false, localized: true);
        rampage.timerRampageDisplayText = Ui.Label(Ui.Rect(durationRow.gameObject, "Value", new Vector2(0.5f, 0f), Vector2.One, new Vector2(-12f, 0f), Vector2.Zero), "10.0s", 20f, Color.white, TextAnchor.MiddleRight, bold: true);

        var labels = new Text?[lines.Length];
        var fills = new Image?[lines.Length];
        var timers = new GameObject?[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            // The handler needs its own copy: a lambda over i would see the loop's final value,
            // and a click would pass lines.Length.
            var line = i;
            var rect = Ui.Anchored(bar.gameObject, Captions[i], new Vector2(i == 0 ? 0f : 1f, 0f), Vector2.Zero, new Vector2(212f, 104f));
            var image = Ui.Image(rect, Color.FromHex("#b8322a"), radius: 22f);
            image.outlineColor = new Color(0f, 0f, 0f, 0.4f);
            image.outlineWidth = 3f;
            rect.gameObject.Add(new Button { targetGraphic = image }).onClick.AddListener(() => rampage.RampageButtonLine(line));
            Ui.Label(Ui.Rect(rect.gameObject, "Caption", new Vector2(0f, 0.6f), Vector2.One, new Vector2(4f, 0f), new Vector2(-20f, 0f)), CaptionKeys[Math.Min(i, CaptionKeys.Length - 1)], 21f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
            labels[i] = Ui.Label(Ui.Rect(rect.gameObject, "Step", new Vector2(0f, 0f), new Vector2(0.45f, 0.58f), new Vector2(14f, 0f), Vector2.Zero), "X1", 34f, Color.FromHex("#ffd23f"), TextAnchor.MiddleLeft, bold: true);
            var price = Ui.Label(Ui.Rect(rect.gameObject, "Price", new Vector2(0.4f, 0f), new Vector2(1f, 0.58f), new Vector2(-14f, 0f), Vector2.Zero), "", 26f, Color.white, TextAnchor.MiddleRight, bold: true);

            // The bar starts switched off, and its parent object goes into timers, so one switch
            // shows or hides the backing together with the fill.
            var timer = Ui.Rect(rect.gameObject, "Timer", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 9f), new Vector2(-28f, 10f));
            Ui.Image(timer, new Color(0f, 0f, 0f, 0.55f), radius: 6f, raycast: false);
            var fill = Ui.Image(Ui.Fill(timer.gameObject, "Fill", 2f), Color.FromHex("#ffd23f"), radius: 4f, raycast: false);
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            timer.gameObject.SetActive(false);
            fills[i] = fill;
            timers[i] = timer.gameObject;

            // Made after the labels and the timer, so it lies over them as a dark veil. ButtonInfo
            // also gets the step and price texts it covers. table.prices needs an entry for each
            // line.
            var block = Ui.Fill(rect.gameObject, "Block");
            Ui.Image(block, new Color(0.05f, 0.06f, 0.09f, 0.6f), radius: 22f);
            rect.gameObject.Add(new ButtonInfo { price = table.prices[i], _blockImage = block.gameObject, _priceDisplayText = price, _coveredLabels = [labels[i]!, price] });
        }
        rampage.multiplierDisplayText = labels;
        rampage.progress = fills;
        rampage._activeUITimer = timers;
        return rampage;
    }
}
