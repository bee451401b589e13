namespace Tovu.Engine.UI;

/// <summary>How a selectable looks right now; the renderer tints its target graphic by it.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
