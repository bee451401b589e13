using Tovu.Engine.Core;

namespace Tovu.Engine.Animation;

/// <summary>
/// Procedural poses for figures built of <see cref="AnimatedPart"/> pieces, as pure functions of
/// the animator's state: a walk cycle while a walking bool is on (legs and arms swing in
/// opposition, the body bobs), an attack swing of the right arm (and a weapon) for
/// <see cref="AttackDuration"/> after an attack trigger, a slow breathing otherwise, and the rest
/// pose when the animator is switched off. Which parameters walk and attack is the animator's
/// <see cref="Animator.poseClips"/>, named by the game.
/// A renderer draws each part with <c>PoseSampler.Sample(part).Apply(part.transform) * parentWorld</c>,
/// where parentWorld is the parent's posed world matrix, so a part carries its posed children.
/// Offsets assume the figure's usual nesting: head and arms under the body, legs beside it.
/// </summary>
public static class PoseSampler
{
    /// <summary>Length of one attack swing in seconds; the animator consumes its triggers after it.</summary>
    public const float AttackDuration = 0.35f;
    /// <summary>Full walk cycles (a step with each leg) per second.</summary>
    public const float StrideFrequency = 1.5f;
    public const float BreathFrequency = 0.3f;

    const float LegSwing = 32f * MathUtil.Deg2Rad;
    const float ArmSwing = 28f * MathUtil.Deg2Rad;
    const float BodyBob = 0.05f;
    const float ArmRaise = 150f * MathUtil.Deg2Rad;
    const float WeaponThrow = 110f * MathUtil.Deg2Rad;
    const float AttackLean = 6f * MathUtil.Deg2Rad;

    /// <summary>The state of a figure's animator; a missing animator is at rest.</summary>
    public static PoseState StateOf(Animator? animator)
    {
        if (animator == null || !animator.enabled || animator.IsDestroyed) return PoseState.Rest;
        var clips = animator.poseClips;
        return new PoseState(true, clips.IsWalking(animator), clips.TimeSinceAttack(animator), animator.clock);
    }

    public static PartPose Sample(Animator? animator, PartRole role) => Sample(StateOf(animator), role);

    public static PartPose Sample(AnimatedPart part) => Sample(part.animator, part.role);

    public static PartPose Sample(in PoseState state, PartRole role)
    {
        if (!state.playing) return PartPose.Rest;
        var attacking = state.timeSinceAttack >= 0f && state.timeSinceAttack < AttackDuration;
        if (attacking && role is PartRole.RightArm or PartRole.Weapon or PartRole.Body)
            return Attack(role, state.timeSinceAttack / AttackDuration, state.running ? Walk(role, state.clock) : Idle(role, state.clock));
        return state.running ? Walk(role, state.clock) : Idle(role, state.clock);
    }

    static PartPose Walk(PartRole role, float clock)
    {
        var phase = 2f * MathF.PI * StrideFrequency * clock;
        var swing = MathF.Sin(phase);
        return role switch
        {
            PartRole.LeftLeg => Pitch(LegSwing * swing),
            PartRole.RightLeg => Pitch(-LegSwing * swing),
            PartRole.LeftArm => Pitch(-ArmSwing * swing),
            PartRole.RightArm => Pitch(ArmSwing * swing),
            // Highest when the legs pass each other, lowest at full stride: twice per cycle.
            PartRole.Body => new PartPose(Quaternion.Identity, new Vector3(0f, BodyBob * MathF.Abs(MathF.Cos(phase)), 0f)),
            PartRole.Head => Pitch(2f * MathUtil.Deg2Rad * MathF.Sin(2f * phase)),
            PartRole.Hat => Pitch(4f * MathUtil.Deg2Rad * MathF.Sin(2f * phase - 0.6f)),
            _ => PartPose.Rest,
        };
    }

    static PartPose Idle(PartRole role, float clock)
    {
        var breath = MathF.Sin(2f * MathF.PI * BreathFrequency * clock);
        return role switch
        {
            PartRole.Body => new PartPose(Quaternion.Identity, new Vector3(0f, 0.012f * breath, 0f)),
            PartRole.Head => Pitch(-1.5f * MathUtil.Deg2Rad * breath),
            // Arms drift out a little on the in-breath.
            PartRole.LeftArm => Roll(-2.5f * MathUtil.Deg2Rad * breath),
            PartRole.RightArm => Roll(2.5f * MathUtil.Deg2Rad * breath),
            _ => PartPose.Rest,
        };
    }

    /// <summary>
    /// The swing at fraction <paramref name="u"/> of the attack: the right arm rises forward over
    /// the head and strikes down (negative pitch brings a hanging arm forward); a weapon part
    /// throws its back end up and over to the front; the body leans into the blow.
    /// </summary>
    static PartPose Attack(PartRole role, float u, PartPose under)
    {
        // Quick rise, slower follow-through: peak at 35 % of the swing.
        var arc = u < 0.35f ? MathF.Sin(u / 0.35f * MathF.PI * 0.5f) : MathF.Cos((u - 0.35f) / 0.65f * MathF.PI * 0.5f);
        return role switch
        {
            PartRole.RightArm => Pitch(-ArmRaise * arc),
            PartRole.Weapon => Pitch(WeaponThrow * arc),
            PartRole.Body => new PartPose(Quaternion.CreateFromAxisAngle(Vector3.UnitX, AttackLean * arc), under.offset),
            _ => under,
        };
    }

    static PartPose Pitch(float radians) => new(Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians), Vector3.Zero);
    static PartPose Roll(float radians) => new(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians), Vector3.Zero);
}
