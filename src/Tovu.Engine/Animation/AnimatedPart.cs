using Tovu.Engine.Core;

namespace Tovu.Engine.Animation;

/// <summary>
/// Marks a child object of a figure as a posable piece. The object is the piece's pivot: the pose
/// turns it (and its children) about its own origin, so a limb's pivot sits at its shoulder or hip.
/// </summary>
public sealed class AnimatedPart : Component
{
    public PartRole role = PartRole.Other;

    Animator? _animator;

    /// <summary>The animator posing this part: the nearest one on this object or above it (looked up once, then kept).</summary>
    public Animator? animator
    {
        get
        {
            if (!IsAlive(_animator)) _animator = GetComponentInParent<Animator>();
            return _animator;
        }
    }
}
