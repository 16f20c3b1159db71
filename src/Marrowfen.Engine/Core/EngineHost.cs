using System.Diagnostics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine;

public sealed record EngineOptions
{
    /// <summary>Seed for <see cref="EngineHost.Random"/>; null picks one.</summary>
    public int? Seed { get; init; }

    /// <summary>The wall clock the windowed runner measures frames with.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Frames per second the windowed runner aims for.</summary>
    public int FrameCap { get; init; } = 60;

    /// <summary>
    /// A ceiling on the windowed runner's rate above whatever the game asks for (0 is none): a way to see the
    /// game on a slow machine. The game's rules run at their own rate all the same.
    /// </summary>
    public int FrameLimit { get; init; }
}

/// <summary>
/// The engine: its clock, input, scenes and the frame loop. A windowed program calls <see cref="Run"/>;
/// headless runs and tests call <see cref="RunFrame"/> with the step they want. Both run the same frame.
/// The host becomes <see cref="Current"/> on the thread that makes it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic]
    private static EngineHost? t_current;

    private readonly EngineOptions _options;

    // Set from other threads too (a termination signal).
    private volatile bool _quitRequested;

    public EngineHost(Devices devices, EngineOptions? options = null)
    {
        _options = options ?? new EngineOptions();
        TargetFrameRate = _options.FrameCap;
        Devices = devices;
        Random = _options.Seed is { } seed ? new Random(seed) : new Random();
        Lifecycle = new Lifecycle();
        Routines = new RoutineRunner(Time);
        Tweens = new Tweens.TweenRunner(Time);
        Scenes = new SceneDirector(Lifecycle);
        Templates = new Templates(this);
        UI = new UI.UISystem(this);
        Clock = new EngineClock(Time, _options.Clock.GetUtcNow());
        Frames = new EngineFrames(() => Time.FrameCount);
        FixedFrames = new EngineFrames(() => _fixedStepCount);
        GameSteps = new EngineFrames(() => Time.GameStepCount);
        t_current = this;
        Reactive.Install();
    }

    /// <summary>The host of this thread's game; nodes made without one fail.</summary>
    public static EngineHost Current =>
        t_current ?? throw new InvalidOperationException("No engine host runs on this thread.");

    public static EngineHost? CurrentOrNull => t_current;

    public Devices Devices { get; }
    public EngineTime Time { get; } = new();
    public Input Input { get; } = new();
    public SceneDirector Scenes { get; }

    /// <summary>Where file assets are read from; a folder now, packs once they are installed.</summary>
    public Assets.IAssetSource? Assets { get; set; }

    /// <summary>Work handed to the game thread from other threads; it runs at the start of the next frame.</summary>
    public MainThread MainThread { get; } = new();

    /// <summary>Canvases, their layout and pointer events.</summary>
    public UI.UISystem UI { get; }

    /// <summary>Static boxes, the character and casts.</summary>
    public Physics.PhysicsWorld Physics { get; } = new();

    /// <summary>Template builders by asset path.</summary>
    public Templates Templates { get; }

    /// <summary>The game's randomness; seeded through <see cref="EngineOptions.Seed"/> for repeatable runs.</summary>
    public Random Random { get; }

    /// <summary>The engine's unscaled clock as a <see cref="TimeProvider"/>; reactive timers use it.</summary>
    public EngineClock Clock { get; }

    /// <summary>Advanced once a frame, after the components' frame hooks.</summary>
    public EngineFrames Frames { get; }

    /// <summary>Advanced once per fixed step.</summary>
    public EngineFrames FixedFrames { get; }

    /// <summary>Advanced once per game step (<see cref="EngineTime.GameStep"/>), after the components' step hooks.</summary>
    public EngineFrames GameSteps { get; }

    private long _fixedStepCount;

    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }
    internal Tweens.TweenRunner Tweens { get; }

    private readonly List<Action> _drawing = [];
    private readonly List<Action> _frameFinished = [];

    /// <summary>Called once a frame after the late-frame phase; the renderer draws here.</summary>
    public event Action Drawing
    {
        add => _drawing.Add(value);
        remove => _drawing.Remove(value);
    }

    /// <summary>How long the last frame's drawing phase took on this thread, for the frame's own budget.</summary>
    public TimeSpan DrawingTime { get; private set; }

    /// <summary>Called at the very end of each frame, after destroys.</summary>
    public event Action FrameFinished
    {
        add => _frameFinished.Add(value);
        remove => _frameFinished.Remove(value);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        t_current = this;
        var outerContext = SynchronizationContext.Current;
        // Awaits inside frame code resume on this thread in a later frame, never on a pool thread.
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            Frame(unscaledDelta);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outerContext);
        }
    }

    /// <summary>When set, each phase of a frame is timed and its allocations counted (a developer switch).</summary>
    public FramePhases? Phases { get; set; }

    private void Frame(float unscaledDelta)
    {
        var phases = Phases;
        phases?.Begin();
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        MainThread.RunPosted();
        phases?.End(0);
        Scenes.CompleteRequests();
        Lifecycle.RunStarts();
        phases?.End(1);

        while (Time.TryTakeFixedStep())
        {
            Time.InFixedStep = true;
            _fixedStepCount++;
            Lifecycle.RunFixedStep();
            Physics.FixedStep(EngineTime.FixedStep);
            FixedFrames.Advance();
            Time.InFixedStep = false;
            Lifecycle.RunStarts();
        }
        phases?.End(2);

        UI.Update();
        phases?.End(3);
        RunGameSteps();
        phases?.End(4);
        Lifecycle.RunFrame();
        phases?.End(5);
        Routines.TickFrame();
        phases?.End(6);
        Clock.Fire();
        phases?.End(7);
        Frames.Advance();
        phases?.End(8);
        Tweens.Tick();
        phases?.End(9);
        Lifecycle.RunLateFrame();
        phases?.End(10);
        UI.Layout();
        phases?.End(11);
        var drawing = System.Diagnostics.Stopwatch.GetTimestamp();
        Guarded(_drawing);
        DrawingTime = System.Diagnostics.Stopwatch.GetElapsedTime(drawing);
        phases?.End(12);
        Lifecycle.RunFrameEnd();
        Routines.TickFrameEnd();
        phases?.End(13);
        Lifecycle.FlushDestroys();
        Guarded(_frameFinished);
        phases?.End(14);
    }

    private void RunGameSteps()
    {
        var steps = Time.TakeGameSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.InGameStep = true;
            Time.GameStepCount++;
            Input.BeginStep(i, steps);
            Lifecycle.RunGameStep();
            GameSteps.Advance();
            Time.InGameStep = false;
        }
        Input.EndSteps(steps);
    }

    /// <summary>Runs one frame of a sixtieth of a second.</summary>
    public void Step() => RunFrame(1f / 60f);

    /// <summary>Runs frames of <paramref name="frameDelta"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameDelta = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / frameDelta - 1e-4f);
        for (var i = 0; i < frames; i++)
            RunFrame(frameDelta);
    }

    /// <summary>Makes <see cref="Run"/> return after the current frame.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>The most frames a second <see cref="Run"/> draws; starts at the options' cap.</summary>
    public int TargetFrameRate { get; set; }

    private int DrawnRate =>
        _options.FrameLimit > 0 && (TargetFrameRate <= 0 || _options.FrameLimit < TargetFrameRate)
            ? _options.FrameLimit
            : TargetFrameRate;

    /// <summary>
    /// The windowed loop: reads the window's events, runs a frame of the measured length, shows it, and
    /// waits out the rest of the frame budget. Returns when the window is closed or <see cref="Quit"/> is called.
    /// </summary>
    public void Run()
    {
        var window =
            Devices.Window
            ?? throw new InvalidOperationException(
                "Run needs a window; step headless runs with RunFrame."
            );
        var clock = _options.Clock;
        var last = clock.GetTimestamp();
        while (!_quitRequested && window.PumpEvents(Input))
        {
            var budget = TimeSpan.FromSeconds(1.0 / Math.Max(1, DrawnRate));
            var start = clock.GetTimestamp();
            var elapsed = clock.GetElapsedTime(last, start).TotalSeconds;
            var delta = Math.Min(elapsed, Time.MaxDelta);
            Time.CatchUp(elapsed - delta);
            RunFrame((float)delta);
            last = start;
            window.Present();
            var spare = budget - clock.GetElapsedTime(start);
            if (spare > TimeSpan.Zero)
                Thread.Sleep(spare);
        }
    }

    // A list rather than a multicast delegate: calling it each frame allocates nothing.
    private static void Guarded(List<Action> handlers)
    {
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    public void Dispose()
    {
        if (t_current == this)
            t_current = null;
    }
}
