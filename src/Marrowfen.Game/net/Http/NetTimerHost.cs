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

    public static NetTimerHost Current { get; set; } = new();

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
                if (_pending[i].Due > _clock)
                {
                    i++;
                    continue;
                }
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        foreach (var work in _due)
            work.Run();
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
