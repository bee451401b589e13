/*
 * Counts FixedUpdate calls to check how frame time turns into physics steps. One test overloads a
 * single frame and then watches the following ones for leftover steps; the other compares the
 * total with elapsed game time at several frame lengths.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.Tests.Core;

/// <summary>A late frame takes at most the cap of physics steps and hands nothing on to the next frame.</summary>
[Collection("app")]
public class FixedStepTests
{
    sealed class Steps : Behaviour
    {
        public int count;
        protected internal override void FixedUpdate() => count++;
    }

    [Fact]
    public void A_late_frame_is_capped_and_the_next_one_runs_only_its_own_steps()
    {
        Steps? s = null;
        using var host = TestGame.Run(_ => s = new GameObject("s").Add(new Steps()));
        var fixedStep = host.App.Clock.fixedDeltaTime;
        var cap = host.App.Options.MaxFixedStepsPerFrame;
        // Frames as long as a step owe exactly one step each, which makes the counts below exact.
        host.FrameSeconds = fixedStep;
        host.Frames(3);
        Assert.Equal(3, s!.count);

        host.App.Frame(0.3f); // 15 steps due
        Assert.Equal(3 + cap, s.count);

        host.App.Frame(fixedStep);
        Assert.Equal(3 + cap + 1, s.count);
        host.Frames(10);
        Assert.Equal(3 + cap + 11, s.count);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    public void Frames_that_keep_up_step_physics_in_step_with_game_time(float frame)
    {
        Steps? s = null;
        using var host = TestGame.Run(_ => s = new GameObject("s").Add(new Steps()));
        host.FrameSeconds = frame;
        host.Frames(120);
        // At 0.07 s, 120 frames make 8.4 s, or 420 steps of 0.02 s. The small addend stops
        // rounding from truncating a whole result; the range allows one step still pending.
        var expected = (int)(120 * frame / host.App.Clock.fixedDeltaTime + 1e-3);
        Assert.InRange(s!.count, expected - 1, expected);
    }
}
