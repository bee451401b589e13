namespace Tovu.Engine.Core;

/// <summary>
/// Owns the loaded scenes: the active one, the persistent one (objects kept across loads) and at
/// most one scene loading in the background. Scene switches are applied at one point of the frame.
/// </summary>
public sealed class SceneSystem
{
    readonly List<SceneDefinition> _build = new();
    readonly Hosting.App _app;
    Scene? _building;
    int _pendingIndex = -1;
    AsyncOperation? _async;

    internal SceneSystem(Hosting.App app)
    {
        _app = app;
        Persistent = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        Active = new Scene("Start", -1) { isLoaded = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public int BuildCount => _build.Count;
    public IReadOnlyList<SceneDefinition> BuildList => _build;

    internal event Action<Scene>? SceneLoaded;

    /// <summary>Appends a scene to the build list; its index is its position.</summary>
    public void Register(SceneDefinition definition)
    {
        if (IndexOfOrMinus(definition.Name) >= 0)
            throw new ArgumentException($"A scene named \"{definition.Name}\" is already in the build list.");
        _build.Add(definition);
    }

    public int IndexOf(string name)
    {
        var i = IndexOfOrMinus(name);
        return i >= 0 ? i : throw new ArgumentException($"No scene named \"{name}\" in the build list.");
    }

    int IndexOfOrMinus(string name)
    {
        for (var i = 0; i < _build.Count; i++) if (_build[i].Name == name) return i;
        return -1;
    }

    void CheckIndex(int index)
    {
        if (index < 0 || index >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene index {index} is not in the build list (0..{_build.Count - 1}).");
    }

    internal void RequestLoad(int index)
    {
        CheckIndex(index);
        _pendingIndex = index;
    }

    internal AsyncOperation RequestLoadAsync(int index)
    {
        CheckIndex(index);
        if (_async != null && !_async.isDone)
            throw new InvalidOperationException("Another background scene load is still running.");
        _async = new AsyncOperation(index);
        return _async;
    }

    /// <summary>Loads a scene right now; hosts use it for the first scene.</summary>
    public void LoadNow(int index)
    {
        CheckIndex(index);
        _pendingIndex = -1;
        Activate(Build(index));
    }

    /// <summary>The frame's scene-switch phase: background progress, then any requested switch.</summary>
    internal void ApplyPending()
    {
        if (_async != null && !_async.isDone)
        {
            // Spread a background load over a few frames so progress is visible.
            switch (_async.stage)
            {
                case 0: _async.progress = 0.3f; _async.stage = 1; break;
                case 1: _async.progress = 0.6f; _async.stage = 2; break;
                case 2: _async.builtScene = Build(_async.buildIndex); _async.progress = 0.9f; _async.stage = 3; break;
                default:
                    if (_async.allowSceneActivation && _pendingIndex < 0)
                    {
                        var op = _async;
                        Activate(op.builtScene!);
                        op.Complete();
                    }
                    break;
            }
        }
        if (_pendingIndex >= 0)
        {
            var index = _pendingIndex;
            _pendingIndex = -1;
            Activate(Build(index));
        }
    }

    Scene Build(int index)
    {
        var def = _build[index];
        var scene = new Scene(def.Name, index);
        var outer = _building;
        _building = scene;
        try { def.Build(scene); }
        finally { _building = outer; }
        return scene;
    }

    void Activate(Scene scene)
    {
        var old = Active;
        _app.Removals.BeginBatch();
        try
        {
            foreach (var root in old.roots.ToArray()) _app.Removals.DestroyNow(root);
        }
        finally { _app.Removals.EndBatch(); }
        _app.OnSceneUnloaded();
        Active = scene;
        scene.isLoaded = true;
        Lifecycle.AwakeScene(scene);
        SceneLoaded?.Invoke(scene);
    }

    internal void Adopt(GameObject go)
    {
        var scene = _building ?? Active;
        go.scene = scene;
        scene.roots.Add(go);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == Persistent) return;
        root.scene?.roots.Remove(root);
        Persistent.roots.Add(root);
        MoveTree(root, Persistent);
    }

    internal static void MoveTree(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.children) MoveTree(c.gameObjectRef, scene);
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        // Roots have no parents, so a root's own search is the scene-wide one: it stops at the first match.
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.roots)
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.roots)
                root.CollectInChildren(list, includeInactive, true);
        return list.ToArray();
    }

    IEnumerable<Scene> LoadedScenes()
    {
        yield return Active;
        yield return Persistent;
    }

    /// <summary>Every root of the loaded scenes: the active scene first, then the persistent one.</summary>
    public void CollectRoots(List<GameObject> into)
    {
        into.AddRange(Active.roots);
        into.AddRange(Persistent.roots);
    }

    internal static bool IsLive(GameObject go) => go.scene is { isLoaded: true };
}
