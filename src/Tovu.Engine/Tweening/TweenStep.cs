namespace Tovu.Engine.Tweening;

/// <summary>What moving a tween to a new time did.</summary>
enum TweenStep
{
    Running,
    Completed,
    /// <summary>Killed by the game: a sequence skips it and carries on.</summary>
    Killed,
    /// <summary>The object it animates was removed: the tween and any sequence around it stop silently.</summary>
    TargetLost,
}
