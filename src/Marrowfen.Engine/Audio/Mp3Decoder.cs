using NLayer;

namespace Marrowfen.Engine.Audio;

/// <summary>Reads MPEG audio files (".mp3"), mono or stereo, into a clip at the file's own rate.</summary>
public static class Mp3Decoder
{
    // Ten minutes of stereo at 48 kHz: far beyond any clip of ours, and it bounds what a damaged file can claim.
    private const int MaxSamples = 48000 * 2 * 600;

    public static AudioClip Decode(string name, byte[] file)
    {
        try
        {
            using var mpeg = new MpegFile(new MemoryStream(file, writable: false));
            if (mpeg.Channels is not (1 or 2) || mpeg.SampleRate <= 0)
                throw new InvalidDataException(
                    $"{name}: {mpeg.Channels} channels at {mpeg.SampleRate} Hz not supported"
                );
            var samples = ReadAll(name, mpeg);
            if (samples.Length == 0)
                throw new InvalidDataException($"{name}: no audio frames");
            return new AudioClip(name, mpeg.SampleRate, mpeg.Channels, samples);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // The decoder reports damage with assorted exception types; callers expect one.
            throw new InvalidDataException(
                $"{name}: not a readable MPEG audio file ({e.Message})",
                e
            );
        }
    }

    private static float[] ReadAll(string name, MpegFile mpeg)
    {
        var samples = new List<float>();
        // A multiple of both channel counts and of a frame's output, so no read splits a sample frame.
        var buffer = new float[1152 * 2 * 4];
        for (int read; (read = mpeg.ReadSamples(buffer, 0, buffer.Length)) > 0; )
        {
            if (samples.Count + read > MaxSamples)
                throw new InvalidDataException($"{name}: longer than ten minutes");
            samples.AddRange(buffer.AsSpan(0, read));
        }
        if (samples.Count % mpeg.Channels != 0)
            samples.RemoveRange(
                samples.Count - samples.Count % mpeg.Channels,
                samples.Count % mpeg.Channels
            );
        return [.. samples];
    }
}
