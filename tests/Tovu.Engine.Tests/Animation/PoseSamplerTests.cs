/*
 * Tests how PoseSampler turns an Animator's state into a rotation and offset for a body part. An
 * Animator is first reduced to a PoseState by its PoseClips, which say which bools mean walking
 * and which triggers mean striking; the state and a PartRole then give a PartPose. Many tests
 * build the PoseState by hand to pick an exact moment, while others run a headless host to cover
 * the path from parameters and clock to pose. PartPose.Apply finally combines the pose with a
 * part's transform into a matrix.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;

namespace Tovu.Engine.Tests.Animation;

[Collection("app")]
public class PoseSamplerTests
{
    static readonly PartRole[] AllRoles = Enum.GetValues<PartRole>();
    static readonly PoseClips Clips = new("run", "attack0");

    static Animator Figure() => new GameObject("Figure").Add(new Animator { poseClips = Clips });

    /// <summary>
    /// A turn by angle a about X has X = sin(a/2) and W = cos(a/2), so doubling the arctangent
    /// gives a back with its sign. For 1 radian that is 2 · atan2(0.479, 0.878) = 1. The sign tells
    /// which way a limb swings.
    /// </summary>
    static float Pitch(PartPose pose)
    {
        // Signed angle about X of a rotation that is (nearly) about X.
        var q = pose.rotation;
        return 2f * MathF.Atan2(q.X, q.W);
    }

    /// <summary>
    /// The second argument is the running flag, and infinity as the time since the attack means
    /// that no blow is in progress.
    /// </summary>
    static PoseState Walking(float clock) => new(true, true, float.PositiveInfinity, clock);

    [Fact]
    public void A_switched_off_animator_gives_every_part_the_rest_pose()
    {
        using var host = TestGame.Run(_ => { });
        var a = Figure();
        a.SetBool("run0", true);
        a.SetTrigger("attack0");
        host.Step(0.3f);
        // The figure has a run bool on, a fired trigger and a clock that has moved, so only the
        // switch can account for the rest pose.
        a.enabled = false;

        foreach (var role in AllRoles)
        {
            var pose = PoseSampler.Sample(a, role);
            Assert.Equal(Quaternion.Identity, pose.rotation);
            Assert.Equal(Vector3.Zero, pose.offset);
        }
        // No animator at all is accepted too and gives the rest pose.
        Assert.Equal(Quaternion.Identity, PoseSampler.Sample(null, PartRole.LeftLeg).rotation);
    }

    [Fact]
    public void Running_swings_the_legs_in_opposition_with_the_arms_against_them_and_bobs_the_body()
    {
        // One quarter of a stride in seconds. The two moments sampled are half a stride apart,
        // where a leg must be on opposite sides.
        var quarter = 0.25f / PoseSampler.StrideFrequency;
        foreach (var t in new[] { quarter, 3f * quarter })
        {
            var s = Walking(t);
            var left = Pitch(PoseSampler.Sample(s, PartRole.LeftLeg));
            var right = Pitch(PoseSampler.Sample(s, PartRole.RightLeg));
            // This comes first because two legs at zero would also satisfy the mirror check on the
            // next line.
            Assert.True(MathF.Abs(left) > 20f * MathUtil.Deg2Rad);
            Assert.Equal(-left, right, 4);
            Assert.True(Pitch(PoseSampler.Sample(s, PartRole.LeftArm)) * left < 0f);
            Assert.True(Pitch(PoseSampler.Sample(s, PartRole.RightArm)) * right < 0f);
        }
        // The leg swings one way then the other.
        Assert.True(Pitch(PoseSampler.Sample(Walking(quarter), PartRole.LeftLeg))
                    * Pitch(PoseSampler.Sample(Walking(3f * quarter), PartRole.LeftLeg)) < 0f);
        // The spread over four moments is compared, so the check does not depend on where in the
        // stride the body is highest.
        var bobs = new[] { 0f, 0.1f, 0.2f, 0.3f }.Select(t => PoseSampler.Sample(Walking(t), PartRole.Body).offset.Y).ToArray();
        Assert.True(bobs.Max() - bobs.Min() > 0.02f);
    }

    [Fact]
    public void An_animator_with_a_run_bool_on_moves_the_legs_as_its_clock_runs()
    {
        using var host = TestGame.Run(_ => { });
        var a = Figure();
        Assert.Equal(0f, Pitch(PoseSampler.Sample(a, PartRole.LeftLeg)));
        // "run1" counts as walking because it begins with the "run" prefix in Clips. The 40 frames
        // below last about 0.67 s, long enough to catch a swing of over 0.3 radians both ways.
        a.SetBool("run1", true);
        var seen = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            host.Frame();
            seen.Add(Pitch(PoseSampler.Sample(a, PartRole.LeftLeg)));
        }
        Assert.True(seen.Max() > 0.3f && seen.Min() < -0.3f);
    }

    [Fact]
    public void An_attack_raises_the_right_hand_forward_then_ends_after_the_swing()
    {
        // A point 0.64 below the shoulder, where the hand hangs at rest. HandAt places the arm at
        // the origin without rotation or scaling, so its result is the hand's position relative to
        // the shoulder.
        var hand = new Vector3(0f, -0.64f, 0f);
        Vector3 HandAt(float sinceAttack) =>
            Vector3.Transform(hand, PoseSampler.Sample(new PoseState(true, false, sinceAttack, 5f), PartRole.RightArm)
                .Apply(Vector3.Zero, Quaternion.Identity, Vector3.One));

        // At rest the height is -0.64; a height above 0.4 means the arm has turned well past
        // horizontal. The earlier sample, at 15% of the blow, must already be in front, which is
        // positive Z.
        var top = HandAt(0.35f * PoseSampler.AttackDuration);
        Assert.True(top.Y > 0.4f, $"the hand did not rise: {top}");
        Assert.True(HandAt(0.15f * PoseSampler.AttackDuration).Z > 0.3f, "the arm did not come forward");

        // Just past the end the arm need not be exactly at rest: up to 0.1 radians leaves room for
        // idle sway.
        var after = PoseSampler.Sample(new PoseState(true, false, PoseSampler.AttackDuration + 0.01f, 5f), PartRole.RightArm);
        Assert.True(MathF.Abs(Pitch(after)) < 0.1f);
        // The left arm is not part of the blow.
        var left = PoseSampler.Sample(new PoseState(true, false, 0.1f, 5f), PartRole.LeftArm);
        Assert.True(MathF.Abs(Pitch(left)) < 0.1f);
    }

    [Fact]
    public void Standing_breathes_gently_and_keeps_the_legs_at_rest()
    {
        var offsets = new List<float>();
        // Sixteen moments from 0 to 3.75 s. The legs must be exactly at rest in each, while the
        // body has to move beyond 0.005 both up and down yet stay within 0.02.
        for (var t = 0f; t < 4f; t += 0.25f)
        {
            var s = new PoseState(true, false, float.PositiveInfinity, t);
            Assert.Equal(Quaternion.Identity, PoseSampler.Sample(s, PartRole.LeftLeg).rotation);
            offsets.Add(PoseSampler.Sample(s, PartRole.Body).offset.Y);
        }
        Assert.True(offsets.Max() > 0.005f && offsets.Min() < -0.005f);
        Assert.All(offsets, y => Assert.InRange(y, -0.02f, 0.02f));
    }

    [Fact]
    public void A_posed_part_turns_about_its_own_origin_and_the_rest_pose_is_its_plain_local_matrix()
    {
        using var host = TestGame.Run(_ => { });
        var part = new GameObject("Arm").transform;
        part.localPosition = new Vector3(0.45f, 0.72f, 0f);
        part.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        part.localScale = new Vector3(1f, 2f, 1f);

        // The part has no parent, so its local matrix is also its world matrix.
        Assert.Equal(part.localToWorldMatrix, PartPose.Rest.Apply(part));

        var swing = new PartPose(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f), new Vector3(0f, 0.1f, 0f));
        var m = swing.Apply(part);
        // The part's origin may move only by the offset, to (0.45, 0.82, 0). If the swing turned
        // about another point, the origin would be carried along with it. A point one unit below
        // must move differently, which shows that the rotation is applied.
        Assert.Equal(part.localPosition + swing.offset, Vector3.Transform(Vector3.Zero, m));
        Assert.NotEqual(Vector3.Transform(-Vector3.UnitY, part.localToWorldMatrix), Vector3.Transform(-Vector3.UnitY, m));
    }

    [Fact]
    public void A_part_poses_from_the_animator_above_it_and_a_copy_from_its_own()
    {
        using var host = TestGame.Run(_ => { });
        var model = new GameObject("Model");
        var animator = model.Add(new Animator { poseClips = Clips });
        var leg = new GameObject("LegL");
        leg.transform.SetParent(model.transform, false);
        var part = leg.Add(new AnimatedPart { role = PartRole.LeftLeg });
        Assert.Same(animator, part.animator);

        var copy = EngineObject.Instantiate(model);
        var copyPart = copy.GetComponentInChildren<AnimatedPart>()!;
        // The copied part must bind to the animator inside its own copy; keeping the template's
        // would make both figures move together.
        Assert.Same(copy.GetComponent<Animator>(), copyPart.animator);

        animator.SetBool("run0", true);
        host.Step(0.2f);
        Assert.NotEqual(Quaternion.Identity, PoseSampler.Sample(part).rotation);
        // Only the template's animator was told to run, so the copy is standing, and a standing
        // figure's legs stay at rest.
        Assert.Equal(Quaternion.Identity, PoseSampler.Sample(copyPart).rotation);
    }

    [Theory]
    // The animator's clips name what walks and strikes; the engine knows no names of its own.
    [InlineData("none", "run0", "attack0", false, false)]
    [InlineData("run+attack0", "run0", "attack0", true, true)]
    [InlineData("run+attack0", "running", "attack", true, false)]
    [InlineData("run+attack0", "walk", "attack1", false, false)]
    [InlineData("walk+strike,slam", "walk2", "slam", true, true)]
    [InlineData("walk+strike,slam", "run0", "attack0", false, false)]
    [InlineData("strike only", "run0", "strike", false, true)]
    public void The_clips_of_the_animator_say_which_bools_walk_and_which_triggers_strike(
        string clips, string boolOn, string trigger, bool walks, bool strikes)
    {
        using var host = TestGame.Run(_ => { });
        // Bools match by prefix, so "running" walks under "run". The trigger "attack" is not the
        // listed "attack0" and does not strike. A null prefix means that no bool walks, as in the
        // "strike only" row.
        var a = new GameObject("Figure").Add(new Animator
        {
            poseClips = clips switch
            {
                "none" => PoseClips.None,
                "run+attack0" => Clips,
                "walk+strike,slam" => new PoseClips("walk", "strike", "slam"),
                _ => new PoseClips(null, "strike"),
            },
        });
        a.SetBool(boolOn, true);
        a.SetTrigger(trigger);
        host.Step(0.1f);

        var state = PoseSampler.StateOf(a);
        Assert.Equal(walks, state.running);
        Assert.Equal(strikes, state.timeSinceAttack < PoseSampler.AttackDuration);
        // 0.1 s into a blow the arm is past 0.5 radians. The row that walks without striking must
        // stay below that, so the limit tells a blow from an arm swing.
        Assert.Equal(strikes, MathF.Abs(Pitch(PoseSampler.Sample(state, PartRole.RightArm))) > 0.5f);
    }

    [Fact]
    public void Clips_keep_their_own_copy_of_the_names_and_refuse_a_prefix_that_walks_on_everything()
    {
        var names = new[] { "strike" };
        var clips = new PoseClips("walk", names);
        // The array is passed straight in as the trigger list, so this write would reach the clips
        // if they kept the caller's array.
        names[0] = "other";
        Assert.Equal(new[] { "strike" }, clips.attackTriggers);
        // Every name begins with an empty prefix, so any bool would count as walking; the
        // constructor throws instead.
        Assert.Throws<ArgumentException>(() => new PoseClips("", "strike"));
    }

    [Fact]
    public void Setting_parameters_and_posing_a_figure_make_no_garbage()
    {
        using var host = TestGame.Run(_ => { });
        var a = Figure();
        var attack = Animator.StringToHash("attack0");
        void Frame(int i)
        {
            a.SetBool("run0", i % 2 == 0);
            a.SetTrigger(attack);
            var state = PoseSampler.StateOf(a);
            foreach (var role in AllRoles) PoseSampler.Sample(state, role);
        }
        // Two warm-up frames cover both bool values and let first-use allocations, such as storing
        // new parameters, happen before the mark. The 100 measured frames must then allocate
        // nothing on this thread.
        Frame(0);
        Frame(1);

        var before = ThreadAllocations.Mark();
        for (var i = 0; i < 100; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
