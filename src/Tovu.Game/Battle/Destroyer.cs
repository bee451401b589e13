using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Game.Battle;

/// <summary>
/// On a wave group: 40 s after the group starts, every enemy still below it (on active objects)
/// takes 1000 damage, once. Stragglers are finished off; the boss is never below a group.
/// The group is only a holder: once its last enemy has removed itself it goes too, so a long run
/// does not keep one empty group per spawn. A group of a <see cref="WavePool"/> gives its enemies
/// (which switch themselves off after death rather than being removed) and itself back to the pool
/// instead, to be sent out again, so that a spawn once a battle has warmed up makes no garbage.
/// </summary>
public sealed class Destroyer : Behaviour
{
    public const float Delay = 40f;
    public const int SweepDamage = 1000;

    /// <summary>The enemies this group was sent out with.</summary>
    public List<Enemy> _enemys = new();

    /// <summary>How often a swept group looks whether an enemy too tough for the sweep is still below it.</summary>
    public const float EmptyCheckInterval = 1f;

    // Game times of the sweep and of the next look whether the group is empty (NaN: not waiting);
    // timed here rather than by a routine, which a reused group would have to allocate anew.
    double _sweepAt = double.NaN;
    double _checkAt = double.NaN;
    WavePool? _pool;

    /// <summary>Whether this group goes back to a pool when its work is done.</summary>
    internal bool Pooled => _pool != null;

    protected override void Awake()
    {
        if (_pool != null) return;
        // A copy of a whole wave template: its enemies are below it already.
        _enemys.Clear();
        foreach (var enemy in GetComponentsInChildren<Enemy>(includeInactive: true)) Add(enemy);
    }

    protected override void Start()
    {
        if (_pool == null) Begin();
    }

    internal void JoinPool(WavePool pool) => _pool = pool;

    /// <summary>An enemy of this pooled group that switched itself off after its death: it waits in the pool for any wave, at once.</summary>
    internal void Rest(Enemy enemy) => _pool?.Keep(enemy);

    internal void Add(Enemy enemy)
    {
        enemy._group = this;
        _enemys.Add(enemy);
    }

    internal void Begin()
    {
        _sweepAt = Time.timeAsDouble + Delay;
        _checkAt = double.NaN;
    }

    protected override void Update()
    {
        var now = Time.timeAsDouble;
        if (now >= _sweepAt)
        {
            _sweepAt = double.NaN;
            foreach (var enemy in _enemys)
                if (Below(enemy)) enemy.TakeDamage(SweepDamage, 0);
            _checkAt = now;
        }
        if (!(now >= _checkAt)) return;
        // A group holds nothing but its enemies, and each removes (or switches off) itself after it dies or reaches the wall.
        if (!Empty())
        {
            _checkAt = now + EmptyCheckInterval;
            return;
        }
        _checkAt = double.NaN;
        if (_pool != null) _pool.Return(this, _enemys);
        else EngineObject.Destroy(gameObject);
    }

    bool Below(Enemy enemy) => IsAlive(enemy) && enemy.gameObject.ActiveSelf && enemy.transform.parent == transform;

    bool Empty()
    {
        if (_pool == null) return transform.childCount == 0;
        foreach (var enemy in _enemys)
            if (Below(enemy)) return false;
        return true;
    }
}
