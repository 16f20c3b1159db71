/*
 * Paints the avatar's skin texture and eye textures with SkiaSharp, and supplies brow, blush,
 * lash, star and heart drawing to the recipes in FaceLayers. Positions start as head angles or lid
 * fractions, pass through HeadBuilder's mapping and come out as pixels on a canvas the caller
 * hands in. The skin texture is a cleared background with the feature painters run over it in
 * turn; an eye is drawn in one method, where a switch picks the pupil. Paired features come from
 * one loop whose side of 1 or -1 mirrors the angle. Finished bitmaps belong to the caller, and no
 * mutable state is kept between calls.
 */
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The face and eye pictures. Everything is placed by head angles through the head's own texture mapping,
/// so a feature lands where the mesh expects it. The skin is light: the shader multiplies the skin colour in.
/// </summary>
public static class FaceArt
{
    /// <summary>
    /// Positions scale with this size because they go through Px and LidPx, but stroke widths, dot
    /// radii and the blush radius are plain pixel numbers. Changing it therefore moves the features
    /// without resizing them.
    /// </summary>
    public const int FaceSize = 1024;
    /// <summary>
    /// The iris, pupil and highlight sizes in Eye are fixed numbers that suit 256, so they need
    /// rescaling if this changes.
    /// </summary>
    public const int EyeSize = 256;
    public static readonly SKColor Skin = new(255, 218, 192);
    public static readonly SKColor Ink = new(62, 40, 36);

    /// <summary>
    /// Theta 0 is the middle of the face and its sign picks the side. A larger phi lies lower: the
    /// brows sit near 73.5, the mouth opening starts at 124.6 and the goatee ends at 149.
    /// </summary>
    public static SKPoint Px(float theta, float phi)
    {
        var uv = HeadBuilder.Uv(theta, phi);
        return new SKPoint(uv.X * FaceSize, uv.Y * FaceSize);
    }

    /// <summary>
    /// Across and down are fractions of one lid's own patch in the texture, not head angles, so
    /// paint placed here moves with the lid rather than lying on the skin around it.
    /// </summary>
    public static SKPoint LidPx(int side, float across, float down)
    {
        var uv = HeadBuilder.LidUv(side, across, down);
        return new SKPoint(uv.X * FaceSize, uv.Y * FaceSize);
    }

    /// <summary>The bare face: soft brows, blush, a small smile and lash lines, enough to read as a face unadorned.</summary>
    public static SKBitmap Face(AvatarSex sex)
    {
        // The bitmap is returned undisposed and the caller must release it; only the canvas ends
        // with this method.
        var bitmap = new SKBitmap(FaceSize, FaceSize, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(Skin);
        // The strengths become alpha 107 for the girl and 66 otherwise, since Blush multiplies by
        // 255 and cuts off the fraction.
        Blush(canvas, sex == AvatarSex.Girl ? 0.42f : 0.26f);
        Brows(
            canvas,
            new SKColor(120, 84, 66, 150),
            sex == AvatarSex.Girl ? 7 : 10,
            arch: sex == AvatarSex.Girl ? 3 : 1.5f
        );
        Mouth(canvas, sex);
        Lashes(canvas, sex);
        Nose(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>The nose's patch: a warm tip with a soft highlight and a shaded underside, so it reads as a nose.</summary>
    private static void Nose(SKCanvas canvas)
    {
        // Maps the nose patch's own coordinates to pixels: -1 to 1 in both directions, with (0, 0)
        // in the middle and down growing towards the underside.
        SKPoint At(float across, float down)
        {
            var uv = HeadBuilder.NoseUv(across, down);
            return new SKPoint(uv.X * FaceSize, uv.Y * FaceSize);
        }
        var patch = new SKRect(At(-1, -1).X, At(-1, -1).Y, At(1, 1).X, At(1, 1).Y);
        // The two radial gradients take their radius from the patch width, so they keep their
        // proportions if the patch changes size.
        var size = patch.Width;
        using var warm = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                At(0, 0.3f),
                size * 0.45f,
                [new SKColor(255, 160, 150, 70), new SKColor(255, 160, 150, 0)],
                SKShaderTileMode.Clamp
            ),
        };
        // The whole patch is filled, yet only the tip is tinted: the gradient ends at alpha 0 and
        // Clamp carries that on beyond the radius.
        canvas.DrawRect(patch, warm);
        using var under = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(
                At(0, 0.45f),
                At(0, 1),
                [new SKColor(170, 96, 86, 0), new SKColor(170, 96, 86, 105)],
                SKShaderTileMode.Clamp
            ),
        };
        // Above 0.45 the clamped start colour has alpha 0, so the shade begins there and reaches
        // alpha 105 at the lower edge.
        canvas.DrawRect(patch, under);
        using var shine = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                At(-0.25f, -0.35f),
                size * 0.14f,
                [new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0)],
                SKShaderTileMode.Clamp
            ),
        };
        canvas.DrawRect(patch, shine);
    }

    /// <summary>
    /// Strength must stay within 0 to 1, because the product with 255 is cast to a byte. The alpha
    /// of a passed colour is replaced, so only its red, green and blue count.
    /// </summary>
    public static void Blush(SKCanvas canvas, float strength, SKColor? colour = null)
    {
        var c = colour ?? new SKColor(255, 140, 150);
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            var centre = Px(side * 27, 114);
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(
                    centre,
                    46,
                    [c.WithAlpha((byte)(255 * strength)), c.WithAlpha(0)],
                    SKShaderTileMode.Clamp
                ),
            };
            // The scale is taken about the cheek's own centre, which turns the 46 pixel circle
            // into an oval about 64 by 46 in radius without moving it. Without the restore, the
            // second cheek would be stretched on top of the first one's scale.
            canvas.Save();
            canvas.Scale(1.4f, 1, centre.X, centre.Y);
            canvas.DrawCircle(centre, 46, paint);
            canvas.Restore();
        }
    }

    /// <summary>Brows as tapered arcs over each eye.</summary>
    public static void Brows(
        SKCanvas canvas,
        SKColor colour,
        float width,
        float arch,
        float lift = 0,
        float tilt = 0
    )
    {
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            using var path = new SKPathBuilder();
            for (var i = 0; i <= 12; i++)
            {
                // Each brow runs from theta 7 at the inner end (t = 0) to 30 at the outer end (t =
                // 1), in 12 straight pieces.
                var t = i / 12f;
                var theta = side * (7 + 23 * t);
                // Lift and arch are subtracted, so they raise the brow, the arch most at its
                // middle. Tilt turns it about the middle: with lift 1, arch 0 and tilt -7 the
                // inner end lies at 76 and the outer at 69, an angry slant, while a positive tilt
                // lifts the inner end instead.
                var phi = 73.5f - lift - arch * MathF.Sin(t * MathF.PI) + tilt * (t - 0.5f);
                var p = Px(theta, phi);
                if (i == 0)
                    path.MoveTo(p);
                else
                    path.LineTo(p);
            }
            // Thick at the inner end, thin at the outer: stroke twice with falling widths.
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Color = colour,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = width,
                StrokeCap = SKStrokeCap.Round,
                StrokeJoin = SKStrokeJoin.Round,
            };
            // This stroke has one width throughout; the heavier inner end comes from the oval
            // drawn after it.
            canvas.DrawPath(path.Snapshot(), paint);
            // Repeats the curve's formula at theta 9 with rounded factors. There t is 2/23, about
            // 0.087, so the sine is about 0.27 and t - 0.5 about -0.41. Change these factors
            // together with the curve, or the oval drifts off the brow.
            var inner = Px(side * 9, 73.5f - lift - arch * 0.3f - tilt * 0.4f);
            using var dot = new SKPaint { IsAntialias = true, Color = colour };
            // The size holds radii, so the oval is 1.8 stroke widths wide and 1.5 high.
            canvas.DrawOval(inner, new SKSize(width * 0.9f, width * 0.75f), dot);
        }
    }

    private static void Mouth(SKCanvas canvas, AvatarSex sex)
    {
        // An open, friendly smile: a wide top line and a round bottom with the tongue showing.
        using var path = new SKPathBuilder();
        // The outline starts and ends at the left corner. Its curves use the same corner angles as
        // the smile ticks below, so the two must move together.
        path.MoveTo(Px(-10, 124.6f));
        path.QuadTo(Px(0, 125.6f), Px(10, 124.6f));
        path.QuadTo(Px(5, 133.5f), Px(0, 133.6f));
        path.QuadTo(Px(-5, 133.5f), Px(-10, 124.6f));
        path.Close();
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(122, 44, 52) };
        canvas.DrawPath(path.Snapshot(), dark);
        canvas.Save();
        // Tongue and teeth are simple shapes larger than the opening in places, and the clip cuts
        // them to the mouth's outline.
        canvas.ClipPath(path.Snapshot(), antialias: true);
        using var tongue = new SKPaint { IsAntialias = true, Color = new SKColor(232, 118, 124) };
        // The centre at phi 134 lies just under the opening's lowest point of 133.6, so only the
        // upper part of the oval shows, as a rounded tongue.
        canvas.DrawOval(Px(0, 134f), new SKSize(30, 16), tongue);
        using var teeth = new SKPaint { IsAntialias = true, Color = new SKColor(255, 250, 245) };
        // The width is measured between two mapped points, so it follows the texture mapping,
        // while the height is a fixed 5 pixels.
        canvas.DrawRect(
            SKRect.Create(
                Px(-7.5f, 124.6f),
                new SKSize(Px(7.5f, 124.6f).X - Px(-7.5f, 124.6f).X, 5)
            ),
            teeth
        );
        // The clip has to end here: the corner ticks and the girl's lower lip lie outside the
        // mouth's outline and would be cut away.
        canvas.Restore();
        using var line = new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor(122, 44, 52),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 4f,
            StrokeCap = SKStrokeCap.Round,
        };
        // The ticks go outwards and up, from phi 124.6 to 123.4, which turns the corners into a
        // smile.
        canvas.DrawLine(Px(-10, 124.6f), Px(-11.5f, 123.4f), line);
        canvas.DrawLine(Px(10, 124.6f), Px(11.5f, 123.4f), line);
        if (sex == AvatarSex.Girl)
        {
            using var lip = new SKPaint
            {
                IsAntialias = true,
                Color = new SKColor(236, 140, 150, 120),
            };
            canvas.DrawOval(Px(0, 135.4f), new SKSize(22, 7), lip);
        }
    }

    /// <summary>The lash line along the lower edge of each upper lid; the girl's flicks out at the corner.</summary>
    public static void Lashes(
        SKCanvas canvas,
        AvatarSex sex,
        SKColor? colour = null,
        float extra = 0
    )
    {
        var c = colour ?? Ink;
        using var paint = new SKPaint { IsAntialias = true, Color = c };
        foreach (var side in (ReadOnlySpan<int>)[1, -1])
        {
            // Top is the lid fraction where the band begins, so a smaller value gives a thicker
            // band. Extra is subtracted from it and thickens the line upwards.
            var top = sex == AvatarSex.Girl ? 0.84f : 0.9f;
            top -= extra;
            // The band runs from top to 1.02. For the girl that is 0.18 × 0.085 × 1024, about 16
            // pixels; otherwise it is about 10, and an extra of 0.12 brings the girl's to about
            // 26. The 0.4 and 0.085 are fixed texture fractions, also used by FaceLayers.Shadow,
            // and have to agree with HeadBuilder's lid layout.
            var rect = SKRect.Create(
                LidPx(side, 0, top),
                new SKSize(0.4f * FaceSize, FaceSize * 0.085f * (1.02f - top))
            );
            canvas.DrawRect(rect, paint);
            // Without extra, only the girl gets the corner flick; a positive extra adds it for
            // either sex.
            if (sex != AvatarSex.Girl && extra <= 0)
                continue;
            // Outer corner: the left lid's outer end is at across 1, the right lid's at 0.
            var outer = side > 0 ? 1f : 0f;
            using var flick = new SKPathBuilder();
            // The triangle starts a fifth of the lid in from the outer corner and widens to that
            // corner, where it spans from 0.25 above the band down to the lid's edge.
            flick.MoveTo(LidPx(side, outer == 1 ? 0.8f : 0.2f, top));
            flick.LineTo(LidPx(side, outer, top - 0.25f));
            flick.LineTo(LidPx(side, outer, 1));
            flick.Close();
            canvas.DrawPath(flick.Snapshot(), paint);
        }
    }

    /// <summary>An eye: white with a large iris facing forward (the eye's texture centre), pupil and two highlights.</summary>
    public static SKBitmap Eye(SKColor iris, SKColor rim, string pupil = "round")
    {
        var bitmap = new SKBitmap(EyeSize, EyeSize, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(250, 250, 255));
        var c = new SKPoint(EyeSize / 2f, EyeSize / 2f);
        // The eye's u spans 360 degrees and v 180, so a round iris is twice as tall as wide here.
        canvas.Save();
        // All sizes until the restore are given before this stretch. The rim's radius of 27 covers
        // 27 pixels across and 54 down, which is about 38 degrees both ways on the eye, hence
        // round.
        canvas.Scale(1, 2, c.X, c.Y);
        using var rimPaint = new SKPaint { IsAntialias = true, Color = rim };
        // The iris of radius 24 is laid over this disc, leaving a ring 3 units wide as the rim.
        canvas.DrawCircle(c, 27, rimPaint);
        using var irisPaint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(
                new SKPoint(c.X, c.Y - 24),
                new SKPoint(c.X, c.Y + 24),
                [rim, iris, Lighter(iris)],
                [0, 0.45f, 1],
                SKShaderTileMode.Clamp
            ),
        };
        canvas.DrawCircle(c, 24, irisPaint);
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(26, 18, 22) };
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // Each pupil has its own shape and its own highlights, so the choices differ at a glance.
        switch (pupil)
        {
            case "ripple":
                using (
                    var ring = new SKPaint
                    {
                        IsAntialias = true,
                        Color = Lighter(iris).WithAlpha(220),
                        Style = SKPaintStyle.Stroke,
                        StrokeWidth = 2.5f,
                    }
                )
                    foreach (var r in (ReadOnlySpan<float>)[20, 15])
                        canvas.DrawCircle(c, r, ring);
                canvas.DrawCircle(c, 8, dark);
                canvas.DrawOval(new SKPoint(c.X - 7, c.Y - 9), new SKSize(9, 6), shine);
                canvas.DrawOval(new SKPoint(c.X + 9, c.Y + 11), new SKSize(5, 3), shine);
                break;
            case "star":
                // The gold star goes over this disc. Its inner radius of 9 is just under 10, so
                // the dark shows only in the notches between the points.
                canvas.DrawCircle(c, 10, dark);
                using (
                    var gold = new SKPaint
                    {
                        IsAntialias = true,
                        Color = new SKColor(255, 236, 140),
                    }
                )
                    canvas.DrawPath(Star(c, 21, 9), gold);
                canvas.DrawPath(Star(new SKPoint(c.X + 10, c.Y - 12), 6, 2.5f, 4), shine);
                break;
            case "heart":
                canvas.DrawPath(Heart(c, 17), dark);
                canvas.DrawPath(Heart(new SKPoint(c.X + 7, c.Y - 8), 5), shine);
                break;
            case "slit":
                canvas.DrawOval(c, new SKSize(3.5f, 21), dark);
                canvas.DrawOval(new SKPoint(c.X + 9, c.Y - 12), new SKSize(4, 7), shine);
                break;
            default:
                // A pupil name that matches no case also ends here and gets the round pupil.
                canvas.DrawCircle(c, 11, dark);
                canvas.DrawOval(new SKPoint(c.X + 8, c.Y - 10), new SKSize(7, 5), shine);
                canvas.DrawCircle(new SKPoint(c.X - 9, c.Y + 10), 3, shine);
                break;
        }
        canvas.Restore();
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// Adds 70 to each channel and stops at 255, so (236, 110, 150) becomes (255, 180, 220). The
    /// sum is an int, so it cannot wrap before the limit is applied. The result is opaque whatever
    /// alpha came in.
    /// </summary>
    public static SKColor Lighter(SKColor c) =>
        new(
            (byte)Math.Min(255, c.Red + 70),
            (byte)Math.Min(255, c.Green + 70),
            (byte)Math.Min(255, c.Blue + 70)
        );

    /// <summary>
    /// Walks twice as many vertices as points, alternating outer and inner radius. Five points give
    /// ten vertices 36 degrees apart. The start angle of -90 degrees puts the first point at the
    /// top, since y grows downwards.
    /// </summary>
    public static SKPath Star(SKPoint c, float outer, float inner, int points = 5)
    {
        using var path = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var p = new SKPoint(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
            if (i == 0)
                path.MoveTo(p);
            else
                path.LineTo(p);
        }
        path.Close();
        // Detach hands the built path over, so it outlives the disposed builder and belongs to the
        // caller.
        return path.Detach();
    }

    /// <summary>
    /// Two mirrored curves join the bottom tip, one size below the centre, to the notch 0.4 sizes
    /// above it. For size 17 that is 17 down and 6.8 up.
    /// </summary>
    public static SKPath Heart(SKPoint c, float size)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(c.X, c.Y + size);
        path.CubicTo(
            c.X - size * 1.6f,
            c.Y - size * 0.2f,
            c.X - size * 0.6f,
            c.Y - size * 1.3f,
            c.X,
            c.Y - size * 0.4f
        );
        path.CubicTo(
            c.X + size * 0.6f,
            c.Y - size * 1.3f,
            c.X + size * 1.6f,
            c.Y - size * 0.2f,
            c.X,
            c.Y + size
        );
        path.Close();
        return path.Detach();
    }
}
