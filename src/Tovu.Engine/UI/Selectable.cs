using Tovu.Engine.Input;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.UI;

/// <summary>
/// A UI element the player can press and move the focus to: buttons and input fields. It is hit
/// through any raycast-target graphic on its object or below it (the nearest enabled selectable
/// above the graphic takes the pointer). The renderer multiplies the target graphic's colour by
/// <see cref="currentTint"/>.
/// </summary>
public abstract class Selectable : UIBehaviour
{
    public bool interactable = true;

    /// <summary>The graphic tinted by the state; the object's own graphic when left unset.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// Disabled when not interactable; Pressed while the pointer that went down on it is held over
    /// it; Highlighted while the pointer hovers it (and nothing else is pressed) or while it holds
    /// the keyboard focus; otherwise Normal.
    /// </summary>
    public SelectionState state =>
        Hosting.App.Current?.UI.StateOf(this) ?? (interactable ? SelectionState.Normal : SelectionState.Disabled);

    public Color currentTint => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>Whether it takes the pointer and keys now: interactable, enabled and shown.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled;

    /// <summary>Gives this element the focus (what <see cref="EventSystem.SetSelected"/> does).</summary>
    public void Select() => Hosting.App.RequireCurrent().UI.SetSelected(this);

    protected internal override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => Hosting.App.RequireCurrent().UI.Register(this);

    protected internal override void OnDisable() => Hosting.App.Current?.UI.Unregister(this);

    /// <summary>The pointer went down and came up over this element.</summary>
    internal virtual void OnClick() { }

    internal virtual void OnSelected() { }

    /// <summary>The focus left; <paramref name="notify"/> is false when the element itself went away.</summary>
    internal virtual void OnDeselected(bool notify) { }

    /// <summary>The frame's keys while this element holds the focus (Tab is handled before).</summary>
    internal virtual void OnKeys(InputState input, bool selectedByPointer) { }

    /// <summary>Once per frame while enabled, after input: keeps what the renderer reads up to date.</summary>
    internal virtual void Sync() { }
}
