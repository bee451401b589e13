/*
 * Drives tweens and sequences through a headless host and checks values, callbacks and lifetime at
 * chosen moments. Most tests get a host and one "Panel" transform from Host, build tweens on it,
 * advance time with Step or Frame, and compare the result with the easing curve worked out by
 * hand. Step takes the seconds to advance, while Frame uses the host's frame length. Engine state
 * such as Time.timeScale is static, so the class belongs to the "app" collection, whose tests do
 * not run in parallel with each other.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Timing;
using Tovu.Engine.Tweening;

namespace Tovu.Engine.Tests.Tweening;

[Collection("app")]
public class TweenTests
{
    static HeadlessHost Host(out Transform panel)
    {
        // A lambda cannot capture an out parameter, so the builder fills a local that is copied to
        // panel afterwards.
        Transform made = null!;
        var host = TestGame.Run(_ => made = new GameObject("Panel").transform);
        panel = made;
        // Run returns a host that has not been stepped, so this uses up the first frame before a
        // test creates its tweens.
        host.Frame();
        return host;
    }

    [Fact]
    public void A_tween_applies_from_its_first_step_with_the_default_OutQuad_ease_and_completes_once()
    {
        using var host = Host(out var panel);
        var completions = 0;
        var tween = Tween.LocalMove(panel, new Vector3(100f, 0f, 0f), 1f).OnComplete(() => completions++);

        host.Frame();
        Assert.NotEqual(0f, panel.localPosition.X);
        // With the frame above this makes 30 frames, half of the one-second tween. OutQuad gives 1
        // - (1 - 0.5)² = 0.75 there, hence 75.
        host.Frames(29); // half way
        Assert.Equal(75f, panel.localPosition.X, 1);
        // Runs well past the half second that is left, so the value must stop exactly at the
        // target and the completion must fire just once.
        host.Step(1f);

        Assert.Equal(new Vector3(100f, 0f, 0f), panel.localPosition);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.App.Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_waits_before_reading_the_start_value()
    {
        using var host = Host(out var panel);
        Tween.LocalMove(panel, new Vector3(0f, 10f, 0f), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(0.25f);
        panel.localPosition = new Vector3(0f, 5f, 0f); // moved meanwhile: the tween starts from here
        // The first 0.25 s uses up the delay and the other 0.25 s is half of the move: from 5 to
        // 10 gives 7.5. A start value read at creation would give 5.
        host.Step(0.5f);
        Assert.Equal(7.5f, panel.localPosition.Y, 1);
    }

    [Fact]
    public void A_move_and_scale_sequence_on_unscaled_time_plays_while_paused_and_ends_with_its_callbacks()
    {
        using var host = Host(out var panel);
        var paused = new GameObject("Paused").transform;
        panel.localScale = new Vector3(0.5f);
        Time.timeScale = 0f;
        var pausedAt = Time.time;
        var calls = new List<string>();

        var sequence = Tween.Sequence()
            .Append(Tween.LocalMove(panel, new Vector3(0f, 100f, 0f), 0.3f).SetEase(Ease.OutQuint))
            .Join(Tween.Scale(panel, 1f, 0.3f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("hide"))
            .SetIgnoreTimeScale(true)
            .OnComplete(() => calls.Add("done"));
        var scaled = Tween.LocalMove(paused, Vector3.One, 0.1f);
        // The joined scale runs beside the move, so the two take 0.3 s together; the interval adds
        // 0.5 s and the callback adds nothing.
        Assert.Equal(0.8f, sequence.Duration, 4);

        host.Step(0.15f);
        // Halfway through, OutQuint is at 1 - 0.5⁵, about 96.9, and the scale with the default
        // OutQuad is at 0.875.
        Assert.InRange(panel.localPosition.Y, 50f, 99.9f);
        Assert.InRange(panel.localScale.X, 0.6f, 0.99f);
        // Now 0.4 s in: both tweens ended at 0.3 s and the interval lasts until 0.8 s, so no
        // callback may have run yet.
        host.Step(0.25f);
        Assert.Equal(new Vector3(0f, 100f, 0f), panel.localPosition);
        Assert.Equal(Vector3.One, panel.localScale);
        Assert.Empty(calls);
        host.Step(0.5f);

        Assert.Equal(new[] { "hide", "done" }, calls);
        Assert.False(sequence.IsActive);
        Assert.Equal(Vector3.Zero, paused.localPosition); // game time stood still
        // A tween on game time receives no elapsed time while timeScale is 0, so it neither moves
        // nor ends.
        Assert.True(scaled.IsActive);
        Assert.Equal(pausedAt, Time.time);
    }

    [Fact]
    public void Tweens_appended_one_after_another_start_from_where_the_previous_one_left()
    {
        using var host = Host(out var panel);
        host.FrameSeconds = 0.15f;
        Tween.Sequence()
            .Append(Tween.LocalMove(panel, new Vector3(100f, 0f, 0f), 0.1f).SetEase(Ease.Linear))
            .Append(Tween.LocalMove(panel, new Vector3(100f, 100f, 0f), 0.1f).SetEase(Ease.Linear))
            .SetIgnoreTimeScale(true);

        host.Frame(); // one step crosses the first tween's end and half of the second

        // The first tween takes 0.1 s of the 0.15 s step, and the remaining 0.05 s is half of the
        // second. X stays at 100 only if the second tween reads its start after the first has
        // ended; a start read at build time would give 50.
        Assert.Equal(100f, panel.localPosition.X, 3);
        Assert.Equal(50f, panel.localPosition.Y, 3);
    }

    [Fact]
    public void Killing_a_sequence_stops_it_where_it_is_without_callbacks_and_killing_with_complete_runs_them()
    {
        using var host = Host(out var panel);
        var calls = new List<string>();
        Sequence Build(string id) => Tween.Sequence()
            .Append(Tween.LocalMove(panel, new Vector3(0f, 100f, 0f), 0.5f).OnComplete(() => calls.Add(id + " moved")))
            .AppendCallback(() => calls.Add(id + " callback"))
            .OnComplete(() => calls.Add(id + " done"));

        var first = Build("a");
        host.Step(0.2f);
        var stoppedAt = panel.localPosition;
        // Kill without complete leaves the panel where it is. The long step that follows would
        // expose any movement or callback still pending.
        first.Kill();
        host.Step(1f);
        Assert.Equal(stoppedAt, panel.localPosition);
        Assert.False(first.IsActive);
        Assert.Empty(calls);

        var second = Build("b");
        host.Step(0.1f);
        // Completing jumps to the end state and runs the callbacks still due in sequence order:
        // the inner tween's, the appended one, then the sequence's own. The step after it must not
        // run them again.
        second.Kill(complete: true);
        host.Step(1f);
        Assert.Equal(new Vector3(0f, 100f, 0f), panel.localPosition);
        Assert.Equal(new[] { "b moved", "b callback", "b done" }, calls);
    }

    /// <summary>A message that pops up from its parent's centre, waits, and hides; showing it again restarts it.</summary>
    sealed class Toast : Behaviour
    {
        /// <summary>
        /// The latest sequence, kept so that Show can stop it before it starts another.
        /// </summary>
        Sequence? _showing;
        public int Hidden;

        public void Show()
        {
            // Without this, the earlier sequence would still reach its hide callback and close the
            // toast in the middle of its new showing.
            _showing?.Kill();
            gameObject.SetActive(true);
            // Kill leaves the transform wherever it was, and the new tweens start from the current
            // values, so both are reset first.
            transform.localPosition = Vector3.Zero;
            transform.localScale = new Vector3(0.5f);
            _showing = Tween.Sequence()
                .Append(Tween.LocalMove(transform, new Vector3(0f, 100f, 0f), 0.3f).SetEase(Ease.OutQuint))
                .Join(Tween.Scale(transform, 1f, 0.3f).SetEase(Ease.OutBack))
                .AppendInterval(1f)
                .AppendCallback(() =>
                {
                    Hidden++;
                    gameObject.SetActive(false);
                })
                .SetIgnoreTimeScale(true);
        }
    }

    [Fact]
    public void Showing_a_toast_again_restarts_its_sequence_and_only_the_last_one_hides_it()
    {
        Toast toast = null!;
        using var host = TestGame.Run(_ => toast = new GameObject("Toast").Add(new Toast()));
        host.Frame();

        toast.Show();
        // A showing hides after 0.3 + 1 = 1.3 s, so at 1 s the toast is still waiting.
        host.Step(1f);
        toast.Show(); // before the first one hid it
        Assert.Equal(Vector3.Zero, toast.transform.localPosition);
        host.Step(0.5f);
        Assert.Equal(new Vector3(0f, 100f, 0f), toast.transform.localPosition);
        Assert.Equal(Vector3.One, toast.transform.localScale);
        // The first sequence would have hidden the toast 0.3 s after the restart; at 0.5 s it must
        // still be visible.
        Assert.True(toast.gameObject.ActiveSelf);
        host.Step(1f);

        Assert.Equal(1, toast.Hidden);
        Assert.False(toast.gameObject.ActiveSelf);
        Assert.Equal(0, host.App.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_of_a_removed_object_stop_silently_and_take_their_sequence_with_them()
    {
        using var host = Host(out var panel);
        var calls = 0;
        var single = Tween.Scale(panel, 2f, 1f).OnComplete(() => calls++);
        var sequence = Tween.Sequence()
            .Append(Tween.LocalMove(panel, Vector3.One, 1f))
            .AppendCallback(() => calls++)
            .OnComplete(() => calls++);
        // A float tween has no object of its own, so SetTarget is what ties it to the panel's
        // lifetime.
        var linked = Tween.Float(0f, 1f, 1f, _ => { }).SetTarget(panel.gameObject).OnComplete(() => calls++);
        host.Step(0.2f);

        EngineObject.Destroy(panel.gameObject);
        host.Step(2f);

        Assert.Equal(0, calls);
        Assert.False(single.IsActive || sequence.IsActive || linked.IsActive);
        // An empty log means that the tweens stopped without a warning or an error either.
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Loading_a_scene_stops_every_tween_without_callbacks()
    {
        using var host = Host(out _);
        var values = new List<float>();
        var completed = false;
        Tween.Float(0f, 1f, 1f, values.Add).OnComplete(() => completed = true);
        host.Step(0.2f);
        var count = values.Count;

        // This tween has no target, so it is the scene load itself that must stop it, not the
        // removal of an object.
        host.LoadScene(0);
        host.Step(2f);

        Assert.Equal(count, values.Count);
        Assert.False(completed);
    }

    [Fact]
    public void Stepping_tweens_and_sequences_allocates_nothing()
    {
        using var host = Host(out var panel);
        var other = new GameObject("Other").transform;
        float sink = 0;
        Action<float> setter = v => sink = v;
        Tween.Sequence()
            .Append(Tween.LocalMove(panel, Vector3.One * 10f, 100f))
            .Join(Tween.Scale(panel, 2f, 100f))
            .AppendCallback(() => { })
            .SetIgnoreTimeScale(true);
        Tween.Move(other, Vector3.One, 100f);
        Tween.Float(0f, 1f, 100f, setter);
        var tweens = host.App.Tweens;
        // One step before the mark keeps first-step work, such as reading start values, out of the
        // measurement.
        tweens.Step(0.01f, 0.01f);

        var before = ThreadAllocations.Mark();
        // About one second out of 100, so nothing completes and only plain stepping is measured.
        for (var i = 0; i < 100; i++) tweens.Step(0.01f, 0.01f);
        // The counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the setter really ran, so that zero allocation does not just mean zero work.
        Assert.NotEqual(0f, sink);
    }
}
