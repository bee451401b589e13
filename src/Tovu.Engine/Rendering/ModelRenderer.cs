using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>
/// Sits on the root of a figure built from shapes. Every <see cref="MeshRenderer"/> below it (up to
/// the next ModelRenderer) is tinted by this material's colour and pushed toward its emission, so
/// swapping <see cref="material"/> recolours or flashes the whole figure at once. While disabled or
/// without a material it changes nothing. See <see cref="RenderMath.EffectiveColor"/>.
/// </summary>
public sealed class ModelRenderer : Behaviour
{
    public Material? material;
}
