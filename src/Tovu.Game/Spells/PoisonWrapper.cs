using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Game.Spells;

/// <summary>
/// The poison cloud: enemies that stand in its zone mark themselves poisoned and take a tick every
/// second; the cloud goes 40 s after it comes into play. A cloud dropped by an activator is then
/// switched off and kept for the activator's next drop; any other is removed.
/// </summary>
public sealed class PoisonWrapper : Behaviour
{
    public const float Lifetime = 40f;

    /// <summary>Not read: the tick's damage is the enemy's own.</summary>
    public int damage = 10;

    /// <summary>The activator that dropped this cloud and lays it again; null for a cloud placed otherwise.</summary>
    internal MineController? _keeper;
    float _left = Lifetime;

    /// <summary>Game time until the cloud goes.</summary>
    public float SecondsLeft => _left;

    protected override void Update()
    {
        if ((_left -= Time.deltaTime) > 0f) return;
        if (_keeper == null)
        {
            Destroy(gameObject);
            return;
        }
        // Hiding it ends its contacts as a removal would: the enemies inside hear their exit.
        gameObject.SetActive(false);
        _keeper.KeepCloud(this);
    }

    /// <summary>Laid again at <paramref name="at"/> for a whole lifetime.</summary>
    internal void Lay(Vector3 at)
    {
        transform.position = at;
        transform.rotation = Quaternion.Identity;
        _left = Lifetime;
        gameObject.SetActive(true);
    }
}
