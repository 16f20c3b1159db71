namespace Marrowfen.Engine;

/// <summary>
/// A <see cref="TimeProvider"/> on the engine's unscaled clock. Its timers fire on the main thread during
/// the frame phase, so timed streams run exactly when a stepped test says and may dispose themselves from
/// their own callback.
/// </summary>
public sealed class EngineClock : TimeProvider
{
    private const int MaxFiresPerFrame = 32;

    private readonly EngineTime _time;
    private readonly DateTimeOffset _startUtc;
    private readonly List<Timer> _timers = [];
    private readonly Lock _gate = new();

    internal EngineClock(EngineTime time, DateTimeOffset startUtc)
    {
        _time = time;
        _startUtc = startUtc;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Now.Ticks;

    /// <summary>The start time given by the host's wall clock, moved on by the engine's real time.</summary>
    public override DateTimeOffset GetUtcNow() => _startUtc + Now;

    /// <summary>Milliseconds since 1970 on this clock.</summary>
    public long UnixMilliseconds => GetUtcNow().ToUnixTimeMilliseconds();

    private TimeSpan Now => TimeSpan.FromSeconds(_time.UnscaledTime);

    public override ITimer CreateTimer(
        TimerCallback callback,
        object? state,
        TimeSpan dueTime,
        TimeSpan period
    )
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        lock (_gate)
            _timers.Add(timer);
        return timer;
    }

    internal void Fire()
    {
        int count;
        lock (_gate)
            count = _timers.Count;
        if (count == 0)
            return;
        var now = Now;
        var sawDisposed = false;
        for (var i = 0; i < count; i++)
        {
            Timer timer;
            lock (_gate)
                timer = _timers[i];
            if (timer.Disposed)
            {
                sawDisposed = true;
                continue;
            }
            // A repeating timer that fell behind (a slow frame, a stall) fires every period it owes, as a
            // timer on the wall clock would, up to a bound; one that changes or ends itself stops the catch-up.
            for (var owed = 0; owed < MaxFiresPerFrame; owed++)
            {
                if (timer.Disposed || timer.Due is not { } due || due > now)
                    break;
                timer.Due = timer.Period > TimeSpan.Zero ? due + timer.Period : null;
                try
                {
                    timer.Callback(timer.State);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        if (sawDisposed)
            lock (_gate)
                _timers.RemoveAll(static t => t.Disposed);
    }

    private sealed class Timer(EngineClock clock, TimerCallback callback, object? state) : ITimer
    {
        public TimerCallback Callback { get; } = callback;
        public object? State { get; } = state;
        public TimeSpan? Due;
        public TimeSpan Period;
        public bool Disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed)
                return false;
            Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.Now + dueTime;
            Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
            return true;
        }

        public void Dispose() => Disposed = true;

        public ValueTask DisposeAsync()
        {
            Disposed = true;
            return ValueTask.CompletedTask;
        }
    }
}
