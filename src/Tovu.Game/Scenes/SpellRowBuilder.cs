/*
 * Assembles the battle's spell controls from rectangles, images and labels, and attaches the
 * components that run them. BuildRow makes one cell per table row and returns the buttons and
 * prices keyed by spell id; BuildRandomSpell returns the meter it has wired to its wheel and
 * pop-up; BuildBoosts returns nothing and fills the AdsButton it is given. After the build, the
 * attached components and click handlers carry the behaviour. Construction order matters, because
 * later objects take references to earlier ones and covers are added after what they cover.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>
/// The battle screen's spell panels: the row of spell buttons along the bottom left, the
/// random-spell meter with its wheel and pop-up above it, and the two bonus buttons with their
/// countdowns on the right. Each panel is placed by its anchors; the row's cells share its width.
/// </summary>
static class SpellRowBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent, x from left to right and y from bottom to top.
    /// </summary>
    static readonly Vector2 Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f), Right = new(1f, 0.5f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// BuildRandomSpell also uses the height and the gap to sit above the row, so changing them
    /// moves that panel too.
    /// </summary>
    public const float CellWidth = 96f, CellHeight = 112f, CellGap = 7f;

    /// <summary>The row's buttons by spell id.</summary>
    public sealed record Row(Dictionary<int, spellButton> Buttons, Dictionary<int, ButtonInfo> Prices);

    public static Row BuildRow(GameObject layer, SpellsFile table, OffersFile offers)
    {
        var n = table.spells.Length;
        // Each cell brings one gap and the panel adds one more: 8 spells give 8 × 103 + 7 = 831
        // wide, and the height is 112 + 14 = 126.
        var panel = Ui.Anchored(layer, "Spell row", BottomLeft, new Vector2(14f, 10f), new Vector2(n * (CellWidth + CellGap) + CellGap, CellHeight + 2 * CellGap));
        Ui.Image(panel, Ui.Panel, radius: 22f, raycast: false);
        var buttons = new Dictionary<int, spellButton>();
        var prices = new Dictionary<int, ButtonInfo>();
        for (var i = 0; i < n; i++)
        {
            var def = table.spells[i];
            // Cell i spans the fraction i/n to (i + 1)/n of the panel, and the negative size trims
            // the gaps off that slot. With 8 spells a slot is 831 / 8 = 103.875 wide, so the cell
            // is 96.875, a little over CellWidth. The casts to float keep i / n from being cut to
            // 0 by integer division.
            var cell = Ui.Rect(panel.gameObject, "Spell " + SpellKinds.TitleOf(def.id), new Vector2((float)i / n, 0f), new Vector2((float)(i + 1) / n, 1f), Vector2.Zero, new Vector2(-CellGap, -2 * CellGap));
            var (button, info) = BuildCell(cell, def, offers);
            buttons[def.id] = button;
            prices[def.id] = info;
        }
        return new Row(buttons, prices);
    }

    static (spellButton, ButtonInfo) BuildCell(RectTransform cell, SpellDef def, OffersFile offers)
    {
        var go = cell.gameObject;
        var face = Ui.Image(cell, Color.FromHex("#2a3142"), radius: 16f);
        face.outlineColor = new Color(1f, 1f, 1f, 0.18f);
        face.outlineWidth = 2f;
        var click = go.Add(new Button { targetGraphic = face });

        var picture = Ui.Rect(go, "Picture", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(52f, 52f), new Vector2(0.5f, 1f));
        // The size must match the side of the picture's rectangle: the shapes scale by their
        // anchors, but Draw works out the corner radii from this number.
        SpellIcons.Draw(picture.gameObject, def, 52f);
        var name = Texts.Bind(Ui.Label(Ui.Rect(go, "Name", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 32f), new Vector2(0f, 20f), new Vector2(0.5f, 0f)),
            "", 16f, Color.white, bold: true), def.text);
        var tag = Ui.Rect(go, "Price", new Vector2(0.1f, 0f), new Vector2(0.9f, 0f), new Vector2(0f, 5f), new Vector2(0f, 26f), new Vector2(0.5f, 0f));
        Ui.Image(tag, new Color(0f, 0f, 0f, 0.35f), radius: 13f, raycast: false);
        var coin = Ui.Anchored(tag.gameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(16f, 16f));
        Ui.Image(coin, Ui.Accent, radius: 8f, raycast: false);
        // The value's box gives up 22 pixels of width and moves 9 to the right, leaving the left
        // end to the coin. The price is a plain number, so unlike the name it is not bound to a
        // text key.
        var price = Ui.Label(Ui.Rect(tag.gameObject, "Value", Vector2.Zero, Vector2.One, new Vector2(9f, 0f), new Vector2(-22f, 0f)), def.price.ToString(System.Globalization.CultureInfo.InvariantCulture), 19f, Ui.Accent, bold: true);

        // Shown while the money is short; its own button is the bonus offer for the spell.
        var block = Ui.Fill(go, "Block");
        // Added after the picture, name and price so that it lies over them. Raycasts are not
        // turned off here as they are for the decorations, because the shade is also the surface
        // of the offer button below.
        var shade = Ui.Image(block, new Color(0.05f, 0.06f, 0.09f, 0.72f), radius: 16f);
        // A spell without an offer keeps the shade alone.
        if (def.reward > 0)
        {
            var offer = block.gameObject.Add(new Button { targetGraphic = shade });
            AdMark(block.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f));
            var freeCaption = Ui.Label(Ui.Rect(block.gameObject, "Free", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 8f), new Vector2(0f, 24f), new Vector2(0.5f, 0f)), Texts.Get("offer.getFree"), 17f, Color.white, bold: true);
            // The offer gets both the caption and its text key, so the caption is filled once with
            // Texts.Get and not bound.
            block.gameObject.Add(new BonusOffer { rewardId = def.reward, cooldown = offers.CooldownOf(def.reward), button = offer, caption = freeCaption, labelKey = "offer.getFree" });
        }
        block.gameObject.SetActive(false);

        // The price shown and the price held here both come from def.price. The block and the two
        // labels beneath it are handed over together.
        var info = go.Add(new ButtonInfo { price = def.price, _blockImage = block.gameObject, _priceDisplayText = price, _coveredLabels = [name, price] });
        var button = go.Add(new spellButton { id = def.id, sound = def.sound });
        // Connected last because the handler belongs to the spellButton, which exists only now.
        click.onClick.AddListener(button.SpellButtonActive);
        return (button, info);
    }

    /// <summary>The rewarded-ad mark: a small play badge.</summary>
    static GameObject AdMark(GameObject parent, Vector2 anchor, Vector2 position)
    {
        // The badge is returned so that a caller can show and hide it, as the pop-up's spin button
        // does; the other callers leave it on.
        var mark = Ui.Anchored(parent, "Ad mark", anchor, position, new Vector2(58f, 30f));
        Ui.Image(mark, Color.FromHex("#ffcf33"), radius: 10f, raycast: false);
        Texts.Bind(Ui.Label(mark.gameObject, "Text", "", 14f, Ui.Ink, bold: true), "offer.tag");
        return mark.gameObject;
    }

    /// <summary>The meter in the corner, its wheel of pictures, and the pop-up that starts the wheel at once.</summary>
    public static RandomSpell BuildRandomSpell(GameObject layer, SpellsFile table)
    {
        var candidates = table.randomSpells;
        // The row's top edge is at 10 + 126 = 136 and this panel starts at 112 + 14 + 22 = 148,
        // which leaves 12 pixels between them.
        var panel = Ui.Anchored(layer, "Random spell", BottomLeft, new Vector2(14f, CellHeight + 2 * CellGap + 22f), new Vector2(176f, 144f));
        Ui.Image(panel, Ui.Panel, radius: 22f, raycast: false);
        Texts.Bind(Ui.Label(Ui.Rect(panel.gameObject, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -6f), new Vector2(0f, 22f), new Vector2(0.5f, 1f)), "", 15f, new Color(1f, 1f, 1f, 0.75f), bold: true), "random.title");

        var wheel = Ui.Anchored(panel.gameObject, "Wheel", new Vector2(0f, 1f), new Vector2(14f, -34f), new Vector2(64f, 64f));
        // Seven candidate pictures and one resting question mark, all drawn on the same spot.
        var pictures = new GameObject?[8];
        // A slot past the end of the candidates, or a candidate id without a table row, gets a
        // null row and so shows a question mark.
        for (var i = 0; i < 7; i++)
            pictures[i] = SpellIcons.Draw(wheel.gameObject, i < candidates.Length ? table.spells.FirstOrDefault(s => s.id == candidates[i]) : null, 64f);
        pictures[RandomSpell.RestingPicture] = SpellIcons.Draw(wheel.gameObject, null, 64f);
        // Hides slots 0 to 6 so that the resting picture alone shows at first. RestingPicture
        // therefore has to be 7: a lower index would be hidden here as well.
        for (var i = 0; i < 7; i++) pictures[i]!.SetActive(false);

        var bar = Ui.Rect(panel.gameObject, "Meter", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 12f), new Vector2(-28f, 16f), new Vector2(0.5f, 0f));
        Ui.Image(bar, new Color(0f, 0f, 0f, 0.45f), radius: 8f, raycast: false);
        // Inset by 2 pixels, so its radius is 2 less than the bar's and the corners run parallel.
        // The meter receives this image as its progress, starting empty.
        var fill = Ui.Image(Ui.Fill(bar.gameObject, "Fill", 2f), Color.FromHex("#b16cf0"), radius: 6f, raycast: false);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        Texts.Bind(Ui.Label(Ui.Rect(panel.gameObject, "Meter caption", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 30f), new Vector2(-28f, 18f), new Vector2(0.5f, 0f)), "", 14f, new Color(1f, 1f, 1f, 0.6f)),
            "random.kills", RandomSpell.Needed);

        // The pop-up: its root always runs its animator; the window inside answers "show" and "hide".
        var popupRoot = Ui.Fill(layer, "Random spell pop-up").gameObject;
        var popupAnimator = popupRoot.Add(new Animator());
        var window = Ui.Fill(popupRoot, "Window");
        Ui.Image(window, new Color(0.02f, 0.03f, 0.06f, 0.62f));
        var box = Ui.Anchored(window.gameObject, "Panel", Centre, Vector2.Zero, new Vector2(460f, 300f));
        var boxImage = Ui.Image(box, Ui.Panel, radius: 28f);
        boxImage.outlineColor = new Color(1f, 1f, 1f, 0.12f);
        boxImage.outlineWidth = 2f;
        Texts.Bind(Ui.Label(Ui.Anchored(box.gameObject, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(400f, 56f)), "", 40f, Color.white, bold: true), "random.popupTitle");
        Texts.Bind(Ui.Label(Ui.Anchored(box.gameObject, "Text", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(400f, 60f)), "", 21f, new Color(1f, 1f, 1f, 0.8f)), "random.popupText");

        // Made after the pictures, the fill and the pop-up's animator, which it refers to, and
        // before the buttons, whose handlers are its methods.
        var meter = panel.gameObject.Add(new RandomSpell
        {
            randomSpellPopup = popupAnimator,
            progress = fill,
            spellImages = pictures,
            spellID = candidates,
        });
        var spin = Ui.TextButton(box.gameObject, "Spin", Bottom, new Vector2(-95f, 34f), new Vector2(170f, 70f), "random.spin", Ui.Good, meter.AdsUseRandomSpell, 30f);
        // Set after the initialiser because of a circle: the badge sits on the spin button, and
        // that button needs the meter for its handler.
        meter.adsImage = AdMark(spin.gameObject, new Vector2(1f, 1f), new Vector2(12f, 12f));
        meter.adsImage.SetActive(false);
        Ui.TextButton(box.gameObject, "Later", Bottom, new Vector2(95f, 34f), new Vector2(170f, 70f), "random.later", Color.FromHex("#59606e"), meter.ClosePopup, 28f);
        popupRoot.Add(new TriggerShow { target = window.gameObject });

        Ui.TextButton(panel.gameObject, "Spin now", new Vector2(1f, 1f), new Vector2(-12f, -36f), new Vector2(74f, 56f), "random.spin", Color.FromHex("#7b5cd6"), () =>
        {
            // Runs before the trigger, so the badge is dealt with before the window is asked to
            // open.
            meter.CheckAdsImage();
            popupAnimator.SetTrigger(TriggerShow.ShowKey);
        }, 22f);
        return meter;
    }

    /// <summary>The bonus buttons for time ×2 and gold ×3 on the right, and their countdowns under the pause button.</summary>
    public static void BuildBoosts(GameObject layer, AdsButton boosts, float[] seconds, OffersFile offers)
    {
        var column = Ui.Anchored(layer, "Bonus buttons", Right, new Vector2(-14f, 40f), new Vector2(120f, 190f));
        boosts.generalSpellTimers = seconds;
        // This array and the captions share the boost id as index: 0 is time, 1 is gold. The words
        // here only name the objects; the text on screen comes from the caption keys.
        var names = new[] { ("Time", "×2", Color.FromHex("#3d7cc9")), ("Gold", "×3", Color.FromHex("#d99a1e")) };
        var captions = new[] { "boost.time", "boost.gold" };
        var indicators = new GameObject?[2];
        var fills = new Image?[2];
        for (var id = 0; id < 2; id++)
        {
            var (word, factor, colour) = names[id];
            var boostId = id;
            // Anchors count up from the bottom, hence the 1 minus: id 0 takes the upper half of
            // the column and id 1 the lower. Each half is 95 high, less 14, so 81.
            var cell = Ui.Rect(column.gameObject, word + " bonus", new Vector2(0f, 1f - (id + 1) * 0.5f), new Vector2(1f, 1f - id * 0.5f), Vector2.Zero, new Vector2(0f, -14f));
            var face = Ui.Image(cell, colour, radius: 20f);
            face.outlineColor = new Color(0f, 0f, 0f, 0.35f);
            face.outlineWidth = 3f;
            var button = cell.gameObject.Add(new Button { targetGraphic = face });
            Ui.Label(Ui.Rect(cell.gameObject, "Factor", new Vector2(0f, 0.38f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero), factor, 36f, Color.white, bold: true);
            var wordText = Ui.Label(Ui.Rect(cell.gameObject, "Word", new Vector2(0f, 0.08f), new Vector2(1f, 0.42f), Vector2.Zero, Vector2.Zero), Texts.Get(captions[id]), 19f, Color.white, bold: true);
            // Reward ids run one above boost ids: time is reward 1 and gold is reward 2.
            var reward = boostId + 1;
            // The resting colour is the ready colour with each channel at 45 %, still fully
            // opaque.
            cell.gameObject.Add(new BonusOffer
            {
                rewardId = reward, cooldown = offers.CooldownOf(reward), button = button, caption = wordText, labelKey = captions[id],
                look = face, readyColor = colour, restingColor = new Color(colour.r * 0.45f, colour.g * 0.45f, colour.b * 0.45f, 1f),
            });
            AdMark(cell.gameObject, new Vector2(0f, 1f), new Vector2(-10f, 8f));

            // Each step of 92 is the 84 pixel width plus a gap of 8, so gold's countdown stands to
            // the left of time's.
            var indicator = Ui.Anchored(layer, word + " countdown", TopRight, new Vector2(-24f - id * 92f, -116f), new Vector2(84f, 84f));
            Ui.Image(indicator, Ui.Panel, radius: 42f, raycast: false);
            // A full circle: 84 less 5 on each side is 74, twice the radius. It is filled radially
            // from the top, anticlockwise.
            var dial = Ui.Image(Ui.Fill(indicator.gameObject, "Dial", 5f), colour, radius: 37f, raycast: false);
            dial.type = Image.Type.Filled;
            dial.fillMethod = Image.FillMethod.Radial360;
            dial.fillOrigin = (int)Image.Origin360.Top;
            dial.fillClockwise = false;
            // Covers the dial's middle in the panel colour, which turns the disc into a ring: the
            // hole is 84 − 28 = 56 across, leaving a band of 9 pixels.
            Ui.Image(Ui.Fill(indicator.gameObject, "Hole", 14f), Ui.Panel, radius: 28f, raycast: false);
            Ui.Label(Ui.Rect(indicator.gameObject, "Factor", new Vector2(0f, 0.42f), new Vector2(1f, 0.85f), Vector2.Zero, Vector2.Zero), factor, 24f, Color.white, bold: true);
            var left = Ui.Label(Ui.Rect(indicator.gameObject, "Seconds", new Vector2(0f, 0.18f), new Vector2(1f, 0.48f), Vector2.Zero, Vector2.Zero), "", 16f, new Color(1f, 1f, 1f, 0.8f), bold: true);
            indicator.gameObject.Add(new BoostCountdown { boosts = boosts, id = id, text = left });
            indicator.gameObject.SetActive(false);
            indicators[id] = indicator.gameObject;
            fills[id] = dial;
        }
        // Both arrays are indexed by boost id, the same id each BoostCountdown was given.
        boosts.spellObjects = indicators;
        boosts.timerProgess = fills;
    }
}
