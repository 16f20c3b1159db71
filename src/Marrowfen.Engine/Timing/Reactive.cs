using R3;

namespace Marrowfen.Engine;

/// <summary>
/// Puts reactive streams on the engine's clock. Installed once per process: R3's default frame and time
/// providers forward to the host running on the calling thread, so <c>Observable.EveryUpdate()</c>,
/// <c>Observable.Timer</c> and <c>Observable.Interval</c> follow the engine (and each test's own host).
/// </summary>
public static class Reactive
{
    private static int s_installed;

    /// <summary>A stream that ticks once per fixed step of the current host.</summary>
    public static Observable<Unit> EveryFixedUpdate() =>
        Observable.EveryUpdate(EngineHost.Current.FixedFrames);

    /// <summary>
    /// A stream that ticks once per game step of the current host: the frame of a game rule that counts
    /// frames, 60 a second of scaled time however fast the window draws.
    /// </summary>
    public static Observable<Unit> EveryGameStep() =>
        Observable.EveryUpdate(EngineHost.Current.GameSteps);

    /// <summary>Ends a subscription or timer when <paramref name="owner"/> is destroyed.</summary>
    public static T BindTo<T>(this T disposable, EngineObject owner)
        where T : IDisposable
    {
        owner.Own(disposable);
        return disposable;
    }

    internal static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1)
            return;
        ObservableSystem.DefaultFrameProvider = new CurrentHostFrames();
        ObservableSystem.DefaultTimeProvider = new CurrentHostClock();
        ObservableSystem.RegisterUnhandledExceptionHandler(Log.Exception);
    }

    private sealed class CurrentHostFrames : FrameProvider
    {
        private static FrameProvider Target =>
            (FrameProvider?)EngineHost.CurrentOrNull?.Frames
            ?? throw new InvalidOperationException(
                "Frame streams need an engine host on this thread."
            );

        public override long GetFrameCount() => Target.GetFrameCount();

        public override void Register(IFrameRunnerWorkItem callback) => Target.Register(callback);
    }

    /// <summary>Off the main thread (no host there) timers fall back to the system clock.</summary>
    private sealed class CurrentHostClock : TimeProvider
    {
        private static TimeProvider Target =>
            (TimeProvider?)EngineHost.CurrentOrNull?.Clock ?? System;

        public override long TimestampFrequency => Target.TimestampFrequency;

        public override long GetTimestamp() => Target.GetTimestamp();

        public override DateTimeOffset GetUtcNow() => Target.GetUtcNow();

        public override ITimer CreateTimer(
            TimerCallback callback,
            object? state,
            TimeSpan dueTime,
            TimeSpan period
        ) => Target.CreateTimer(callback, state, dueTime, period);
    }
}
