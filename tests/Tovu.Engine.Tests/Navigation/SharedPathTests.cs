/*
 * Checks when navigation agents share a flow field and when a field is built, reused or dropped.
 * Each test opens a NavScene, places agents, steps the host and reads fieldsBuilt, the navigation
 * system's count of fields. Agents left of the wall must go round its end at z = -6 and so need a
 * field, while agents right of it see the base directly and need none. The garbage test warms up
 * through the host, then steps the navigation system alone.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Navigation;

namespace Tovu.Engine.Tests.Navigation;

[Collection("app")]
public class SharedPathTests
{
    /// <summary>
    /// Repeats the same order in each Update, so the sharing test also covers callers that set a
    /// destination far more often than it changes.
    /// </summary>
    sealed class Marcher : Behaviour
    {
        public Vector3 goal;
        protected internal override void Update() => GetComponent<NavMeshAgent>()!.SetDestination(goal);
    }

    static readonly Vector3 Base = new(6f, 0f, 6f);

    /// <summary>A block of agents on the far side of the wall from the base.</summary>
    static List<NavMeshAgent> Crowd(NavScene s, int count, bool marchEveryFrame)
    {
        var agents = new List<NavMeshAgent>(count);
        for (var i = 0; i < count; i++)
        {
            // Rows of 25: agent 0 starts at (-9, -4) and agent 499 at (-1.8, 7.4). All stand left
            // of the wall, and their straight lines to the base cross x = 0 above z = -6, so the
            // wall blocks each one.
            var at = new Vector3(-9f + (i % 25) * 0.3f, 0f, -4f + (i / 25) * 0.6f);
            var agent = s.Agent(at, $"Enemy {i}");
            if (marchEveryFrame) agent.gameObject.Add(new Marcher { goal = Base });
            else agent.SetDestination(Base);
            agents.Add(agent);
        }
        return agents;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Five_hundred_agents_to_one_base_share_one_field_even_when_the_base_is_set_every_frame(bool marchEveryFrame)
    {
        using var s = NavScene.Open(NavScene.Wall);
        var agents = Crowd(s, 500, marchEveryFrame);
        s.host.Step(3f);

        Assert.Equal(1, s.nav.fieldsBuilt);
        Assert.Equal(500, s.nav.agentCount);
        foreach (var a in agents)
        {
            Assert.True(a.hasPath);
            Assert.False(s.InAnyObstacle(a.transform.position));
        }
        // The back row starts at z = 7.4, so the limit of 8 fails if an agent was pushed toward
        // the far edge instead of heading for the gap.
        Assert.All(agents, a => Assert.True(a.transform.position.Z < -4f + 20 * 0.6f));
    }

    [Fact]
    public void A_new_point_in_the_same_cell_reuses_the_field_and_a_new_cell_builds_one()
    {
        using var s = NavScene.Open(NavScene.Wall);
        var agent = s.Agent(new Vector3(-5f, 0f, 5f));
        agent.SetDestination(new Vector3(5.1f, 0f, 5.1f));
        s.host.Step(0.2f);
        Assert.Equal(1, s.nav.fieldsBuilt);

        agent.SetDestination(new Vector3(5.3f, 0f, 5.4f)); // same 0.5 cell
        s.host.Step(0.2f);
        Assert.Equal(1, s.nav.fieldsBuilt);
        // The field is shared per cell, but the agent must keep the exact point it was given.
        Assert.Equal(new Vector3(5.3f, 0f, 5.4f), agent.destination);

        agent.SetDestination(new Vector3(7f, 0f, 5.1f));
        s.host.Step(0.2f);
        Assert.Equal(2, s.nav.fieldsBuilt);

        agent.SetDestination(new Vector3(5.1f, 0f, 5.1f)); // still cached
        s.host.Step(0.2f);
        Assert.Equal(2, s.nav.fieldsBuilt);
    }

    [Fact]
    public void Agents_with_a_clear_line_to_the_goal_build_no_field()
    {
        using var s = NavScene.Open(NavScene.Wall);
        // The integer division i / 10 makes five rows, z = -5 to -1, with x from 2 to 6.5.
        // Everyone is already on the base's side of the wall.
        for (var i = 0; i < 50; i++) s.Agent(new Vector3(2f + (i % 10) * 0.5f, 0f, -5f + i / 10), $"A{i}").SetDestination(Base);
        s.host.Step(1f);
        Assert.Equal(0, s.nav.fieldsBuilt);
    }

    [Fact]
    public void Rebuilding_the_area_drops_the_fields_and_agents_avoid_the_new_obstacle()
    {
        using var s = NavScene.Open();
        var agent = s.Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        s.host.Step(0.5f);

        var block = new NavRect(new Vector2(-2f, -4f), new Vector2(0f, 4f));
        s.surface.obstacles.Add(block);
        s.surface.Rebuild();
        // Read after Rebuild, so the final check counts only what is built for the changed area:
        // one field for the way round the block.
        var built = s.nav.fieldsBuilt;
        // The obstacle check sits inside the condition so that it covers the whole walk and not
        // just the end point.
        s.host.StepUntil(() =>
        {
            Assert.False(s.InAnyObstacle(agent.transform.position));
            return agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero;
        }, 20f);
        Assert.Equal(built + 1, s.nav.fieldsBuilt);
    }

    [Fact]
    public void An_unreachable_destination_leaves_the_agent_standing_without_a_path()
    {
        // Four bars form a closed ring around the square from 3 to 7, with (5, 5) inside it and
        // the agent outside.
        var island = new[]
        {
            new NavRect(new Vector2(2f, 2f), new Vector2(8f, 3f)),
            new NavRect(new Vector2(2f, 7f), new Vector2(8f, 8f)),
            new NavRect(new Vector2(2f, 3f), new Vector2(3f, 7f)),
            new NavRect(new Vector2(7f, 3f), new Vector2(8f, 7f)),
        };
        using var s = NavScene.Open(island);
        var agent = s.Agent(new Vector3(-5f, 0f, -5f));
        // Accepting the order says nothing about a path; that shows only after stepping, as
        // hasPath and an infinite remainingDistance.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        s.host.Step(1f);
        Assert.False(agent.hasPath);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        Assert.Equal(new Vector3(-5f, 0f, -5f), agent.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_navigation_step_makes_no_garbage_once_warmed_up(bool separation)
    {
        using var s = NavScene.Open(NavScene.Wall);
        var agents = Crowd(s, 200, marchEveryFrame: false);
        foreach (var a in agents) a.separation = separation;
        s.host.Step(1f);

        var before = ThreadAllocations.Mark();
        for (var i = 0; i < 120; i++) s.nav.Step(1f / 60f);
        // Read before the assertion, so that the assertion's own allocations are not counted.
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
