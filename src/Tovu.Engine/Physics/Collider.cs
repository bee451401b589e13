namespace Tovu.Engine;

/// <summary>Base of the collider shapes. (Being built.)</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
