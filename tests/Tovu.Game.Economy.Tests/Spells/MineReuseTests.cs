/*
 * Follows mines from drop to explosion to being laid again. A mine that goes off is switched off
 * and kept, while its blast is detached and plays on where it happened; only when the blast is
 * over may a later drop reuse that mine. The test lays one mine that explodes, a second during the
 * blast and a third drop after it, then counts the mines to see that the third made no new copy.
 * Warriors are cleared first, so that they do not disturb the enemies used as targets.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.Navigation;
using Tovu.Game.Battle;
using Tovu.Game.Spells;

namespace Tovu.Game.Tests.Spells;

[Collection("app")]
public class MineReuseTests
{
    /// <summary>
    /// UseMine readies the activator, and one frame passes before the drag so that it can be picked
    /// up; the mine is laid where the drag ends.
    /// </summary>
    static void DropAt(HeadlessHost host, SpellsWrapper spells, Vector3 ground)
    {
        spells.UseMine(1);
        host.Frame();
        host.Drag(spells.mineActivator!, ground);
    }

    /// <summary>
    /// Waits for a living enemy other than the given one and pins it by stun and a stopped agent,
    /// so it is still at the spot when the mine lands there.
    /// </summary>
    static Enemy Held(HeadlessHost host, Enemy? not = null)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Any(e => e != not && !e.isdead), 5f);
        var enemy = host.FindAll<Enemy>().First(e => e != not && !e.isdead);
        enemy.isStun = true;
        enemy.GetComponent<NavMeshAgent>()!.isStopped = true;
        return enemy;
    }

    static Vector3 Ground(Enemy enemy) => enemy.transform.position with { Y = 0f };

    [Fact]
    public void A_mine_that_went_off_is_laid_again_by_a_later_drop_once_its_blast_is_over_and_goes_off_again()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 100000);
        GameHost.ClearWarriors(host);
        var spells = host.Find<SpellsWrapper>();
        var first = Held(host);
        DropAt(host, spells, Ground(first));
        // It may have gone off already in the drop's last frame.
        var mine = host.FindAll<Mine>(includeInactive: true).Single(m => m._keeper != null);
        host.StepUntil(() => host.FindAll<Mine>().Length == 0, 2f);
        Assert.True(first.isdead || first.Health < first._enemyWarrior.health, "the first mine went off on the enemy it was laid on");
        Assert.False(mine.gameObject.activeInHierarchy);
        // The blast has no parent, so switching off the mine does not hide it, and moving the mine
        // would not drag it along.
        Assert.Null(mine._explosionMine!.transform.parent);
        Assert.True(mine._explosionMine.isPlaying);

        // While its blast is still playing, a drop makes a new mine: the blast stays where it went off.
        DropAt(host, spells, new Vector3(9f, 0f, 22f));
        var other = host.FindAll<Mine>().Single();
        Assert.NotSame(mine, other);
        Assert.False(mine.gameObject.activeInHierarchy);

        // Half a second beyond the blast's length makes sure that the first mine is free for
        // reuse.
        host.Step(Mine.BlastSeconds + 0.5f);
        var second = Held(host, first);
        var health = second.Health;
        DropAt(host, spells, Ground(second));

        // The spent mine was laid again (no third copy) where the pointer let go, armed: it goes off on the enemy there.
        host.StepUntil(() => second.isdead || second.Health < health, 2f);
        // Inactive mines are counted too, so a third copy would show even after it had exploded.
        Assert.Equal(2, host.FindAll<Mine>(includeInactive: true).Count(m => m._keeper != null));
        Assert.False(mine.gameObject.activeInHierarchy);
        Assert.True(mine._explosionMine.isPlaying);
        var blast = mine._explosionMine.transform.position;
        // Distance is taken on the ground plane, since the blast and the enemy may differ in
        // height.
        Assert.True(Vector2.Distance(new Vector2(second.transform.position.X, second.transform.position.Z), new Vector2(blast.X, blast.Z)) < 2f,
            $"went off at {blast}, the enemy at {second.transform.position}");
        // The mine laid during the blast must still lie there, untouched by the reuse of the
        // first.
        Assert.Contains(other, host.FindAll<Mine>());
    }
}
