/*
 * Builds the buttons over the tower slots and the two panels they lead to, and connects them to
 * one TowerWrapper. Build creates the wrapper first because the click handlers capture it, and
 * fills in its button, panel and price arrays at the end. One pair of panels serves every slot: a
 * press on a slot button moves the panels' pivot to the proper side and then passes the slot
 * number to the wrapper. KindButton and Frame supply the parts of the panels.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// The tower slots' on-field buttons and their two panels: the free-slot panel with a button per
/// kind (its row of forces.json towerKinds) and their prices, and the occupied-slot panel with the removal. Both open above the
/// pressed slot button.
/// </summary>
static class TowerPanelBuilder
{
    public const string SlotCaption = "+";
    public const string RemoveCaption = "Remove tower";

    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>
    /// Kinds and prices are matched by index, and so are towers and buttonsAt; a shorter prices or
    /// buttonsAt array fails with an index error. The same indexes are what the wrapper receives on
    /// a click.
    /// </summary>
    public static TowerWrapper Build(GameObject buttonLayer, GameObject panelLayer, Tower[] towers, Vector3[] buttonsAt, TowerKindDef[] kinds, int[] prices)
    {
        var pins = Ui.Fill(buttonLayer, "Tower buttons").gameObject;
        var panels = Ui.Fill(panelLayer, "Tower panels").gameObject;
        var wrapper = panels.Add(new TowerWrapper { towers = towers });

        var free = Ui.Rect(panels, "Free slot panel", Centre, Centre, Vector2.Zero, new Vector2(330f, 0f), new Vector2(0.5f, 0f));
        Frame(free);
        free.gameObject.Add(new FormColumn { paddingTop = 14f, paddingBottom = 14f, spacing = 8f });
        var infos = new ButtonInfo?[kinds.Length];
        for (var k = 0; k < kinds.Length; k++)
        {
            // The handler captures the variable, not its value. Without this copy each button
            // would pass the loop's final k, which equals kinds.Length.
            var kind = k;
            infos[k] = KindButton(free.gameObject, kinds[k], prices[k], () => wrapper.ActivateTower(kind));
        }
        free.gameObject.SetActive(false);

        var busy = Ui.Rect(panels, "Occupied slot panel", Centre, Centre, Vector2.Zero, new Vector2(260f, 0f), new Vector2(0.5f, 0f));
        Frame(busy);
        busy.gameObject.Add(new FormColumn { paddingTop = 14f, paddingBottom = 14f, spacing = 8f });
        // Neither DeleteTower nor ActivateTower is given a slot; here the slot number reaches the
        // wrapper through ActivateTowerButtonsWrapper alone.
        var remove = Ui.TextButton(busy.gameObject, "Remove", Top, Vector2.Zero, new Vector2(220f, 60f), "tower.remove", Ui.Danger, wrapper.DeleteTower, 24f);
        busy.gameObject.SetActive(false);

        var buttons = new RectTransform?[towers.Length];
        for (var s = 0; s < towers.Length; s++)
        {
            var slot = s;
            var button = Ui.Button(pins, "Slot button " + s, Centre, Vector2.Zero, new Vector2(56f, 56f), SlotCaption, new Color(0.95f, 0.72f, 0.19f, 0.95f),
                () =>
                {
                    // The panels open beside the slot, toward the middle of the screen (the field's +x is on the left).
                    var pivot = buttonsAt[slot].X > 0f ? new Vector2(-0.12f, 0.5f) : new Vector2(1.12f, 0.5f);
                    // This replaces the bottom-centre pivot the panels were built with. An x of
                    // -0.12 puts the pivot left of the panel, so the panel extends to the right
                    // with a gap of 12% of its width: 39.6 units for the 330 wide panel, 31.2 for
                    // the 260 wide one. 1.12 mirrors this to the left.
                    free.pivot = pivot;
                    busy.pivot = pivot;
                    wrapper.ActivateTowerButtonsWrapper(slot);
                }, 36f);
            button.gameObject.Add(new WorldPin { world = buttonsAt[s] });
            buttons[s] = button.GetComponent<RectTransform>();
        }
        wrapper._buttons = buttons;
        // The order counts: index 0 is the free-slot panel, index 1 the occupied one.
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

    /// <summary>The kind's button: its name, its hint filled with the row's figures ({0} every, {1} pays), its price.</summary>
    static ButtonInfo KindButton(GameObject panel, TowerKindDef kind, int price, Action onClick)
    {
        // The title only names the object; the visible name is the text found under the key
        // kind.name.
        var rect = Ui.Rect(panel, kind.title, Top, Top, Vector2.Zero, new Vector2(300f, 64f));
        var image = Ui.Image(rect, Color.FromHex(kind.colour), radius: 18f);
        image.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        image.outlineWidth = 3f;
        rect.gameObject.Add(new Button { targetGraphic = image }).onClick.AddListener(onClick);
        Ui.Label(Ui.Rect(rect.gameObject, "Name", new Vector2(0f, 0.42f), new Vector2(0.65f, 1f), new Vector2(14f, 0f), Vector2.Zero), kind.name, 26f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        Texts.Bind(Ui.Label(Ui.Rect(rect.gameObject, "Hint", Vector2.Zero, new Vector2(0.7f, 0.46f), new Vector2(14f, 0f), Vector2.Zero), "", 15f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft, false),
            kind.hint, kind.every, kind.pays);
        var priceText = Ui.Label(Ui.Rect(rect.gameObject, "Price", new Vector2(0.6f, 0f), Vector2.One, new Vector2(-14f, 0f), Vector2.Zero), price.ToString(System.Globalization.CultureInfo.InvariantCulture), 26f, Color.white, TextAnchor.MiddleRight, bold: true);
        // The dimmer stays active here, so a button starts out dimmed until its _blockImage object
        // is switched off.
        var block = Ui.Fill(rect.gameObject, "Block");
        Ui.Image(block, new Color(0.05f, 0.06f, 0.09f, 0.68f), radius: 18f);
        return rect.gameObject.Add(new ButtonInfo { price = price, _blockImage = block.gameObject, _priceDisplayText = priceText });
    }
}
