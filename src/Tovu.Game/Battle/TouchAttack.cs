using Tovu.Engine.Core;
using Tovu.Engine.Input;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Economy;

namespace Tovu.Game.Battle;

/// <summary>
/// The player's tap: every new touch (or press of the left mouse button) casts one ray from the
/// main camera, at most 500 units long, and acts on the collider it finds first: an enemy and a
/// boss take the tap damage, a money pickup is collected. One object may be more than one of
/// these; each check runs on its own. No cooldown, no UI test, battle or not.
/// </summary>
public sealed class TouchAttack : Behaviour
{
    public const float MaxDistance = 500f;

    /// <summary>Kind code of a tap on an enemy.</summary>
    public const int EnemyTapCode = 1000000;

    /// <summary>Kind code of a tap on the boss: above 1, so a tap kill plays no tap-kill effect.</summary>
    public const int BossTapCode = 5;

    protected override void Update()
    {
        if (!PointerWentDown(out var screen)) return;
        var camera = Camera.main;
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, MaxDistance)) return;
        var target = hit.collider.gameObject;
        target.GetComponent<Enemy>()?.TakeDamage(TapDamage.TapDamageValue, EnemyTapCode);
        target.GetComponent<Boss>()?.TakeDamage(TapDamage.TapDamageValue, BossTapCode);
        target.GetComponent<PowerUp>()?.Pickup();
    }

    /// <summary>The primary pointer went down this frame: a touch that began, or the left mouse button.</summary>
    static bool PointerWentDown(out Vector2 screen)
    {
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase != TouchPhase.Began) continue;
            screen = touch.position;
            return true;
        }
        screen = Input.mousePosition;
        return Input.GetMouseButtonDown(0);
    }
}
