namespace Tovu.Engine.Animation;

/// <summary>
/// The values one parameter name holds: a bool, a float and a trigger are kept side by side, so
/// using one name for two kinds never makes one overwrite the other.
/// </summary>
struct AnimatorParameter
{
    /// <summary>The name, when known (set by name, or its id came from <see cref="Animator.StringToHash"/>).</summary>
    public string? name;
    public bool boolValue;
    public float floatValue;
    /// <summary>Animator clock at the last fire; NaN when never fired.</summary>
    public double firedAt;
    /// <summary>Fired and not reset; it still has to be consumed by the pose.</summary>
    public bool pending;
}
