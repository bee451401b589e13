using System.Collections;
using Tovu.Engine;

namespace Tovu.Game.Battle;

/// <summary>
/// On a wave group: 40 s after the group starts, every enemy still below it (on active objects)
/// takes 1000 damage, once. Stragglers are finished off; the boss is never below a group.
/// </summary>
public sealed class Destroyer : Behaviour
{
    public const float Delay = 40f;
    public const int SweepDamage = 1000;

    public Enemy[] _enemys = Array.Empty<Enemy>();

    static readonly WaitForSeconds SweepDelay = new(Delay);

    protected override void Start() => StartCoroutine(Destroy());

    IEnumerator Destroy()
    {
        yield return SweepDelay;
        _enemys = GetComponentsInChildren<Enemy>(includeInactive: false);
        foreach (var enemy in _enemys) enemy.TakeDamage(SweepDamage, 0);
    }
}
