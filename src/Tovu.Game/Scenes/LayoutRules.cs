using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// What must not overlap on each screen, read from the laid-out rectangles (window pixels) of the
/// running scene: the checks at every window size and the layout tests use it. An element is
/// named by its object's name; a point of the battlefield the player must see (the castle's flag,
/// where enemies stand at the wall) is a small rectangle around its place on the screen.
/// </summary>
public static class LayoutRules
{
    public readonly record struct Box(string name, ScreenRect rect);

    /// <summary>Every pair of boxes of <paramref name="a"/> and <paramref name="b"/> that overlap (one list: every pair within it).</summary>
    public static List<string> Overlaps(IReadOnlyList<Box> a, IReadOnlyList<Box>? b = null)
    {
        var found = new List<string>();
        for (var i = 0; i < a.Count; i++)
            for (var j = b == null ? i + 1 : 0; j < (b ?? a).Count; j++)
            {
                var p = a[i];
                var q = (b ?? a)[j];
                if (Intersect(p.rect, q.rect)) found.Add($"\"{p.name}\" {Show(p.rect)} overlaps \"{q.name}\" {Show(q.rect)}");
            }
        return found;
    }

    /// <summary>Boxes that reach outside the window of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public static List<string> Outside(IReadOnlyList<Box> boxes, int width, int height)
    {
        var found = new List<string>();
        foreach (var b in boxes)
            if (b.rect.x < -0.5f || b.rect.y < -0.5f || b.rect.xMax > width + 0.5f || b.rect.yMax > height + 0.5f)
                found.Add($"\"{b.name}\" {Show(b.rect)} reaches outside the {width}×{height} window");
        return found;
    }

    /// <summary>Boxes of <paramref name="inner"/> that do not lie inside <paramref name="outer"/>.</summary>
    public static List<string> NotInside(IReadOnlyList<Box> inner, Box outer)
    {
        var found = new List<string>();
        foreach (var b in inner)
            if (b.rect.x < outer.rect.x - 0.5f || b.rect.y < outer.rect.y - 0.5f || b.rect.xMax > outer.rect.xMax + 0.5f || b.rect.yMax > outer.rect.yMax + 0.5f)
                found.Add($"\"{b.name}\" {Show(b.rect)} sticks out of \"{outer.name}\" {Show(outer.rect)}");
        return found;
    }

    /// <summary>The battle's top bar, its bottom corners and the place of the frame-rate overlay: the panels a player reads during play.</summary>
    public static List<Box> BattleHud() =>
        Named("Level badge", "Money", "Gems", "Pause button", "Base health", "Hint", "Rampage controls", "Frame-rate overlay");

    /// <summary>The mark shown on the battle screen while uploads fail: clear of the top bar, the edge panels and the field.</summary>
    public static List<Box> OfflineMark() => Named("Offline mark");

    /// <summary>
    /// Where the player must see and click the battlefield: the castle's flag and the enemies at the
    /// wall. (The opening hint may cross them: it is gone before the first enemies reach the wall.)
    /// </summary>
    public static List<Box> BattlefieldSpots()
    {
        var boxes = new List<Box>();
        var camera = Camera.main;
        var wall = EngineObject.FindObjectOfType<MainBuild>();
        if (camera == null || wall == null) return boxes;
        var at = wall.transform.position;
        boxes.Add(Spot(camera, "castle flag", at + new Vector3(0.6f, 8.6f, -3.2f), 12f));
        // Enemies reach the wall's trigger on the last metres of the road, in front of the gate.
        for (var x = -2f; x <= 2f; x += 1f)
            boxes.Add(Spot(camera, $"enemy at the wall ({x:0})", at + new Vector3(x, 1f, 3.5f), 14f));
        return boxes;
    }

    /// <summary>The buttons pinned to the battlefield (the tower slots' and the lines'), where they are now.</summary>
    public static List<Box> FieldButtons()
    {
        var boxes = new List<Box>();
        foreach (var pin in EngineObject.FindObjectsOfType<WorldPin>())
            if (pin.GetComponent<RectTransform>() is { } rt) boxes.Add(new Box(pin.gameObject.name, rt.GetScreenRect()));
        return boxes;
    }

    /// <summary>The battle's panels at the edges of the screen, which a button pinned to the field must never slide under.</summary>
    public static readonly string[] EdgePanelNames =
    {
        "Level badge", "Idle income", "Upgrades button", "Free money", "Free gems", "Money", "Gems", "Pause button", "Base health",
        "Bonus buttons", "Random spell", "Spell row", "Rampage controls",
    };

    /// <summary>The shown panels of <see cref="EdgePanelNames"/>.</summary>
    public static List<Box> EdgePanels() => Named(EdgePanelNames);

    /// <summary>The room of the boss banner while it shows (at the height of its pop).</summary>
    public static List<Box> BossBanner() => Named("Boss banner");

    /// <summary>The number over each boss on the field, where it is now.</summary>
    public static List<Box> BossLabels()
    {
        var boxes = new List<Box>();
        foreach (var bar in EngineObject.FindObjectsOfType<BossHealthBar>())
            if (bar.Label?.transform.parent?.gameObject is { activeInHierarchy: true } label && label.GetComponent<RectTransform>() is { } rt)
                boxes.Add(new Box("boss health label", rt.GetScreenRect()));
        return boxes;
    }

    /// <summary>The login screen's form, consent strip and the place of the frame-rate overlay.</summary>
    public static List<Box> LoginScreen() => Named("Login form", "Consent", "Frame-rate overlay");

    /// <summary>The form's fields and buttons, which a toast must never cover.</summary>
    public static List<Box> LoginControls() => Named("Account", "Password", "Password again", "Play button", "Mode link");

    /// <summary>Where the login toast starts (at half size) and ends (full size) its glide.</summary>
    public static List<Box> ToastPath(TipCom toast)
    {
        var boxes = new List<Box>();
        var rt = toast.GetComponent<RectTransform>();
        if (rt == null) return boxes;
        var keep = (toast.transform.localPosition, toast.transform.localScale);
        var size = rt.sizeDelta;
        if (toast.maxWidth > 0f) rt.sizeDelta = new Vector2(toast.maxWidth, size.Y); // the widest message it may grow to
        toast.transform.localPosition = Vector3.Zero;
        toast.transform.localScale = new Vector3(0.5f);
        boxes.Add(new Box("toast (start)", rt.GetScreenRect()));
        toast.transform.localPosition = TipCom.endpos;
        toast.transform.localScale = Vector3.One;
        boxes.Add(new Box("toast (end)", rt.GetScreenRect()));
        (toast.transform.localPosition, toast.transform.localScale) = keep;
        rt.sizeDelta = size;
        return boxes;
    }

    /// <summary>The controls and labels directly on a window's panel and in its rows.</summary>
    public static List<Box> WindowControls(GameObject window)
    {
        var boxes = new List<Box>();
        if (window.transform.childCount == 0) return boxes;
        var panel = window.transform.GetChild(0);
        foreach (var s in panel.gameObject.GetComponentsInChildren<Selectable>())
            if (s.gameObject.activeInHierarchy) boxes.Add(new Box(s.gameObject.name, s.rectTransform.GetScreenRect()));
        for (var i = 0; i < panel.childCount; i++)
        {
            var child = panel.GetChild(i).gameObject;
            if (child.GetComponent<Selectable>() == null && child.GetComponent<Text>() != null && child.activeInHierarchy)
                boxes.Add(new Box(child.name, child.GetComponent<RectTransform>()!.GetScreenRect()));
            if (child.GetComponent<Selectable>() != null) continue;
            for (var j = 0; j < child.transform.childCount; j++)
            {
                var grand = child.transform.GetChild(j).gameObject;
                if (grand.name == "Caption" && grand.GetComponent<Text>() != null && grand.activeInHierarchy)
                    boxes.Add(new Box(child.name + " caption", grand.GetComponent<RectTransform>()!.GetScreenRect()));
            }
        }
        return boxes;
    }

    /// <summary>
    /// The shown buttons, labels and pictures outside <paramref name="dimmer"/> that are drawn over it where
    /// it lies: a window's or a pop-up's dimmer must dim everything of the screen behind it.
    /// </summary>
    public static List<string> DrawnOver(GameObject dimmer)
    {
        var found = new List<string>();
        var graphics = new List<Graphic>();
        var canvases = Engine.Hosting.App.RequireCurrent().UI.canvases;
        for (var c = 0; c < canvases.Count; c++)
            if (canvases[c].isActiveAndEnabled) UISystem.CollectGraphics(canvases[c], graphics);
        var at = dimmer.GetComponent<Graphic>() is { } own ? graphics.IndexOf(own) : -1;
        if (at < 0)
        {
            found.Add($"\"{dimmer.name}\" is not drawn");
            return found;
        }
        var area = dimmer.GetComponent<RectTransform>()!.GetScreenRect();
        for (var i = at + 1; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (Inside(g.transform, dimmer.transform) || g.color.a <= 0f || g is Text { text.Length: 0 }) continue;
            var r = g.GetComponent<RectTransform>()!.GetScreenRect();
            if (Intersect(r, area)) found.Add($"\"{g.gameObject.name}\" {Show(r)} is drawn over the dimmer of \"{dimmer.name}\"");
        }
        return found;
    }

    /// <summary>
    /// What the overlay laid over a button (the block shown while the money is short) leaves half
    /// seen: a label of the button that shows through the overlay under one of the overlay's own,
    /// and a part of the button that the overlay covers only in part (a badge reaching out of it).
    /// </summary>
    public static List<string> UnderOverlay(GameObject overlay)
    {
        var found = new List<string>();
        var button = overlay.transform.parent;
        if (button == null || overlay.GetComponent<Image>() is not { } shade) return found;
        var area = overlay.GetComponent<RectTransform>()!.GetScreenRect();
        var own = overlay.GetComponentsInChildren<Text>().Where(t => t.enabled && t.text.Length > 0).ToList();
        // Depth first is the order of drawing: what comes after the overlay is drawn over it.
        foreach (var g in button.gameObject.GetComponentsInChildren<Graphic>().TakeWhile(g => g != shade))
        {
            if (g.transform == button || !g.enabled || g.color.a <= 0f || g is Text { text.Length: 0 }) continue;
            var r = g.GetComponent<RectTransform>()!.GetScreenRect();
            if (!Intersect(r, area)) continue;
            if (r.x < area.x - 0.5f || r.y < area.y - 0.5f || r.xMax > area.xMax + 0.5f || r.yMax > area.yMax + 0.5f)
                found.Add($"\"{g.gameObject.name}\" {Show(r)} of \"{button.gameObject.name}\" is half under its overlay {Show(area)}");
            else if (g is Text && shade.color.a < 1f)
                foreach (var t in own)
                    if (Intersect(t.rectTransform.GetScreenRect(), r))
                        found.Add($"\"{t.gameObject.name}\" \"{t.text}\" of the overlay of \"{button.gameObject.name}\" lies over \"{g.gameObject.name}\" \"{((Text)g).text}\", which shows through");
        }
        return found;
    }

    static bool Inside(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The panel of a window (its first child).</summary>
    public static Box Panel(GameObject window) =>
        new(window.name, window.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.GetScreenRect());

    static Box Spot(Camera camera, string name, Vector3 world, float half)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Box(name, new ScreenRect(p.X - half, p.Y - half, 2 * half, 2 * half));
    }

    /// <summary>The shown elements with these object names, wherever they are in the loaded scenes.</summary>
    public static List<Box> Named(params string[] names)
    {
        var boxes = new List<Box>();
        foreach (var rt in EngineObject.FindObjectsOfType<RectTransform>())
            if (Array.IndexOf(names, rt.gameObject.name) >= 0 && rt.gameObject.activeInHierarchy && rt.GetComponent<Canvas>() == null)
                boxes.Add(new Box(rt.gameObject.name, rt.GetScreenRect()));
        return boxes;
    }

    // Half a pixel of rounding is not an overlap.
    static bool Intersect(ScreenRect a, ScreenRect b) => a.Overlaps(b.Grown(-0.5f));

    static string Show(ScreenRect r) => $"({r.x:0},{r.y:0} {r.width:0}×{r.height:0})";
}
