using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Where a part is drawn this frame: its object's placement, with the pose of every
/// <see cref="AnimatedPart"/> on it or above it applied (a posed arm carries the hand below it),
/// and the nearest <see cref="ModelRenderer"/> that tints it. The scene is only read: not even the
/// transforms' cached matrices are filled in, so several threads may place parts at once, each
/// with its own PosedWorld.
/// <para>
/// A figure's parts are listed one after another, so most of a part's ancestors were placed for the
/// part before it: the chain of the previous part (root first) is kept, and a part walks up only
/// until it meets that chain. Every object is then placed, and every animator read, about once a
/// frame however many parts hang below it. What is kept is valid until <see cref="BeginFrame"/>,
/// which a renderer calls before each frame (the scene does not change while it draws).
/// </para>
/// </summary>
sealed class PosedWorld
{
    Transform?[] _memo = new Transform?[8];
    Matrix4x4[] _memoWorld = new Matrix4x4[8];
    ModelRenderer?[] _memoModel = new ModelRenderer?[8];
    int _memoDepth;
    Transform[] _chain = new Transform[8];
    Animator? _lastAnimator;
    PoseState _lastState;
    bool _hasState;

    /// <summary>Forgets what was placed before: the scene may have changed since.</summary>
    public void BeginFrame()
    {
        Array.Clear(_memo);
        Array.Clear(_memoModel);
        _memoDepth = 0;
        _lastAnimator = null;
        _hasState = false;
    }

    public Matrix4x4 WorldMatrix(MeshRenderer renderer) => Place(renderer, out _);

    /// <summary>The posed world matrix of a part and the model renderer (if any) on it or above it.</summary>
    public Matrix4x4 Place(MeshRenderer renderer, out ModelRenderer? model)
    {
        var depth = 0;
        var found = -1;
        for (var t = renderer.transform; t != null; t = t.parent)
        {
            found = IndexInMemo(t);
            if (found >= 0) break;
            if (depth == _chain.Length) Array.Resize(ref _chain, depth * 2);
            _chain[depth++] = t;
        }
        var kept = found + 1;
        Reserve(kept + depth);
        for (var i = depth - 1; i >= 0; i--)
        {
            var t = _chain[i];
            var level = kept + (depth - 1 - i);
            var parent = level - 1;
            var part = t.gameObject.GetComponent<AnimatedPart>();
            // Folded from the local placements, the same product the transform makes, without
            // writing the transform's own cache: planning threads only read the scene.
            var local = part != null ? PoseOf(part).Apply(t) : MathUtil.Trs(t.localPosition, t.localRotation, t.localScale);
            var world = parent >= 0 ? local * _memoWorld[parent] : local;
            _memo[level] = t;
            _memoWorld[level] = world;
            _memoModel[level] = t.gameObject.GetComponent<ModelRenderer>() ?? (parent >= 0 ? _memoModel[parent] : null);
        }
        var leaf = kept + depth - 1;
        _memoDepth = leaf + 1;
        Array.Clear(_chain, 0, depth);
        model = _memoModel[leaf];
        return _memoWorld[leaf];
    }

    int IndexInMemo(Transform t)
    {
        for (var i = _memoDepth - 1; i >= 0; i--)
            if (ReferenceEquals(_memo[i], t)) return i;
        return -1;
    }

    void Reserve(int levels)
    {
        if (levels <= _memo.Length) return;
        var n = Math.Max(levels, _memo.Length * 2);
        Array.Resize(ref _memo, n);
        Array.Resize(ref _memoWorld, n);
        Array.Resize(ref _memoModel, n);
    }

    PartPose PoseOf(AnimatedPart part)
    {
        var animator = part.animator;
        if (!_hasState || !ReferenceEquals(animator, _lastAnimator))
        {
            _lastState = PoseSampler.StateOf(animator);
            _lastAnimator = animator;
            _hasState = true;
        }
        return PoseSampler.Sample(_lastState, part.role);
    }
}
