/*
 * Checks that a child's world direction, position and rotation agree with its matrix when the
 * parent is both turned and moved.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.Tests.Core;

[Collection("app")]
public class TransformTests
{
    [Fact]
    public void A_child_of_a_turned_parent_faces_where_its_world_matrix_says()
    {
        using var host = TestGame.Run(_ => { });
        var parent = new GameObject("Rig");
        parent.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        parent.transform.position = new Vector3(3f, 0f, 0f);
        var child = new GameObject("Camera");
        child.transform.SetParent(parent.transform, false);
        child.transform.localEulerAngles = new Vector3(30f, 0f, 0f);
        child.transform.localPosition = new Vector3(0f, 0f, 2f);

        var m = child.transform.localToWorldMatrix;
        // TransformNormal leaves out the translation, so this is purely the direction in which the
        // matrix sends local +Z.
        var fromMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        Assert.Equal(fromMatrix.X, child.transform.forward.X, 4);
        Assert.Equal(fromMatrix.Y, child.transform.forward.Y, 4);
        Assert.Equal(fromMatrix.Z, child.transform.forward.Z, 4);
        // The parent stands at x = 3 and the child's local offset of 2 along Z becomes +X, giving
        // 3 + 2 = 5.
        Assert.Equal(5f, child.transform.position.X, 4); // +Z of a rig turned 90° about Y points along +X

        var target = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        // Set in world terms under a parent turned by 90°, so it reads back the same only if the
        // parent's turn is taken out and put back.
        child.transform.rotation = target;
        Assert.True(Quaternion.Dot(target, child.transform.rotation) > 0.9999f);
    }
}
