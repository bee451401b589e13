namespace Tovu.Engine.Rendering;

/// <summary>
/// How a surface looks. Materials are shared by reference like assets: changing one changes every
/// renderer that uses it, and Instantiate copies the reference, not the material.
/// </summary>
public sealed class Material
{
    /// <summary>Used for renderers without a material. Internal so nobody repaints every default surface.</summary>
    internal static readonly Material Default = new() { name = "Default" };

    public string name = "";

    /// <summary>Base colour (a tint when the material sits on a <see cref="ModelRenderer"/>).</summary>
    public Color color = Color.white;

    /// <summary>0..1: how far the lit colour is pushed toward <see cref="emissionColor"/>; 1 ignores light entirely.</summary>
    public float emission;

    public Color emissionColor = Color.white;

    /// <summary>Drawn at full colour regardless of the lights.</summary>
    public bool unlit;

    /// <summary>A separate material with the same values, for variants such as a hit flash.</summary>
    public Material Copy(string? newName = null) => new()
    {
        name = newName ?? name, color = color, emission = emission, emissionColor = emissionColor, unlit = unlit
    };
}
