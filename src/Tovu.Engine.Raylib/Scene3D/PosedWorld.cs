namespace Tovu.Engine.Raylib;

/// <summary>
/// Where a part is drawn this frame: its object's placement, with the pose of every
/// <see cref="AnimatedPart"/> on it or above it applied (a posed arm carries the hand below it).
/// Parts of figures without animated pieces use the transform's own matrix. The scene is only read.
/// </summary>
internal sealed class PosedWorld
{
    Transform[] _chain = new Transform[8];

    public Matrix4x4 WorldMatrix(MeshRenderer renderer)
    {
        var own = renderer.transform;
        var depth = 0;
        var top = -1;
        for (var t = own; t != null; t = t.parent)
        {
            if (depth == _chain.Length) Array.Resize(ref _chain, depth * 2);
            _chain[depth] = t;
            if (t.gameObject.GetComponent<AnimatedPart>() != null) top = depth;
            depth++;
        }
        if (top < 0) return own.localToWorldMatrix;

        // Above the highest posed piece nothing moves: start from its parent's world and fold downward.
        var world = _chain[top].parent?.localToWorldMatrix ?? Matrix4x4.Identity;
        for (var i = top; i >= 0; i--)
        {
            var t = _chain[i];
            var part = t.gameObject.GetComponent<AnimatedPart>();
            var local = part != null
                ? PoseSampler.Sample(part).Apply(t)
                : Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            world = local * world;
        }
        Array.Clear(_chain, 0, depth);
        return world;
    }
}
