namespace GameFramework;

/// <summary>The state machine the procedures run in: one current state, named data carried between states.</summary>
public interface IFsm
{
    ProcedureBase? CurrentState { get; }
    void ChangeState<T>()
        where T : ProcedureBase;
    void SetData(string name, object value);
    bool HasData(string name);
    T GetData<T>(string name);
    bool RemoveData(string name);
}

/// <summary>A state of the procedure machine; the framework enters and leaves it and updates it each frame.</summary>
public abstract class ProcedureBase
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
        where T : ProcedureBase => fsm.ChangeState<T>();
}

/// <summary>
/// The procedure component: builds every procedure once, calls each <c>OnInit</c>, enters the entrance, and
/// updates the current one each frame. A change requested inside a state's call takes effect at once: the
/// old state leaves, the new one enters, and the rest of the old call runs with the new state current.
/// </summary>
public sealed class ProcedureComponent : IFsm
{
    private readonly Dictionary<Type, ProcedureBase> _procedures = [];
    private readonly Dictionary<string, object> _data = new(StringComparer.Ordinal);
    private bool _running;

    public ProcedureBase? CurrentState { get; private set; }

    public ProcedureBase? CurrentProcedure => CurrentState;

    public IReadOnlyCollection<ProcedureBase> Procedures => _procedures.Values;

    public void Initialize(IEnumerable<ProcedureBase> procedures)
    {
        foreach (var procedure in procedures)
            _procedures[procedure.GetType()] = procedure;
        foreach (var procedure in _procedures.Values)
            procedure.OnInit(this);
    }

    public void StartProcedure<T>()
        where T : ProcedureBase
    {
        _running = true;
        Enter(typeof(T));
    }

    public T GetProcedure<T>()
        where T : ProcedureBase => (T)_procedures[typeof(T)];

    public void ChangeState<T>()
        where T : ProcedureBase
    {
        CurrentState?.OnLeave(this, false);
        Enter(typeof(T));
    }

    private void Enter(Type type)
    {
        if (!_procedures.TryGetValue(type, out var next))
            throw new InvalidOperationException($"procedure {type.Name} is not registered");
        CurrentState = next;
        next.OnEnter(this);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (_running)
            CurrentState?.OnUpdate(this, elapseSeconds, realElapseSeconds);
    }

    public void Shutdown()
    {
        if (!_running)
            return;
        _running = false;
        CurrentState?.OnLeave(this, true);
        foreach (var procedure in _procedures.Values)
            procedure.OnDestroy(this);
        CurrentState = null;
        _data.Clear();
    }

    public void SetData(string name, object value) => _data[name] = value;

    public bool HasData(string name) => _data.ContainsKey(name);

    public T GetData<T>(string name) => (T)_data[name];

    public bool RemoveData(string name) => _data.Remove(name);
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
