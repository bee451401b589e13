/*
 * Follows one poison cloud through three drops to show that it is reused and not copied. When its
 * lifetime ends the cloud is switched off and kept by the activator's MineController, and enemies
 * inside lose their poisoning; the next drop takes it back out with a fresh lifetime. One pinned
 * enemy serves as the probe: poisoned under the cloud, free when it ends or lies elsewhere, and
 * poisoned again when it returns.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.Navigation;
using Tovu.Game.Battle;
using Tovu.Game.Spells;

namespace Tovu.Game.Tests.Spells;

[Collection("app")]
public class PoisonReuseTests
{
    static void DropAt(HeadlessHost host, SpellsWrapper spells, Vector3 ground)
    {
        // The activator has to be readied and given a frame before the drag; the cloud is laid
        // where the drag ends.
        spells.UsePoison(1);
        host.Frame();
        host.Drag(spells.poisonActivator!, ground);
    }

    [Fact]
    public void A_cloud_whose_time_ran_out_frees_the_enemies_in_it_and_is_laid_again_by_the_next_drop_for_a_whole_lifetime()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 100000);
        GameHost.ClearWarriors(host);
        var spells = host.Find<SpellsWrapper>();
        host.StepUntil(() => host.FindAll<Enemy>().Any(e => !e.isdead), 5f);
        var enemy = host.FindAll<Enemy>().First(e => !e.isdead);
        enemy.isStun = true;
        enemy.GetComponent<NavMeshAgent>()!.isStopped = true;
        // Enough health to outlast two clouds, since a dead enemy could not show whether poisoning
        // ends and begins again.
        enemy._health = 1_000_000;
        var ground = enemy.transform.position with { Y = 0f };

        DropAt(host, spells, ground);
        var cloud = host.FindAll<PoisonWrapper>().Single();
        host.StepUntil(() => enemy.isPoison, 2f);

        host.Step(PoisonWrapper.Lifetime);
        host.Frames(2); // the physics step after the cloud goes ends its contacts
        Assert.False(cloud.gameObject.activeInHierarchy);
        Assert.False(enemy.isPoison);
        var controller = spells.poisonActivator!.GetComponent<MineController>()!;
        // The spent cloud waits here as the single spare; the next drop brings the count back to
        // 0.
        Assert.Equal(1, controller.KeptClouds);

        // The next drop lays the same cloud where the pointer let go, with its whole time ahead.
        var elsewhere = new Vector3(9f, 0f, 22f);
        DropAt(host, spells, elsewhere);
        Assert.Same(cloud, host.FindAll<PoisonWrapper>().Single());
        Assert.Equal(0, controller.KeptClouds);
        Assert.True(Vector2.Distance(new Vector2(elsewhere.X, elsewhere.Z), new Vector2(cloud.transform.position.X, cloud.transform.position.Z)) < 1f,
            $"laid at {cloud.transform.position}");
        // The time starts afresh; a cloud that kept its old remainder would be near zero and
        // vanish at once.
        Assert.InRange(cloud.SecondsLeft, PoisonWrapper.Lifetime - 1f, PoisonWrapper.Lifetime);
        Assert.False(enemy.isPoison);

        // Moved back over the enemy, it poisons it again.
        host.Step(PoisonWrapper.Lifetime);
        // Contact has to be found anew for a cloud that was switched off and moved, which is why
        // the same enemy is used again.
        DropAt(host, spells, ground);
        Assert.Same(cloud, host.FindAll<PoisonWrapper>().Single());
        host.StepUntil(() => enemy.isPoison, 2f);
        // Inactive clouds count as well, so this shows that three drops made one cloud in all.
        Assert.Single(host.FindAll<PoisonWrapper>(includeInactive: true), c => c._keeper != null);
    }
}
