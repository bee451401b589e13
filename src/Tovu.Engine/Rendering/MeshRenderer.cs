namespace Tovu.Engine;

/// <summary>Draws one primitive shape at its object's placement. Listed for the renderer while enabled.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal RegistryEntry registryEntry = new();

    public Shape shape = Shape.Cube;

    /// <summary>Shared material; null draws the default white material.</summary>
    public Material? material;

    /// <summary>A hint for renderers that draw shadows.</summary>
    public bool castShadow = true;

    protected internal override void OnEnable() => Hosting.App.RequireCurrent().Rendering.Renderers.Add(this);

    protected internal override void OnDisable() => Hosting.App.Current?.Rendering.Renderers.Remove(this);
}
