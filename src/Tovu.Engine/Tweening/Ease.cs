namespace Tovu.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over its duration. Every ease starts at 0 and ends at 1;
/// Back overshoots past 1 on the way. Tweens use <see cref="OutQuad"/> unless told otherwise.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuint, OutQuint, InOutQuint,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}
