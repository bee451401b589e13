using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Game.Battle;
using Tovu.Game.Forces;
using Tovu.Game.Screens;

namespace Tovu.Bench.Battle;

/// <summary>
/// A crowd of living enemies in the real battle scene of a running app: copies of the scene's own
/// enemy templates (every kind in turn), marching on the base. The wave director is held still, so
/// the crowd is the load; every tower slot gets a tower, and whatever else the scene holds (the
/// base, the lines of warriors, the battlefield's weapons) stays and takes part as in play.
/// </summary>
public sealed class BattleCrowd
{
    readonly Vector2[] _start;
    readonly List<NavMeshAgent> _agents = new();

    public BattleCrowd(App app, int count, CrowdShape shape)
    {
        MenuUI.IsGame = false;
        // Every tower slot holds a tower, so their work and the fireballs' hits are part of the load.
        if (EngineObject.FindObjectOfType<TowerWrapper>(includeInactive: true) is { } towers)
        {
            int[] kinds = { Tower.Attack, Tower.Heal, Tower.Money, Tower.Attack };
            for (var s = 0; s < towers.towers.Length; s++)
            {
                towers.ActivateTowerButtonsWrapper(s);
                towers.UseTower(kinds[s % kinds.Length]);
            }
        }
        var (min, max) = Crowd.Area(count, shape);
        foreach (var surface in EngineObject.FindObjectsOfType<NavMeshSurface>(includeInactive: false))
        {
            surface.min = Vector2.Min(surface.min, min);
            surface.max = Vector2.Max(surface.max, max);
            surface.Rebuild();
        }

        var templates = Templates(app);
        _start = Crowd.Positions(count, shape);
        Enemies = new List<Enemy>(count);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(_start[i].X, 0f, _start[i].Y);
            var copy = EngineObject.Instantiate(templates[i % templates.Count].gameObject, at, Quaternion.Identity);
            var enemy = copy.GetComponent<Enemy>()!;
            // Towers and warriors strike as in play, but nobody falls: the crowd stays the same size
            // from one timed block to the next.
            enemy._health = Immortal;
            Enemies.Add(enemy);
            _agents.Add(copy.GetComponent<NavMeshAgent>()!);
        }
        Separation = _agents.Count > 0 && _agents[0].separation;
        Speed = _agents.Count > 0 ? _agents[0].speed : 2.4f;
    }

    public const int Immortal = 1_000_000_000;

    public List<Enemy> Enemies { get; }

    /// <summary>Kills every enemy of the crowd now, the way any blow to zero does.</summary>
    public void KillAll() => Kill(0, Enemies.Count);

    /// <summary>Kills <paramref name="count"/> enemies of the crowd from <paramref name="first"/> on, the way any blow to zero does.</summary>
    public void Kill(int first, int count)
    {
        foreach (var e in Enemies.Skip(first).Take(count))
        {
            e._health = 1;
            e.TakeDamage(1, 0);
        }
    }
    public IReadOnlyList<Vector2> Start => _start;

    /// <summary>Whether the game's enemies push each other apart (the reference then does too).</summary>
    public bool Separation { get; }

    public float Speed { get; }

    /// <summary>
    /// One enemy of every kind the scene's templates hold, each handed the march target, wallet,
    /// director and death effect the way the director hands them to the templates of its level.
    /// </summary>
    static List<Enemy> Templates(App app)
    {
        var kinds = new Dictionary<string, Enemy>();
        Enemy? prepared = null;
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>(includeInactive: true))
        {
            if (e.gameObject.activeInHierarchy) continue;
            kinds.TryAdd(e._enemyWarrior.name, e);
            if (e.Target != null) prepared ??= e;
        }
        if (kinds.Count == 0 || prepared == null) throw new InvalidOperationException("The battle scene holds no enemy templates ready to march.");
        foreach (var e in kinds.Values)
        {
            e.Target = prepared.Target;
            e._questManager = prepared._questManager;
            e._wallet = prepared._wallet;
            e._randomSpell = prepared._randomSpell;
            e.DeadParticles = prepared.DeadParticles;
        }
        return kinds.Values.ToList();
    }

    /// <summary>Puts every enemy back at its start, so each timed block marches the same ground.</summary>
    public void Reset()
    {
        for (var i = 0; i < _agents.Count; i++)
            if (EngineObject.IsAlive(_agents[i]) && _agents[i].enabled) _agents[i].Warp(new Vector3(_start[i].X, 0f, _start[i].Y));
    }

    public int Alive => Enemies.Count(e => EngineObject.IsAlive(e) && !e.isdead);

    /// <summary>The scene's colliders that are not enemies' own, as world boxes, for the reference to test against.</summary>
    public static (List<(Vector3 min, Vector3 max)> triggers, List<(Vector3 min, Vector3 max)> bodies) Others(App app)
    {
        var triggers = new List<(Vector3, Vector3)>();
        var bodies = new List<(Vector3, Vector3)>();
        foreach (var c in EngineObject.FindObjectsOfType<Collider>(includeInactive: false))
        {
            if (!c.enabled || c.gameObject.GetComponentInParent<Enemy>() != null) continue;
            var b = c.bounds;
            (c.isTrigger ? triggers : bodies).Add((b.min, b.max));
        }
        return (triggers, bodies);
    }
}
