namespace Tovu.Engine.Physics;

/// <summary>Ray casts and overlap queries against the running app's colliders (see <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    static PhysicsWorld W => Hosting.App.RequireCurrent().Physics;

    /// <summary>The nearest non-trigger collider (or any, with <paramref name="hitTriggers"/>) the ray enters within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        W.Raycast(ray, out hit, maxDistance, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        W.Raycast(new Ray(origin, direction), out hit, maxDistance, hitTriggers);

    /// <summary>Appends every collider the ray enters, nearest first; returns how many.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        W.RaycastAll(ray, results, maxDistance, hitTriggers);

    /// <summary>Re-reads every collider's placement now: call it between moving colliders and querying them in the same frame.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <inheritdoc cref="PhysicsWorld.autoSyncTransforms"/>
    public static bool autoSyncTransforms
    {
        get => W.autoSyncTransforms;
        set => W.autoSyncTransforms = value;
    }

    /// <summary>Appends the colliders overlapping the sphere; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false) =>
        W.OverlapSphere(center, radius, results, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);
}
