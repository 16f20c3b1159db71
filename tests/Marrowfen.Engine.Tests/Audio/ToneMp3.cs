namespace Marrowfen.Engine.Tests.Audio;

/// <summary>
/// Writes a small MPEG-1 Layer III stream at 44.1 kHz and 64 kbit/s whose spectrum the test chooses:
/// in every granule one spectral line of a channel is set, which the decoder turns into a steady tone
/// near (line + 0.5) × 44100 / 1152 Hz. Lines are coded in the count-one region with the fixed-length
/// quadruple table, so no Huffman table is needed, and without scale factors or a bit reservoir.
/// </summary>
internal static class ToneMp3
{
    public const int SampleRate = 44100;
    public const int FrameSamples = 1152;
    private const int FrameBytes = 144 * 64000 / SampleRate;

    /// <summary>The frequency a line sounds at.</summary>
    public static double FrequencyOf(int line) => (line + 0.5) * SampleRate / FrameSamples;

    /// <param name="lines">Per channel (one or two), the line that sounds, or null for silence.</param>
    public static byte[] Write(int frames, params int?[] lines)
    {
        var stereo = lines.Length == 2;
        using var file = new MemoryStream();
        for (var f = 0; f < frames; f++)
        {
            var main = new Bits();
            var lengths = new int[2, lines.Length];
            for (var granule = 0; granule < 2; granule++)
            for (var ch = 0; ch < lines.Length; ch++)
            {
                var start = main.Count;
                if (lines[ch] is { } line)
                    WriteLine(main, line);
                lengths[granule, ch] = main.Count - start;
            }

            var frame = new Bits();
            // Sync, MPEG-1, Layer III, no CRC; 64 kbit/s, 44.1 kHz, no padding; stereo or mono.
            frame.Write(0xFFF, 12);
            frame.Write(0b1_01_1, 4);
            frame.Write(0b0101_00_0_0, 8);
            frame.Write(stereo ? 0b00_00_0_0_00 : 0b11_00_0_0_00, 8);
            frame.Write(0, 9); // main data begins in this frame
            frame.Write(0, stereo ? 3 : 5);
            frame.Write(0, 4 * lines.Length); // no scale factor sharing
            for (var granule = 0; granule < 2; granule++)
            for (var ch = 0; ch < lines.Length; ch++)
            {
                frame.Write(lengths[granule, ch], 12);
                frame.Write(0, 9); // no big values: every line is in the count-one region
                frame.Write(200, 8); // global gain: a line of value 1 is 2^-2.5
                frame.Write(0, 4); // no scale factor bits
                frame.Write(0, 1); // long blocks
                frame.Write(0, 15 + 4 + 3);
                frame.Write(0, 2); // no pre-emphasis, fine scale factor steps
                frame.Write(1, 1); // quadruple table B
            }
            frame.Append(main);
            var bytes = frame.ToBytes();
            if (bytes.Length > FrameBytes)
                throw new InvalidOperationException("frame overflows");
            file.Write(bytes);
            file.Write(new byte[FrameBytes - bytes.Length]);
        }
        return file.ToArray();
    }

    // Quadruples up to the one holding the line; table B codes a quadruple vwxy as 15 - vwxy in four bits.
    private static void WriteLine(Bits bits, int line)
    {
        for (var quad = 0; quad <= line / 4; quad++)
        {
            var value = quad == line / 4 ? 8 >> (line % 4) : 0;
            bits.Write(15 - value, 4);
            if (value != 0)
                bits.Write(0, 1); // positive
        }
    }

    private sealed class Bits
    {
        private readonly List<bool> _bits = [];

        public int Count => _bits.Count;

        public void Write(int value, int width)
        {
            for (var i = width - 1; i >= 0; i--)
                _bits.Add(((value >> i) & 1) != 0);
        }

        public void Append(Bits other) => _bits.AddRange(other._bits);

        public byte[] ToBytes()
        {
            var bytes = new byte[(_bits.Count + 7) / 8];
            for (var i = 0; i < _bits.Count; i++)
                if (_bits[i])
                    bytes[i / 8] |= (byte)(0x80 >> (i % 8));
            return bytes;
        }
    }
}
