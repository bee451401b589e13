/*
 * Verifies that ending a coroutine early disposes its iterators, so that their finally blocks run.
 * Holder supplies routines that write to a shared list as they are released, and the tests compare
 * that list, order included. One test ends a nested pair from outside in five ways; the other has
 * a routine stop itself in the middle of a step.
 */
using System.Collections;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Tests.Core;

/// <summary>A routine that ends early, however it ends, runs the finally blocks of every routine on its stack.</summary>
[Collection("app")]
public class CoroutineDisposalTests
{
    sealed class Holder : Behaviour
    {
        public readonly List<string> Released = new();

        public IEnumerator Outer()
        {
            try
            {
                yield return Inner();
                yield return null;
            }
            finally { Released.Add("outer"); }
        }

        /// <summary>
        /// Never ends by itself, so Outer stays waiting at its first yield and both finally blocks
        /// can run only through disposal.
        /// </summary>
        IEnumerator Inner()
        {
            try { while (true) yield return null; }
            finally { Released.Add("inner"); }
        }

        /// <summary>
        /// The handle exists only once StartCoroutine has returned, so it is fetched through a
        /// function. The first yield puts off that call until a later frame, when the handle has
        /// been assigned.
        /// </summary>
        public IEnumerator StopsItself(Func<Coroutine?> self)
        {
            try
            {
                yield return null;
                // An iterator cannot be disposed while its own code is running, so the step
                // carries on to its next yield and the disposal follows. That is why "after stop"
                // is recorded and "never" is not.
                StopCoroutine(self());
                Released.Add("after stop");
                yield return null;
                Released.Add("never");
            }
            finally { Released.Add("self"); }
        }
    }

    public enum Ending
    {
        StopCoroutine,
        StopAllCoroutines,
        ObjectHidden,
        ObjectRemoved,
        ComponentRemoved,
    }

    [Theory]
    [InlineData(Ending.StopCoroutine)]
    [InlineData(Ending.StopAllCoroutines)]
    [InlineData(Ending.ObjectHidden)]
    [InlineData(Ending.ObjectRemoved)]
    [InlineData(Ending.ComponentRemoved)]
    public void A_stopped_routine_runs_the_finally_blocks_of_its_whole_stack_innermost_first(Ending ending)
    {
        Holder? h = null;
        using var host = TestGame.Run(_ => h = new GameObject("H").Add(new Holder()));
        host.Frame();
        var co = h!.StartCoroutine(h.Outer());
        host.Frames(3);
        // An empty list shows that both routines are still alive, so the releases seen later come
        // from the chosen ending.
        Assert.Empty(h.Released);

        switch (ending)
        {
            case Ending.StopCoroutine: h.StopCoroutine(co); break;
            case Ending.StopAllCoroutines: h.StopAllCoroutines(); break;
            case Ending.ObjectHidden: h.gameObject.SetActive(false); break;
            case Ending.ObjectRemoved: EngineObject.Destroy(h.gameObject); break;
            case Ending.ComponentRemoved: EngineObject.Destroy(h); break;
        }
        // Gives the destroying cases time to take effect, and would also reveal a second disposal
        // as a repeated entry.
        host.Frames(2);

        Assert.True(co.IsDone);
        Assert.Equal(new[] { "inner", "outer" }, h.Released);
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_step_and_is_then_disposed_once()
    {
        Holder? h = null;
        using var host = TestGame.Run(_ => h = new GameObject("H").Add(new Holder()));
        host.Frame();
        Coroutine? co = null;
        co = h!.StartCoroutine(h.StopsItself(() => co));
        host.Frames(3);

        // "self" must appear exactly once, although frames go on running after the routine has
        // stopped.
        Assert.Equal(new[] { "after stop", "self" }, h.Released);
    }
}
