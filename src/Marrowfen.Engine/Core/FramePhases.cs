using System.Diagnostics;

namespace Marrowfen.Engine;

/// <summary>
/// Where a frame's time and allocations go, phase by phase, for profiling: set on
/// <see cref="EngineHost.Phases"/> and read after the frames of interest. Each phase keeps its total,
/// its slowest frame and the bytes the main thread allocated in it.
/// </summary>
public sealed class FramePhases
{
    public static readonly string[] Names =
    [
        "posted work",
        "scene loads and starts",
        "fixed steps",
        "UI events",
        "game steps",
        "frame hooks",
        "routines",
        "timers",
        "frame streams",
        "tweens",
        "late-frame hooks",
        "layout",
        "drawing",
        "frame-end hooks and routines",
        "destroys and frame end",
    ];

    private readonly long[] _ticks = new long[Names.Length];
    private readonly long[] _slowest = new long[Names.Length];
    private readonly long[] _bytes = new long[Names.Length];
    private long _mark;
    private long _markBytes;

    public int Frames { get; private set; }

    internal void Begin()
    {
        _mark = Stopwatch.GetTimestamp();
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void End(int phase)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var took = now - _mark;
        _ticks[phase] += took;
        _slowest[phase] = Math.Max(_slowest[phase], took);
        _bytes[phase] += bytes - _markBytes;
        (_mark, _markBytes) = (now, bytes);
        if (phase == Names.Length - 1)
            Frames++;
    }

    /// <summary>Each phase's mean and slowest time in milliseconds and its mean bytes a frame.</summary>
    public IEnumerable<(
        string Phase,
        double MeanMs,
        double SlowestMs,
        double BytesPerFrame
    )> Report()
    {
        var frames = Math.Max(1, Frames);
        for (var i = 0; i < Names.Length; i++)
            yield return (
                Names[i],
                Stopwatch.GetElapsedTime(0, _ticks[i]).TotalMilliseconds / frames,
                Stopwatch.GetElapsedTime(0, _slowest[i]).TotalMilliseconds,
                _bytes[i] / (double)frames
            );
    }
}
