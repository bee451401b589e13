using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// The overlay over the battlefield, under the HUD: the pool of damage numbers, the hidden label
/// each boss copies for its health, and the banner that announces a boss level.
/// </summary>
static class BattleOverlayBuilder
{
    public const int PoolSize = 48;

    public sealed record Overlay(DamageNumbers Numbers, GameObject BossLabelTemplate, BossWarning Warning, RectTransform BannerRoom);

    /// <summary>The banner's panel at rest, and how much it grows as it pops in.</summary>
    static readonly Vector2 BannerSize = new(600f, 118f);
    const float BannerPop = 1.1f;

    public static Overlay Build()
    {
        var canvas = Ui.Canvas("Battle overlay", -1);
        var centre = new Vector2(0.5f, 0.5f);

        var pool = Ui.Fill(canvas, "Damage numbers").gameObject;
        var values = new Text[PoolSize];
        var shadows = new Text[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            // The shadow comes first so it is drawn behind its number.
            shadows[i] = NumberLabel(pool, "Shadow " + i);
            values[i] = NumberLabel(pool, "Number " + i);
        }
        var numbers = pool.Add(new DamageNumbers { values = values, shadows = shadows });

        var label = Ui.Anchored(canvas, "Boss health label", centre, Vector2.Zero, new Vector2(84f, 28f));
        Ui.Image(label, new Color(0.08f, 0.05f, 0.04f, 0.7f), radius: 10f, raycast: false);
        Ui.Label(label.gameObject, "Value", "", 21f, Color.white, bold: true);
        label.gameObject.SetActive(false);

        var banner = Ui.Fill(canvas, "Boss warning").gameObject;
        // The room the banner takes at the height of its pop: the buttons on the field keep clear of
        // it while it shows, so none of them cuts its lines.
        var room = Ui.Rect(banner, "Boss banner", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), BannerSize * BannerPop, new Vector2(0.5f, 1f));
        var panel = Ui.Anchored(banner, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -150f), BannerSize);
        var plate = Ui.Image(panel, new Color(0.42f, 0.06f, 0.05f, 0.9f), radius: 26f, raycast: false);
        plate.outlineColor = Ui.Accent;
        plate.outlineWidth = 4f;
        Ui.Label(Ui.Rect(panel.gameObject, "Title", new Vector2(0f, 0.38f), Vector2.One, Vector2.Zero, Vector2.Zero), "boss.title", 56f, Ui.Accent, TextAnchor.MiddleCenter, true, localized: true);
        Ui.Label(Ui.Rect(panel.gameObject, "Subtitle", Vector2.Zero, new Vector2(1f, 0.42f), new Vector2(0f, 6f), Vector2.Zero),
            "boss.subtitle", 22f, Color.white, TextAnchor.MiddleCenter, false, localized: true);
        // The banner hides itself at start, so its controller lives on the canvas and keeps running.
        var warning = canvas.Add(new BossWarning { banner = banner, panel = panel });
        return new Overlay(numbers, label.gameObject, warning, room);
    }

    static Text NumberLabel(GameObject pool, string name)
    {
        var rt = Ui.Anchored(pool, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 90f));
        return rt.gameObject.Add(new Text { text = "", fontSize = 30f, alignment = TextAnchor.MiddleCenter, bold = true, richText = false, color = DamageNumbers.Hit });
    }
}
