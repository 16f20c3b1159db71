/*
 * Checks Texture2D: decoding and encoding, sampling, and when pixels are held in memory. A texture
 * here is either filled by SetPixel, decoded from picture bytes, or given a function that makes
 * its pixels. The last two get their pixels when read and can drop them again through
 * ReleasePixels, because they can be produced a second time; a write ends that, since the edit
 * exists nowhere else.
 */
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.Tests.Graphics;

public class TextureTests
{
    /// <summary>
    /// The rows are no bytes, a PNG signature with a cut-off body, a JPEG start marker followed by
    /// junk, and plain text. Failure is reported as null.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'h', (byte)'i' })]
    public void Bad_picture_bytes_give_no_texture_and_never_throw(byte[] bytes)
    {
        Assert.Null(Texture2D.Decode(bytes));
    }

    [Fact]
    public void A_png_round_trips_its_pixels_and_alpha()
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixel(0, 0, new Rgba32(10, 20, 30, 255));
        // Opposite corners of a 3 by 2 picture would expose swapped or flipped axes, and exact
        // colours at alpha 128 show that they are not multiplied by alpha on the way.
        texture.SetPixel(2, 1, new Rgba32(200, 100, 50, 128));

        var back = Texture2D.Decode(texture.EncodePng());

        Assert.NotNull(back);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(new Rgba32(10, 20, 30, 255), back.GetPixel(0, 0));
        Assert.Equal(new Rgba32(200, 100, 50, 128), back.GetPixel(2, 1));
    }

    [Fact]
    public void Bilinear_sampling_blends_neighbours_with_v_up()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, new Rgba32(0, 0, 0, 255));
        texture.SetPixel(1, 0, new Rgba32(255, 0, 0, 255));

        // The middle lies between the two texel centres, so black and red mix equally to 0.5.
        Assert.Equal(0.5f, texture.SampleBilinear(0.5f, 0.5f).R, 2);
        // The left edge lies before the first texel's centre and stays black, so sampling clamps
        // there and does not wrap round to the red texel.
        Assert.Equal(0f, texture.SampleBilinear(0f, 0.5f).R, 2);
    }

    // Left half red, right half green, as a PNG file's bytes.
    private static byte[] HalvesPng(int width = 4, int height = 2)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            texture.SetPixel(x, y, x < width / 2 ? new(255, 0, 0, 255) : new(0, 255, 0, 255));
        return texture.EncodePng();
    }

    [Fact]
    public void A_picture_from_a_file_decodes_when_read_and_lets_go_of_its_pixels_until_written()
    {
        var png = HalvesPng();
        var picture = Texture2D.Decode(png)!;

        Assert.Equal((4, 2), (picture.Width, picture.Height));
        // Decoding learns the size without keeping pixels, so the memory counted is that of the
        // encoded bytes.
        Assert.False(picture.HasPixelsInMemory);
        Assert.Equal(png.Length, picture.MemoryBytes);

        Assert.Equal(new Rgba32(0, 255, 0, 255), picture.GetPixel(3, 1));
        Assert.True(picture.HasPixelsInMemory);
        // True means the pixels were dropped; the next read decodes the bytes again.
        Assert.True(picture.ReleasePixels());
        Assert.False(picture.HasPixelsInMemory);
        Assert.Equal(new Rgba32(255, 0, 0, 255), picture.GetPixel(0, 0));

        // Once written to, the pixels are the only copy: kept, with the edit.
        picture.SetPixel(0, 0, new Rgba32(1, 2, 3, 4));
        Assert.False(picture.ReleasePixels());
        Assert.Equal(new Rgba32(1, 2, 3, 4), picture.GetPixel(0, 0));
        // Four bytes for each of 4 by 2 pixels, 32 in all; the encoded bytes no longer count.
        Assert.Equal(4 * 2 * 4, picture.MemoryBytes);
    }

    [Fact]
    public void A_made_picture_is_made_when_read_let_go_after_and_made_again_until_written()
    {
        var halves = Texture2D.Decode(HalvesPng())!;
        // Counts the maker's runs. Reading into the buffer, reading (3, 1), and reading (0, 0)
        // after the release each need one, which makes three. The write that follows adds none,
        // because the last read left the pixels in memory.
        var makes = 0;
        var picture = Texture2D.Made(
            4,
            2,
            () =>
            {
                makes++;
                return halves.ReadPixels().ToArray();
            }
        );

        Assert.Equal((0, 0L), (makes, picture.MemoryBytes));
        // As a device uploads it: made straight into the buffer, nothing kept.
        var upload = new byte[4 * 2 * 4];
        picture.ReadPixels(upload);
        Assert.Equal(halves.ReadPixels().ToArray(), upload);
        Assert.False(picture.HasPixelsInMemory);

        Assert.Equal(new Rgba32(0, 255, 0, 255), picture.GetPixel(3, 1));
        Assert.True(picture.ReleasePixels());
        Assert.Equal(0, picture.MemoryBytes);
        Assert.Equal(new Rgba32(255, 0, 0, 255), picture.GetPixel(0, 0));
        Assert.Equal(3, makes);

        picture.SetPixel(0, 0, new Rgba32(1, 2, 3, 4));
        Assert.False(picture.ReleasePixels());
        Assert.Equal(new Rgba32(1, 2, 3, 4), picture.GetPixel(0, 0));
        Assert.Equal(3, makes);
    }

    [Fact]
    public void A_picture_whose_body_is_not_a_picture_reads_as_clear()
    {
        var png = HalvesPng(64, 64);
        // A picture of 64 by 64 gives a file long enough to spoil 64 bytes in its middle. The
        // header stays whole, so Decode still returns a texture and the damage shows when pixels
        // are read.
        png.AsSpan(png.Length / 2, 64).Fill(0x5A);

        var picture = Texture2D.Decode(png)!;

        Assert.Equal(new Rgba32(0, 0, 0, 0), picture.GetPixel(63, 63));
        Assert.False(picture.ReleasePixels());
    }
}
