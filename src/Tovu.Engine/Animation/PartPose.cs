using Tovu.Engine.Core;

namespace Tovu.Engine.Animation;

/// <summary>
/// The extra placement a pose gives one part when it is drawn: a rotation about the part's own
/// origin in its own axes, and an offset in its parent's axes. The scene itself is never changed.
/// </summary>
public readonly struct PartPose
{
    public readonly Quaternion rotation;
    public readonly Vector3 offset;

    public PartPose(Quaternion rotation, Vector3 offset)
    {
        this.rotation = rotation;
        this.offset = offset;
    }

    /// <summary>No extra rotation or offset.</summary>
    public static PartPose Rest => new(Quaternion.Identity, Vector3.Zero);

    public void Deconstruct(out Quaternion rotation, out Vector3 offset)
    {
        rotation = this.rotation;
        offset = this.offset;
    }

    /// <summary>
    /// The part's local matrix with the pose applied, to use instead of its plain local matrix:
    /// scale, then the pose rotation, then the part's own rotation, then its position plus the offset.
    /// Multiply by the parent's (posed) world matrix as usual.
    /// </summary>
    public Matrix4x4 Apply(Vector3 localPosition, Quaternion localRotation, Vector3 localScale) =>
        // Turning by the pose, then by the part's own rotation, is one turn by their product.
        MathUtil.Trs(localPosition + offset, Quaternion.Concatenate(rotation, localRotation), localScale);

    public Matrix4x4 Apply(Transform part) => Apply(part.localPosition, part.localRotation, part.localScale);

    public override string ToString() => $"PartPose({rotation}, {offset})";
}
