namespace Tovu.Engine.Physics;

/// <summary>Colliders, trigger contacts and ray casts. (Being built.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Hosting.App app) { }
    internal void Step() { }
    internal void Clear() { }
}
