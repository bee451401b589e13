namespace Tovu.Engine.Core;

/// <summary>Loads scenes of the build list by index or name, at once (at the end of the frame) or in the background.</summary>
public static class SceneManager
{
    static SceneSystem S => Hosting.App.RequireCurrent().Scenes;

    public static Scene GetActiveScene() => S.Active;
    public static int sceneCountInBuildSettings => S.BuildCount;

    /// <summary>Replaces the active scene at the end of the current frame.</summary>
    public static void LoadScene(int buildIndex) => S.RequestLoad(buildIndex);
    public static void LoadScene(string name) => S.RequestLoad(S.IndexOf(name));

    public static AsyncOperation LoadSceneAsync(int buildIndex) => S.RequestLoadAsync(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => S.RequestLoadAsync(S.IndexOf(name));

    /// <summary>Raised after a scene has been activated and its objects created.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }
}
