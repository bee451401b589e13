using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Navigation;

namespace Tovu.Engine.Tests.Navigation;

/// <summary>A 20 x 20 walkable area around the origin, with optional obstacles, and agents placed on it.</summary>
sealed class NavScene : IDisposable
{
    public readonly HeadlessHost host;
    public NavMeshSurface surface = null!;

    NavScene(NavRect[] obstacles, float height)
    {
        host = TestGame.Run(_ =>
        {
            surface = new GameObject("Ground").Add(new NavMeshSurface
            {
                min = new Vector2(-10f, -10f),
                max = new Vector2(10f, 10f),
                height = height,
            });
            surface.obstacles.AddRange(obstacles);
        });
        host.Frame();
    }

    public static NavScene Open(float height = 0f, params NavRect[] obstacles) => new(obstacles, height);

    public static NavScene Open(params NavRect[] obstacles) => new(obstacles, 0f);

    /// <summary>A wall along Z at x = 0 from z = -6 to the far edge: the way round is through z below -6.</summary>
    public static readonly NavRect Wall = new(new Vector2(-0.5f, -6f), new Vector2(0.5f, 10f));

    public NavigationSystem nav => host.App.Navigation;

    public NavMeshAgent Agent(Vector3 at, string name = "Agent")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.Add(new NavMeshAgent());
    }

    public bool InAnyObstacle(Vector3 p)
    {
        var xz = new Vector2(p.X, p.Z);
        foreach (var o in surface.obstacles)
            if (xz.X > o.min.X && xz.X < o.max.X && xz.Y > o.min.Y && xz.Y < o.max.Y) return true;
        return false;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => host.Dispose();
}
