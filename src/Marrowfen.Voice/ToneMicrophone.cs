using Marrowfen.Engine.Platform;

namespace Marrowfen.Voice;

/// <summary>
/// A microphone that hears a steady sine, for checks and measurements without a sound card. Nothing is
/// captured until <see cref="Produce"/> is called, so the caller decides how much time passes.
/// </summary>
public sealed class ToneMicrophone(float frequency, float amplitude = 0.3f, int sampleRate = 48000)
    : IAudioInput
{
    private readonly Lock _gate = new();
    private AudioCaptured? _captured;
    private float[] _block = [];
    private long _position;

    public int SampleRate { get; } = sampleRate;
    public float Frequency { get; } = frequency;

    /// <summary>While set, the microphone hears silence (the speaker stopped talking).</summary>
    public bool Silent { get; set; }

    public bool IsStarted => _captured is not null;

    public void Start(AudioCaptured captured)
    {
        lock (_gate)
            _captured = captured;
    }

    public void Stop()
    {
        lock (_gate)
            _captured = null;
    }

    /// <summary>Captures the next <paramref name="samples"/> samples; the tone's phase runs on even when stopped.</summary>
    public void Produce(int samples)
    {
        lock (_gate)
        {
            if (_block.Length < samples)
                _block = new float[samples];
            var block = _block.AsSpan(0, samples);
            for (var i = 0; i < samples; i++)
            {
                var t = (double)(_position + i) / SampleRate;
                block[i] = Silent ? 0 : (float)(amplitude * Math.Sin(2 * Math.PI * Frequency * t));
            }
            _position += samples;
            _captured?.Invoke(block);
        }
    }

    public void Dispose() => Stop();
}
