namespace Tovu.Engine.Rendering;

/// <summary>Faces of a cube part, in its own axes (before its object's rotation).</summary>
[Flags]
public enum CubeFaces
{
    None = 0,
    /// <summary>+X.</summary>
    Right = 1,
    /// <summary>−X.</summary>
    Left = 2,
    /// <summary>+Y.</summary>
    Top = 4,
    /// <summary>−Y.</summary>
    Bottom = 8,
    /// <summary>+Z.</summary>
    Front = 16,
    /// <summary>−Z.</summary>
    Back = 32,
}
