using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;

namespace Tovu.Game.Scenes;

/// <summary>Builders for the low-poly props and figures of the battlefield.</summary>
static class Shapes
{
    static readonly Dictionary<Color, Material> Plain = new();

    /// <summary>One shared material per colour, the way art assets are shared.</summary>
    public static Material Mat(Color c)
    {
        if (!Plain.TryGetValue(c, out var m)) Plain[c] = m = new Material { name = $"plain {c}", color = c };
        return m;
    }

    public static Material Mat(string hex) => Mat(Color.FromHex(hex));

    /// <summary>Each run makes its own materials: one that a run tints or fades never reaches the next.</summary>
    internal static void ResetForNewRun() => Plain.Clear();

    public static GameObject Part(GameObject parent, string name, Shape shape, Vector3 position, Vector3 scale, Material material, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler is { } e) go.transform.localEulerAngles = e;
        go.Add(new MeshRenderer { shape = shape, material = material });
        return go;
    }

    /// <summary>An empty pivot for a limb: the animation turns the limb around this point.</summary>
    public static GameObject Pivot(GameObject parent, string name, Vector3 position, PartRole role)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.Add(new AnimatedPart { role = role });
        return go;
    }
}
