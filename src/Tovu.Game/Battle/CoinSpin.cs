using Tovu.Engine;

namespace Tovu.Game.Battle;

/// <summary>Turns a pickup about the vertical axis and lets it bob, so it catches the eye.</summary>
public sealed class CoinSpin : Behaviour
{
    public float degreesPerSecond = 120f;
    public float bob = 0.18f;
    float _angle;
    Vector3 _home;

    protected override void Start() => _home = transform.localPosition;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.deltaTime) % 360f;
        transform.localEulerAngles = new Vector3(0f, _angle, 0f);
        transform.localPosition = _home + new Vector3(0f, MathF.Sin(_angle * MathUtil.Deg2Rad * 2f) * bob, 0f);
    }
}
