using Tovu.Engine.Animation;
using Tovu.Game.Battle;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Scenes;

[Collection("app")]
public class FigurePosesTests
{
    static bool Striking(Animator? a) => PoseSampler.StateOf(a).timeSinceAttack < PoseSampler.AttackDuration;

    // The engine knows no parameter names: the ones the enemies and warriors set must be the ones their animators pose from.
    [Fact]
    public void The_figures_pose_from_the_parameters_their_behaviours_set()
    {
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" } }));

        host.StepUntil(() => host.FindAll<Enemy>().Any(e => PoseSampler.StateOf(e._animator).running), 5f);
        // The first marcher reaches the line of warriors, and a warrior's blow swings its arm.
        host.StepUntil(() => host.FindAll<WarriorAttack_1>().Any(w => Striking(w.Animator)), 40f);
    }
}
