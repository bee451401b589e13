/*
 * Starts a level with a boss, clears the other fighters away and taps the boss through the
 * headless host. The first taps check when the flash material appears and goes; twenty more run
 * with an allocation probe set, which must count zero bytes.
 */
using Tovu.Engine;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Battle;

/// <summary>A boss is tapped many times a second: its flash and its health label leave no garbage.</summary>
[Collection("app")]
public class BossHitTests
{
    [Fact]
    public void Taps_on_a_boss_flash_it_for_a_fifth_of_a_second_show_its_health_and_allocate_nothing()
    {
        var first = GameHost.Shipped.Bosses.bosses[0];
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" }, boss = 1, bossPrefab = first.id }));
        host.StepUntil(() => host.FindAll<Boss>().Length > 0, 3f);
        foreach (var e in host.FindAll<Enemy>()) EngineObject.DestroyImmediate(e.gameObject);
        GameHost.ClearWarriors(host);
        host.Frames(1);
        var boss = host.FindAll<Boss>()[0];
        boss._health = 1_000_000;
        var normal = boss._enemyMaterial[0];
        var at = GameHost.ScreenPointOf(boss.transform.position + new Vector3(0f, 1.5f, 0f));

        void TapAndStep(float seconds)
        {
            host.Tap(at);
            host.Frames(2);
            host.Step(seconds);
        }

        // These taps come before the probe is set, so what they allocate is not counted.
        TapAndStep(0.05f);
        Assert.Same(boss._enemyMaterial[1], boss._renderer!.material);
        TapAndStep(0.05f); // inside the flash: it ends as the first one would have
        // The steps since the first tap now add up to 0.05 + 0.05 + 0.12 = 0.22 s plus the frames,
        // past the fifth of a second.
        host.Step(0.12f);
        Assert.Same(normal, boss._renderer.material);

        long bytes = 0;
        var where = new List<string>();
        AllocationWatch.Report = (phase, owner, b) =>
        {
            if (owner != typeof(TouchAttack) && owner != typeof(Boss)) return;
            bytes += b;
            where.Add($"{b} B in {phase} {owner.Name}");
        };
        var health = boss._health;
        try
        {
            // Every third tap waits 0.3 s, long enough for the flash to end; the others wait 0.02
            // s, so the next tap lands during it.
            for (var i = 0; i < 20; i++) TapAndStep(i % 3 == 0 ? 0.3f : 0.02f);
        }
        finally { AllocationWatch.Report = null; }

        // Without this check, taps that missed would also pass as allocating nothing.
        Assert.True(boss._health < health, "the taps missed the boss");
        Assert.Equal(NumberText.Exact(boss._health), boss.healthDisplayText!.text);
        Assert.True(bytes == 0, $"{bytes} B allocated: {string.Join(", ", where)}");
    }
}
