/*
 * Builds small RIFF files in memory and checks the levels, channel count and rate that WavDecoder
 * reads from them. Wave writes the container, and the rows of Formats carry the same four levels
 * in different encodings, so one expected array serves them all. The other tests cover input that
 * must be refused and a file cut short.
 */
using System.Buffers.Binary;
using Marrowfen.Engine.Audio;

namespace Marrowfen.Engine.Tests.Audio;

public class WavDecoderTests
{
    /// <summary>A minimal file with one format chunk, an unknown chunk the reader must skip, and the data.</summary>
    private static byte[] Wave(ushort format, ushort channels, int rate, ushort bits, byte[] data)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size is left at 0, so these files decode only if the reader does not bound
        // itself by it.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write("LIST"u8);
        // The chunk declares 3 bytes but 4 are written, since RIFF pads odd chunks to an even
        // length. A reader that skipped just 3 would look for the next chunk one byte early.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return stream.ToArray();
    }

    /// <summary>
    /// Each row holds 0, 0.5, -0.5 and -1 as two stereo frames. Eight-bit samples are unsigned
    /// around 0x80, so 0xC0 is (192 - 128) / 128 = 0.5; the wider ones are signed and
    /// little-endian.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[]> Formats =>
        new()
        {
            { 1, 8, [0x80, 0xC0, 0x40, 0x00] },
            { 1, 16, [0x00, 0x00, 0x00, 0x40, 0x00, 0xC0, 0x00, 0x80] },
            { 1, 24, [0, 0, 0, 0, 0, 0x40, 0, 0, 0xC0, 0, 0, 0x80] },
            { 3, 32, Floats(0, 0.5f, -0.5f, -1) },
        };

    private static byte[] Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_sample_format_decodes_to_the_same_levels(
        ushort format,
        ushort bits,
        byte[] data
    )
    {
        var clip = WavDecoder.Decode("Task_02_di", Wave(format, 2, 44100, bits, data));

        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.Frames);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal([0f, 0.5f, -0.5f, -1f], clip.Samples.ToArray());
    }

    /// <summary>
    /// The second case has valid RIFF and WAVE marks but no format chunk before its data.
    /// </summary>
    [Theory]
    [InlineData("not a wave file at all")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0")]
    public void A_file_that_is_not_a_wave_is_refused(string content) =>
        Assert.Throws<InvalidDataException>(() =>
            WavDecoder.Decode("broken", System.Text.Encoding.ASCII.GetBytes(content))
        );

    [Fact]
    public void A_truncated_data_chunk_plays_what_is_there()
    {
        var file = Wave(1, 1, 48000, 16, [0x00, 0x40, 0x00, 0xC0, 0x00, 0x40]);
        // The header still promises 6 bytes while 4 remain, which makes two 16-bit samples instead
        // of three.
        var clip = WavDecoder.Decode("cut", file.AsSpan(0, file.Length - 2));
        Assert.Equal([0.5f, -0.5f], clip.Samples.ToArray());
    }
}
