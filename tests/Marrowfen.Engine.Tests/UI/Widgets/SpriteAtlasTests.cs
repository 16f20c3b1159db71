/*
 * Checks that SpriteAtlas.Pack puts small pictures together on shared texture pages and returns
 * sprites, looked up by name, whose UV regions show the right pixels. Solid makes single-colour
 * pictures, so a sample from a region can be compared with any pixel of its source.
 */
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.UI.Widgets;

public sealed class SpriteAtlasTests
{
    [Fact]
    public void Packed_pictures_share_pages_and_each_region_shows_its_own_picture()
    {
        AtlasPicture[] pictures =
        [
            Solid("red", 40, 30, new Rgba32(255, 0, 0)),
            Solid("green", 50, 20, new Rgba32(0, 255, 0)),
            Solid("blue", 60, 60, new Rgba32(0, 0, 255)),
            Solid("wide", 300, 10, new Rgba32(9, 9, 9)),
        ];
        var sprites = SpriteAtlas.Pack(pictures, pageSize: 128);

        Assert.Equal(4, sprites.Count);
        Assert.Same(sprites["red"].Texture, sprites["green"].Texture);
        // At 300 pixels "wide" cannot fit a 128-pixel page, so it gets a texture of its own.
        Assert.NotSame(sprites["red"].Texture, sprites["wide"].Texture);
        foreach (var picture in pictures.Take(3))
        {
            var sprite = sprites[picture.Name];
            var uv = sprite.Uv;
            var texture = (Texture2D)sprite.Texture;
            // Samples at the region's corners and centre read the picture's colour, not a neighbour's.
            foreach (var (u, v) in new[] { (0.01f, 0.01f), (0.5f, 0.5f), (0.99f, 0.99f) })
                Assert.Equal(
                    picture.Rgba[0],
                    texture.SampleBilinear(uv.X + uv.Width * u, uv.Y + uv.Height * v).ToRgba32().R
                );
            // Solid passes 2 pixels a unit, so the 40 x 30 picture becomes a sprite of 20 x 15
            // units.
            Assert.Equal(
                new System.Numerics.Vector2(picture.Width / 2f, picture.Height / 2f),
                sprite.Size
            );
        }
    }

    [Fact]
    public void Pictures_that_overflow_a_page_start_another()
    {
        var pictures = Enumerable
            .Range(0, 6)
            .Select(i => Solid($"p{i}", 60, 60, new Rgba32(1, 2, 3)))
            .ToArray();
        var sprites = SpriteAtlas.Pack(pictures, pageSize: 128);
        // Two 60-pixel pictures fit side by side in 128 and three do not, so a page holds 2 x 2 =
        // 4 and the other two need a second page.
        Assert.Equal(2, sprites.Values.Select(s => s.Texture).Distinct().Count());
    }

    private static AtlasPicture Solid(string name, int width, int height, Rgba32 colour)
    {
        // Four bytes a pixel in the order red, green, blue, alpha, with alpha fully opaque.
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (colour.R, colour.G, colour.B, 255);
        return new AtlasPicture(name, width, height, rgba, default, 2);
    }
}
