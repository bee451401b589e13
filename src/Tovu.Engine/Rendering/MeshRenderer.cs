using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>Draws one primitive shape at its object's placement. Listed for the renderer while enabled.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal RegistryEntry registryEntry = new();

    public Shape shape = Shape.Cube;

    /// <summary>Shared material; null draws the default white material.</summary>
    public Material? material;

    /// <summary>A hint for renderers that draw shadows.</summary>
    public bool castShadow = true;

    /// <summary>
    /// Faces of a cube that another part always covers, such as a leg's top under the body: a
    /// renderer may leave them out (a crowd's worth of them is a lot of triangles on software GL).
    /// Other shapes ignore it, and so does a see-through cube, whose covered faces would show.
    /// </summary>
    public CubeFaces hiddenFaces;

    protected internal override void OnEnable() => Hosting.App.RequireCurrent().Rendering.Renderers.Add(this);

    protected internal override void OnDisable() => Hosting.App.Current?.Rendering.Renderers.Remove(this);
}
