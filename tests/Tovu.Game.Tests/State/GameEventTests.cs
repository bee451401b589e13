/*
 * Tests that raising an event runs the listeners present at that moment, even if they change the
 * list, and that repeated raising allocates no memory.
 */
using Tovu.Game.State;

namespace Tovu.Game.Tests.State;

public class GameEventTests
{
    [Fact]
    public void The_listeners_present_at_the_call_all_run_whatever_they_add_or_remove()
    {
        var e = new DataEvent();
        var calls = new List<string>();
        Action<int>? second = null;
        e.AddListener(v =>
        {
            calls.Add("first " + v);
            // `second` is captured and assigned later, so it is set by the time this runs. Its
            // removal takes effect from the next call.
            e.RemoveListener(second!);
            e.AddListener(v2 => calls.Add("late " + v2));
        });
        second = v => calls.Add("second " + v);
        e.AddListener(second);

        e.Invoke(1);
        Assert.Equal(new[] { "first 1", "second 1" }, calls);

        calls.Clear();
        e.Invoke(2);
        Assert.Equal(new[] { "first 2", "late 2" }, calls);
        // The first listener and the two late ones, one added per call.
        Assert.Equal(3, e.ListenerCount);
    }

    [Fact]
    public void Raising_an_event_again_allocates_nothing()
    {
        var e = new DataEventFloat();
        var sum = 0f;
        for (var i = 0; i < 5; i++) e.AddListener(v => sum += v);
        // One call before measuring lets one-time allocations happen outside the count.
        e.Invoke(1f);
        var before = ThreadAllocations.Mark();
        for (var i = 0; i < 100; i++) e.Invoke(1f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Five listeners times 101 calls.
        Assert.Equal(505f, sum);
    }
}
