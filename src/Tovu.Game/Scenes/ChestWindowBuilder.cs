/*
 * Builds the chest's window, its battlefield model and its gold burst, then links them to a
 * RandomChest that already exists. The buttons are bound to that component's methods while the
 * window is being built, but they run only when pressed, by which time the references assigned at
 * the end of Build are in place. The chest keeps the model as a template and the table's points as
 * positions.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>The treasure chest: its battlefield template, the gold burst, and the window that offers the gold.</summary>
static class ChestWindowBuilder
{
    /// <summary>
    /// These are anchors as fractions of the panel, with y pointing up, so offsets from a top
    /// anchor are negative to move down into the panel.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), TopRight = new(1f, 1f);

    public static void Build(GameObject canvas, GameObject templates, RandomChest chest, ChestsFile table)
    {
        var (window, panel) = Ui.Window(canvas, "Chest window", new Vector2(540f, 380f));
        var popup = window.Add(new PopupWindow { panel = panel.transform });
        Ui.Label(Ui.Anchored(panel, "Title", Top, new Vector2(0f, -30f), new Vector2(480f, 60f)), "chest.title", 42f, Color.white, TextAnchor.MiddleCenter, true, localized: true);
        // The label starts empty and is handed to the chest below, which makes the chest
        // responsible for its text.
        var amount = Ui.Label(Ui.Anchored(panel, "Amount", Top, new Vector2(0f, -118f), new Vector2(480f, 80f)), "", 54f, Color.white, bold: true);
        Ui.Button(panel, "Close", TopRight, new Vector2(-18f, -18f), new Vector2(56f, 56f), "X", Ui.Danger, chest.Close, 26f);
        // The gold is the chest's own, not a bonus offer: a plain action button that says what it does,
        // and a line saying that closing leaves the gold behind. It still grants through the dispatcher.
        Ui.Label(Ui.Anchored(panel, "Hint", Top, new Vector2(0f, -196f), new Vector2(480f, 40f)), "chest.hint", 20f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleCenter, false, localized: true);
        Ui.TextButton(panel, "Collect gold", Bottom, new Vector2(0f, 40f), new Vector2(320f, 84f), "chest.collect", Ui.Good, chest.AdsGetGold, 28f);

        var template = new GameObject("Chest") { layer = Layers.Chest };
        template.transform.SetParent(templates.transform, false);
        template.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f); // big enough to spot and press from the far end of the field
        var wood = Shapes.Mat("#8a5a2b");
        var gold = Shapes.Mat("#f5c542");
        Shapes.Part(template, "Box", Shape.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(1.5f, 0.9f, 1f), wood);
        Shapes.Part(template, "Lid", Shape.Cube, new Vector3(0f, 1.0f, 0f), new Vector3(1.6f, 0.3f, 1.1f), Shapes.Mat("#6d4520"));
        Shapes.Part(template, "Band", Shape.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(0.25f, 1.15f, 1.12f), gold);
        Shapes.Part(template, "Lock", Shape.Cube, new Vector3(0f, 0.7f, -0.56f), new Vector3(0.3f, 0.3f, 0.1f), gold);
        // The box is a little larger than the model and grows with the template's scale: 1.8 * 1.6
        // makes it 2.88 wide on the field.
        template.Add(new BoxCollider { size = new Vector3(1.8f, 1.4f, 1.3f), center = new Vector3(0f, 0.6f, 0f) });
        template.Add(new ChestPickUp());

        var burst = new GameObject("Chest gold burst");
        // Nothing is emitted until the system is told to play: it does not start by itself, and a
        // rate of 0 leaves just the burst of 30. The cap of 64 has room for a second burst while
        // the first is still fading.
        var particle = burst.Add(new ParticleSystem
        {
            loop = false,
            playOnAwake = false,
            duration = 0.1f,
            burstCount = 30,
            rateOverTime = 0f,
            startLifetime = new FloatRange(0.6f, 1.1f),
            startSpeed = new FloatRange(3f, 7f),
            startSize = 0.3f, endSize = 0.1f,
            startColor = Color.FromHex("#ffd84a"), endColor = new Color(1f, 0.7f, 0.1f, 0f),
            gravity = 9f,
            shape = EmitterShape.Hemisphere,
            shapeRadius = 0.4f,
            maxParticles = 64,
        });

        chest.chestPrefab = template;
        // Each pair is x and z on the ground. The positions are copied out once here, so later
        // changes to the table do not reach the chest, and an empty table gives an empty array.
        chest.chestPoints = table.points.Select(p => new Vector3(p[0], 0f, p[1])).ToArray();
        chest.particleGold = particle;
        chest._displayMoneyText = amount;
        chest.ChestWindowUI = popup;
    }
}
