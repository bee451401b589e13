/*
 * Builds the objects that the UI tests place in their scenes. Element is the base for the others:
 * it makes a child object with a RectTransform, and Panel, Button and Field add their components
 * to that same object. A parent must exist before its children, so a canvas comes first.
 */
using Tovu.Engine.Core;
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

/// <summary>Small builders for UI trees in test scenes (1280×720 window unless a test changes it).</summary>
static class UiScene
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0) =>
        new GameObject(name).Add(new Canvas { sortingOrder = sortingOrder });

    public static RectTransform Element(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        // Keeps the child's local placement instead of its world position, so the given position
        // is relative to the parent.
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        return go.Add(new RectTransform { sizeDelta = size, anchoredPosition = position });
    }

    public static Image Panel(Component parent, string name, Vector2 size, Vector2 position = default) =>
        Element(parent, name, size, position).gameObject.Add(new Image());

    public static Button Button(Component parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Element(parent, name, size, position);
        rt.gameObject.Add(new Image());
        return rt.gameObject.Add(new Button());
    }

    public static InputField Field(Component parent, string name, Vector2 position = default, InputField? settings = null)
    {
        var rt = Element(parent, name, new Vector2(300f, 40f), position);
        rt.gameObject.Add(new Image());
        var text = Element(rt, name + " Text", Vector2.Zero).gameObject.Add(new Text());
        // Anchors from zero to one with a zero size delta stretch the text over the whole 300×40
        // field.
        text.rectTransform.anchorMin = Vector2.Zero;
        text.rectTransform.anchorMax = Vector2.One;
        var hint = Element(rt, name + " Placeholder", Vector2.Zero).gameObject.Add(new Text { text = "Enter..." });
        // The settings object becomes the component itself, so pass a new one for each field.
        var field = settings ?? new InputField();
        field.textComponent = text;
        field.placeholder = hint;
        return rt.gameObject.Add(field);
    }
}
