/*
 * Turns the bytes of a WAVE file into an AudioClip of interleaved float samples, keeping the
 * file's own rate and channel count. Decode walks the chunks once, noting the format fields and a
 * slice of the sample bytes, and converts only after the walk, so the two chunks may come in
 * either order. Convert then applies one small reader per sample width. Unsupported or incomplete
 * input is reported as InvalidDataException, the type AudioSystem.LoadClip catches.
 */
using System.Buffers.Binary;

namespace Marrowfen.Engine.Audio;

/// <summary>Reads RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (
            file.Length < 12
            || !file[..4].SequenceEqual("RIFF"u8)
            || !file[8..12].SequenceEqual("WAVE"u8)
        )
            throw new InvalidDataException($"{name}: not a WAVE file");

        ushort format = 0,
            channels = 0,
            bits = 0;
        var rate = 0;
        var data = ReadOnlySpan<byte>.Empty;
        var haveFormat = false;
        // Kept apart from the slice because a data chunk of zero length still counts as present.
        var haveData = false;
        for (var at = 12; at + 8 <= file.Length; )
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            // The size is compared as unsigned before the cast, so a huge claimed size shrinks to
            // the bytes left instead of turning negative.
            var body = at + 8;
            // A truncated last chunk is read as far as it goes, as players of such files do.
            var length = (int)Math.Min(size, (uint)(file.Length - body));
            var chunk = file.Slice(body, length);
            if (id.SequenceEqual("fmt "u8) && length >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible tag only says that the real format code opens the field at offset
                // 24; a chunk too short for it keeps the tag and is refused below.
                if (format == FormatExtensible && length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = chunk;
                haveData = true;
            }
            // Chunks are padded to even length: a 5-byte body at 20 puts the next header at 26.
            at = body + length + (length & 1);
        }

        if (!haveFormat || !haveData)
            throw new InvalidDataException($"{name}: missing fmt or data chunk");
        if (channels is not (1 or 2) || rate <= 0)
            throw new InvalidDataException(
                $"{name}: {channels} channels at {rate} Hz not supported"
            );
        // Integers are divided by half their range, giving -1 up to just under 1. 24-bit bytes are
        // loaded into the top of an int and shifted back down to carry the sign, so FF FF FF
        // becomes -1, not 16777215.
        var samples = (format, bits) switch
        {
            (FormatPcm, 8) => Convert(data, 1, static b => (b[0] - 128) / 128f),
            (FormatPcm, 16) => Convert(
                data,
                2,
                static b => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f
            ),
            (FormatPcm, 24) => Convert(
                data,
                3,
                static b => ((b[2] << 24 | b[1] << 16 | b[0] << 8) >> 8) / 8388608f
            ),
            (FormatPcm, 32) => Convert(
                data,
                4,
                static b => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f
            ),
            (FormatFloat, 32) => Convert(
                data,
                4,
                static b => BinaryPrimitives.ReadSingleLittleEndian(b)
            ),
            _ => throw new InvalidDataException(
                $"{name}: format {format} with {bits} bits not supported"
            ),
        };
        // Drop a trailing half frame so every frame has all its channels.
        if (samples.Length % channels != 0)
            Array.Resize(ref samples, samples.Length - samples.Length % channels);
        return new AudioClip(name, rate, channels, samples);
    }

    private delegate float SampleReader(ReadOnlySpan<byte> bytes);

    private static float[] Convert(ReadOnlySpan<byte> data, int width, SampleReader read)
    {
        // Whole samples only: 7 bytes at width 2 give 3 samples.
        var samples = new float[data.Length / width];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = read(data.Slice(i * width, width));
        return samples;
    }
}
