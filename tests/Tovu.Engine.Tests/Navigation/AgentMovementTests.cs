/*
 * Runs navigation agents through whole walks in a small scene from NavScene and checks what can be
 * seen from outside: position, velocity, remaining distance and the number of agents registered. A
 * test opens the scene with its obstacles, creates agents, sets destinations and then steps the
 * host, because agents move only as frames run. Conditions passed to StepUntil are also used to
 * sample or assert along the way. The last test looks at memory instead, checking that destroyed
 * agents can be collected.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Navigation;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Tests.Navigation;

[Collection("app")]
public class AgentMovementTests
{
    /// <summary>
    /// Each row holds a name for the failure messages, the obstacles, the start and the goal. Both
    /// endpoints must be walkable, since the test expects SetDestination to accept the goal.
    /// </summary>
    public static TheoryData<string, NavRect[], Vector3, Vector3> Layouts => new()
    {
        { "open field", Array.Empty<NavRect>(), new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, 7f) },
        { "wall with a gap at one end", new[] { NavScene.Wall }, new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f) },
        {
            // A cup open away from the goal: the agent starts inside and must walk out and round.
            "cup facing away",
            new[]
            {
                new NavRect(new Vector2(-4f, 2f), new Vector2(4f, 3f)),
                new NavRect(new Vector2(-4f, -4f), new Vector2(-3f, 3f)),
                new NavRect(new Vector2(3f, -4f), new Vector2(4f, 3f)),
            },
            new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 8f)
        },
        {
            // Two blocks touching only at a corner: the diagonal squeeze between them is closed.
            "blocks meeting at a corner",
            new[]
            {
                new NavRect(new Vector2(-10f, -0.5f), new Vector2(0f, 1f)),
                new NavRect(new Vector2(0f, 1f), new Vector2(6f, 2.5f)),
            },
            new Vector3(1f, 0f, -3f), new Vector3(-1f, 0f, 5f)
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void An_agent_reaches_its_destination_and_never_stands_on_an_obstacle(string layout, NavRect[] obstacles, Vector3 from, Vector3 to)
    {
        using var s = NavScene.Open(obstacles);
        var agent = s.Agent(from);
        Assert.True(agent.SetDestination(to), layout);

        var arrived = false;
        // The limit is 1800 frames, so an agent that gets stuck fails the test rather than looping
        // forever.
        for (var frame = 0; frame < 60 * 30 && !arrived; frame++)
        {
            s.host.Frame();
            var p = agent.transform.position;
            // Checked after every frame, because an agent that cut through a corner could still
            // end in the right place.
            Assert.False(s.InAnyObstacle(p), $"{layout}: inside an obstacle at {p} (frame {frame})");
            Assert.True(s.surface.IsWalkable(p), $"{layout}: off the walkable area at {p}");
            // Being near is not enough: an agent still moving could slide past, so it must be at
            // rest too.
            arrived = agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero;
        }

        Assert.True(arrived, $"{layout}: still {agent.remainingDistance} away at {agent.transform.position}");
        Assert.True(NavScene.Flat(agent.transform.position, to) < 0.01f);
        var rest = agent.transform.position;
        // Time goes on after arrival to show that the agent neither drifts nor jitters; the
        // comparison is exact.
        s.host.Step(0.5f);
        Assert.Equal(rest, agent.transform.position);
    }

    [Fact]
    public void An_agent_walks_round_the_end_of_a_wall_rather_than_through_it()
    {
        using var s = NavScene.Open(NavScene.Wall);
        var agent = s.Agent(new Vector3(-5f, 0f, 5f));
        agent.SetDestination(new Vector3(5f, 0f, 5f));
        // Start and goal both lie at z = 5, so a low z can only come from the detour round the
        // wall's end.
        var lowest = float.PositiveInfinity;
        s.host.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, agent.transform.position.Z);
            return agent.remainingDistance <= 0.01f;
        }, 20f);
        Assert.True(lowest < -6f, $"the agent never went round the wall's end (lowest z {lowest})");
    }

    [Fact]
    public void A_stopped_agent_keeps_its_place_and_walks_on_when_resumed()
    {
        using var s = NavScene.Open(NavScene.Wall);
        var agent = s.Agent(new Vector3(-5f, 0f, 5f));
        agent.SetDestination(new Vector3(5f, 0f, 5f));
        s.host.Step(0.5f);
        // The agent must really be moving here, or holding still after the stop would prove
        // nothing.
        Assert.True(agent.velocity.Length() > 0.5f);

        agent.isStopped = true;
        var held = agent.transform.position;
        // No frame has run since the stop, so the velocity has to read zero at once.
        Assert.Equal(Vector3.Zero, agent.velocity);
        s.host.Step(1f);
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        s.host.StepUntil(() => agent.remainingDistance <= 0.01f, 20f);
        Assert.True(NavScene.Flat(agent.transform.position, new Vector3(5f, 0f, 5f)) < 0.02f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void An_agent_stops_at_its_stopping_distance(float stoppingDistance)
    {
        using var s = NavScene.Open();
        var agent = s.Agent(new Vector3(-8f, 0f, 0f));
        agent.stoppingDistance = stoppingDistance;
        var goal = new Vector3(8f, 0f, 0f);
        agent.SetDestination(goal);
        s.host.StepUntil(() => agent.remainingDistance <= stoppingDistance + 0.01f, 20f);
        // The wait can end a centimetre short of the stopping distance and with the agent still
        // moving; the extra time lets it settle before the gap is measured.
        s.host.Step(0.5f);

        var gap = NavScene.Flat(agent.transform.position, goal);
        // The range is lopsided: the agent may end up to 0.05 too near the goal but only 0.01 too
        // far from it.
        Assert.InRange(gap, stoppingDistance - 0.05f, stoppingDistance + 0.01f);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switched_off_agent_or_one_on_a_hidden_object_does_not_move(bool hideObject)
    {
        using var s = NavScene.Open();
        var agent = s.Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        s.host.Step(0.5f);
        // Changed while the agent is running, so the value has to survive its leaving the
        // navigation and is checked again below.
        agent.speed = 5f;

        if (hideObject) agent.gameObject.SetActive(false);
        else agent.enabled = false;
        var held = agent.transform.position;
        Assert.Equal(Vector3.Zero, agent.velocity);
        // The agent leaves the navigation as soon as it is switched off, without waiting for a
        // frame.
        Assert.Equal(0, s.nav.agentCount);
        s.host.Step(1f);
        Assert.Equal(held, agent.transform.position);
        Assert.False(agent.IsDestroyed);

        // What was set while it was on, and its destination, are still there once it is back on.
        Assert.Equal(5f, agent.speed);
        // Set while the agent is out of the navigation; it must be carried in when the agent
        // returns rather than be overwritten by the older value.
        agent.radius = 0.3f;
        if (hideObject) agent.gameObject.SetActive(true);
        else agent.enabled = true;
        Assert.Equal(0.3f, agent.radius);
        Assert.True(agent.hasPath);
        s.host.StepUntil(() => agent.remainingDistance <= 0.01f, 20f);
        Assert.True(NavScene.Flat(agent.transform.position, new Vector3(8f, 0f, 0f)) < 0.02f);
    }

    [Fact]
    public void An_agent_turns_about_Y_toward_its_motion_and_keeps_to_the_surface_height()
    {
        using var s = NavScene.Open(height: 1.5f);
        // Starts at y = 4 over a surface at 1.5, so the height checked at the end must come from
        // the surface and not from the start or the goal.
        var agent = s.Agent(new Vector3(-8f, 4f, 0f));
        agent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing -Z
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));

        s.host.Step(0.5f);
        // With X as the first argument, yaw is 0° toward +Z, 90° toward +X and 180° toward -Z. The
        // agent turns from 180° toward 90° and, at 90° a second, should be near 135° after half a
        // second.
        var yaw = MathF.Atan2(agent.transform.forward.X, agent.transform.forward.Z) * MathUtil.Rad2Deg;
        Assert.InRange(yaw, 130f, 140f); // 45° of the 90° turn toward +X in half a second

        // The remaining 45° needs only another half second, so the turn is over well within this
        // step.
        s.host.Step(2f);
        var f = agent.transform.forward;
        Assert.Equal(1f, f.X, 3);
        Assert.Equal(0f, f.Y, 5);
        Assert.Equal(1.5f, agent.transform.position.Y);
    }

    [Fact]
    public void Agents_with_separation_part_from_one_another_on_the_way()
    {
        using var s = NavScene.Open();
        var a = s.Agent(new Vector3(-8f, 0f, 0f), "A");
        // Same spot and same goal: without a push the two would walk as one, and there is no
        // direction between them to push along at first.
        var b = s.Agent(new Vector3(-8f, 0f, 0f), "B");
        a.separation = b.separation = true;
        a.SetDestination(new Vector3(8f, 0f, 0f));
        b.SetDestination(new Vector3(8f, 0f, 0f));
        s.host.Step(1f);
        Assert.True(NavScene.Flat(a.transform.position, b.transform.position) > 0.6f);
    }

    [Fact]
    public void A_copy_of_an_agent_walks_on_its_own()
    {
        using var s = NavScene.Open();
        var agent = s.Agent(new Vector3(-8f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        s.host.Frame();
        agent.speed = 6f; // set on the running original: the copy takes it too
        var copy = EngineObject.Instantiate(agent, new Vector3(-8f, 0f, 4f), Quaternion.Identity);
        Assert.Equal(6f, copy.speed);
        // Changing the copy and reading the original shows that the two do not share their
        // settings after the copy is made.
        copy.speed = 4f;
        Assert.Equal(6f, agent.speed);
        copy.SetDestination(new Vector3(-8f, 0f, 8f));
        s.host.StepUntil(() => agent.remainingDistance <= 0.01f && copy.remainingDistance <= 0.01f, 20f);
        Assert.Equal(2, s.nav.agentCount);
        Assert.True(NavScene.Flat(copy.transform.position, new Vector3(-8f, 0f, 8f)) < 0.02f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    public void A_fast_agent_on_long_frames_does_not_cross_a_thin_wall(float frameSeconds)
    {
        // The wall is 0.1 thick. At 12 units a second a 0.3 s frame covers 3.6 units, so a step
        // judged only by where it ends would jump clean over it.
        var thin = new NavRect(new Vector2(-0.05f, -7f), new Vector2(0.05f, 10f));
        using var s = NavScene.Open(thin);
        s.host.FrameSeconds = frameSeconds;
        var agent = s.Agent(new Vector3(-3f, 0f, 5f));
        agent.speed = 12f;
        agent.acceleration = 0f;
        agent.SetDestination(new Vector3(3f, 0f, 5f));
        s.host.StepUntil(() =>
        {
            Assert.False(s.InAnyObstacle(agent.transform.position));
            return agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero;
        }, 20f);
        // 6 units straight through, about 24.7 round the wall's end at 12 units a second.
        Assert.True(Time.time > 1.9f, $"arrived after {Time.time} s: the wall was crossed");
    }

    [Fact]
    public void Removed_agents_are_not_kept_alive_by_the_navigation()
    {
        // The navigation keeps the agents' records in an array; an agent leaving it must not stay
        // behind in a slot past the end, holding its object (and a whole figure) alive.
        using var s = NavScene.Open();
        // The agents are made and destroyed in a separate method so that no strong reference to
        // them remains in this one while the collector runs.
        var gone = Spawn(s, 16);
        s.host.Frames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, s.nav.agentCount);
        Assert.Empty(gone.Where(w => w.IsAlive));
    }

    /// <summary>
    /// Must not be inlined: the list and the loop variable hold the agents, and they have to go out
    /// of reach when this method returns.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> Spawn(NavScene s, int count)
    {
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            var agent = s.Agent(new Vector3(-8f, 0f, i - 8f), $"walker {i}");
            agent.SetDestination(new Vector3(8f, 0f, 0f));
            agents.Add(agent);
        }
        s.host.Frames(2);
        // Removed in an order that moves agents between slots, the last one first.
        for (var i = count - 1; i >= 0; i -= 2) EngineObject.Destroy(agents[i].gameObject);
        s.host.Frame();
        // The first loop took 15, 13 and so on down to 1, and this one takes 0, 2 up to 14. That
        // split relies on an even count; with an odd one both loops would pick the even indices.
        for (var i = 0; i < count; i += 2) EngineObject.Destroy(agents[i].gameObject);
        return agents.Select(a => new WeakReference(a.gameObject)).ToList();
    }
}
