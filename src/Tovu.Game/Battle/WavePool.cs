using Tovu.Engine.Core;

namespace Tovu.Game.Battle;

/// <summary>
/// The enemies and wave groups of one battle that have done their work, kept and sent out again
/// rather than copied anew: a copy of an enemy is some thousands of bytes of objects and
/// components, and a run spawns a group every two seconds. Enemies are kept per kind (the kind's
/// record), since the same kinds march in many waves; a wave is made of a kept group holder and
/// kept enemies of its kinds, each set as the wave's template sets it (place, health factor).
/// The pool holds at most as many of each as were ever out at once, and goes with its scene.
/// </summary>
public sealed class WavePool
{
    readonly Dictionary<GameObject, Enemy[]> _templates = new();
    readonly Dictionary<EnemyWarrior, Stack<Enemy>> _idleEnemies = new();
    readonly Stack<Destroyer> _idleGroups = new();
    readonly Stack<PowerUp> _idleCoins = new();
    GameObject? _shelf;

    /// <summary>Enemies waiting to be sent out again, of every kind.</summary>
    public int IdleEnemies
    {
        get
        {
            var n = 0;
            foreach (var stack in _idleEnemies.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>Group holders waiting to be sent out again.</summary>
    public int IdleGroups => _idleGroups.Count;

    /// <summary>Picked-up coins waiting to be dropped again.</summary>
    public int IdleCoins => _idleCoins.Count;

    /// <summary>
    /// A boss's coin at <paramref name="at"/>: a picked-up one laid again with a new amount drawn,
    /// or a new copy of <paramref name="template"/>. A copy is several kilobytes; a run has dozens of bosses.
    /// </summary>
    public GameObject DropCoin(GameObject template, Vector3 at)
    {
        while (_idleCoins.Count > 0)
        {
            var coin = _idleCoins.Pop();
            if (!EngineObject.IsAlive(coin)) continue;
            coin.transform.position = at;
            coin.transform.rotation = Quaternion.Identity;
            coin.gameObject.SetActive(true);
            coin.Reappear();
            return coin.gameObject;
        }
        var copy = EngineObject.Instantiate(template, at, Quaternion.Identity);
        if (copy.GetComponent<PowerUp>() is { } pickup) pickup._keeper = this;
        return copy;
    }

    internal void KeepCoin(PowerUp coin) => _idleCoins.Push(coin);

    /// <summary>Reads the wave templates ahead, so that a first spawn of a wave later in the run needs no lookup of its own.</summary>
    public void Prepare(GameObject template) => EnemiesOf(template);

    Enemy[] EnemiesOf(GameObject template)
    {
        if (!_templates.TryGetValue(template, out var enemies))
            _templates[template] = enemies = template.GetComponentsInChildren<Enemy>(includeInactive: true);
        return enemies;
    }

    /// <summary>
    /// A group of <paramref name="template"/>'s enemies at <paramref name="at"/>, each placed below
    /// the group as in the template: kept ones where there are, new copies of the template's for the rest.
    /// </summary>
    public GameObject Spawn(GameObject template, Vector3 at)
    {
        Destroyer? group = null;
        while (group == null && _idleGroups.Count > 0)
        {
            var idle = _idleGroups.Pop();
            if (EngineObject.IsAlive(idle)) group = idle;
        }
        if (group == null)
        {
            var holder = new GameObject(template.name);
            holder.SetActive(false);
            group = holder.Add(new Destroyer());
            group.JoinPool(this);
        }
        var go = group.gameObject;
        go.name = template.name;
        go.transform.position = at;
        go.transform.rotation = Quaternion.Identity;

        foreach (var kind in EnemiesOf(template))
        {
            var enemy = TakeIdle(kind._enemyWarrior);
            if (enemy != null)
            {
                enemy.transform.SetParent(go.transform, false);
                enemy.Respawn(kind);
            }
            else enemy = EngineObject.Instantiate(kind, go.transform);
            group.Add(enemy);
        }
        go.SetActive(true);
        group.Begin();
        return go;
    }

    Enemy? TakeIdle(EnemyWarrior kind)
    {
        if (!_idleEnemies.TryGetValue(kind, out var stack)) return null;
        while (stack.Count > 0)
        {
            var enemy = stack.Pop();
            if (EngineObject.IsAlive(enemy)) return enemy;
        }
        return null;
    }

    /// <summary>
    /// Takes back an enemy that switched itself off after its death: it waits on a hidden shelf
    /// for the next wave with its kind, whichever group it came with (an enemy dies long before
    /// its group's sweep, and a run's waves would otherwise need several times the enemies).
    /// </summary>
    internal void Keep(Enemy enemy)
    {
        if (_shelf == null || !EngineObject.IsAlive(_shelf))
        {
            _shelf = new GameObject("Idle wave enemies");
            _shelf.SetActive(false);
        }
        enemy.transform.SetParent(_shelf.transform, false);
        if (!_idleEnemies.TryGetValue(enemy._enemyWarrior, out var stack))
            _idleEnemies[enemy._enemyWarrior] = stack = new Stack<Enemy>(8);
        stack.Push(enemy);
    }

    /// <summary>Takes back a group none of whose enemies is below it any more: the holder waits hidden.</summary>
    internal void Return(Destroyer group, List<Enemy> enemies)
    {
        // Each went back to the shelf as it switched off, or is out again with another group; one
        // switched off some other way is still below this one and goes to the shelf now.
        foreach (var enemy in enemies)
            if (EngineObject.IsAlive(enemy) && enemy.transform.parent == group.transform) Keep(enemy);
        enemies.Clear();
        group.gameObject.SetActive(false);
        _idleGroups.Push(group);
    }
}
