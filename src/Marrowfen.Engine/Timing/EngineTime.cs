namespace Marrowfen.Engine;

/// <summary>
/// The engine's clock. It only moves when a frame runs, by the step the host is given, so a headless run
/// is exact and a windowed one follows the wall clock.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Seconds of scaled time between fixed steps.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>
    /// The game rules' frame: a rule that counts frames (a degree a frame, a tenth of the way a frame) counts
    /// game steps, which come 60 times a second of scaled time whatever the window draws.
    /// </summary>
    public const float GameStep = 1f / 60f;

    /// <summary>The most game steps one frame runs; a longer stall is dropped, as <see cref="MaxDelta"/> is.</summary>
    public const int MaxGameSteps = 20;

    private float _timeScale = 1f;

    /// <summary>
    /// Scaled seconds since the last frame; inside a fixed step, the fixed step length; inside a game step,
    /// the game step.
    /// </summary>
    public float Delta =>
        InFixedStep ? FixedDelta
        : InGameStep ? GameStep
        : FrameDelta;

    /// <summary>Scaled seconds since the last frame, whatever the phase.</summary>
    public float FrameDelta { get; private set; }

    public float UnscaledDelta { get; private set; }

    public float FixedDelta => FixedStep;

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Seconds since start on the host's real clock, whatever the time scale.</summary>
    public double RealTimeSinceStart => UnscaledTime;

    /// <summary>Scaled time of the fixed step being run, or of the last one.</summary>
    public double FixedTime { get; private set; }

    public bool InFixedStep { get; internal set; }

    public bool InGameStep { get; internal set; }

    /// <summary>Game steps run so far.</summary>
    public long GameStepCount { get; internal set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// The longest frame the windowed loop will run; the frame of a longer stall (a debugger, a dragged window)
    /// is cut to this, while the clocks still move on by all of it (<see cref="CatchUp"/>).
    /// </summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    /// <summary>0 pauses scaled time (fixed steps stop); 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || !float.IsFinite(value) ? 0f : value;
    }

    private double _fixedAccumulator;
    private double _stepAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDelta = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDelta = unscaledDelta * _timeScale;
        Time += FrameDelta;
        _fixedAccumulator += FrameDelta;
        _stepAccumulator += FrameDelta;
    }

    /// <summary>
    /// How many game steps this frame runs. The count is the nearest whole number of steps, the rest carried
    /// over, so frames of about a step each run one apiece rather than now none and now two.
    /// </summary>
    internal int TakeGameSteps()
    {
        const double step = 1.0 / 60.0;
        var steps = (int)Math.Floor(_stepAccumulator / step + 0.5);
        if (steps <= 0)
            return 0;
        if (steps > MaxGameSteps)
        {
            _stepAccumulator = 0;
            return MaxGameSteps;
        }
        _stepAccumulator -= steps * step;
        return steps;
    }

    /// <summary>
    /// Moves the clocks on by time that no frame runs (the cut-off part of a stall), so that timers and waits
    /// keep to the wall clock, and with it to the server's, while no step or delta jumps.
    /// </summary>
    internal void CatchUp(double unscaledSeconds)
    {
        if (!double.IsFinite(unscaledSeconds) || unscaledSeconds <= 0)
            return;
        UnscaledTime += unscaledSeconds;
        Time += unscaledSeconds * _timeScale;
    }

    /// <summary>Takes one fixed step off the accumulated time, if a whole step is due.</summary>
    internal bool TryTakeFixedStep()
    {
        // A small tolerance keeps 0.02 s frames from skipping a step to float rounding.
        if (_fixedAccumulator + 1e-6 < FixedStep)
            return false;
        _fixedAccumulator -= FixedStep;
        FixedTime += FixedStep;
        return true;
    }
}
