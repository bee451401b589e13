/*
 * Checks that PosedWorld.WorldMatrix places a renderer by the animated pose of the part above it,
 * not just by the stored transforms. The test builds a figure with an animated arm that carries a
 * hand, and a rock outside the arm, then steps the host and rebuilds the hand's matrix from
 * PoseSampler to compare.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib.Tests.Scene3D;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection("window")]
public class PosedWorldTests
{
    sealed class OneScene(Action<Scene> build) : IGameModule
    {
        public void ResetStatics() { }
        public void RegisterScenes(SceneSystem scenes) => scenes.Register(new SceneDefinition("Pose", build));
    }

    static GameObject Under(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 1e-4f);
    }

    [Fact]
    public void A_part_is_drawn_with_the_pose_of_every_animated_piece_above_it()
    {
        // Assigned by the scene builder, so they can be used only once the scene is loaded.
        MeshRenderer hand = null!, rock = null!;
        AnimatedPart arm = null!;
        using var host = HeadlessHost.Start(new OneScene(_ =>
        {
            var figure = new GameObject("Figure");
            figure.transform.position = new Vector3(3f, 0f, 1f);
            figure.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            figure.Add(new Animator { poseClips = new PoseClips("run") }).SetBool("run", true);
            var armObject = Under(figure.transform, "Arm", new Vector3(0.4f, 1.2f, 0f));
            arm = armObject.Add(new AnimatedPart { role = PartRole.LeftArm });
            var handObject = Under(armObject.transform, "Hand", new Vector3(0f, -0.5f, 0f));
            handObject.transform.localScale = new Vector3(0.2f, 0.3f, 0.2f);
            hand = handObject.Add(new MeshRenderer());
            rock = Under(figure.transform, "Rock", new Vector3(-1f, 0f, 0f)).Add(new MeshRenderer());
        }));
        host.LoadScene(0);
        host.Step(0.3f);
        var poses = new PosedWorld();

        // With row vectors the arm's pose stands left of its parent's matrix. The figure has no
        // AnimatedPart, so its stored matrix serves.
        var posedArm = PoseSampler.Sample(arm).Apply(arm.transform) * arm.transform.parent!.localToWorldMatrix;
        // The hand has no rotation of its own, so scale and translation are its whole local
        // matrix.
        var handLocal = Matrix4x4.CreateScale(hand.transform.localScale) * Matrix4x4.CreateTranslation(hand.transform.localPosition);

        // With the arm at rest, posed and stored matrices could agree and the test would prove
        // little.
        Assert.NotEqual(Quaternion.Identity, PoseSampler.Sample(arm).rotation);
        Near(handLocal * posedArm, poses.WorldMatrix(hand));
        // The rock hangs from the figure beside the arm, so the arm's pose must not reach it.
        Near(rock.transform.localToWorldMatrix, poses.WorldMatrix(rock));
    }
}
