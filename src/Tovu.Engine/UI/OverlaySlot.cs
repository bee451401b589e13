namespace Tovu.Engine.UI;

/// <summary>
/// Where the platform's own overlay (the frame-rate readout) goes on this screen: the backend
/// draws it right-aligned at the top of the shown slot, so the screen's layout keeps it clear of
/// its panels. A window that opens over the screen brings a slot of its own, and when it closes
/// the slot shown before it serves again. Without a shown slot the backend picks a corner of its own.
/// </summary>
public sealed class OverlaySlot : UIBehaviour
{
    static readonly List<OverlaySlot> Shown = new();

    /// <summary>The most recently shown slot that is still shown, or null.</summary>
    public static OverlaySlot? current
    {
        get
        {
            for (var i = Shown.Count - 1; i >= 0; i--)
                if (!Shown[i].destroyed) return Shown[i];
            return null;
        }
    }

    protected internal override void OnEnable()
    {
        Shown.Remove(this);
        Shown.Add(this);
    }

    protected internal override void OnDisable() => Shown.Remove(this);
}
