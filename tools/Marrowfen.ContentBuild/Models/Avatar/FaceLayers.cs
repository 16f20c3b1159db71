/*
 * Holds named recipes that paint face-layer pictures, and the colours and pupil shapes for eye
 * items. Looking up a recipe paints nothing; calling it with a sex opens a transparent face-sized
 * canvas through Layer, runs one or more painters on it and returns a new bitmap. Because the
 * painters use FaceArt's mapping, an uncropped layer lines up with the bare face at offset zero.
 * Crop comes after painting, and its offset must stay with the image or the feature loses its
 * place. Paint on the lids goes through LidPx, while strokes on the skin above the eyes follow the
 * curve of EyeTop and EyeArc.
 */
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// Face-layer pictures (make-up, brows, lids, lashes, beards, the mouth colour) and pupils. Layers are
/// painted face-sized and light, since the item colour tints them; the build crops them to what they
/// cover and writes the crop's position as the layer's offset.
/// </summary>
public static class FaceLayers
{
    /// <summary>
    /// A recipe that ignores its argument gives both sexes the same picture; only the soft brows
    /// and soft lashes depend on it. White paint takes on the item's tint fully, while recipes with
    /// a colour of their own have it multiplied by the tint.
    /// </summary>
    public static readonly Dictionary<string, Func<AvatarSex, SKBitmap>> Recipes = new()
    {
        ["brow_soft"] = s =>
            Layer(c =>
                FaceArt.Brows(
                    c,
                    SKColors.White,
                    s == AvatarSex.Girl ? 9 : 14,
                    s == AvatarSex.Girl ? 3.2f : 1.6f
                )
            ),
        ["brow_bushy"] = _ => Layer(c => FaceArt.Brows(c, SKColors.White, 20, 1.5f)),
        ["brow_angry"] = _ =>
            Layer(c => FaceArt.Brows(c, SKColors.White, 13, 0, lift: 1, tilt: -7)),
        ["brow_worried"] = _ =>
            Layer(c => FaceArt.Brows(c, SKColors.White, 11, 1, lift: 1, tilt: 6)),
        ["brow_dots"] = _ => Layer(BrowDots),
        ["lid_soft"] = _ => Layer(c => Shadow(c, new SKColor(236, 150, 140, 110))),
        ["lid_glow"] = _ => Layer(Glow),
        ["lid_liner"] = _ => Layer(Liner),
        ["lid_sparkle"] = _ => Layer(Sparkle),
        ["lash_soft"] = s => Layer(c => FaceArt.Lashes(c, s, SKColors.White)),
        ["lash_long"] = _ => Layer(c => Strands(c, count: 4, length: 7, outerOnly: true)),
        ["lash_flutter"] = _ => Layer(Flutter),
        ["lash_bold"] = _ => Layer(c => Strands(c, count: 7, length: 6.5f, outerOnly: false)),
        ["makeup_freckles"] = _ => Layer(Freckles),
        ["makeup_blush"] = _ => Layer(c => FaceArt.Blush(c, 0.85f, new SKColor(244, 96, 120))),
        ["makeup_hearts"] = _ => Layer(c => Stickers(c, heart: true)),
        ["makeup_star"] = _ => Layer(c => Stickers(c, heart: false)),
        ["beard_stubble"] = _ => Layer(Stubble),
        ["beard_moustache"] = _ => Layer(Moustache),
        ["beard_goatee"] = _ => Layer(Goatee),
        ["beard_full"] = _ =>
            Layer(c =>
            {
                // The three painters share one canvas, so the full beard comes out as a single
                // layer with a single offset.
                Stubble(c);
                Moustache(c);
                Goatee(c);
            }),
    };

    /// <summary>
    /// The third value must match a case in FaceArt.Eye; an unmatched name is drawn as the round
    /// pupil without an error.
    /// </summary>
    public static readonly Dictionary<string, (SKColor Iris, SKColor Rim, string Pupil)> Pupils =
        new()
        {
            ["eye_brown"] = (new SKColor(140, 86, 52), new SKColor(64, 36, 24), "round"),
            ["eye_blue"] = (new SKColor(70, 130, 210), new SKColor(30, 52, 110), "ripple"),
            ["eye_green"] = (new SKColor(80, 170, 120), new SKColor(24, 80, 60), "star"),
            ["eye_heart"] = (new SKColor(236, 110, 150), new SKColor(130, 40, 80), "heart"),
            ["eye_cat"] = (new SKColor(222, 170, 60), new SKColor(120, 80, 20), "slit"),
        };

    /// <summary>The mouth colour layer of a sex: the lips, face-sized, tinted by the chosen mouth colour.</summary>
    public static SKBitmap MouthLayer(AvatarSex sex) =>
        Layer(c =>
        {
            // White lets the tint set the hue, and the alpha sets how strongly it covers: about 82
            // percent for the girl and 59 percent otherwise, so the mouth painted on the face
            // still shows through.
            using var lip = new SKPaint
            {
                IsAntialias = true,
                Color = new SKColor(255, 255, 255, sex == AvatarSex.Girl ? (byte)210 : (byte)150),
            };
            using var path = new SKPathBuilder();
            // Slightly larger than the opening in FaceArt.Mouth, reaching theta 11 instead of 10
            // and phi 135.8 instead of 133.6, so the colour overlaps the mouth's edge. The last
            // curve ends at the starting point, which closes the shape.
            path.MoveTo(FaceArt.Px(-11, 124.2f));
            path.QuadTo(FaceArt.Px(0, 122.6f), FaceArt.Px(11, 124.2f));
            path.QuadTo(FaceArt.Px(5.5f, 135.6f), FaceArt.Px(0, 135.8f));
            path.QuadTo(FaceArt.Px(-5.5f, 135.6f), FaceArt.Px(-11, 124.2f));
            c.DrawPath(path.Snapshot(), lip);
        });

    /// <summary>
    /// The painter gets a canvas that is valid only during the call and must not keep it. The
    /// returned bitmap belongs to the caller.
    /// </summary>
    public static SKBitmap Layer(Action<SKCanvas> paint)
    {
        var bitmap = new SKBitmap(
            FaceArt.FaceSize,
            FaceArt.FaceSize,
            SKColorType.Rgba8888,
            SKAlphaType.Unpremul
        );
        using var canvas = new SKCanvas(bitmap);
        // The background must be fully transparent, because Crop takes every pixel with some alpha
        // as painted.
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Crops a layer to its painted pixels with a transparent border; returns the crop and its offset.</summary>
    public static (SKBitmap Image, SKPointI Offset) Crop(SKBitmap layer, int border = 2)
    {
        // The bounds start inside out, so the first painted pixel sets all four, and a maxX still
        // at -1 after the scan means that nothing was painted.
        int minX = layer.Width,
            minY = layer.Height,
            maxX = -1,
            maxY = -1;
        for (var y = 0; y < layer.Height; y++)
        {
            for (var x = 0; x < layer.Width; x++)
            {
                // Even an alpha of 1 counts, so the faint antialiased rim of a shape stays inside
                // the crop.
                if (layer.GetPixel(x, y).Alpha == 0)
                    continue;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }
        }
        // An empty layer gives a small 4 by 4 bitmap at offset zero; otherwise the size worked out
        // below would not be positive.
        if (maxX < 0)
            return (
                new SKBitmap(4, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul),
                new SKPointI(0, 0)
            );
        // The border is cut short at the layer's edge. With a border of 2, paint from x 100 to 199
        // gives 98 to 201, a crop 104 wide at offset 98, while paint starting at x 1 gets a left
        // border of only one pixel.
        minX = Math.Max(0, minX - border);
        minY = Math.Max(0, minY - border);
        maxX = Math.Min(layer.Width - 1, maxX + border);
        maxY = Math.Min(layer.Height - 1, maxY + border);
        var crop = new SKBitmap(
            maxX - minX + 1,
            maxY - minY + 1,
            SKColorType.Rgba8888,
            SKAlphaType.Unpremul
        );
        // The subset shares the layer's pixels, so the copy returned below is what gives the crop
        // its own memory, independent of the layer. The layer itself is not disposed here.
        layer.ExtractSubset(crop, SKRectI.Create(minX, minY, crop.Width, crop.Height));
        return (crop.Copy(), new SKPointI(minX, minY));
    }

    /// <summary>
    /// Fades downwards on each lid, from alpha 0 at lid fraction 0.15 to the colour's full alpha at
    /// the bottom of the band, where the lashes are. At size 1 the band is 0.7 × 0.085 × 1024,
    /// about 61 pixels high.
    /// </summary>
    private static void Shadow(SKCanvas c, SKColor colour, float size = 1)
    {
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            var r = SKRect.Create(
                FaceArt.LidPx(side, 0, 0.15f),
                new SKSize(0.4f * FaceArt.FaceSize, 0.085f * FaceArt.FaceSize * 0.7f * size)
            );
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(
                    new SKPoint(r.Left, r.Top),
                    new SKPoint(r.Left, r.Bottom),
                    [colour.WithAlpha(0), colour],
                    SKShaderTileMode.Clamp
                ),
            };
            c.DrawRect(r, paint);
        }
    }

    private static void Sparkle(SKCanvas c)
    {
        // The shadow goes first, so that the white dots lie on top of it.
        Shadow(c, new SKColor(120, 180, 230, 150));
        using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White };
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
            for (var i = 0; i < 6; i++)
                c.DrawCircle(
                    FaceArt.LidPx(side, 0.15f + 0.13f * i, 0.4f + 0.08f * (i % 3)),
                    3,
                    dot
                );
    }

    /// <summary>
    /// A point on the face just outside the top of an eye, from its inner corner (0) to its outer one (1):
    /// lashes and liner drawn from here stand out on the skin, past the eye's own outline.
    /// </summary>
    private static SKPoint EyeTop(int side, float along, float lift = 0) =>
        FaceArt.Px(side * (13 + 30 * along), EyeArc(along) - lift);

    /// <summary>
    /// Gives the phi of the eye's upper outline. It is about 93.2 at both corners and 85 in the
    /// middle, its highest point, because the sine runs only from 0.15π to 0.85π. EyeTop subtracts
    /// its lift from this, so a positive lift moves a point up.
    /// </summary>
    private static float EyeArc(float along) =>
        100 - 15 * MathF.Sin(MathF.PI * (0.15f + 0.7f * along));

    /// <summary>Separate lashes on the skin above each eye, at its outer corner or all along it.</summary>
    private static void Strands(SKCanvas c, int count, float length, bool outerOnly)
    {
        // Thickens the line on the lid itself first, more when the lashes run along the whole eye,
        // so that the separate strokes grow out of a solid base.
        FaceArt.Lashes(c, AvatarSex.Girl, SKColors.White, outerOnly ? 0.04f : 0.12f);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = SKColors.White,
            StrokeWidth = outerOnly ? 5 : 7.5f,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
        };
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
            for (var i = 0; i < count; i++)
            {
                // Takes the middle of each of count equal slots, which keeps lashes off the ends
                // of the range. Four outer lashes get t from 0.125 to 0.875 and so sit at 0.65 to
                // 0.95 along the eye.
                var t = (i + 0.5f) / count;
                var along = outerOnly ? 0.6f + 0.4f * t : 0.1f + 0.85f * t;
                var root = EyeTop(side, along);
                // The tip lies further out and higher than the root, and both the outward lean of
                // the outer lashes and the length grow with t. A length of 7 gives 4.55 for the
                // first of four lashes and 6.65 for the last.
                var tip = FaceArt.Px(
                    side * (13 + 30 * along + (outerOnly ? 3 + 5 * t : 2)),
                    EyeArc(along) - length * (0.6f + 0.4f * t)
                );
                c.DrawLine(root, tip, paint);
            }
    }

    /// <summary>A shadow on the skin over each eye that deepens towards the outer corner and sweeps past it.</summary>
    private static void Glow(SKCanvas c)
    {
        // Colours the lid, while the wedge below covers the skin above it; both use the same
        // purple so that they read as one shadow.
        Shadow(c, new SKColor(190, 140, 220, 150));
        var colour = new SKColor(190, 140, 220, 210);
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            using var wedge = new SKPathBuilder();
            // The lower edge follows the eye's outline from 0.2 to 1.05, a little past the outer
            // corner. The shape then runs out to theta 49 and curves back over the eye to a point
            // 3 above its start.
            wedge.MoveTo(EyeTop(side, 0.2f));
            for (var i = 1; i <= 8; i++)
                wedge.LineTo(EyeTop(side, 0.2f + 0.85f * i / 8));
            wedge.LineTo(FaceArt.Px(side * 49, 88));
            wedge.QuadTo(FaceArt.Px(side * 33, 80), EyeTop(side, 0.2f, 3));
            wedge.Close();
            // The gradient runs between theta 20 and 44, nearly the wedge's own span, so the alpha
            // rises from 60 at the inner end to 210 at the outer corner.
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(
                    FaceArt.Px(side * 20, 85),
                    FaceArt.Px(side * 44, 85),
                    [colour.WithAlpha(60), colour],
                    SKShaderTileMode.Clamp
                ),
            };
            c.DrawPath(wedge.Snapshot(), paint);
        }
    }

    /// <summary>A liner along the top of each eye that ends in a long, sharp wing on the skin.</summary>
    private static void Liner(SKCanvas c)
    {
        // Eyelid items are tinted white by default, so the liner carries its own ink.
        FaceArt.Lashes(c, AvatarSex.Girl, FaceArt.Ink, 0.06f);
        using var paint = new SKPaint { IsAntialias = true, Color = FaceArt.Ink };
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            // The upper edge is traced outwards with a lift growing from 0 to 2.5, then the wing
            // tip is added, then the eye's outline is traced back without lift. The line thus
            // starts at no thickness and widens towards the wing. Both loops must use the same
            // steps, or the lower edge leaves the outline.
            using var path = new SKPathBuilder();
            path.MoveTo(EyeTop(side, 0.05f));
            for (var i = 1; i <= 10; i++)
                path.LineTo(EyeTop(side, 0.05f + 0.95f * i / 10, 2.5f * i / 10));
            path.LineTo(FaceArt.Px(side * 52, 86));
            for (var i = 10; i >= 0; i--)
                path.LineTo(EyeTop(side, 0.05f + 0.95f * i / 10));
            path.Close();
            c.DrawPath(path.Snapshot(), paint);
        }
    }

    private static void Flutter(SKCanvas c)
    {
        // An extra above zero also gives the upper lid its outer flick.
        FaceArt.Lashes(c, AvatarSex.Girl, SKColors.White, 0.1f);
        // Lower lashes on the skin under each eye.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = SKColors.White,
            StrokeWidth = 3,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
        };
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
            for (var i = 0; i < 4; i++)
            {
                // Four lashes per eye, at theta 14, 21, 28 and 35. Each runs down from phi 107 to
                // 109.5 and leans 1.5 outwards, the side factor keeping the lean mirrored.
                var theta = side * (14 + 7 * i);
                c.DrawLine(FaceArt.Px(theta, 107), FaceArt.Px(theta + side * 1.5f, 109.5f), paint);
            }
    }

    private static void BrowDots(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The size holds radii, so each dot is 32 by 20 pixels.
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
            c.DrawOval(FaceArt.Px(side * 15, 72), new SKSize(16, 10), paint);
    }

    private static void Freckles(SKCanvas c)
    {
        // The fixed seed repeats the same freckles on each call. One generator serves both cheeks,
        // so they differ from each other, and adding or reordering a draw shifts the freckles that
        // follow.
        var rng = new Random(7);
        // Make-up keeps its own colours: a white tint, the default, shows it as painted.
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(150, 88, 52, 225) };
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
            for (var i = 0; i < 12; i++)
                c.DrawCircle(
                    FaceArt.Px(side * (8 + rng.NextSingle() * 26), 112 + rng.NextSingle() * 10),
                    3f + rng.NextSingle() * 2f,
                    paint
                );
    }

    private static void Stickers(SKCanvas c, bool heart)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = heart ? new SKColor(232, 64, 110) : new SKColor(246, 186, 40),
        };
        using var edge = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 2.5f,
            Color = heart ? new SKColor(150, 30, 70) : new SKColor(170, 110, 20),
        };
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            // The star goes on one cheek only, on the positive side; hearts go on both.
            if (!heart && side < 0)
                continue;
            // Low on the cheek, clear of the big eyes that would cover it.
            var at = FaceArt.Px(side * 33, heart ? 124 : 122);
            var shape = heart ? FaceArt.Heart(at, 18) : FaceArt.Star(at, 24, 10);
            // Fill first, then outline: the 2.5 pixel edge is centred on the path, and its inner
            // half would be covered the other way round.
            c.DrawPath(shape, paint);
            c.DrawPath(shape, edge);
        }
    }

    private static void Stubble(SKCanvas c)
    {
        // Seeded so that each call gives the same stubble.
        var rng = new Random(11);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor(255, 255, 255, 110),
        };
        for (var i = 0; i < 400; i++)
        {
            var theta = (rng.NextSingle() * 2 - 1) * 40;
            // Raises the dots towards the sides to follow the jaw: phi spans 122 to 148 in the
            // middle, but 118 to 144 at theta 40.
            var phi = 122 + rng.NextSingle() * 26 - MathF.Abs(theta) * 0.1f;
            // Leaves a gap for the mouth, whose opening lies between 124.6 and 133.6. Skipped dots
            // are not replaced, so fewer than 400 may be drawn. Both random values are taken
            // before this test, so resizing the gap leaves the other dots where they are.
            if (MathF.Abs(theta) < 10 && phi > 122 && phi < 134)
                continue;
            c.DrawCircle(FaceArt.Px(theta, phi), 1.6f, paint);
        }
    }

    private static void Moustache(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            // Each half starts and ends at theta 0, between phi 120.5 and 123.5, so the two meet
            // without a gap. The lower middle stays above the mouth opening at 124.6.
            using var path = new SKPathBuilder();
            path.MoveTo(FaceArt.Px(0, 120.5f));
            path.QuadTo(FaceArt.Px(side * 6, 119), FaceArt.Px(side * 13, 124));
            path.QuadTo(FaceArt.Px(side * 7, 123), FaceArt.Px(0, 123.5f));
            path.Close();
            c.DrawPath(path.Snapshot(), paint);
        }
    }

    private static void Goatee(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var path = new SKPathBuilder();
        // Starts below the mouth opening, which ends at phi 133.6, and narrows from theta 6 on
        // either side to a tip at 149. The last curve returns to the first point, so the fill
        // needs no explicit close.
        path.MoveTo(FaceArt.Px(-6, 136));
        path.QuadTo(FaceArt.Px(0, 134), FaceArt.Px(6, 136));
        path.QuadTo(FaceArt.Px(4, 147), FaceArt.Px(0, 149));
        path.QuadTo(FaceArt.Px(-4, 147), FaceArt.Px(-6, 136));
        c.DrawPath(path.Snapshot(), paint);
    }
}
