namespace Tovu.Engine.UI;

/// <summary>
/// Where the platform's own overlay (the frame-rate readout) goes on this screen: the backend
/// draws it right-aligned at the top of the shown slot, so the screen's layout keeps it clear of
/// its panels. Without a shown slot the backend picks a corner of its own.
/// </summary>
public sealed class OverlaySlot : UIBehaviour
{
    /// <summary>The most recently shown slot, or null.</summary>
    public static OverlaySlot? current { get; private set; }

    protected internal override void OnEnable() => current = this;

    protected internal override void OnDisable()
    {
        if (current == this) current = null;
    }
}
