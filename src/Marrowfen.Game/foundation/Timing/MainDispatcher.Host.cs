using Marrowfen.Engine;

namespace Marrowfen;

public sealed partial class MainDispatcher : Component
{
    private static bool isInitialized;
    private static MainDispatcher? _ins;

    /// <summary>
    /// The dispatcher of this thread's engine, made on first use; none off the main thread before it exists.
    /// Routines that must outlive a scene load run on it.
    /// </summary>
    public static MainDispatcher? ins
    {
        get
        {
            Initialize();
            return Live(EngineHost.CurrentOrNull);
        }
    }

    /// <summary>Makes the dispatcher once per engine, on a node kept across scene loads.</summary>
    public static void Initialize()
    {
        var host = EngineHost.CurrentOrNull;
        if (host is null || Live(host) is not null)
            return;
        isInitialized = true;
        var node = new Node(nameof(MainDispatcher));
        node.KeepAcrossScenes();
        node.Add<MainDispatcher>();
    }

    public static bool IsInitialized => isInitialized;

    private static MainDispatcher? Live(EngineHost? host) =>
        EngineObject.Exists(_ins) && host is not null && ReferenceEquals(_ins.Host, host)
            ? _ins
            : null;

    protected override void OnCreated()
    {
        _ins = this;
        isInitialized = true;
    }

    protected override void OnDestroyed()
    {
        if (_ins == this)
            _ins = null;
    }

    protected override void OnFrame()
    {
        var now = (float)Host.Time.Time;
        _lastGameTime = now;
        RunQueued(now);
    }

    // Workers may queue delayed items too; they are timed from the clock as the last frame left it.
    private static float GameTime() =>
        EngineHost.CurrentOrNull is { } host ? (float)host.Time.Time : _lastGameTime;

    private static volatile float _lastGameTime;
}
