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
    static Hosting.App? _shownApp;

    /// <summary>The most recently shown slot of the running app that is still shown, or null.</summary>
    public static OverlaySlot? current
    {
        get
        {
            if (Hosting.App.Current is not { } app) return null;
            var shown = ShownIn(app);
            for (var i = shown.Count - 1; i >= 0; i--)
                if (!shown[i].destroyed) return shown[i];
            return null;
        }
    }

    protected internal override void OnEnable()
    {
        var shown = ShownIn(Hosting.App.RequireCurrent());
        shown.Remove(this);
        shown.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_shownApp == Hosting.App.Current) Shown.Remove(this);
    }

    // The list belongs to one run of the app: an app that closes leaves its slots shown, and the
    // next run must neither draw at them nor keep them alive.
    static List<OverlaySlot> ShownIn(Hosting.App app)
    {
        if (_shownApp != app)
        {
            Shown.Clear();
            _shownApp = app;
        }
        return Shown;
    }
}
