namespace Tovu.Engine.Tweening;

/// <summary>
/// Steps the app's tweens once per frame, each on scaled or unscaled time. Tweens inside a
/// sequence are left to it. Tweens made during a step take their first step in the next frame.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> _tweens = new();

    internal TweenRunner(Hosting.App app) { }

    /// <summary>Tweens playing on their own (sequences count as one).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.owner == null && t.IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.owner != null || !t.IsActive) continue;
            t.Goto(t.position + (t.ignoreTimeScale ? unscaledDelta : scaledDelta));
        }
        _tweens.RemoveAll(static t => t.owner != null || !t.IsActive);
    }

    /// <summary>The scene is gone: every tween stops without callbacks.</summary>
    internal void Clear()
    {
        foreach (var t in _tweens) t.KillSilently();
        _tweens.Clear();
    }
}
