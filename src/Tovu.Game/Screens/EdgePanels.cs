using Tovu.Engine.Timing;
using Tovu.Engine.UI;

namespace Tovu.Game.Screens;

/// <summary>
/// The panels at the screen's edges that the buttons pinned to the field keep clear of, shared by
/// all of those buttons: the shown panels' window rectangles are read once a frame, however many
/// buttons ask.
/// </summary>
public sealed class EdgePanels
{
    readonly RectTransform[] _panels;
    readonly ScreenRect[] _shown;
    int _count;
    int _frame = -1;

    public EdgePanels(IEnumerable<RectTransform> panels)
    {
        _panels = panels.ToArray();
        _shown = new ScreenRect[_panels.Length];
    }

    public static readonly EdgePanels None = new(Array.Empty<RectTransform>());

    /// <summary>Where the shown panels are this frame, in window pixels; hidden ones are left out.</summary>
    public ReadOnlySpan<ScreenRect> Shown()
    {
        if (_frame != Time.frameCount)
        {
            _frame = Time.frameCount;
            _count = 0;
            foreach (var panel in _panels)
                if (panel != null && panel.gameObject.activeInHierarchy) _shown[_count++] = panel.GetScreenRect();
        }
        return _shown.AsSpan(0, _count);
    }
}
