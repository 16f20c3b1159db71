namespace Marrowfen.Engine;

/// <summary>
/// Builds scenes by name. A load is only requested by <see cref="Load"/>; it completes at the start of the
/// next frame: the old scenes are destroyed, the new one is built and all its creation hooks run, then
/// <see cref="Loaded"/> fires, and only then do the first-frame hooks of the frame run.
/// </summary>
public sealed class SceneDirector
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<(string Name, bool Additive)> _requests = [];
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Lifecycle _lifecycle;
    private Scene? _building;

    internal SceneDirector(Lifecycle lifecycle)
    {
        _lifecycle = lifecycle;
        Persistent = new Scene("KeptAcrossScenes", persistent: true) { IsLoaded = true };
        // Nodes made before the first load need a home; the first non-additive load replaces it.
        Active = new Scene("", persistent: false) { IsLoaded = true };
        _loaded.Add(Active);
    }

    /// <summary>The scene new root nodes join, unless a scene is being built.</summary>
    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    internal Scene TargetScene => _building ?? Active;

    /// <summary>Holds template prototypes: never loaded, never searched, never unloaded.</summary>
    private readonly Scene _hidden = new("Hidden");

    /// <summary>Builds nodes into the hidden scene with creation hooks held, for prototypes that must never run.</summary>
    internal T BuildHidden<T>(Func<T> build)
    {
        var previous = _building;
        _building = _hidden;
        try
        {
            return BuildTree(build);
        }
        finally
        {
            _building = previous;
        }
    }

    /// <summary>Loaded scenes in load order, not counting the persistent one.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Fires after a scene has been built and all its creation hooks have run.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Fires after a scene's nodes have been destroyed.</summary>
    public event Action<Scene>? Unloaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public SceneState StateOf(string name) =>
        _loading.Contains(name) ? SceneState.Loading
        : FindLoaded(name) is not null ? SceneState.Loaded
        : SceneState.Unloaded;

    public bool IsLoading(string name) => _loading.Contains(name);

    public bool IsLoaded(string name) => FindLoaded(name) is not null;

    /// <summary>
    /// Asks for a scene. A plain load replaces every loaded scene (nodes kept across scenes stay); an
    /// additive one joins them. Asking for a scene that is loading or loaded does nothing.
    /// </summary>
    /// <returns>Whether the request was taken.</returns>
    public bool Load(string name, bool additive = false)
    {
        if (StateOf(name) != SceneState.Unloaded)
            return false;
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"No scene is registered as '{name}'.");
            return false;
        }
        _loading.Add(name);
        _requests.Add((name, additive));
        return true;
    }

    /// <summary>Unloads one loaded scene at the start of the next frame.</summary>
    public bool Unload(string name)
    {
        if (FindLoaded(name) is null)
            return false;
        _requests.Add((name, false));
        _unloadRequests.Add(name);
        return true;
    }

    private readonly HashSet<string> _unloadRequests = new(StringComparer.Ordinal);

    internal void CompleteRequests()
    {
        for (var i = 0; i < _requests.Count; i++)
        {
            var (name, additive) = _requests[i];
            if (_unloadRequests.Remove(name))
            {
                if (FindLoaded(name) is { } scene)
                    UnloadScene(scene);
                continue;
            }
            if (!additive)
                for (var s = _loaded.Count - 1; s >= 0; s--)
                    UnloadScene(_loaded[s]);
            Build(name);
        }
        _requests.Clear();
    }

    private void Build(string name)
    {
        var scene = new Scene(name);
        _loaded.Add(scene);
        Active = scene;
        _building = scene;
        _lifecycle.BeginCreationBatch();
        try
        {
            _builders[name](scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            _building = null;
            _loading.Remove(name);
            scene.IsLoaded = true;
            _lifecycle.EndCreationBatch();
        }
        try
        {
            Loaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void UnloadScene(Scene scene)
    {
        for (var i = scene.RootList.Count - 1; i >= 0; i--)
            if (i < scene.RootList.Count)
                scene.RootList[i].DestroyNow();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (Active == scene)
            Active = _loaded.Count > 0 ? _loaded[^1] : Persistent;
        try
        {
            Unloaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private Scene? FindLoaded(string name)
    {
        foreach (var scene in _loaded)
            if (scene.Name == name)
                return scene;
        return null;
    }

    /// <summary>The first node with this name in the loaded scenes, depth first; inactive ones only on request.</summary>
    public Node? FindNode(string name, bool includeInactive = false)
    {
        foreach (var scene in AllScenes())
        foreach (var root in scene.RootList)
        {
            if (!includeInactive && !root.ActiveInHierarchy)
                continue;
            if (root.Name == name)
                return root;
            if (root.FindDescendant(name, includeInactive) is { } found)
                return found;
        }
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in AllScenes())
        foreach (var root in scene.RootList)
            if (root.GetInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var scene in AllScenes())
        foreach (var root in scene.RootList)
            root.GetAllInChildren(results, includeInactive);
        return results;
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in _loaded)
            yield return scene;
        yield return Persistent;
    }

    /// <summary>Runs <paramref name="build"/> with creation hooks held until it returns, so each hook sees the whole tree.</summary>
    public T BuildTree<T>(Func<T> build)
    {
        _lifecycle.BeginCreationBatch();
        try
        {
            return build();
        }
        finally
        {
            _lifecycle.EndCreationBatch();
        }
    }
}
