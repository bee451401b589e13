namespace Tovu.Engine.Rendering;

/// <summary>
/// The primitive a <see cref="MeshRenderer"/> draws, centred on its object, its axis along the
/// object's up (+Y) and sized by the object's scale. At scale 1: Cube 1×1×1; Sphere diameter 1;
/// Cylinder diameter 1, height 1; Cone base diameter 1, height 1, apex toward +Y; Capsule
/// diameter 1, height 2 including its round ends; Plane 1×1 in the XZ plane, facing +Y.
/// </summary>
public enum Shape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}
