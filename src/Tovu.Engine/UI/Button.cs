using Tovu.Engine.Input;

namespace Tovu.Engine.UI;

/// <summary>
/// Calls <see cref="onClick"/> when the pointer goes down on the button and is released over the
/// same button, while it is interactable and shown. Enter or Space click it too while it holds
/// the keyboard focus (given by Tab or by code; a mouse click leaves it deaf to those keys, so a
/// hotkey on Space does not press the last clicked button again).
/// </summary>
public sealed class Button : Selectable
{
    public UIEvent onClick = new();

    internal int clickCount;

    internal override void OnClick()
    {
        clickCount++;
        onClick.Invoke(this);
    }

    internal override void OnKeys(InputState input, bool selectedByPointer)
    {
        if (selectedByPointer) return;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space)) OnClick();
    }
}
