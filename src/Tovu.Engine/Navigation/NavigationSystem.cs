namespace Tovu.Engine;

/// <summary>Moves navigation agents over the walkable area. (Being built.)</summary>
public sealed class NavigationSystem
{
    internal NavigationSystem(Hosting.App app) { }
    internal void Step(float deltaTime) { }
    internal void Clear() { }
}
