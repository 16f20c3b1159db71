/*
 * Takes components through creation, enabling, start, per-phase runs and destruction.
 * ComponentAdded records which phase hooks a type overrides; activation then runs OnCreated and
 * OnEnabled and queues the start, and RunStarts files the component in the phase lists that the
 * Run methods walk. Flags on the component record how far it has got and change before the
 * matching hook runs, so a hook that re-enters this class sees the new state. QueueDestroy holds
 * destroys until FlushDestroys. A hook that throws is logged and the walk goes on.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Marrowfen.Engine;

/// <summary>
/// Powers of two let one value hold several hooks: overriding OnFixedStep and OnLateFrame gives 1 |
/// 4 = 5.
/// </summary>
[Flags]
internal enum LifecycleHooks
{
    None = 0,
    FixedStep = 1,
    Frame = 2,
    LateFrame = 4,
    FrameEnd = 8,
    GameStep = 16,
}

/// <summary>Calls the components' hooks in order and keeps the per-phase lists.</summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> s_hooksByType = new();

    private readonly PhaseList _fixedStep = new();
    private readonly PhaseList _frame = new();
    private readonly PhaseList _gameStep = new();
    private readonly PhaseList _lateFrame = new();
    private readonly PhaseList _frameEnd = new();
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _deferredCreation = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private int _creationBatch;
    private int _batchStart;

    public void ComponentAdded(Component c)
    {
        c.Hooks = HooksOf(c.GetType());
        if (c.Node.ActiveInHierarchy)
            NodeActivated(c);
    }

    public void NodeActivated(Component c)
    {
        if (!c.IsAlive)
            return;
        if (!c.Created)
        {
            if (_creationBatch > 0)
            {
                // Keeps a second activation within the same batch from listing the component
                // twice.
                if (!c.CreationQueued)
                {
                    c.CreationQueued = true;
                    _deferredCreation.Add(c);
                }
                return;
            }
            // Set before the hook so that EnabledChanged works from inside OnCreated. The hook may
            // therefore have destroyed or already enabled the component, which the two tests below
            // allow for.
            c.Created = true;
            Invoke(c, static x => x.OnCreated());
            if (!c.IsAlive)
                return;
        }
        if (c.IsActiveAndEnabled && !c.EnableSignalled)
            Enable(c);
    }

    public void NodeDeactivated(Component c)
    {
        if (c.EnableSignalled)
            Disable(c);
    }

    public void EnabledChanged(Component c)
    {
        // Before creation a change needs no hook: NodeActivated reads the enabled state once
        // OnCreated has run.
        if (!c.Created)
            return;
        if (c.IsActiveAndEnabled && !c.EnableSignalled)
            Enable(c);
        else if (!c.IsActiveAndEnabled && c.EnableSignalled)
            Disable(c);
    }

    private void Enable(Component c)
    {
        c.EnableSignalled = true;
        Invoke(c, static x => x.OnEnabled());
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.EnableSignalled = false;
        Invoke(c, static x => x.OnDisabled());
    }

    /// <summary>
    /// Holds back creation hooks while a scene or template is being built, so that every hook sees the
    /// whole tree. Batches nest; the outermost end runs the held hooks in the order they were added. A batch
    /// begun by a creation hook (a page built while the scene's hooks run) holds and runs only its own: the
    /// hooks still waiting behind the running one keep their turn.
    /// </summary>
    public void BeginCreationBatch()
    {
        if (_creationBatch++ == 0)
            _batchStart = _deferredCreation.Count;
    }

    public void EndCreationBatch()
    {
        if (--_creationBatch > 0)
            return;
        // A hook below may open its own batch and overwrite _batchStart, so the start is kept in a
        // local. With three components held, a batch begun by the first one's hook starts at index
        // 3, runs and removes its entries from there, and leaves 1 and 2 to this loop.
        var start = _batchStart;
        for (var i = start; i < _deferredCreation.Count; i++)
        {
            var c = _deferredCreation[i];
            c.CreationQueued = false;
            // A component on an inactive node is dropped here uncreated; with CreationQueued
            // cleared, a later activation can take it up again.
            if (c.IsAlive && c.Node.ActiveInHierarchy)
                NodeActivated(c);
        }
        _deferredCreation.RemoveRange(start, _deferredCreation.Count - start);
        _batchStart = 0;
    }

    public void RunStarts()
    {
        // Starts may add components whose starts are due this frame too, so the list may grow as we walk it.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared before the tests, so a component skipped for being disabled is queued again
            // by its next Enable.
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            Invoke(c, static x => x.OnStart());
            // Filed only after OnStart, so no phase hook comes before the start. Disabling the
            // component later leaves it in its lists, where Run skips it.
            if (c.Hooks.HasFlag(LifecycleHooks.FixedStep))
                _fixedStep.Add(c);
            if (c.Hooks.HasFlag(LifecycleHooks.Frame))
                _frame.Add(c);
            if (c.Hooks.HasFlag(LifecycleHooks.GameStep))
                _gameStep.Add(c);
            if (c.Hooks.HasFlag(LifecycleHooks.LateFrame))
                _lateFrame.Add(c);
            if (c.Hooks.HasFlag(LifecycleHooks.FrameEnd))
                _frameEnd.Add(c);
        }
        _pendingStart.Clear();
    }

    public void RunFixedStep() => _fixedStep.Run(static c => c.OnFixedStep());

    public void RunFrame() => _frame.Run(static c => c.OnFrame());

    public void RunGameStep() => _gameStep.Run(static c => c.OnGameStep());

    public void RunLateFrame() => _lateFrame.Run(static c => c.OnLateFrame());

    public void RunFrameEnd() => _frameEnd.Run(static c => c.OnFrameEnd());

    public void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>Carries out the destroys requested during the frame, including any requested by destroy hooks.</summary>
    public void FlushDestroys()
    {
        // Walked by index because destroy hooks may add to the queue, which would make a foreach
        // throw.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case Node node:
                    node.DestroyNow();
                    break;
                case Component component:
                    DestroyComponent(component);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    public void DestroyComponent(Component c)
    {
        if (!c.IsAlive)
            return;
        // The closing hooks run while the component is still alive and attached to its node. One
        // that was never created gets no OnDestroyed.
        if (c.EnableSignalled)
            Disable(c);
        if (c.Created)
            Invoke(c, static x => x.OnDestroyed());
        c.Node.Host.Routines.StopAll(c);
        c.MarkDead();
        c.Node.RemoveComponent(c);
    }

    private static void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private static LifecycleHooks HooksOf(Type type) =>
        s_hooksByType.GetOrAdd(
            type,
            static t =>
                (Overrides(t, nameof(Component.OnFixedStep)) ? LifecycleHooks.FixedStep : 0)
                | (Overrides(t, nameof(Component.OnFrame)) ? LifecycleHooks.Frame : 0)
                | (Overrides(t, nameof(Component.OnGameStep)) ? LifecycleHooks.GameStep : 0)
                | (Overrides(t, nameof(Component.OnLateFrame)) ? LifecycleHooks.LateFrame : 0)
                | (Overrides(t, nameof(Component.OnFrameEnd)) ? LifecycleHooks.FrameEnd : 0)
        );

    /// <summary>
    /// Reflection returns the most derived declaration, so the declaring type is Component only
    /// when nothing overrides the hook. Component must have a parameterless method of this name.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(
            method,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            Type.EmptyTypes
        )!.DeclaringType != typeof(Component);

    /// <summary>Started components with one hook; dead ones are swept out after each run.</summary>
    private sealed class PhaseList
    {
        private readonly List<Component> _items = [];

        public void Add(Component c) => _items.Add(c);

        public void Run(Action<Component> hook)
        {
            // Fixed before the loop, so a component filed during the run waits for the next one.
            var count = _items.Count;
            var sawDead = false;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (!c.IsAlive)
                {
                    sawDead = true;
                    continue;
                }
                if (c.IsActiveAndEnabled)
                    Invoke(c, hook);
            }
            // Removing inside the loop would shift the indices still to be visited.
            if (sawDead)
                _items.RemoveAll(static c => !c.IsAlive);
        }
    }
}
