namespace Tovu.Engine.Tweening;

/// <summary>Runs tweens and sequences on scaled or unscaled time. (Being built.)</summary>
public sealed class TweenRunner
{
    internal TweenRunner(Hosting.App app) { }
    internal void Step(float scaledDelta, float unscaledDelta) { }
    internal void Clear() { }
}
