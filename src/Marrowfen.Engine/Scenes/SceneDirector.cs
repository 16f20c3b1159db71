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
    private readonly List<SceneLoad> _requests = [];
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

    // Roots made between a plain load request and its completion (a loading page, say) belong to the
    // incoming scene, so the unload that completes the request does not take them.
    internal Scene TargetScene => _building ?? _unloading ?? _incoming ?? Active;

    private Scene? _unloading;

    private Scene? _incoming;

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
        if (Request(name, additive, background: false) is not { } load)
            return false;
        if (!additive)
            _incoming = load.Scene;
        return true;
    }

    /// <summary>
    /// Starts loading a scene over a few frames. <see cref="SceneLoad.Progress"/> climbs to 0.9 and stays
    /// there while <see cref="SceneLoad.AllowActivation"/> is false; once allowed, the scene completes like
    /// a plain load at the start of the next frame. Null when the request is refused (see <see cref="Load"/>).
    /// </summary>
    public SceneLoad? LoadInBackground(string name, bool additive = false) =>
        Request(name, additive, background: true);

    private SceneLoad? Request(string name, bool additive, bool background)
    {
        if (StateOf(name) != SceneState.Unloaded)
            return null;
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"No scene is registered as '{name}'.");
            return null;
        }
        _loading.Add(name);
        var load = new SceneLoad(new Scene(name), additive, background);
        _requests.Add(load);
        return load;
    }

    /// <summary>Unloads one loaded scene at the start of the next frame.</summary>
    public bool Unload(string name)
    {
        if (FindLoaded(name) is not { } scene)
            return false;
        _requests.Add(new SceneLoad(scene, additive: false, background: false) { IsUnload = true });
        return true;
    }

    internal void CompleteRequests()
    {
        var count = _requests.Count;
        for (var i = 0; i < count; i++)
        {
            var request = _requests[i];
            if (request.IsUnload)
            {
                if (request.Scene.IsLoaded)
                    UnloadScene(request.Scene);
                request.Finish();
                continue;
            }
            if (!request.ReadyToActivate())
                continue;
            if (!request.Additive)
                for (var s = _loaded.Count - 1; s >= 0; s--)
                    UnloadScene(_loaded[s]);
            if (_incoming == request.Scene)
                _incoming = null;
            Build(request.Scene);
            request.Finish();
        }
        _requests.RemoveAll(static r => r.IsDone);
    }

    private void Build(Scene scene)
    {
        var name = scene.Name;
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
        // Nodes made by destroy hooks during the teardown join the dying scene and go with it, rather than
        // slipping into the next scene as strays.
        var previous = _unloading;
        _unloading = scene;
        try
        {
            for (var guard = 0; scene.RootList.Count > 0 && guard < 1_000_000; guard++)
                scene.RootList[^1].DestroyNow();
        }
        finally
        {
            _unloading = previous;
        }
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

    /// <summary>
    /// The first node with this name in the loaded scenes, depth first; inactive ones only on request. A
    /// path ("UIRoot/Normal/Page") starts at a root of that name and walks down by child names.
    /// </summary>
    public Node? FindNode(string name, bool includeInactive = false)
    {
        var slash = name.IndexOf('/');
        if (slash > 0)
            return FindPath(name[..slash], name[(slash + 1)..], includeInactive);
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

    private Node? FindPath(string rootName, string rest, bool includeInactive)
    {
        foreach (var scene in AllScenes())
        foreach (var root in scene.RootList)
        {
            if (root.Name != rootName || (!includeInactive && !root.ActiveInHierarchy))
                continue;
            if (root.FindChild(rest) is { } found && (includeInactive || found.ActiveInHierarchy))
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
        if (_incoming is not null)
            yield return _incoming;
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

/// <summary>A scene on its way in (or out); see <see cref="SceneDirector.LoadInBackground"/>.</summary>
public sealed class SceneLoad
{
    private const float HeldProgress = 0.9f;
    private readonly bool _background;

    internal SceneLoad(Scene scene, bool additive, bool background)
    {
        Scene = scene;
        Additive = additive;
        _background = background;
    }

    public Scene Scene { get; }
    public string Name => Scene.Name;
    public bool Additive { get; }
    internal bool IsUnload { get; init; }

    /// <summary>0 to 1; a background load waits at 0.9 until activation is allowed.</summary>
    public float Progress { get; private set; }

    /// <summary>While false, a background load stops short of completing.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>Fires once the scene is built (after the director's Loaded event).</summary>
    public event Action<SceneLoad>? Completed;

    internal bool ReadyToActivate()
    {
        if (!_background)
            return true;
        // A background load spends a few frames reaching 0.9, as a real loader would reading files.
        if (Progress < HeldProgress)
        {
            Progress = MathF.Min(HeldProgress, Progress + 0.3f);
            return false;
        }
        return AllowActivation;
    }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
