using System.Collections;
using Tovu.Engine;

namespace Tovu.Game.Spells;

/// <summary>
/// The poison cloud: enemies that stand in its zone mark themselves poisoned and take a tick every
/// second; the cloud removes itself 40 s after it comes into play.
/// </summary>
public sealed class PoisonWrapper : Behaviour
{
    public const float Lifetime = 40f;

    /// <summary>Not read: the tick's damage is the enemy's own.</summary>
    public int damage = 10;

    protected override void Start() => StartCoroutine(Disactivate());

    IEnumerator Disactivate()
    {
        yield return new WaitForSeconds(Lifetime);
        Destroy(gameObject);
    }
}
