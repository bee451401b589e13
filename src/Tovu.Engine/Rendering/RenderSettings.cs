namespace Tovu.Engine.Rendering;

/// <summary>
/// Scene-wide lighting of the running app. The values belong to one run and stay across scene
/// loads; a scene builder that wants its own lighting sets them.
/// </summary>
public static class RenderSettings
{
    static RenderRegistry R => Hosting.App.RequireCurrent().Rendering;

    public static Color ambientLight { get => R.ambientLight; set => R.ambientLight = value; }
    public static bool fog { get => R.fog; set => R.fog = value; }
    public static Color fogColor { get => R.fogColor; set => R.fogColor = value; }
    public static float fogStart { get => R.fogStart; set => R.fogStart = value; }
    public static float fogEnd { get => R.fogEnd; set => R.fogEnd = value; }
}
