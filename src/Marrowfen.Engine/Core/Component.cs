namespace Marrowfen.Engine;

/// <summary>
/// Behaviour attached to a node. Override the hooks you need; the engine only calls the per-frame hooks of
/// types that override them.
/// <list type="bullet">
/// <item><see cref="OnCreated"/> once, when the node is first active (inside <see cref="Node.Add{T}"/> for an active node).</item>
/// <item><see cref="OnEnabled"/>/<see cref="OnDisabled"/> whenever the component starts or stops taking part.</item>
/// <item><see cref="OnStart"/> once, before the first <see cref="OnFixedStep"/> or <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFixedStep"/> every 0.02 s of scaled time, <see cref="OnFrame"/>, <see cref="OnLateFrame"/> and
/// <see cref="OnFrameEnd"/> once a frame, in that order; <see cref="OnGameStep"/> once per game step (60 a second
/// of scaled time, several in a slow frame), just before <see cref="OnFrame"/>.</item>
/// <item><see cref="OnDestroyed"/> when the component or its node is destroyed, if it was ever created.</item>
/// </list>
/// An exception thrown by a hook is logged and the frame goes on.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnableSignalled;
    internal bool StartQueued;
    internal bool CreationQueued;
    internal bool DestroyRequested;
    internal LifecycleHooks Hooks;

    public Node Node { get; internal set; } = null!;

    public EngineHost Host => Node.Host;

    public override string Name
    {
        get => Node.Name;
        set => Node.Name = value;
    }

    /// <summary>Turning this off stops the frame hooks and calls <see cref="OnDisabled"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAlive)
                Host.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && Node.ActiveInHierarchy;

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsAlive || DestroyRequested)
            return;
        DestroyRequested = true;
        Host.Lifecycle.QueueDestroy(this);
    }

    public void DestroyNow()
    {
        if (IsAlive)
            Host.Lifecycle.DestroyComponent(this);
    }

    internal void MarkDead()
    {
        if (IsAlive)
            MarkDestroyed();
        DisposeOwned();
    }

    public T? Get<T>()
        where T : class => Node.Get<T>();

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnFrame() { }

    /// <summary>A rule that counts frames counts these: <see cref="EngineTime.GameStep"/> each, whatever is drawn.</summary>
    protected internal virtual void OnGameStep() { }

    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnFrameEnd() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>The node was moved under another parent (or to the scene's root).</summary>
    internal virtual void OnParentChanged() { }
}
