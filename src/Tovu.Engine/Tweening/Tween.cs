using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Tweening;

/// <summary>
/// A value animated over time. Built by the static builders below, a tween joins the app's tween
/// runner at once and applies its value from the next tween step of the frame on; its start value
/// is read when it starts (after any delay), so tweens queued one after another in a sequence
/// each continue from where the previous one left the target. The default ease is
/// <see cref="Ease.OutQuad"/>; game time is used unless <see cref="TweenSettings.SetIgnoreTimeScale{T}"/>
/// asks for unscaled time. A tween whose target object is removed stops without callbacks.
/// </summary>
public abstract class Tween
{
    internal float delay;
    internal Ease ease = Ease.OutQuad;
    internal bool ignoreTimeScale;
    internal Action? onComplete;
    internal EngineObject? target;
    internal Sequence? owner;

    /// <summary>Seconds since the tween was started, its delay included.</summary>
    internal float position;
    bool _started;
    bool _killed;
    bool _completed;

    private protected Tween()
    {
        App.RequireCurrent().Tweens.Add(this);
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !_killed && !_completed;

    public bool IsComplete => _completed;

    /// <summary>Length of the animation itself, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Delay plus duration: the time at which the tween completes.</summary>
    public float FullDuration => delay + Duration;

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the target stays where it is and no
    /// callback runs; with it the tween jumps to its end and runs its remaining callbacks.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Goto(FullDuration);
        if (IsActive) KillSilently();
    }

    internal virtual void KillSilently() => _killed = true;

    internal virtual void ApplyEase(Ease value) => ease = value;

    /// <summary>Moves the tween to a time on its own clock, applying the value and firing callbacks.</summary>
    internal TweenStep Goto(float newPosition)
    {
        if (_killed) return TweenStep.Killed;
        if (_completed) return TweenStep.Completed;
        if (target is { IsDestroyed: true })
        {
            KillSilently();
            return TweenStep.TargetLost;
        }
        position = newPosition;
        if (position < delay) return TweenStep.Running;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        var step = Render(position - delay);
        switch (step)
        {
            case TweenStep.Completed:
                _completed = true;
                RunCallback(onComplete, "tween completion");
                break;
            case TweenStep.TargetLost:
                KillSilently();
                break;
        }
        return _killed ? (step == TweenStep.TargetLost ? step : TweenStep.Killed) : step;
    }

    /// <summary>Reads the start value when the tween starts.</summary>
    private protected virtual void Begin() { }

    /// <summary>Applies the value at <paramref name="local"/> seconds after the delay.</summary>
    private protected abstract TweenStep Render(float local);

    internal void RunCallback(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { App.Current?.LogException(e, target, what); }
    }

    internal void AssertStartable()
    {
        if (owner != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (position > 0f || _started || !IsActive)
            throw new InvalidOperationException("Only a tween that has not started yet can be placed in a sequence.");
    }

    static void CheckDuration(float duration)
    {
        if (duration < 0f || float.IsNaN(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration cannot be negative.");
    }

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform transform, Vector3 to, float duration)
    {
        CheckDuration(duration);
        return new TransformTween(transform, TransformTween.Channel.LocalPosition, to, duration);
    }

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration)
    {
        CheckDuration(duration);
        return new TransformTween(transform, TransformTween.Channel.Position, to, duration);
    }

    /// <summary>Scales a transform's local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        CheckDuration(duration);
        return new TransformTween(transform, TransformTween.Channel.LocalScale, to, duration);
    }

    /// <summary>Scales a transform uniformly to <paramref name="to"/> on every axis.</summary>
    public static Tween Scale(Transform transform, float to, float duration) =>
        Scale(transform, new Vector3(to), duration);

    /// <summary>Feeds a number running from <paramref name="from"/> to <paramref name="to"/> into a setter.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter)
    {
        CheckDuration(duration);
        return new FloatTween(from, to, duration, setter);
    }

    /// <summary>An empty sequence to fill with Append, Join, intervals and callbacks.</summary>
    public static Sequence Sequence() => new();
}
