/*
 * Checks where an agent is sent when its destination or warp target lies off the walkable area,
 * and what ResetPath leaves behind. The tests open a flat area, most of them with one square
 * building, and compare the destination the agent reports with the nearest walkable point. Some
 * then let the agent walk, to show that the adjusted state can still be used.
 */
using Tovu.Engine.Navigation;

namespace Tovu.Engine.Tests.Navigation;

[Collection("app")]
public class DestinationTests
{
    static readonly NavRect Building = new(new Vector2(3f, 3f), new Vector2(5f, 5f));

    /// <summary>
    /// For (4.2, 3.4) in the building from 3 to 5, the sides are 1.2 and 0.8 away along x and 0.4
    /// and 1.6 along z, so it leaves through z = 3 with x unchanged.
    /// </summary>
    [Theory]
    [InlineData(4.2f, 3.4f, 4.2f, 3f)]   // inside an obstacle: out through its nearest side
    [InlineData(14f, 0f, 10f, 0f)]       // beyond the area's edge: onto the edge
    [InlineData(-12f, -13f, -10f, -10f)] // beyond a corner: onto the corner
    public void A_destination_off_the_walkable_area_is_refused_and_snapped_to_the_nearest_walkable_point(
        float x, float z, float expectedX, float expectedZ)
    {
        using var s = NavScene.Open(Building);
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));
        Assert.False(agent.SetDestination(new Vector3(x, 0f, z)));
        var d = agent.destination;
        Assert.True(s.surface.IsWalkable(d));
        Assert.Equal(expectedX, d.X, 2);
        Assert.Equal(expectedZ, d.Z, 2);

        // A refusal still sets a destination: the agent walks to the snapped point although
        // SetDestination returned false.
        s.host.StepUntil(() => agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero, 20f);
        Assert.True(NavScene.Flat(agent.transform.position, d) < 0.01f);
    }

    [Fact]
    public void A_destination_on_the_area_is_accepted_as_given_but_at_the_surface_height()
    {
        using var s = NavScene.Open(height: 2f, Building);
        var agent = s.Agent(new Vector3(-5f, 2f, 0f));
        Assert.True(agent.SetDestination(new Vector3(1f, 7f, 1f)));
        // X and Z are kept exactly, while the asked height of 7 gives way to the surface's 2.
        Assert.Equal(new Vector3(1f, 2f, 1f), agent.destination);
        Assert.True(agent.hasPath);
    }

    [Fact]
    public void Warp_places_the_agent_on_the_area_at_rest_and_it_walks_on_from_there()
    {
        using var s = NavScene.Open(Building);
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(8f, 0f, 8f));
        s.host.Step(0.5f);

        // The target lies inside the building, 0.4 from its side at z = 5, so the agent is put
        // there, and the height of 3 is dropped.
        Assert.False(agent.Warp(new Vector3(4f, 3f, 4.6f)));
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(s.surface.IsWalkable(agent.transform.position));
        Assert.Equal(5f, agent.transform.position.Z, 2);
        Assert.Equal(0f, agent.transform.position.Y);

        // No destination is set after the warp, so the walk from the new place relies on the
        // earlier one being kept.
        s.host.StepUntil(() => agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero, 20f);
    }

    [Fact]
    public void ResetPath_stands_the_agent_still_and_forgets_the_destination()
    {
        using var s = NavScene.Open();
        var agent = s.Agent(new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        s.host.Step(0.5f);
        agent.ResetPath();
        var held = agent.transform.position;
        s.host.Step(0.5f);
        Assert.Equal(held, agent.transform.position);
        Assert.False(agent.hasPath);
        // Without a path the distance reads 0 and the destination is the agent's own position, so
        // a caller that waits only on remainingDistance sees it as arrived.
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(held, agent.destination);
    }
}
