using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Game.Battle;

/// <summary>
/// Makes a pickup catch the eye: it first hops a few metres out into the field
/// (a boss falls against the wall, under the wall's own bar), then turns and bobs where it lands.
/// </summary>
public sealed class CoinSpin : Behaviour
{
    public float degreesPerSecond = 120f;
    public float bob = 0.18f;
    /// <summary>Where the hop takes the pickup's root, from where it appeared, and how long it takes.</summary>
    public Vector3 hop = new(0f, 0f, 6f);
    public float hopSeconds = 0.6f;
    public float hopHeight = 2.5f;

    float _angle;
    float _hopTime;
    Vector3 _home;
    Vector3 _from;

    protected override void Start()
    {
        _home = transform.localPosition;
        _from = transform.parent?.position ?? Vector3.Zero;
    }

    /// <summary>Hops out again from where the pickup now is: a kept coin dropped by a later boss.</summary>
    internal void HopAgain()
    {
        _hopTime = 0f;
        _from = transform.parent?.position ?? Vector3.Zero;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var root = transform.parent;
        if (root != null && _hopTime < hopSeconds)
        {
            _hopTime = MathF.Min(_hopTime + dt, hopSeconds);
            var t = _hopTime / hopSeconds;
            root.position = _from + hop * t + new Vector3(0f, hopHeight * 4f * t * (1f - t), 0f);
        }
        _angle = (_angle + degreesPerSecond * dt) % 360f;
        transform.localEulerAngles = new Vector3(0f, _angle, 0f);
        transform.localPosition = _home + new Vector3(0f, MathF.Sin(_angle * MathUtil.Deg2Rad * 2f) * bob, 0f);
    }
}
