using Marrowfen;
using Marrowfen.Engine;

namespace Network.Http.Base;

/// <summary>
/// Where web transfers finish and their waits run: on the main thread, once per frame. The scene's
/// timer service ticks the current host each frame and stops it when its scene goes away; a stopped
/// host never calls back, and tells each pending piece of work that it was stopped.
/// </summary>
public sealed class NetTimerHost
{
    private readonly object _gate = new();
    private readonly List<Pending> _pending = [];
    private readonly List<Pending> _due = [];
    private double _clock;
    private bool _stopped;

    private static NetTimerHost? _pinned;
    private static readonly NetTimerHost Detached = new();

    /// <summary>
    /// The host of the scene-bound timer service while an engine runs on this thread, so web work ends
    /// with that service's scene; a pinned host (tests, tools without an engine) takes precedence.
    /// </summary>
    public static NetTimerHost Current
    {
        get
        {
            if (_pinned != null)
                return _pinned;
            if (EngineHost.CurrentOrNull is null)
                return Detached;
            return TimeUtil.Instance.Node.GetOrAdd<NetTimerDriver>().Timers;
        }
    }

    /// <summary>Makes <paramref name="host"/> the current host until it is unpinned with null.</summary>
    public static void Pin(NetTimerHost? host) => _pinned = host;

    public bool IsStopped => _stopped;

    /// <summary>Runs <paramref name="run"/> on the next tick; any thread may post.</summary>
    public void Post(Action run, Action? stopped = null) => Add(0, run, stopped, fromNow: false);

    /// <summary>Runs <paramref name="run"/> once <paramref name="seconds"/> of game time have passed.</summary>
    public void InvokeAfter(float seconds, Action run, Action? stopped = null) =>
        Add(seconds, run, stopped, fromNow: true);

    public void Tick(float deltaTime)
    {
        lock (_gate)
        {
            if (_stopped)
                return;
            _clock += deltaTime;
            for (var i = 0; i < _pending.Count; )
            {
                if (_pending[i].Due > _clock + Game.NetWork.Core.RequestTable.ClockTolerance)
                {
                    i++;
                    continue;
                }
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        // Each piece runs once: a piece that throws is logged and does not hold back the others or
        // come round again on the next tick.
        foreach (var work in _due)
        {
            try
            {
                work.Run();
            }
            catch (Exception e)
            {
                SocketLib.NetLog.Error(e.ToString());
            }
        }
        _due.Clear();
    }

    /// <summary>Ends every pending piece of work without running it.</summary>
    public void Stop()
    {
        List<Pending> dropped;
        lock (_gate)
        {
            _stopped = true;
            dropped = [.. _pending];
            _pending.Clear();
        }
        foreach (var work in dropped)
            work.Stopped?.Invoke();
    }

    private void Add(double seconds, Action run, Action? stopped, bool fromNow)
    {
        lock (_gate)
        {
            if (!_stopped)
            {
                _pending.Add(
                    new Pending(fromNow ? _clock + seconds : double.MinValue, run, stopped)
                );
                return;
            }
        }
        stopped?.Invoke();
    }

    private sealed record Pending(double Due, Action Run, Action? Stopped);
}

/// <summary>Ticks the web timers beside the timer service, and stops them when its scene goes away.</summary>
public sealed class NetTimerDriver : Component
{
    public NetTimerHost Timers { get; } = new();

    protected override void OnFrame() => Timers.Tick(Host.Time.FrameDelta);

    protected override void OnDestroyed() => Timers.Stop();
}
