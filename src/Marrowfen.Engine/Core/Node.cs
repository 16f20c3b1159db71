namespace Marrowfen.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a place in the hierarchy, a transform and
/// a list of components. Sibling order is draw order. New nodes join the scene being built, or the active
/// scene, as roots.
/// </summary>
public sealed partial class Node : EngineObject
{
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Node? _parent;
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    internal bool DestroyRequested;

    public Node(string name = "Node", Node? parent = null)
    {
        _name = name;
        Host = EngineHost.Current;
        if (parent is null)
        {
            Scene = Host.Scenes.TargetScene;
            Scene.RootList.Add(this);
            _activeInHierarchy = true;
        }
        else
        {
            if (!parent.IsAlive)
                throw new InvalidOperationException(
                    $"Cannot add a child to destroyed node '{parent.Name}'."
                );
            Scene = parent.Scene;
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
    }

    public EngineHost Host { get; }

    /// <summary>The scene this node belongs to; nodes kept across scenes belong to the persistent one.</summary>
    public Scene Scene { get; private set; }

    public override string Name
    {
        get => _name;
        set => _name = value;
    }

    public string Tag { get; set; } = "";

    /// <summary>0 to 31; cameras and casts select nodes by layer mask.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(
                    nameof(value),
                    value,
                    "Layers run from 0 to 31."
                );
            _layer = value;
        }
    }

    /// <summary>This node's own flag; it only takes part in the frame when all its ancestors are active too.</summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive)
            return;
        _activeSelf = active;
        RefreshActive();
    }

    public bool CompareTag(string tag) => Tag == tag;

    private void RefreshActive()
    {
        var active = _activeSelf && (_parent?._activeInHierarchy ?? true) && IsAlive;
        if (active == _activeInHierarchy)
            return;
        _activeInHierarchy = active;
        // Callbacks may reshape the hierarchy under us, so walk by index and recheck the state each step.
        for (var i = 0; i < _components.Count; i++)
        {
            if (_activeInHierarchy != active)
                return;
            if (active)
                Host.Lifecycle.NodeActivated(_components[i]);
            else
                Host.Lifecycle.NodeDeactivated(_components[i]);
        }
        for (var i = 0; i < _children.Count; i++)
            _children[i].RefreshActive();
    }

    /// <summary>Destroys this node and its subtree at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsAlive || DestroyRequested)
            return;
        DestroyRequested = true;
        Host.Lifecycle.QueueDestroy(this);
    }

    /// <summary>Destroys this node and its subtree now, calling their destroy hooks before returning.</summary>
    public void DestroyNow()
    {
        if (!IsAlive)
            return;
        Detach();
        DestroyTree();
    }

    private void DestroyTree()
    {
        if (!IsAlive)
            return;
        Host.Routines.StopAll(this);
        for (var i = _components.Count - 1; i >= 0; i--)
            if (i < _components.Count)
                Host.Lifecycle.DestroyComponent(_components[i]);
        for (var i = _children.Count - 1; i >= 0; i--)
            if (i < _children.Count)
                _children[i].DestroyTree();
        _children.Clear();
        _components.Clear();
        MarkDestroyed();
        _activeInHierarchy = false;
        DisposeOwned();
    }

    /// <summary>Moves this root node into the persistent scene, so scene loads leave it alone.</summary>
    public void KeepAcrossScenes()
    {
        if (!IsAlive)
            return;
        if (_parent is not null)
            SetParent(null, keepWorldPosition: true);
        MoveToScene(Host.Scenes.Persistent);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
            return;
        if (_parent is null)
        {
            Scene.RootList.Remove(this);
            scene.RootList.Add(this);
        }
        SetSceneInTree(scene);
    }

    private void SetSceneInTree(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetSceneInTree(scene);
    }
}
