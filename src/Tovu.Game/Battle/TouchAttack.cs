using Tovu.Engine;
using Tovu.Game.Economy;

namespace Tovu.Game.Battle;

/// <summary>
/// The player's tap: every new touch casts one ray from the main camera (at most 500 units) and
/// hits the enemy it finds first for the tap damage. No cooldown, no UI test, battle or not.
/// </summary>
public sealed class TouchAttack : Behaviour
{
    public const float MaxDistance = 500f;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = Camera.main;
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit, MaxDistance)) return;
        var target = hit.collider.gameObject;
        target.GetComponent<Enemy>()?.TakeDamage(TapDamage.TapDamageValue, 1000000);
        target.GetComponent<ITappable>()?.Tapped(TapDamage.TapDamageValue);
    }
}

/// <summary>Other things on the battlefield a tap acts on (the boss, money pickups).</summary>
public interface ITappable
{
    void Tapped(int tapDamage);
}
