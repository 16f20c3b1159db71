namespace Marrowfen.Voice;

/// <summary>
/// Measures 20-ms frames and gates them. The level is 0 for anything under the gate and about 1 to 60 for
/// speech; it reports the loudest frame of the last half second, so a caller sampling twice a second never
/// misses a word. The gate stays open a little after the voice drops, so word endings are not clipped.
/// </summary>
public sealed class LevelMeter
{
    public const float GateDecibels = -45;
    public const int MaxLevel = 60;
    private const int HoldFrames = 500 / VoiceFormat.FrameMilliseconds;
    private const int HangoverFrames = 200 / VoiceFormat.FrameMilliseconds;

    private readonly int[] _recent = new int[HoldFrames];
    private int _next;
    private int _hangover;
    private volatile int _level;

    /// <summary>The held level; read from any thread.</summary>
    public int Level => _level;

    /// <summary>Whether the last frame measured passed the gate (or its hangover).</summary>
    public bool Open { get; private set; }

    /// <summary>Measures one frame; true when it should be sent.</summary>
    public bool Measure(ReadOnlySpan<float> frame)
    {
        var level = LevelOf(frame);
        if (level > 0)
        {
            _hangover = HangoverFrames;
            Open = true;
        }
        else
            Open = _hangover-- > 0;
        _hangover = Math.Max(_hangover, 0);
        _recent[_next] = level;
        _next = (_next + 1) % _recent.Length;
        var held = 0;
        foreach (var l in _recent)
            held = Math.Max(held, l);
        _level = held;
        return Open;
    }

    public void Reset()
    {
        Array.Clear(_recent);
        _hangover = 0;
        _level = 0;
        Open = false;
    }

    /// <summary>The level of one frame alone: 0 under the gate, else 1 (at the gate) to 60 (full scale).</summary>
    public static int LevelOf(ReadOnlySpan<float> frame)
    {
        if (frame.IsEmpty)
            return 0;
        double sum = 0;
        foreach (var s in frame)
            sum += s * s;
        var rms = Math.Sqrt(sum / frame.Length);
        if (rms <= 0)
            return 0;
        var decibels = 20 * Math.Log10(rms);
        if (decibels < GateDecibels)
            return 0;
        return Math.Clamp(
            1 + (int)((decibels - GateDecibels) * (MaxLevel - 1) / -GateDecibels),
            1,
            MaxLevel
        );
    }
}
