/*
 * Animates one vector of a transform, chosen by the channel. Begin reads the start value once, and
 * Render then writes a blend of start and end. Each value is computed afresh from those two, so
 * whatever other code writes to the same vector is overwritten at the next Render.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.Tweening;

/// <summary>A tween of one of a transform's vectors; the transform is its target.</summary>
sealed class TransformTween : Tween
{
    internal enum Channel { LocalPosition, Position, LocalScale }

    readonly Transform _transform;
    readonly Channel _channel;
    readonly Vector3 _to;
    readonly float _duration;
    Vector3 _from;

    internal TransformTween(Transform transform, Channel channel, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        _channel = channel;
        _to = to;
        _duration = duration;
        // Goto checks the target before Begin and Render, so a destroyed transform ends the tween
        // before either touches it.
        target = transform;
    }

    public override float Duration => _duration;

    private protected override void Begin() => _from = _channel switch
    {
        Channel.LocalPosition => _transform.localPosition,
        Channel.Position => _transform.position,
        _ => _transform.localScale,
    };

    private protected override TweenStep Render(float local)
    {
        // With no duration the first Render writes the end value and completes.
        var t = _duration <= 0f ? 1f : MathUtil.Clamp01(local / _duration);
        // Unclamped blend: overshooting eases (Back) move past the end and come back.
        var value = _from + (_to - _from) * EaseFunctions.Evaluate(ease, t);
        switch (_channel)
        {
            case Channel.LocalPosition: _transform.localPosition = value; break;
            case Channel.Position: _transform.position = value; break;
            default: _transform.localScale = value; break;
        }
        return t >= 1f ? TweenStep.Completed : TweenStep.Running;
    }
}
