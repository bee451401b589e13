/*
 * Checks how much each source of damage takes from enemies, bosses and warriors, and how a group's
 * timed sweep works. HeldEnemy and HeldBoss wait for a victim and keep it in place; Hit or
 * OneParticle then puts a source on top of it, and a few frames let the collision be reported. The
 * health read before the hit is compared with the health after it. The damage boost is the static
 * BoostDamage.damage, so tests set it after the host has started, and sharing a collection keeps
 * them from running in parallel with others that use it.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Battle;

[Collection("app")]
public class DamageSourceTests
{
    static ContentTables Level(string wave) => GameHost.WithLevels(new LevelDef { waves = new[] { wave } });

    /// <summary>A tough enemy, held where it stands so that nothing else of the battlefield reaches it.</summary>
    static Enemy HeldEnemy(HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Length > 0, 3f);
        var enemy = host.FindAll<Enemy>()[0];
        // The stun and the stopped agent together keep the enemy still, so a source placed at its
        // position still touches it some frames later.
        enemy.isStun = true;
        enemy.GetComponent<NavMeshAgent>()!.isStopped = true;
        host.Frames(1);
        return enemy;
    }

    static Boss HeldBoss(HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<Boss>().Length > 0, 3f);
        var boss = host.FindAll<Boss>()[0];
        host.Frames(1);
        // The agent is switched off after one frame, once the boss has started; from then on it no
        // longer walks to the wall.
        boss.GetComponent<NavMeshAgent>()!.enabled = false;
        return boss;
    }

    static GameObject At(Vector3 position, string name)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go;
    }

    /// <summary>One particle born inside the victim: the particle layer reports exactly one hit.</summary>
    static GameObject OneParticle(Vector3 at) =>
        At(at, "Particle").Add(new ParticleSystem
        {
            loop = false, playOnAwake = true, duration = 0.1f, burstCount = 1, rateOverTime = 0f,
            startSpeed = 0f, startLifetime = 1f, shapeRadius = 0f, collides = true, collisionRadius = 0.3f, maxParticles = 4,
        }).gameObject;

    /// <summary>
    /// Builds the named source around the given point, collider or particle first and the damaging
    /// component after it. An unknown name creates nothing, and the caller's comparison of health
    /// then fails.
    /// </summary>
    static void Hit(string source, Vector3 at)
    {
        switch (source)
        {
            case "bayonet":
                At(at, "Bayonet").Add(new SphereCollider { isTrigger = true, radius = 0.5f }).gameObject.Add(new Bayonet());
                break;
            case "bomb":
                At(at, "Blast").Add(new SphereCollider { isTrigger = true, radius = 0.5f }).gameObject.Add(new BombParticle());
                break;
            case "fireman":
                OneParticle(at).Add(new FiremanCombat());
                break;
            case "particle20":
                OneParticle(at).Add(new ParticleCollisionDamage { damage = 20 });
                break;
        }
    }

    /// <summary>
    /// Each expected loss is the boost plus the source's own amount: 15 for the bayonet, 150 for
    /// the bomb, 1 for the fireman and 20 for the particle. With a boost of 21 the bomb takes 21 +
    /// 150 = 171. The two boosts show that it is added, not multiplied.
    /// </summary>
    [Theory]
    [InlineData("bayonet", 1, 16)]
    [InlineData("bomb", 1, 151)]
    [InlineData("fireman", 1, 2)]
    [InlineData("particle20", 1, 21)]
    [InlineData("bayonet", 21, 36)]
    [InlineData("bomb", 21, 171)]
    [InlineData("fireman", 21, 22)]
    [InlineData("particle20", 21, 41)]
    public void Every_source_adds_the_boost_of_the_moment_for_enemies_and_the_boss(string source, int boost, int expected)
    {
        // The block disposes the first host before the second one starts.
        using (var host = GameHost.Start(Level("k1.t11")))
        {
            var enemy = HeldEnemy(host);
            // Set before the source exists but after the enemy came, so the loss must follow the
            // boost at the time of the hit.
            BoostDamage.damage = boost;
            var before = enemy.Health;
            Hit(source, enemy.transform.position + new Vector3(0f, 1f, 0f));
            host.Frames(3);
            Assert.Equal(before - expected, enemy.Health);
        }

        // The stronger wall keeps the battle going while the boss is tested.
        var bossLevel = GameHost.WithBattlefield(b => b with { baseHealth = 10000 },
            GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" }, boss = 1, bossPrefab = "tyrant-elite" }));
        using (var host = GameHost.Start(bossLevel))
        {
            var boss = HeldBoss(host);
            BoostDamage.damage = boost;
            var before = boss._health;
            Hit(source, boss.transform.position + new Vector3(0f, 1.5f, 0f));
            host.Frames(3);
            Assert.Equal(before - expected, boss._health);
        }
    }

    [Fact]
    public void A_bombers_blast_hurts_a_warrior_by_its_damage_alone_and_enemies_by_its_damage_and_the_boost()
    {
        using var host = GameHost.Start(Level("k1.t11"));
        var enemy = HeldEnemy(host);
        BoostDamage.damage = 11;
        // The warrior stands on the same spot as the enemy, so the one particle touches both.
        var warriorObject = At(enemy.transform.position, "Warrior");
        warriorObject.Add(new BoxCollider { size = new Vector3(1f, 2f, 1f), center = new Vector3(0f, 1f, 0f) });
        var warrior = warriorObject.Add(new WarriorAttack_1 { _health = 1000 });
        var before = enemy.Health;

        OneParticle(enemy.transform.position + new Vector3(0f, 1f, 0f)).Add(new ParticleCollisionDamage { damage = 30, isBomber = true });
        host.Frames(3);

        Assert.Equal(1000 - 30, warrior._health);
        // 30 from the blast plus the boost of 11 makes 41; the warrior above loses the bare 30.
        Assert.Equal(before - 41, enemy.Health);
    }

    [Fact]
    public void A_blast_without_the_bomber_flag_leaves_warriors_alone()
    {
        using var host = GameHost.Start(Level("k1.t11"));
        var enemy = HeldEnemy(host);
        var warriorObject = At(enemy.transform.position, "Warrior");
        warriorObject.Add(new BoxCollider { size = new Vector3(1f, 2f, 1f), center = new Vector3(0f, 1f, 0f) });
        var warrior = warriorObject.Add(new WarriorAttack_1 { _health = 1000 });
        // The same particle and warrior as in the bomber's test, but isBomber is left at its
        // default, so the flag alone makes the difference.
        OneParticle(enemy.transform.position + new Vector3(0f, 1f, 0f)).Add(new ParticleCollisionDamage { damage = 30 });
        host.Frames(3);
        Assert.Equal(1000, warrior._health);
    }

    [Fact]
    public void The_sweep_finishes_off_at_forty_seconds_what_is_still_below_the_group_and_pays_for_it()
    {
        // A wall that outlasts the later waves: its fall would end the stragglers by itself.
        using var host = GameHost.Start(GameHost.WithBattlefield(b => b with { baseHealth = 10000 }, Level("g1.t0")));
        GameHost.ClearWarriors(host); // the stragglers must live until the sweep
        var wallet = host.Find<Wallet>();
        var straggler = HeldEnemy(host);
        straggler._health = 500; // enough to outlast the catapult's stones
        // The Destroyer that sweeps sits on the parent of the enemies, so the group is reached
        // through the straggler.
        var group = straggler.transform.parent!.GetComponent<Destroyer>()!;
        host.StepUntil(() => host.FindAll<Enemy>().Length > 1, 3f);
        var tough = host.FindAll<Enemy>().First(e => e != straggler);
        tough.isStun = true;
        tough.GetComponent<NavMeshAgent>()!.isStopped = true;
        // More than one sweep takes but less than two, so this enemy must survive exactly one.
        tough._health = 1500;
        // The group's clock has been running during the waits above, so this stops shortly before
        // the sweep and the next 1.1 s contain it.
        host.Step(Destroyer.Delay - 3f);
        Assert.False(straggler.isdead);
        var money = wallet.GetMoneyExact();
        // Taken before the sweep, so that deaths in the next step can be counted and multiplied by
        // the pay per kill.
        var living = host.FindAll<Enemy>().Where(e => !e.isdead).ToArray();

        host.Step(1.1f);
        Assert.True(straggler.isdead);
        // A limit rather than an exact value, because stones or warriors may have hurt the
        // straggler as well.
        Assert.True(straggler.Health <= 500 - Destroyer.SweepDamage);
        // The lines may fell another enemy meanwhile; every death pays the same.
        Assert.Equal(money + IncomeMoney.MoneyForKill * living.Count(e => e.isdead), wallet.GetMoneyExact(), 3);
        Assert.Contains(straggler, group._enemys);

        host.Step(2.5f);
        Assert.False(tough.isdead);
        // One sweep leaves at most 1500 - 1000 = 500; a second one would take it below 1.
        Assert.InRange(tough.Health, 1, 1500 - Destroyer.SweepDamage);
    }

    [Fact]
    public void A_swept_group_stays_while_an_enemy_below_it_lives_and_goes_once_the_last_has_removed_itself()
    {
        using var host = GameHost.Start(GameHost.WithBattlefield(b => b with { baseHealth = 10000 }, Level("g1.t0")));
        GameHost.ClearWarriors(host);
        var tough = HeldEnemy(host);
        // Three sweeps' worth of health leaves a wide margin for the catapult's stones.
        tough._health = Destroyer.SweepDamage * 3; // outlives the sweep
        var group = tough.transform.parent!.gameObject;
        foreach (var other in group.GetComponentsInChildren<Enemy>().Where(e => e != tough))
            other.GetComponent<NavMeshAgent>()!.isStopped = true; // none of them may leave by reaching the wall

        // Five seconds beyond the delay give the swept enemies time to fall and take themselves
        // out of the group.
        host.Step(Destroyer.Delay + 5f);
        Assert.False(tough.isdead);
        Assert.False(group.IsDestroyed);
        // Only the tough enemy is still below the group, which is the reason the group must not
        // have gone yet.
        Assert.Equal(new[] { tough }, group.GetComponentsInChildren<Enemy>());

        tough.TakeDamage(tough._health, 0);
        // A group of the battle's waves goes back to the battle's pool, off the field, rather than being removed.
        host.StepUntil(() => !group.activeInHierarchy, 5f);
        // The list of swept enemies has to be empty when the group goes back, or its next use
        // would start with the old ones.
        Assert.Empty(group.GetComponent<Destroyer>()!._enemys);
        Assert.DoesNotContain(host.FindAll<Destroyer>(), d => d.gameObject == group);
    }

    [Fact]
    public void The_boss_is_never_swept()
    {
        var tables = GameHost.WithBattlefield(b => b with { baseHealth = 10000 },
            GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" }, boss = 1, bossPrefab = "tyrant-elite" }));
        using var host = GameHost.Start(tables);
        var boss = HeldBoss(host);
        var health = boss._health;
        host.Step(Destroyer.Delay + 2f);
        // The catapult's stones may have struck it; the 1000 of a sweep would show.
        Assert.InRange(boss._health, health - 100, health);
    }

    [Fact]
    public void Each_damage_source_and_the_pickup_sits_on_the_battlefield_or_one_of_its_templates()
    {
        // Uses the shipped tables unchanged. Templates are switched off, so the searches include
        // inactive objects.
        using var host = GameHost.Start();
        Assert.NotEmpty(host.FindAll<Bayonet>(includeInactive: true));
        Assert.NotEmpty(host.FindAll<BombParticle>(includeInactive: true));
        Assert.NotEmpty(host.FindAll<FiremanCombat>(includeInactive: true));
        Assert.NotEmpty(host.FindAll<Destroyer>(includeInactive: true));
        Assert.NotEmpty(host.FindAll<PowerUp>(includeInactive: true));

        // The catapult deals damage through its particles: they must collide, and the damage on
        // them must come from the battlefield's table.
        var shot = host.Find<Mortira>().particle!;
        Assert.True(shot.collides);
        Assert.Equal(GameHost.Shipped.Battlefield.catapultDamage, shot.GetComponent<ParticleCollisionDamage>()!.damage);
        var bomber = GameHost.Shipped.Enemies.kinds.First(k => k.isBomber);
        var blasts = host.FindAll<ParticleCollisionDamage>(includeInactive: true).Where(p => p.isBomber).ToArray();
        Assert.NotEmpty(blasts);
        // Every bomber blast, on the field or in a template, must carry the blast damage of the
        // first bomber kind.
        Assert.All(blasts, b => Assert.Equal(bomber.blastDamage, b.damage));
    }

    [Fact]
    public void A_tapped_powder_keg_blows_up_the_enemies_around_it_and_stands_ready_again_after_its_cooldown()
    {
        using var host = GameHost.Start(Level("k1.t11"));
        var enemy = HeldEnemy(host);
        var keg = host.FindAll<PowderKeg>()[0];
        // Warp puts the held enemy 1.5 units beside the keg; the two frames after it let the move
        // settle before its health is read.
        enemy.GetComponent<NavMeshAgent>()!.Warp(keg.transform.position + new Vector3(1.5f, 0f, 0f));
        host.Frames(2);
        var before = enemy.Health;

        host.Tap(GameHost.ScreenPointOf(keg.transform.position + new Vector3(0f, 0.8f, 0f)));
        host.Frames(4);

        Assert.Equal(1, keg.Blasts);
        // The keg's blast takes the same as the bomb source: the boost of the moment plus
        // BombParticle.Damage, once.
        Assert.Equal(before - (BoostDamage.damage + BombParticle.Damage), enemy.Health);
        Assert.False(keg.IsReady);
        // Counted from a few frames after the blast; the extra tenth of a second makes sure the
        // whole cooldown has passed.
        host.Step(GameHost.Shipped.Battlefield.kegCooldown + 0.1f);
        Assert.True(keg.IsReady);
    }
}
