using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;

namespace Tovu.Engine.UI;

/// <summary>
/// The UI's share of the frame, run once before pointer events on objects: canvas scales from the
/// window size, the element under the pointer, presses and clicks, then the keys for the focused
/// element. Hit testing takes the canvases from the highest sorting order down and, inside one,
/// the graphics from the last drawn back: the topmost raycast target at the pointer decides.
/// Hidden objects, disabled graphics and graphics without raycastTarget are passed over.
/// Nothing here allocates per frame.
/// </summary>
public sealed class UISystem
{
    readonly App _app;
    readonly List<Canvas> _canvases = new();
    readonly List<Selectable> _selectables = new();
    readonly List<Graphic> _scratch = new(64);
    readonly List<Selectable> _tabOrder = new();
    readonly List<GameObject> _roots = new();
    readonly List<ModalScope> _modals = new();
    int _enableCounter;

    Graphic? _hoverGraphic;
    Selectable? _hover;
    Selectable? _pressed;
    Selectable? _selected;
    bool _selectedByPointer;

    internal UISystem(App app) => _app = app;

    /// <summary>The enabled canvases in draw order (lowest sorting order first). Index it in a for loop: foreach through the interface allocates.</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>The element holding the focus: a focused input field or a selected button.</summary>
    public Selectable? selected => _selected;

    public GameObject? currentSelectedGameObject => _selected?.gameObject;

    /// <summary>Whether the focus came with a press of the pointer (rather than Tab or code).</summary>
    public bool selectedByPointer => _selectedByPointer;

    /// <summary>The topmost raycast-target graphic under the pointer this frame.</summary>
    public Graphic? hoveredGraphic => _hoverGraphic;

    /// <summary>Whether the pointer is over a raycast-target graphic this frame.</summary>
    public bool IsPointerOverUI() => _hoverGraphic != null;

    public bool IsPointerOverGameObject() => IsPointerOverUI();

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.enableOrder = ++_enableCounter;
        canvas.Refresh(_app.Input.ScreenWidth, _app.Input.ScreenHeight);
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        ClearHover();
    }

    internal void Register(ModalScope m)
    {
        _modals.Remove(m);
        _modals.Add(m);
    }

    internal void Unregister(ModalScope m) => _modals.Remove(m);

    internal void Register(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
        s.Sync();
    }

    /// <summary>A selectable went away: it loses hover, press and focus without events.</summary>
    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        if (_hover == s) ClearHover();
        if (_pressed == s) _pressed = null;
        if (_selected == s)
        {
            _selected = null;
            s.OnDeselected(notify: false);
        }
    }

    void ClearHover()
    {
        _hoverGraphic = null;
        _hover = null;
    }

    internal void ProcessInput()
    {
        var input = _app.Input;
        foreach (var c in _canvases) c.Refresh(input.ScreenWidth, input.ScreenHeight);
        SortCanvases();

        _hoverGraphic = Raycast(input.PointerPosition);
        _hover = _hoverGraphic == null ? null : SelectableAbove(_hoverGraphic);

        // Keys that came in the same frame as a press elsewhere were typed before it (a slow frame,
        // a fast typist): they belong to the element the press takes the focus from.
        var keysTaken = false;
        if (input.GetMouseButtonDown(0))
        {
            if (input.TypedText.Length > 0 && _selected != null && _selected.IsInteractable())
            {
                Guard(_selected, "keys", static (s, i, p) => s.OnKeys(i, p), input);
                keysTaken = true;
            }
            PointerDown();
        }
        if (input.GetMouseButtonUp(0)) PointerUp();

        if (input.GetKeyDown(Key.Tab))
        {
            // Text that came in the same frame as Tab was typed before it (a slow frame, a fast
            // typist): it belongs to the element being left, not to the next one or to nobody.
            if (!keysTaken && input.TypedText.Length > 0 && _selected != null && _selected.IsInteractable())
                Guard(_selected, "keys", static (s, i, p) => s.OnKeys(i, p), input);
            MoveFocus(input.Shift ? -1 : 1);
        }
        else if (!keysTaken && _selected != null && _selected.IsInteractable()) Guard(_selected, "keys", static (s, i, p) => s.OnKeys(i, p), input);

        for (var i = 0; i < _selectables.Count; i++) _selectables[i].Sync();
    }

    void PointerDown()
    {
        var target = _hover != null && _hover.IsInteractable() ? _hover : null;
        _pressed = target;
        // A press anywhere else takes the focus away, as a press on another field moves it there.
        SetSelectedCore(target, byPointer: true);
    }

    void PointerUp()
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed != null && pressed == _hover && pressed.IsInteractable())
            Guard(pressed, "click", static (s, _, _) => s.OnClick(), _app.Input);
    }

    void Guard(Selectable s, string what, Action<Selectable, InputState, bool> call, InputState input)
    {
        try { call(s, input, _selectedByPointer); }
        catch (Exception e) { _app.LogException(e, s, what); }
    }

    /// <summary>Tab order: selectables in hierarchy order (scene roots in order, depth first), wrapping; inside the last shown modal window only.</summary>
    void MoveFocus(int direction)
    {
        _tabOrder.Clear();
        if (_modals.Count > 0) CollectSelectables(_modals[^1].transform);
        else
        {
            _roots.Clear();
            _app.Scenes.CollectRoots(_roots);
            foreach (var root in _roots) CollectSelectables(root.transform);
        }
        if (_tabOrder.Count == 0) return;
        var at = _selected == null ? -1 : _tabOrder.IndexOf(_selected);
        var next = at < 0
            ? (direction > 0 ? 0 : _tabOrder.Count - 1)
            : (at + direction + _tabOrder.Count) % _tabOrder.Count;
        SetSelectedCore(_tabOrder[next], byPointer: false);
    }

    void CollectSelectables(Transform t)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf) return;
        foreach (var c in go.components)
            if (c is Selectable s && s.IsInteractable()) _tabOrder.Add(s);
        for (var i = 0; i < t.childCount; i++) CollectSelectables(t.GetChild(i));
    }

    /// <summary>Moves the focus to a selectable (or the selectable on a behaviour's object); null clears it.</summary>
    public void SetSelected(Behaviour? target)
    {
        var s = target switch
        {
            null => null,
            Selectable direct => direct,
            _ => target.GetComponent<Selectable>()
                 ?? throw new ArgumentException($"\"{target.gameObject.name}\" has no button or input field to select.", nameof(target)),
        };
        if (s != null && !s.isActiveAndEnabled)
        {
            _app.Log.Warning($"Cannot select \"{s.gameObject.name}\": it is hidden or disabled.");
            return;
        }
        SetSelectedCore(s, byPointer: false);
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == null) SetSelected(null);
        else SetSelected(go.GetComponent<Selectable>()
                         ?? throw new ArgumentException($"\"{go.name}\" has no button or input field to select.", nameof(go)));
    }

    void SetSelectedCore(Selectable? s, bool byPointer)
    {
        if (s == _selected)
        {
            _selectedByPointer = byPointer;
            return;
        }
        var old = _selected;
        _selected = s;
        _selectedByPointer = byPointer;
        if (old != null) Guard(old, "focus loss", static (o, _, _) => o.OnDeselected(notify: true), _app.Input);
        // A listener of the old element's end of editing may already have moved the focus on.
        if (s != null && _selected == s)
        {
            Guard(s, "focus", static (n, _, _) => n.OnSelected(), _app.Input);
            _app.Log.Debug($"ui: focus on \"{s.gameObject.name}\"");
        }
    }

    /// <summary>Drops the focus from an element without its end-of-editing event.</summary>
    internal void DropFocus(Selectable s)
    {
        if (_selected != s) return;
        _selected = null;
        s.OnDeselected(notify: false);
    }

    internal SelectionState StateOf(Selectable s)
    {
        if (!s.interactable) return SelectionState.Disabled;
        if (_pressed == s) return _hover == s ? SelectionState.Pressed : SelectionState.Normal;
        if (_hover == s && _pressed == null) return SelectionState.Highlighted;
        if (_selected == s && !_selectedByPointer) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    /// <summary>The topmost raycast-target graphic at a window point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = _canvases[ci];
            if (!canvas.isActiveAndEnabled) continue;
            _scratch.Clear();
            CollectGraphics(canvas, _scratch);
            for (var gi = _scratch.Count - 1; gi >= 0; gi--)
            {
                var g = _scratch[gi];
                if (g.raycastTarget && g.rectTransform.GetScreenRect().Contains(screenPoint)) return g;
            }
        }
        return null;
    }

    /// <summary>The selectable that a press at a window point would reach, or null.</summary>
    public Selectable? RaycastSelectable(Vector2 screenPoint) =>
        Raycast(screenPoint) is { } g ? SelectableAbove(g) : null;

    /// <summary>
    /// Fills <paramref name="into"/> (not cleared) with the canvas's enabled graphics of active
    /// objects in draw order: depth first, parents before children, earlier siblings first.
    /// Canvases below this one are skipped: they draw themselves.
    /// </summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        if (!canvas.gameObject.activeInHierarchy) return;
        Collect(canvas.transform, into, isRoot: true);
    }

    static void Collect(Transform t, List<Graphic> into, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf) return;
        if (!isRoot && go.GetComponent<Canvas>() != null) return;
        foreach (var c in go.components)
            if (c is Graphic g && g.enabled) into.Add(g);
        for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into, isRoot: false);
    }

    /// <summary>The nearest enabled selectable on the graphic's object or above it, within its canvas.</summary>
    static Selectable? SelectableAbove(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            foreach (var c in go.components)
                if (c is Selectable s && s.isActiveAndEnabled) return s;
            if (go.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // Insertion sort: stable and allocation-free for the handful of canvases a game has.
    void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.enableOrder < b.enableOrder);
}
