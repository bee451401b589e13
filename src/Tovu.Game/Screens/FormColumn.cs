using Tovu.Engine.Core;
using Tovu.Engine.UI;

namespace Tovu.Game.Screens;

/// <summary>
/// Stacks the shown children of its object from the top down, keeping each one's height, and
/// fits its own height to them, so a form closes the gap when a row is hidden. It lays out when
/// it is switched on and whenever <see cref="Arrange"/> is called (a column among its children first), never per frame.
/// </summary>
public sealed class FormColumn : Behaviour
{
    public float paddingTop = 36f;
    public float paddingBottom = 36f;
    public float spacing = 16f;

    protected override void Awake() => Arrange();

    // A column built while hidden learns its rows' heights only when it is first shown, and a column
    // that holds it measured it as empty before that: lay this one out, then the one around it.
    protected override void OnEnable()
    {
        Arrange();
        transform.parent?.gameObject.GetComponent<FormColumn>()?.Arrange();
    }

    public void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        var y = -paddingTop;
        var placed = 0;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.ActiveSelf || child.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            // A column inside a column takes its height first: a page shown for the first time has not laid itself out yet.
            child.gameObject.GetComponent<FormColumn>()?.Arrange();
            if (placed++ > 0) y -= spacing;
            rt.anchorMin = new Vector2(rt.anchorMin.X, 1f);
            rt.anchorMax = new Vector2(rt.anchorMax.X, 1f);
            rt.pivot = new Vector2(rt.pivot.X, 1f);
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
            y -= rt.sizeDelta.Y;
        }
        own.sizeDelta = new Vector2(own.sizeDelta.X, -y + paddingBottom);
    }
}
