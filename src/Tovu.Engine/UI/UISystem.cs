namespace Tovu.Engine.UI;

/// <summary>Canvas layout and the event system: pointer over UI, clicks, focus and text entry. (Being built.)</summary>
public sealed class UISystem
{
    internal UISystem(Hosting.App app) { }
    internal void ProcessInput() { }
    public bool IsPointerOverUI() => false;
}
