/*
 * Computes a number between two ends fixed at construction and hands it to a setter at each
 * Render.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.Tweening;

/// <summary>A number fed to a setter; link it to an object with SetTarget so it dies with it.</summary>
sealed class FloatTween : Tween
{
    readonly float _from;
    readonly float _to;
    readonly float _duration;
    readonly Action<float> _setter;

    internal FloatTween(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        _from = from;
        _to = to;
        _duration = duration;
        _setter = setter;
    }

    public override float Duration => _duration;

    private protected override TweenStep Render(float local)
    {
        // A zero duration counts as finished at once, which also avoids dividing by zero.
        var t = _duration <= 0f ? 1f : MathUtil.Clamp01(local / _duration);
        var value = _from + (_to - _from) * EaseFunctions.Evaluate(ease, t);
        // A throwing setter is logged and the tween goes on, so it may throw again at the next
        // Render.
        try { _setter(value); }
        catch (Exception e) { Hosting.App.Current?.LogException(e, target, "tween setter"); }
        return t >= 1f ? TweenStep.Completed : TweenStep.Running;
    }
}
