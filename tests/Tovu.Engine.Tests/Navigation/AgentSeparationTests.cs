using Tovu.Engine.Core;
using Tovu.Engine.Navigation;

namespace Tovu.Engine.Tests.Navigation;

/// <summary>The crowd's neighbour pushes, checked against a plain look at every agent.</summary>
[Collection("app")]
public class AgentSeparationTests
{
    const int MaxLooks = 32;

    static List<NavMeshAgent> Agents(Random random, int count, float spread, bool clumps)
    {
        var agents = new List<NavMeshAgent>(count);
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject($"agent {i}");
            var at = new Vector3((random.NextSingle() - 0.5f) * spread, 0f, (random.NextSingle() - 0.5f) * spread);
            // Some agents stand exactly on another one's spot.
            if (clumps && i > 0 && random.Next(6) == 0) at = agents[random.Next(agents.Count)].transform.position;
            go.transform.position = at;
            agents.Add(go.Add(new NavMeshAgent { radius = random.Next(8) == 0 ? 0f : 0.2f + random.NextSingle() * 0.4f }));
        }
        return agents;
    }

    static AgentState[] States(List<NavMeshAgent> agents) => agents.Select(a => a.state).ToArray();

    static Vector2 Flat(NavMeshAgent a) => new(a.transform.position.X, a.transform.position.Z);

    /// <summary>
    /// The push as stated: neighbours in the 3 x 3 cells (two of the largest radii wide) around the
    /// agent's cell, row by row from -Z and -X, the latest agent of a cell first, at most 32 looked at.
    /// </summary>
    static Vector2 Plain(List<NavMeshAgent> agents, int index)
    {
        var largest = 0.05f;
        foreach (var a in agents) largest = MathF.Max(largest, MathF.Max(a.radius, 0f));
        var inverse = 1f / (2f * largest);
        int CellX(int i) => (int)MathF.Floor(Flat(agents[i]).X * inverse);
        int CellZ(int i) => (int)MathF.Floor(Flat(agents[i]).Y * inverse);
        var p = Flat(agents[index]);
        var r = MathF.Max(agents[index].radius, 0f);
        var push = Vector2.Zero;
        var looks = 0;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
                for (var j = agents.Count - 1; j >= 0; j--)
                {
                    if (j == index || CellX(j) != CellX(index) + dx || CellZ(j) != CellZ(index) + dz) continue;
                    if (++looks > MaxLooks) return push;
                    var reach = r + MathF.Max(agents[j].radius, 0f);
                    var d = p - Flat(agents[j]);
                    var d2 = d.LengthSquared();
                    if (d2 >= reach * reach || reach <= 0f) continue;
                    if (d2 < 1e-10f) { push.X += index < j ? -1f : 1f; continue; }
                    var dist = MathF.Sqrt(d2);
                    push += d / dist * (1f - dist / reach);
                }
        return push;
    }

    [Theory]
    [InlineData(300, 40f, false)] // sparse: few neighbours, the cap never matters
    [InlineData(600, 6f, true)]   // packed, with agents on one spot: the cap decides who is looked at
    [InlineData(2_000, 12f, true)]
    public void Every_push_equals_a_plain_look_at_the_neighbours(int count, float spread, bool clumps)
    {
        using var host = TestGame.Run(_ => { });
        var random = new Random(count);
        var agents = Agents(random, count, spread, clumps);
        var crowd = new AgentSeparation();
        for (var round = 0; round < 2; round++)
        {
            crowd.Build(States(agents));
            for (var i = 0; i < agents.Count; i++)
            {
                var expected = Plain(agents, i);
                var actual = crowd.PushOn(i);
                Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"agent {i} of {count}: {actual} instead of {expected}");
            }
            // The same crowd moved and rebuilt reuses its buffers.
            foreach (var a in agents) a.transform.position += new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f);
        }
    }

    [Fact]
    public void A_sparse_crowd_is_pushed_by_every_agent_it_overlaps()
    {
        using var host = TestGame.Run(_ => { });
        var agents = Agents(new Random(4), 400, 30f, clumps: false);
        var crowd = new AgentSeparation();
        crowd.Build(States(agents));
        for (var i = 0; i < agents.Count; i++)
        {
            var expected = Vector2.Zero;
            for (var j = 0; j < agents.Count; j++)
            {
                var reach = agents[i].radius + agents[j].radius;
                var d = Flat(agents[i]) - Flat(agents[j]);
                if (j == i || reach <= 0f || d.LengthSquared() >= reach * reach) continue;
                expected += Vector2.Normalize(d) * (1f - d.Length() / reach);
            }
            Assert.True(Vector2.Distance(expected, crowd.PushOn(i)) < 1e-4f, $"agent {i}");
        }
    }
}
