namespace Tovu.Engine;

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

    /// <summary>Light that reaches every surface from every side.</summary>
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);

    /// <summary>Linear fog from <see cref="fogStart"/> to <see cref="fogEnd"/> world units from the camera.</summary>
    public bool fog;
    public Color fogColor = new(0.6f, 0.65f, 0.7f);
    public float fogStart = 30f;
    public float fogEnd = 80f;
}
