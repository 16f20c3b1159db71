namespace Marrowfen.Voice;

/// <summary>The one format voice travels in: mono, 48 kHz, 20-ms frames.</summary>
public static class VoiceFormat
{
    public const int SampleRate = 48000;
    public const int FrameMilliseconds = 20;
    public const int FrameSamples = SampleRate * FrameMilliseconds / 1000;
    public const int Bitrate = 24000;
}
