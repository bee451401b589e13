using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>Base of UI behaviours: quick access to the element's RectTransform and canvas.</summary>
public abstract class UIBehaviour : Behaviour
{
    RectTransform? _rectTransform;

    /// <summary>The object's RectTransform; one is added if the object has none yet.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform is { IsDestroyed: false } rt && rt.gameObject == gameObject) return rt;
            var found = GetComponent<RectTransform>();
            if (found == null)
            {
                // A removed element keeps answering with the rectangle it had.
                if (IsDestroyed && _rectTransform != null) return _rectTransform;
                found = gameObject.Add(new RectTransform());
            }
            return _rectTransform = found;
        }
    }

    public Canvas? canvas => rectTransform.canvas;

    protected internal override void Awake() => _ = rectTransform;
}
