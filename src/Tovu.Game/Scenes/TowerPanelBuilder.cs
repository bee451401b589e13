/*
 * Builds a button for each tower slot, pinned to a point in the world, and two panels that all the
 * slots share. Pressing a slot button turns both panels toward the middle of the screen and passes
 * the slot to the TowerWrapper, and the kind and removal buttons call the wrapper too. The wrapper
 * is therefore created first, and its references to the widgets are filled in at the end of Build.
 */
using Tovu.Engine;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// The tower slots' on-field buttons and their two panels: the free-slot panel with the three
/// kinds and their prices, and the occupied-slot panel with the removal. Both open above the
/// pressed slot button.
/// </summary>
internal static class TowerPanelBuilder
{
    /// <summary>
    /// The index is the kind given to ActivateTower. KindHints, KindColours and the prices passed
    /// to Build are read with the same index, so a new kind needs an entry in each.
    /// </summary>
    public static readonly string[] KindNames = { "Heal", "Attack", "Gold" };
    public static readonly string[] KindHints = { "revives a warrior every 6 s", "throws fireballs", "+20 gold every 5 s" };
    public const string SlotCaption = "+";
    public const string RemoveCaption = "Remove tower";
    static readonly Color[] KindColours = { Color.FromHex("#2f9e57"), Color.FromHex("#c0392b"), Color.FromHex("#c9962a") };
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>
    /// buttonsAt needs a position for every tower, and prices an entry for every kind.
    /// </summary>
    public static TowerWrapper Build(GameObject buttonLayer, GameObject panelLayer, Tower[] towers, Vector3[] buttonsAt, int[] prices)
    {
        var pins = Ui.Fill(buttonLayer, "Tower buttons").gameObject;
        var panels = Ui.Fill(panelLayer, "Tower panels").gameObject;
        var wrapper = panels.Add(new TowerWrapper { towers = towers });

        var free = Ui.Rect(panels, "Free slot panel", Centre, Centre, Vector2.Zero, new Vector2(330f, 0f), new Vector2(0.5f, 0f));
        Frame(free);
        // The column stacks the kind buttons: three of 64 with two gaps of 8 and the padding of 14
        // at both ends need 236 units.
        free.gameObject.Add(new FormColumn { paddingTop = 14f, paddingBottom = 14f, spacing = 8f });
        var infos = new ButtonInfo?[KindNames.Length];
        for (var k = 0; k < KindNames.Length; k++)
        {
            // The handler needs its own copy: a for loop has one variable for all its passes, so
            // every handler would otherwise see k after the loop, which is 3.
            var kind = k;
            infos[k] = KindButton(free.gameObject, k, prices[k], () => wrapper.ActivateTower(kind));
        }
        free.gameObject.SetActive(false);

        var busy = Ui.Rect(panels, "Occupied slot panel", Centre, Centre, Vector2.Zero, new Vector2(260f, 0f), new Vector2(0.5f, 0f));
        Frame(busy);
        busy.gameObject.Add(new FormColumn { paddingTop = 14f, paddingBottom = 14f, spacing = 8f });
        var remove = Ui.Button(busy.gameObject, "Remove", Top, Vector2.Zero, new Vector2(220f, 60f), RemoveCaption, Ui.Danger, wrapper.DeleteTower, 24f);
        busy.gameObject.SetActive(false);

        var buttons = new RectTransform?[towers.Length];
        for (var s = 0; s < towers.Length; s++)
        {
            // Copied for the same reason as kind; the handler runs long after s has reached
            // towers.Length.
            var slot = s;
            var button = Ui.Button(pins, "Slot button " + s, Centre, Vector2.Zero, new Vector2(56f, 56f), SlotCaption, new Color(0.95f, 0.72f, 0.19f, 0.95f),
                () =>
                {
                    // The panels open beside the slot, toward the middle of the screen (the field's +x is on the left).
                    var pivot = buttonsAt[slot].X > 0f ? new Vector2(-0.12f, 0.5f) : new Vector2(1.12f, 0.5f);
                    // Both panels are set because nothing here tells whether the slot is free or
                    // occupied. A pivot of -0.12 puts the left edge of the 330-wide panel 39.6
                    // units right of its pivot point, more than the 28 of half a slot button.
                    free.pivot = pivot;
                    busy.pivot = pivot;
                    wrapper.ActivateTowerButtonsWrapper(slot);
                }, 36f);
            button.gameObject.Add(new WorldPin { world = buttonsAt[s] });
            buttons[s] = button.GetComponent<RectTransform>();
        }
        wrapper._buttons = buttons;
        // The order matters, as the wrapper can tell the panels apart only by index: 0 is the
        // free-slot panel, 1 the occupied one.
        wrapper._mainTowerButtonsWrapper = new GameObject?[] { free.gameObject, busy.gameObject };
        wrapper._towerButtonInfo = infos;
        return wrapper;
    }

    static void Frame(RectTransform panel)
    {
        var image = Ui.Image(panel, Ui.Panel, radius: 20f);
        image.outlineColor = new Color(1f, 1f, 1f, 0.18f);
        image.outlineWidth = 2f;
    }

    static ButtonInfo KindButton(GameObject panel, int kind, int price, Action onClick)
    {
        var rect = Ui.Rect(panel, KindNames[kind], Top, Top, Vector2.Zero, new Vector2(300f, 64f));
        var image = Ui.Image(rect, KindColours[kind], radius: 18f);
        image.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        image.outlineWidth = 3f;
        rect.gameObject.Add(new Button { targetGraphic = image }).onClick.AddListener(onClick);
        // The rectangles of name and price overlap, 14 to 209 against 166 to 286 across the 300
        // units. Only the opposite alignments keep the texts apart, so a long name would run into
        // the price.
        Ui.Label(Ui.Rect(rect.gameObject, "Name", new Vector2(0f, 0.42f), new Vector2(0.65f, 1f), new Vector2(14f, 0f), Vector2.Zero), KindNames[kind], 26f, Color.white, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(Ui.Rect(rect.gameObject, "Hint", Vector2.Zero, new Vector2(0.7f, 0.46f), new Vector2(14f, 0f), Vector2.Zero), KindHints[kind], 15f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft);
        var priceText = Ui.Label(Ui.Rect(rect.gameObject, "Price", new Vector2(0.6f, 0f), Vector2.One, new Vector2(-14f, 0f), Vector2.Zero), price.ToString(System.Globalization.CultureInfo.InvariantCulture), 26f, Color.white, TextAnchor.MiddleRight, bold: true);
        // Has no button of its own, unlike the block of a spell cell, and is not hidden here;
        // ButtonInfo receives it as _blockImage.
        var block = Ui.Fill(rect.gameObject, "Block");
        Ui.Image(block, new Color(0.05f, 0.06f, 0.09f, 0.68f), radius: 18f);
        return rect.gameObject.Add(new ButtonInfo { price = price, _blockImage = block.gameObject, _priceDisplayText = priceText });
    }
}
