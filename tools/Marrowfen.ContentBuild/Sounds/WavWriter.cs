/*
 * Builds a whole WAV file in memory: Encode sizes one array, fills the 44-byte header at fixed
 * offsets, then writes the samples after it, each converted by ToPcm.
 */
using System.Buffers.Binary;

namespace Marrowfen.ContentBuild.Sounds;

/// <summary>Writes 16-bit PCM WAVE, mono or stereo.</summary>
public static class WavWriter
{
    public static byte[] Encode(Sound sound)
    {
        var channels = sound.Channels;
        var frames = sound.Left.Length;
        var dataBytes = frames * channels * 2;
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The size field leaves out the first 8 bytes of the file, hence 44 - 8 = 36 plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Wave.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Wave.Rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var at = 44;
        for (var i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[at..], ToPcm(sound.Left[i]));
            at += 2;
            // Stereo samples alternate left, right within a frame; Right must be at least as long
            // as Left, which sets the frame count.
            if (sound.Right is { } right)
            {
                BinaryPrimitives.WriteInt16LittleEndian(s[at..], ToPcm(right[i]));
                at += 2;
            }
        }
        return file;
    }

    /// <summary>
    /// Clamping first keeps loud samples from wrapping round in the cast; 1 becomes 32767 and -1
    /// becomes -32767.
    /// </summary>
    private static short ToPcm(float x) => (short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767);
}
