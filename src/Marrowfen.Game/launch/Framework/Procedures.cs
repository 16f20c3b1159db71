namespace GameFramework;

/// <summary>A state machine: one current state, and named data carried from one state to the next.</summary>
public interface IFsm
{
    string Name { get; }
    FsmState? CurrentState { get; }
    bool IsRunning { get; }
    void ChangeState<T>()
        where T : FsmState;
    void SetData(string name, object value);
    bool HasData(string name);
    T GetData<T>(string name);
    bool RemoveData(string name);
}

/// <summary>A state of a machine; the machine enters and leaves it and updates it each frame.</summary>
public abstract class FsmState
{
    protected internal virtual void OnInit(IFsm fsm) { }

    protected internal virtual void OnEnter(IFsm fsm) { }

    protected internal virtual void OnUpdate(
        IFsm fsm,
        float elapseSeconds,
        float realElapseSeconds
    ) { }

    protected internal virtual void OnLeave(IFsm fsm, bool isShutdown) { }

    protected internal virtual void OnDestroy(IFsm fsm) { }

    protected static void ChangeState<T>(IFsm fsm)
        where T : FsmState => fsm.ChangeState<T>();
}

/// <summary>A state of the procedure machine.</summary>
public abstract class ProcedureBase : FsmState;

/// <summary>
/// One machine of the state-machine component. Every state is built before and initialised once, when the
/// machine is made. A change asked for inside a state's call takes effect at once: the old state leaves, the
/// new one enters, and the rest of the old call runs with the new state current.
/// </summary>
public sealed class Fsm : IFsm
{
    private readonly Dictionary<Type, FsmState> _states = [];
    private readonly Dictionary<string, object> _data = new(StringComparer.Ordinal);

    internal Fsm(string name, IEnumerable<FsmState> states)
    {
        Name = name;
        foreach (var state in states)
            if (!_states.TryAdd(state.GetType(), state))
                throw new ArgumentException(
                    $"machine {name} has two states of type {state.GetType().Name}"
                );
        foreach (var state in _states.Values)
            state.OnInit(this);
    }

    public string Name { get; }
    public FsmState? CurrentState { get; private set; }
    public bool IsRunning { get; private set; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyCollection<FsmState> States => _states.Values;

    public T GetState<T>()
        where T : FsmState => (T)_states[typeof(T)];

    public void Start<T>()
        where T : FsmState
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"machine {Name} is destroyed");
        if (IsRunning)
            throw new InvalidOperationException($"machine {Name} is already running");
        IsRunning = true;
        Enter(typeof(T));
    }

    public void ChangeState<T>()
        where T : FsmState
    {
        if (!IsRunning)
            throw new InvalidOperationException($"machine {Name} is not running");
        CurrentState?.OnLeave(this, false);
        Enter(typeof(T));
    }

    private void Enter(Type type)
    {
        if (!_states.TryGetValue(type, out var next))
            throw new InvalidOperationException($"state {type.Name} is not in machine {Name}");
        CurrentState = next;
        next.OnEnter(this);
    }

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (IsRunning)
            CurrentState?.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    /// <summary>Leaves the current state as a shutdown and destroys every state; the data goes too.</summary>
    internal void Shutdown()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        if (IsRunning)
            CurrentState?.OnLeave(this, true);
        IsRunning = false;
        foreach (var state in _states.Values)
            state.OnDestroy(this);
        CurrentState = null;
        _data.Clear();
    }

    public void SetData(string name, object value) => _data[name] = value;

    public bool HasData(string name) => _data.ContainsKey(name);

    public T GetData<T>(string name) => (T)_data[name];

    public bool RemoveData(string name) => _data.Remove(name);
}

/// <summary>The state-machine component: makes named machines and updates the running ones each frame.</summary>
public sealed class FsmComponent
{
    private readonly List<Fsm> _machines = [];
    private readonly List<Fsm> _updating = [];

    public int Count => _machines.Count;

    public Fsm CreateFsm(string name, IEnumerable<FsmState> states)
    {
        if (HasFsm(name))
            throw new InvalidOperationException($"a machine named {name} exists already");
        var fsm = new Fsm(name, states);
        _machines.Add(fsm);
        return fsm;
    }

    public bool HasFsm(string name) => GetFsm(name) is not null;

    public Fsm? GetFsm(string name) => _machines.Find(m => m.Name == name);

    public bool DestroyFsm(string name)
    {
        if (GetFsm(name) is not { } fsm)
            return false;
        _machines.Remove(fsm);
        fsm.Shutdown();
        return true;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // A state may make or destroy machines while it runs.
        _updating.Clear();
        _updating.AddRange(_machines);
        foreach (var fsm in _updating)
            if (!fsm.IsDestroyed)
                fsm.Update(elapseSeconds, realElapseSeconds);
    }

    public void Shutdown()
    {
        foreach (var fsm in _machines.ToList())
            fsm.Shutdown();
        _machines.Clear();
    }
}

/// <summary>
/// The procedure component: its machine holds every procedure, made through the state-machine component; the
/// framework enters the entrance, and the state-machine component updates the current one each frame.
/// </summary>
public sealed class ProcedureComponent
{
    public const string FsmName = "Procedure";
    private Fsm? _fsm;

    public FsmState? CurrentState => _fsm?.CurrentState;

    public FsmState? CurrentProcedure => CurrentState;

    public IReadOnlyCollection<FsmState> Procedures => _fsm?.States ?? [];

    public void Initialize(FsmComponent fsm, IEnumerable<ProcedureBase> procedures) =>
        _fsm = fsm.CreateFsm(FsmName, procedures);

    public void StartProcedure<T>()
        where T : ProcedureBase => Machine.Start<T>();

    public T GetProcedure<T>()
        where T : ProcedureBase => Machine.GetState<T>();

    private Fsm Machine => _fsm ?? throw new InvalidOperationException("no procedures yet");
}

/// <summary>Named values shared across the module.</summary>
public sealed class DataNodeComponent
{
    private readonly Dictionary<string, object> _nodes = new(StringComparer.Ordinal);

    public T? GetData<T>(string name)
        where T : class => _nodes.GetValueOrDefault(name) as T;

    public void SetData(string name, object value) => _nodes[name] = value;

    public bool HasNode(string name) => _nodes.ContainsKey(name);

    public bool RemoveNode(string name) => _nodes.Remove(name);
}

/// <summary>The framework's key-value settings, kept in the preference file under "Setting.".</summary>
public sealed class SettingComponent
{
    private const string Prefix = "Setting.";

    public string GetString(string name, string fallback = "") =>
        Marrowfen.PlayerPrefs.Store.GetString(Prefix + name, fallback);

    public void SetString(string name, string value) =>
        Marrowfen.PlayerPrefs.Store.SetString(Prefix + name, value);

    public int GetInt(string name, int fallback = 0) =>
        Marrowfen.PlayerPrefs.Store.GetInt(Prefix + name, fallback);

    public void SetInt(string name, int value) =>
        Marrowfen.PlayerPrefs.Store.SetInt(Prefix + name, value);

    public bool GetBool(string name, bool fallback = false) =>
        Marrowfen.PlayerPrefs.Store.GetBool(Prefix + name, fallback);

    public void SetBool(string name, bool value) =>
        Marrowfen.PlayerPrefs.Store.SetBool(Prefix + name, value);

    public bool HasSetting(string name) => Marrowfen.PlayerPrefs.Store.HasKey(Prefix + name);

    public void Save() => Marrowfen.PlayerPrefs.Store.Save();
}

public sealed class BaseComponent
{
    public bool EditorResourceMode { get; set; }
    public float GameSpeed { get; private set; } = 1;

    public void ResetNormalGameSpeed() => GameSpeed = 1;
}
