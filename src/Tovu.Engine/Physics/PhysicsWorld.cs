namespace Tovu.Engine;

/// <summary>Colliders, trigger contacts and ray casts. (Being built.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Hosting.App app) { }
    internal void Step() { }
    internal void Clear() { }

    /// <summary>Colliders whose shape overlaps the sphere; returns how many were added to <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false) => 0;
}
