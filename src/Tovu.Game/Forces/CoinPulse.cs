/*
 * Derives the coin's pose each frame from the time since the animator's trigger, so no timer is
 * kept here; _played marks a pulse in progress.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;

namespace Tovu.Game.Forces;

/// <summary>The money tower's coin: on each "in" trigger of its animator it jumps, spins and sheds a burst of coins.</summary>
public sealed class CoinPulse : Behaviour
{
    public ParticleSystem? burst;
    public float jump = 0.9f;
    Animator? _animator;
    Vector3 _rest;
    bool _played;

    static readonly int InTrigger = Animator.StringToHash("in");
    const float Length = 0.6f;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _rest = transform.localPosition;
    }

    protected override void Update()
    {
        if (_animator == null) return;
        var since = _animator.TimeSinceTrigger(InTrigger);
        if (since < Length)
        {
            // Update runs many times within one pulse, so the flag limits the burst to its first
            // frame.
            if (!_played)
            {
                burst?.Play();
                _played = true;
            }
            var u = since / Length;
            // The parabola is 0 at both ends and peaks at u = 0.5: after 0.3 seconds the coin is
            // 0.9 up with the default jump.
            transform.localPosition = _rest + new Vector3(0f, jump * 4f * u * (1f - u), 0f);
            transform.localEulerAngles = new Vector3(0f, 360f * u, 0f);
        }
        else if (_played)
        {
            // Clearing the flag makes this reset run once and readies the next burst.
            _played = false;
            transform.localPosition = _rest;
            transform.localEulerAngles = Vector3.Zero;
        }
    }
}
