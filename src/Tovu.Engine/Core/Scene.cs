namespace Tovu.Engine.Core;

/// <summary>A loaded set of root objects. Scenes are built by code from a builder in the build list.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool compactPending;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Position in the build list; -1 for the persistent scene and the start-up scene.</summary>
    public int buildIndex { get; }

    /// <summary>False while a background load has built it but not yet activated it.</summary>
    public bool isLoaded { get; internal set; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>An entry of the build list: a name and the code that fills a fresh scene.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
