/*
 * Compares the world matrices that transforms report with matrices rebuilt from local values
 * alone. Expected does the rebuilding by walking up the parents, and Near compares the two element
 * by element. The tests mix moves, reads and re-parenting so that ancestors and descendants are in
 * different states when a change arrives, which is where a mark that stops too early would leave a
 * stale matrix.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.Tests.Core;

/// <summary>Marking stops at a node that is already dirty; every descendant must still see every move above it.</summary>
[Collection("app")]
public class DirtyMarkingTests
{
    /// <summary>
    /// Multiplies in row-vector order: scale, rotation, translation, then the parent's result,
    /// ending at a node without a parent. It never reads localToWorldMatrix, so checking cannot
    /// borrow the value under test.
    /// </summary>
    static Matrix4x4 Expected(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? local : local * Expected(t.parent);
    }

    static void Near(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"{what}: [{r},{c}] {actual[r, c]} instead of {expected[r, c]}");
    }

    [Fact]
    public void Every_descendant_follows_moves_whatever_was_read_in_between()
    {
        using var host = TestGame.Run(_ => { });
        // The fixed seed repeats the same moves on each run, so a step named in a failure message
        // can be reached again.
        var random = new Random(9);
        // A tree three levels deep under two roots, with a few nodes read at random between moves.
        var nodes = new List<Transform>();
        for (var r = 0; r < 2; r++)
        {
            var root = new GameObject($"root{r}").transform;
            nodes.Add(root);
            for (var a = 0; a < 3; a++)
            {
                var mid = new GameObject($"mid{r}{a}").transform;
                mid.SetParent(root, false);
                nodes.Add(mid);
                for (var b = 0; b < 3; b++)
                {
                    var leaf = new GameObject($"leaf{r}{a}{b}").transform;
                    leaf.SetParent(mid, false);
                    // The offset turns an ancestor's rotation or scale into a shift of the leaf,
                    // so a missed update shows in its translation too.
                    leaf.localPosition = new Vector3(b, 1f, 0f);
                    nodes.Add(leaf);
                }
            }
        }
        for (var step = 0; step < 300; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(5))
            {
                case 0: t.localPosition += new Vector3(random.NextSingle(), 0f, random.NextSingle()); break;
                case 1: t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6f); break;
                // The uniform factor lies from 0.5 up to 1.5, never zero, so a parent's matrix
                // stays invertible for the world-space setters below.
                case 2: t.localScale = new Vector3(0.5f + random.NextSingle()); break;
                case 3: _ = nodes[random.Next(nodes.Count)].localToWorldMatrix; break;
                default:
                    // Moving twice in a row: the second mark stops at once.
                    t.position += Vector3.UnitX;
                    t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step);
                    break;
            }
            // Checking reads all 26 nodes, so it is done at every tenth step only; the steps
            // between let read and unread nodes mix.
            if (step % 10 == 0)
                foreach (var n in nodes) Near(Expected(n), n.localToWorldMatrix, $"{n.name} at step {step}");
        }
        foreach (var n in nodes) Near(Expected(n), n.localToWorldMatrix, n.name);
    }

    [Fact]
    public void A_clean_child_moved_under_a_moved_parent_follows_it()
    {
        using var host = TestGame.Run(_ => { });
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var child = new GameObject("child").transform;
        var grandchild = new GameObject("grandchild").transform;
        grandchild.SetParent(child, false);
        grandchild.localPosition = Vector3.UnitZ;
        child.SetParent(a, false);
        // Reading the grandchild first brings the chain above it up to date, so the new parent's
        // pending state has to reach nodes that were clean.
        _ = grandchild.localToWorldMatrix;
        b.position = new Vector3(5f, 0f, 0f); // b is dirty and has never been read
        child.SetParent(b, worldPositionStays: false);
        Near(Expected(grandchild), grandchild.localToWorldMatrix, "after re-parenting");
        b.position = new Vector3(7f, 0f, 0f);
        Assert.Equal(new Vector3(7f, 0f, 1f), grandchild.position);
    }
}
