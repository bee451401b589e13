using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>A light source; a directional light shines along its object's forward axis (+Z).</summary>
public sealed class Light : Behaviour
{
    internal RegistryEntry registryEntry = new();

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float range = 10f;

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => Hosting.App.RequireCurrent().Rendering.Lights.Add(this);

    protected internal override void OnDisable() => Hosting.App.Current?.Rendering.Lights.Remove(this);
}
