using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>The running app's UI input: the pointer over UI and the one focused element.</summary>
public static class EventSystem
{
    /// <summary>The app's UI system, for code written as <c>EventSystem.current.X()</c>.</summary>
    public static UISystem current => Hosting.App.RequireCurrent().UI;

    /// <summary>Whether the pointer is over a raycast-target UI graphic this frame.</summary>
    public static bool IsPointerOverGameObject() => current.IsPointerOverUI();

    /// <summary>The element holding the focus, if any.</summary>
    public static Selectable? selected => current.selected;

    /// <summary>Moves the focus to a selectable (or the selectable on a behaviour's object); null clears it.</summary>
    public static void SetSelected(Behaviour? target) => current.SetSelected(target);
}
