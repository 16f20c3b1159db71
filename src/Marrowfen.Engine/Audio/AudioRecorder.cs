namespace Marrowfen.Engine.Audio;

/// <summary>Keeps everything the mixer rendered, for tests and offline renders. Not for live play.</summary>
public sealed class AudioRecorder(int sampleRate)
{
    private readonly List<float> _samples = [];

    public int SampleRate { get; } = sampleRate;

    /// <summary>Interleaved stereo, as rendered.</summary>
    public IReadOnlyList<float> Samples => _samples;

    public int Frames => _samples.Count / 2;

    public void Append(ReadOnlySpan<float> interleavedStereo)
    {
        lock (_samples)
            _samples.AddRange(interleavedStereo);
    }

    /// <summary>The loudest absolute sample of either channel between two times, in seconds.</summary>
    public float Peak(double from, double to)
    {
        var start = Math.Clamp((int)(from * SampleRate) * 2, 0, _samples.Count);
        var end = Math.Clamp((int)(to * SampleRate) * 2, start, _samples.Count);
        var peak = 0f;
        for (var i = start; i < end; i++)
            peak = Math.Max(peak, Math.Abs(_samples[i]));
        return peak;
    }
}
