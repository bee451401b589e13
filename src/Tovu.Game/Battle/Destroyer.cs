using System.Collections;
using Tovu.Engine;

namespace Tovu.Game.Battle;

/// <summary>
/// On a wave group: 40 s after the group starts, every enemy still below it (on active objects)
/// takes 1000 damage, once. Stragglers are finished off; the boss is never below a group.
/// The group is only a holder: once its last enemy has removed itself it goes too, so a long run
/// does not keep one empty group per spawn.
/// </summary>
public sealed class Destroyer : Behaviour
{
    public const float Delay = 40f;
    public const int SweepDamage = 1000;

    public Enemy[] _enemys = Array.Empty<Enemy>();

    /// <summary>How often a swept group looks whether an enemy too tough for the sweep is still below it.</summary>
    public const float EmptyCheckInterval = 1f;

    static readonly WaitForSeconds SweepDelay = new(Delay);
    static readonly WaitForSeconds EmptyCheck = new(EmptyCheckInterval);

    protected override void Start() => StartCoroutine(Destroy());

    IEnumerator Destroy()
    {
        yield return SweepDelay;
        _enemys = GetComponentsInChildren<Enemy>(includeInactive: false);
        foreach (var enemy in _enemys) enemy.TakeDamage(SweepDamage, 0);
        // A group holds nothing but its enemies, and each removes itself after it dies or reaches the wall.
        while (transform.childCount > 0) yield return EmptyCheck;
        EngineObject.Destroy(gameObject);
    }
}
