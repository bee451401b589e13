using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Battle;

[Collection("app")]
public class WavePoolTests
{
    // Two waves of one kind that differ in place and health factor: a kept enemy of the first must
    // come back as the second's template makes it, not as it was.
    const string First = "g2.t0";
    const string Second = "g1.t2";

    static HeadlessHost Battle(out Quest quest, out Vector3 at)
    {
        var tables = GameHost.WithBattlefield(b => b with { baseHealth = 100000 },
            GameHost.WithLevels(new LevelDef { waves = new[] { First, Second } }));
        var host = GameHost.Start(tables);
        GameHost.ClearWarriors(host);
        var director = host.Find<QuestManager>();
        // Only this test's pool spawns.
        director.enabled = false;
        quest = director.CurrentQuest;
        at = director._points[0].position;
        return host;
    }

    static void KillAll(GameObject group)
    {
        foreach (var e in group.GetComponentsInChildren<Enemy>()) e.TakeDamage(e.Health, 0);
    }

    [Fact]
    public void A_kept_enemy_comes_back_as_a_fresh_copy_of_its_new_template_would_be_and_its_old_life_is_no_target()
    {
        using var host = Battle(out var quest, out var at);
        var pool = new WavePool();
        var group = pool.Spawn(quest.WavePrefabs[0], at);
        host.Step(1.5f);
        var enemy = group.GetComponentsInChildren<Enemy>()[1];
        var warriorObject = new GameObject("Warrior");
        warriorObject.Add(new BoxCollider { size = Vector3.One });
        var warrior = warriorObject.Add(new WarriorAttack_1 { _health = 1000, _attack = 7 });
        warrior.CheckTrigger(enemy.GetComponent<BoxCollider>()!);

        // A life's worth of marks: statuses, a target, a hit, a blow of the warrior's, then death.
        enemy.isPoison = true;
        enemy.isStun = true;
        enemy.poisonTimer = 0.4f;
        enemy.AttackTarget = warrior;
        enemy.currentAttackTimer = 0.05f;
        enemy.GetComponentInChildren<Animator>()!.SetTrigger("attack0");
        var health = enemy.Health;
        warrior.attackDelay();
        Assert.Equal(health - 7, enemy.Health);
        enemy.transform.position += new Vector3(3f, 0f, -4f);
        KillAll(group);
        Assert.False(enemy.GetComponent<BoxCollider>()!.enabled);

        host.StepUntil(() => pool.IdleGroups == 1, Destroyer.Delay + 5f);
        Assert.False(group.activeInHierarchy);
        Assert.Equal(2, pool.IdleEnemies);

        var secondAt = at + new Vector3(1.5f, 0f, 0f);
        var again = pool.Spawn(quest.WavePrefabs[1], secondAt);
        var reused = again.GetComponentInChildren<Enemy>()!;
        // The last enemy put back is the first sent out again.
        Assert.Same(enemy, reused);
        var fresh = EngineObject.Instantiate(quest.WavePrefabs[1], secondAt, Quaternion.Identity).GetComponentInChildren<Enemy>()!;
        Assert.Same(again.transform, reused.transform.parent);
        Assert.Equal(fresh.transform.position, reused.transform.position);
        Assert.Equal(fresh.transform.localRotation, reused.transform.localRotation);
        host.Frames(1);

        Assert.Equal(1, reused.Life);
        Assert.Equal(0, fresh.Life);
        Assert.Equal(fresh.healthCoef, reused.healthCoef);
        Assert.Equal(fresh.Health, reused.Health);
        Assert.Equal(fresh._attack, reused._attack);
        Assert.Equal(fresh.currentAttackTimer, reused.currentAttackTimer);
        Assert.Equal(fresh.poisonTimer, reused.poisonTimer);
        Assert.Equal((false, false, false, false), (reused.isdead, reused.isStun, reused.isPoison, reused._isAttack));
        Assert.Null(reused.AttackTarget);
        Assert.Equal((fresh.gameObject.tag, fresh.gameObject.layer), (reused.gameObject.tag, reused.gameObject.layer));
        Assert.Same(fresh.GetComponent<ModelRenderer>()!.material, reused.GetComponent<ModelRenderer>()!.material);
        Assert.True(reused.GetComponent<BoxCollider>()!.enabled);
        var agent = reused.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.enabled && !agent.isStopped && agent.hasPath);
        Assert.Equal(fresh.GetComponent<NavMeshAgent>()!.destination, agent.destination);
        var animator = reused.GetComponentInChildren<Animator>(includeInactive: true)!;
        Assert.True(animator.gameObject.activeInHierarchy);
        Assert.False(animator.GetTrigger("attack0"));
        Assert.True(animator.clock < 0.1f);
        // The same figure as a fresh copy: every part shown, no second hat.
        Assert.Equal(fresh.GetComponentsInChildren<MeshRenderer>().Length, reused.GetComponentsInChildren<MeshRenderer>().Length);
        Assert.Equal(fresh.HatCopy == null, reused.HatCopy == null);

        // The warrior's blow meant for the dead one does not land on its new life.
        var before = reused.Health;
        warrior.attackDelay();
        Assert.Equal(before, reused.Health);

        // The new life marches.
        var start = reused.transform.position;
        host.Step(1f);
        Assert.NotEqual(start, reused.transform.position);
    }

    [Fact]
    public void A_spawn_of_kept_enemies_and_their_march_allocate_nothing()
    {
        using var host = Battle(out var quest, out var at);
        var pool = new WavePool();
        pool.Prepare(quest.WavePrefabs[0]);
        pool.Prepare(quest.WavePrefabs[1]);
        // Warm-up: one life of a group of two, and one of the second wave's, back in the pool; they
        // march further than the measured ones, since the first visit of a stretch of ground makes
        // the physics' cells for it.
        var first = pool.Spawn(quest.WavePrefabs[0], at);
        var second = pool.Spawn(quest.WavePrefabs[1], at);
        host.Step(5f);
        KillAll(first);
        KillAll(second);
        host.StepUntil(() => pool.IdleGroups == 2, Destroyer.Delay + 5f);

        var where = new List<string>();
        long inFrames = 0;
        AllocationWatch.Report = (phase, owner, bytes) =>
        {
            // The battlefield's own clock texts and buttons are not this test's business.
            if (owner != null && owner != typeof(Enemy) && owner != typeof(Destroyer)) return;
            inFrames += bytes;
            where.Add($"{bytes} B in {phase} {owner?.Name}");
        };
        try
        {
            var mark = ThreadAllocations.Mark();
            var group = pool.Spawn(quest.WavePrefabs[0], at);
            var spawnBytes = GC.GetAllocatedBytesForCurrentThread() - mark;
            host.Step(3f);
            Assert.Equal(2, group.GetComponentsInChildren<Enemy>().Length);
            Assert.True(group.GetComponentsInChildren<Enemy>().All(e => e.Life == 1 && !e.isdead));
            Assert.Equal(0, spawnBytes);
            Assert.True(inFrames == 0, string.Join("; ", where));
        }
        finally { AllocationWatch.Report = null; }
    }

    [Fact]
    public void A_dead_enemy_is_sent_out_again_before_its_group_is_done_and_its_old_group_sweep_leaves_it_alone()
    {
        using var host = Battle(out var quest, out var at);
        var pool = new WavePool();
        var group = pool.Spawn(quest.WavePrefabs[0], at);
        host.Step(0.5f);
        var enemies = group.GetComponentsInChildren<Enemy>();
        var survivor = enemies[0];
        survivor._health = Destroyer.SweepDamage * 5; // outlives the sweep
        survivor.isStun = true;
        survivor.GetComponent<NavMeshAgent>()!.isStopped = true;
        enemies[1].TakeDamage(enemies[1].Health, 0);
        host.StepUntil(() => pool.IdleEnemies == 1, Enemy.RemoveDelay + 0.5f);
        Assert.True(group.activeInHierarchy);

        var other = pool.Spawn(quest.WavePrefabs[1], at + new Vector3(3f, 0f, 0f));
        var moved = other.GetComponentInChildren<Enemy>()!;
        Assert.Same(enemies[1], moved);
        moved._health = Destroyer.SweepDamage * 5;
        moved.isStun = true;
        moved.GetComponent<NavMeshAgent>()!.isStopped = true;
        var health = moved.Health;

        // The first group's sweep comes first: it finds only its survivor below it.
        host.StepUntil(() => survivor.Health <= Destroyer.SweepDamage * 4, Destroyer.Delay);
        host.Frames(1);
        // The catapult's stones may have struck it; the 1000 of a sweep would show.
        Assert.InRange(moved.Health, health - 100, health);
        Assert.Same(other.transform, moved.transform.parent);
        Assert.Equal(new[] { survivor }, group.GetComponentsInChildren<Enemy>());
    }
}
