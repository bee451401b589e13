using Tovu.Engine;
using Tovu.Engine.UI;

namespace Tovu.Game.Scenes;

/// <summary>
/// The spells' pictures, drawn from rounded shapes inside a square area. Every shape is placed by
/// anchors (fractions of the area), so a picture scales with the area it is drawn into.
/// </summary>
internal static class SpellIcons
{
    public static readonly Color Heal = Color.FromHex("#3fbf6b");
    public static readonly Color Mines = Color.FromHex("#8a6d3b");
    public static readonly Color Meteor = Color.FromHex("#e8642c");
    public static readonly Color Bomber = Color.FromHex("#3d7cc9");
    public static readonly Color Stun = Color.FromHex("#7b5cd6");
    public static readonly Color Poison = Color.FromHex("#5aa832");
    public static readonly Color Ice = Color.FromHex("#4fb3d9");

    public static string NameOf(int id) => id switch
    {
        0 => "Heal", 1 => "Mines", 2 => "Meteor", 4 => "Bomber", 6 => "Stun", 7 => "Poison", 8 => "Ice", _ => "?",
    };

    /// <summary>The key of the spell's name in the text tables.</summary>
    public static string TextKeyOf(int id) => id switch
    {
        0 => "spell.heal", 1 => "spell.mines", 2 => "spell.meteor", 4 => "spell.bomber", 6 => "spell.stun", 7 => "spell.poison", 8 => "spell.ice", _ => "spell.unknown",
    };

    public static Color ColorOf(int id) => id switch
    {
        0 => Heal, 1 => Mines, 2 => Meteor, 4 => Bomber, 6 => Stun, 7 => Poison, 8 => Ice, _ => Color.FromHex("#59606e"),
    };

    /// <summary>Draws the picture of spell <paramref name="id"/> (any other id: a question mark) filling <paramref name="area"/>, <paramref name="size"/> pixels square.</summary>
    public static GameObject Draw(GameObject area, int id, float size)
    {
        var root = Ui.Fill(area, "Picture " + NameOf(id)).gameObject;
        var back = Shape(root, "Back", 0f, 0f, 1f, 1f, ColorOf(id), size * 0.26f, size);
        back.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        back.outlineWidth = 2f;
        var white = Color.white;
        switch (id)
        {
            case 0: // a cross
                Shape(root, "Bar", 0.22f, 0.4f, 0.78f, 0.6f, white, 3f, size);
                Shape(root, "Post", 0.4f, 0.22f, 0.6f, 0.78f, white, 3f, size);
                break;
            case 1: // a mine with its studs and light
                Shape(root, "Case", 0.2f, 0.2f, 0.8f, 0.8f, Color.FromHex("#2f3237"), size, size);
                foreach (var (x, y) in new[] { (0.45f, 0.08f), (0.45f, 0.82f), (0.08f, 0.45f), (0.82f, 0.45f) })
                    Shape(root, "Stud", x, y, x + 0.1f, y + 0.1f, Color.FromHex("#e0c050"), 2f, size);
                Shape(root, "Light", 0.4f, 0.4f, 0.6f, 0.6f, Color.FromHex("#ff3b30"), size, size);
                break;
            case 2: // a falling rock with its trail
                Shape(root, "Trail far", 0.62f, 0.62f, 0.84f, 0.84f, new Color(1f, 0.85f, 0.4f, 0.45f), size, size);
                Shape(root, "Trail near", 0.46f, 0.46f, 0.74f, 0.74f, new Color(1f, 0.8f, 0.3f, 0.7f), size, size);
                Shape(root, "Rock", 0.16f, 0.16f, 0.6f, 0.6f, Color.FromHex("#ffd23f"), size, size);
                Shape(root, "Core", 0.27f, 0.27f, 0.49f, 0.49f, Color.FromHex("#fff3c4"), size, size);
                break;
            case 4: // a plane seen from above, nose to the right
                Shape(root, "Fuselage", 0.14f, 0.43f, 0.86f, 0.57f, white, size, size);
                Shape(root, "Wing", 0.42f, 0.14f, 0.56f, 0.86f, white, 3f, size);
                Shape(root, "Tail", 0.16f, 0.32f, 0.24f, 0.68f, white, 2f, size);
                Shape(root, "Bomb", 0.62f, 0.22f, 0.74f, 0.34f, Color.FromHex("#17181c"), size, size);
                break;
            case 6: // a zig-zag bolt
                Shape(root, "Upper", 0.52f, 0.5f, 0.7f, 0.88f, Color.FromHex("#ffe14d"), 2f, size);
                Shape(root, "Middle", 0.3f, 0.43f, 0.7f, 0.57f, Color.FromHex("#ffe14d"), 2f, size);
                Shape(root, "Lower", 0.3f, 0.12f, 0.48f, 0.5f, Color.FromHex("#ffe14d"), 2f, size);
                break;
            case 7: // a round flask with a cork and bubbles
                Shape(root, "Flask", 0.22f, 0.12f, 0.78f, 0.66f, Color.FromHex("#b6f5a0"), size, size);
                Shape(root, "Brew", 0.28f, 0.16f, 0.72f, 0.44f, Color.FromHex("#2f7d1c"), size, size);
                Shape(root, "Neck", 0.42f, 0.62f, 0.58f, 0.8f, Color.FromHex("#b6f5a0"), 2f, size);
                Shape(root, "Cork", 0.4f, 0.78f, 0.6f, 0.88f, Color.FromHex("#8b5a2b"), 2f, size);
                Shape(root, "Bubble", 0.62f, 0.7f, 0.72f, 0.8f, white, size, size);
                break;
            case 8: // a snowflake
                Shape(root, "Across", 0.16f, 0.45f, 0.84f, 0.55f, white, 2f, size);
                Shape(root, "Down", 0.45f, 0.16f, 0.55f, 0.84f, white, 2f, size);
                foreach (var (x, y) in new[] { (0.24f, 0.24f), (0.66f, 0.24f), (0.24f, 0.66f), (0.66f, 0.66f) })
                    Shape(root, "Tip", x, y, x + 0.1f, y + 0.1f, white, size, size);
                Shape(root, "Heart", 0.4f, 0.4f, 0.6f, 0.6f, Color.FromHex("#d9f3ff"), size, size);
                break;
            default:
                Ui.Label(root, "Mark", "?", size * 0.62f, Color.white, bold: true);
                break;
        }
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
