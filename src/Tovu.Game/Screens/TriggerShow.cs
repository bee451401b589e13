using Tovu.Engine.Animation;
using Tovu.Engine.Core;

namespace Tovu.Game.Screens;

/// <summary>
/// Shows <see cref="target"/> when the animator on this object fires "show" and hides it when it
/// fires "hide": how a pop-up or an effect answers its two animation triggers.
/// </summary>
public sealed class TriggerShow : Behaviour
{
    public static readonly int ShowKey = Animator.StringToHash("show");
    public static readonly int HideKey = Animator.StringToHash("hide");

    public GameObject? target;
    Animator? _animator;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        target?.SetActive(false);
    }

    // Each trigger is taken as it comes; "show" and "hide" fired in one frame leave the target hidden.
    protected override void LateUpdate()
    {
        if (_animator == null || target == null) return;
        if (_animator.GetTrigger(ShowKey))
        {
            _animator.ResetTrigger(ShowKey);
            target.SetActive(true);
        }
        if (_animator.GetTrigger(HideKey))
        {
            _animator.ResetTrigger(HideKey);
            target.SetActive(false);
        }
    }
}
