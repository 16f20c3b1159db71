using System.Diagnostics;

namespace Marrowfen.Engine.Graphics;

/// <summary>
/// Where a frame's drawing goes, for profiling: at every boundary between sections the device is made to
/// finish its queued work, so each section is charged what it issued and what the device then did for it.
/// Sections nest; time spent in an inner one is not the outer one's. The waits slow the frame down, so the
/// figures tell the parts apart and are not the frame's time.
/// </summary>
public sealed class PassTimes(IGraphicsDevice device)
{
    private readonly Dictionary<string, (long Ticks, int Calls)> _sections = new(
        StringComparer.Ordinal
    );
    private readonly Stack<string> _open = new();
    private long _mark;
    private int _frames;

    public int Frames => _frames;

    /// <summary>Starts a section inside the current one; it is reported under the path of both.</summary>
    public void Enter(string name)
    {
        Charge();
        if (_open.TryPeek(out var outer))
            name = $"{outer} / {name}";
        _open.Push(name);
        var (ticks, calls) = _sections.GetValueOrDefault(name);
        _sections[name] = (ticks, calls + 1);
    }

    /// <summary>Ends the innermost section; the enclosing one goes on.</summary>
    public void Leave()
    {
        Charge();
        if (_open.Count > 0)
            _open.Pop();
    }

    /// <summary>Counts a frame; sections still open are charged up to here.</summary>
    public void EndFrame()
    {
        Charge();
        _frames++;
    }

    public void Clear()
    {
        _sections.Clear();
        _frames = 0;
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Each section's mean time and entries per frame, the slowest first.</summary>
    public IReadOnlyList<(string Name, double MsPerFrame, double CallsPerFrame)> Report()
    {
        var frames = Math.Max(1, _frames);
        return _sections
            .Select(s =>
                (
                    s.Key,
                    Stopwatch.GetElapsedTime(0, s.Value.Ticks).TotalMilliseconds / frames,
                    s.Value.Calls / (double)frames
                )
            )
            .OrderByDescending(s => s.Item2)
            .ToList();
    }

    private void Charge()
    {
        device.Finish();
        var now = Stopwatch.GetTimestamp();
        if (_open.TryPeek(out var current) && _mark != 0)
        {
            var (ticks, calls) = _sections[current];
            _sections[current] = (ticks + now - _mark, calls);
        }
        _mark = now;
    }
}
