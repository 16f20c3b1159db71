namespace Marrowfen.Engine;

/// <summary>
/// The engine's clock. It only moves when a frame runs, by the step the host is given, so a headless run
/// is exact and a windowed one follows the wall clock.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Seconds of scaled time between fixed steps.</summary>
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the last frame; inside a fixed step, the fixed step length.</summary>
    public float Delta => InFixedStep ? FixedDelta : FrameDelta;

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

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The longest frame the windowed loop will run; a longer stall (a debugger, a dragged window) is dropped.</summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    /// <summary>0 pauses scaled time (fixed steps stop); 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || !float.IsFinite(value) ? 0f : value;
    }

    private double _fixedAccumulator;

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
