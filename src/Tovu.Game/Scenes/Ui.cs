using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;

namespace Tovu.Game.Scenes;

/// <summary>Small builders for the widgets of the game's screens. Sizes are canvas units of a 1280×720 canvas; y grows upward.</summary>
static class Ui
{
    public static readonly Color Ink = Color.FromHex("#1d2330");
    public static readonly Color Paper = Color.FromHex("#fdf6e3");
    public static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 0.86f);
    public static readonly Color Accent = Color.FromHex("#f5b731");
    public static readonly Color Danger = Color.FromHex("#e2463f");
    public static readonly Color Good = Color.FromHex("#3fbf6b");

    /// <summary>The least room, in canvas units, every screen is laid out for: the canvas scales down below it, so nothing overlaps in narrow or wide windows.</summary>
    public static readonly Vector2 MinimumCanvas = new(1240f, 720f);

    public static GameObject Canvas(string name, int order)
    {
        var go = new GameObject(name);
        go.Add(new Canvas { sortingOrder = order, minimumSize = MinimumCanvas });
        go.Add(new RectTransform());
        return go;
    }

    /// <summary>An empty rectangle: anchors, pivot, position and size.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.Add(new RectTransform
        {
            anchorMin = anchorMin,
            anchorMax = anchorMax,
            pivot = pivot ?? new Vector2(0.5f, 0.5f),
            anchoredPosition = position,
            sizeDelta = size,
        });
    }

    public static RectTransform Anchored(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name, anchor, anchor, position, size, anchor);

    /// <summary>A rectangle that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(GameObject parent, string name, float inset = 0f) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    public static Image Image(RectTransform rt, Color color, float radius = 0f, bool raycast = true)
    {
        return rt.gameObject.Add(new Image { color = color, cornerRadius = radius, raycastTarget = raycast });
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Fill(parent, name);
        return rt.gameObject.Add(new Text { text = text, fontSize = size, color = color, alignment = align, bold = bold });
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false) =>
        rt.gameObject.Add(new Text { text = text, fontSize = size, color = color, alignment = align, bold = bold });

    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Action onClick, float fontSize = 30f)
    {
        var rt = Anchored(parent, name, anchor, position, size);
        var image = Image(rt, color, radius: Math.Min(size.X, size.Y) * 0.3f);
        image.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        image.outlineWidth = 3f;
        var button = rt.gameObject.Add(new Button { targetGraphic = image });
        button.onClick.AddListener(onClick);
        Label(rt.gameObject, "Caption", caption, fontSize, Color.white, bold: true);
        return button;
    }

    /// <summary>A label showing the text of <paramref name="key"/> in the current language, also after a change of language.</summary>
    public static Text Label(RectTransform rt, string key, float size, Color color, TextAnchor align, bool bold, bool localized) =>
        localized ? Texts.Bind(Label(rt, "", size, color, align, bold), key) : Label(rt, key, size, color, align, bold);

    /// <summary>A button whose caption is the text of <paramref name="key"/> in the current language.</summary>
    public static Button TextButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string key, Color color, Action onClick, float fontSize = 30f)
    {
        var b = Button(parent, name, anchor, position, size, "", color, onClick, fontSize);
        Texts.Bind(b.GetComponentInChildren<Text>()!, key);
        return b;
    }

    /// <summary>The name of a window's place for the frame-rate overlay.</summary>
    public const string WindowOverlaySlot = "Frame-rate overlay over the window";

    /// <summary>A full-screen dimmer with a centred panel; returns the window root and the panel.</summary>
    public static (GameObject window, GameObject panel) Window(GameObject canvas, string name, Vector2 panelSize)
    {
        var root = Fill(canvas, name);
        Image(root, new Color(0.02f, 0.03f, 0.06f, 0.62f));
        var panel = Anchored(root.gameObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        var img = Image(panel, Panel, radius: 28f);
        img.outlineColor = new Color(1f, 1f, 1f, 0.12f);
        img.outlineWidth = 2f;
        root.gameObject.Add(new ModalScope());
        // While the window is open the frame-rate overlay moves to the screen's bottom right corner, off
        // the window's title and close button and, where the window leaves room, off the window.
        Anchored(root.gameObject, WindowOverlaySlot, new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(190f, 86f)).gameObject.Add(new OverlaySlot());
        root.gameObject.SetActive(false);
        return (root.gameObject, panel.gameObject);
    }
}
