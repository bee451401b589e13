namespace Tovu.Engine.Rendering;

/// <summary>
/// What a renderer reads each frame: the enabled renderers, lights and particle effects in creation
/// order, and the scene-wide lighting values. Reading never changes the scene.
/// </summary>
public sealed class RenderRegistry
{
    readonly Hosting.App _app;

    internal RenderRegistry(Hosting.App app)
    {
        _app = app;
        Renderers = new ComponentList<MeshRenderer>(static r => r.registryEntry);
        Lights = new ComponentList<Light>(static l => l.registryEntry);
    }

    public ComponentList<MeshRenderer> Renderers { get; }
    public ComponentList<Light> Lights { get; }
    public ComponentList<ParticleSystem> ParticleSystems => _app.Particles.Systems;

    /// <summary>
    /// Lets go of the renderers and lights removed this frame. A window's renderer reads the lists
    /// every frame and that drops them too; without one (the headless host: tests, benchmarks,
    /// tools) nothing else would, and every removed object would stay reachable through its renderer.
    /// </summary>
    internal void Compact()
    {
        Renderers.Flush();
        Lights.Flush();
    }

    /// <summary>Light that reaches every surface from every side.</summary>
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);

    /// <summary>Linear fog from <see cref="fogStart"/> to <see cref="fogEnd"/> world units from the camera.</summary>
    public bool fog;
    public Color fogColor = new(0.6f, 0.65f, 0.7f);
    public float fogStart = 30f;
    public float fogEnd = 80f;
}
