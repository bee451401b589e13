using Tovu.Engine.Rendering;

namespace Tovu.Engine.UI;

/// <summary>
/// Something a UI renderer draws in the element's rectangle. Graphics are drawn in hierarchy order
/// (parents before children, earlier siblings first), so later ones are on top. Only enabled
/// graphics of active objects with <see cref="raycastTarget"/> catch the pointer.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;

    /// <summary>Whether this graphic catches the pointer (blocking what lies beneath it).</summary>
    public bool raycastTarget = true;
}
