using Tovu.Engine.Hosting;

namespace Tovu.Engine.UI;

/// <summary>Test verbs for UI on the headless host. Each fails loudly when the player could not do the same.</summary>
public static class HeadlessHostUIExtensions
{
    /// <summary>The centre of an element in window pixels.</summary>
    public static Vector2 ScreenCentreOf(this HeadlessHost host, RectTransform rect) => rect.GetScreenRect().center;

    /// <summary>
    /// Presses the pointer at the centre of a button or field for one frame and releases it in the
    /// next (two frames). Throws if the element is hidden, not interactable, covered by another
    /// element at that point, or (for a button) if the click did not arrive.
    /// </summary>
    public static void Click(this HeadlessHost host, Selectable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var name = $"\"{target.gameObject.name}\"";
        if (!target.isActiveAndEnabled) throw new InvalidOperationException($"{name} cannot be clicked: it is hidden or disabled.");
        if (!target.interactable) throw new InvalidOperationException($"{name} cannot be clicked: it is not interactable.");
        var centre = host.ScreenCentreOf(target.rectTransform);
        var ui = host.App.UI;
        var reached = ui.RaycastSelectable(centre);
        if (reached != target)
        {
            var hit = ui.Raycast(centre);
            var what = hit == null ? "nothing that catches the pointer" : $"\"{hit.gameObject.name}\" ({hit.GetType().Name})";
            throw new InvalidOperationException($"{name} cannot be clicked: at its centre {centre} the pointer reaches {what}.");
        }
        var button = target as Button;
        var clicksBefore = button?.clickCount ?? 0;
        host.PointerDown(centre);
        host.Frame();
        host.PointerUp();
        host.Frame();
        if (button != null && button.clickCount == clicksBefore)
            throw new InvalidOperationException($"{name} was pressed but the click did not arrive (it was hidden, moved or covered meanwhile).");
    }

    /// <summary>Focuses the field (if it is not focused yet) and types the text in the next frame.</summary>
    public static void Type(this HeadlessHost host, InputField field, string text)
    {
        ArgumentNullException.ThrowIfNull(field);
        var name = $"\"{field.gameObject.name}\"";
        if (!field.IsInteractable()) throw new InvalidOperationException($"Cannot type into {name}: it is hidden, disabled or not interactable.");
        if (!field.isFocused) field.ActivateInputField();
        if (!field.isFocused) throw new InvalidOperationException($"Cannot type into {name}: it did not take the focus.");
        host.TypeText(text);
        host.Frame();
    }
}
