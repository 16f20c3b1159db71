namespace Marrowfen.Engine.Audio;

/// <summary>
/// Decoded sound: float samples, mono or interleaved stereo, at the rate it was recorded.
/// Immutable once made, so the mixer thread may read it while the game holds it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        Frames = samples.Length / channels;
    }

    /// <summary>The file name without folder or extension, as callers compare it.</summary>
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Loads a WAV or MP3 file; the clip's name is the file name without extension.</summary>
    public static AudioClip Load(string path) => Decode(path, File.ReadAllBytes(path));

    /// <summary>
    /// Decodes a file's bytes by its extension: ".mp3" as MPEG audio, anything else as WAVE.
    /// Throws <see cref="InvalidDataException"/> when the bytes are not that kind of file.
    /// </summary>
    public static AudioClip Decode(string fileName, byte[] bytes)
    {
        var name = Path.GetFileNameWithoutExtension(fileName);
        return Path.GetExtension(fileName).Equals(".mp3", StringComparison.OrdinalIgnoreCase)
            ? Mp3Decoder.Decode(name, bytes)
            : WavDecoder.Decode(name, bytes);
    }
}
