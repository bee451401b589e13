using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;

namespace Tovu.Game.Scenes;

/// <summary>
/// The spells' pictures, drawn from rounded shapes inside a square area. Every shape is placed by
/// anchors (fractions of the area), so a picture scales with the area it is drawn into.
/// </summary>
static class SpellIcons
{
    static readonly Color Unknown = Color.FromHex("#59606e");

    /// <summary>Draws the picture of spell row <paramref name="def"/> (none: a question mark) filling <paramref name="area"/>, <paramref name="size"/> pixels square.</summary>
    public static GameObject Draw(GameObject area, SpellDef? def, float size)
    {
        var root = Ui.Fill(area, "Picture " + (def == null ? "?" : SpellKinds.TitleOf(def.id))).gameObject;
        var back = Shape(root, "Back", 0f, 0f, 1f, 1f, def == null ? Unknown : Color.FromHex(def.color), size * 0.26f, size);
        back.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        back.outlineWidth = 2f;
        if (def == null)
        {
            Ui.Label(root, "Mark", "?", size * 0.62f, Color.white, bold: true);
            return root;
        }
        foreach (var s in def.icon)
            Shape(root, s.name, s.at[0], s.at[1], s.at[2], s.at[3], Color.FromHex(s.color), s.radius ?? size, size);
        return root;
    }

    static Image Shape(GameObject parent, string name, float x0, float y0, float x1, float y1, Color color, float radius, float size)
    {
        var rt = Ui.Rect(parent, name, new Vector2(x0, y0), new Vector2(x1, y1), Vector2.Zero, Vector2.Zero);
        // A radius as large as the shape makes it round.
        var r = MathF.Min(radius, MathF.Min(x1 - x0, y1 - y0) * size * 0.5f);
        return Ui.Image(rt, color, radius: r, raycast: false);
    }
}
