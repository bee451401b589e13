namespace Tovu.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. On the desktop the left mouse button is touch 0.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
