namespace Tovu.Engine.Animation;

/// <summary>Which piece of a procedural figure an <see cref="AnimatedPart"/> is, so the pose knows how to move it.</summary>
public enum PartRole
{
    Body,
    Head,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
    Weapon,
    Hat,
    Other,
}
