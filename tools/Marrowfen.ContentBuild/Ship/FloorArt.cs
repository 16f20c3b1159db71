/*
 * Renders one area's floor to a bitmap in layers: base colour, pattern, blurred prop shadows, then
 * wall shading. Paint drives the order and DrawPattern draws through the same canvas, while
 * Corners works on the finished pixels and so has to come last. World z grows upwards in the
 * picture but rows grow downwards, so each conversion measures from MaxZ. Vector2 values hold z in
 * their Y. Paint returns the bitmap undisposed, so the caller owns it.
 */
using System.Numerics;
using Marrowfen.Rules;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// Paints the floor picture of one area: its pattern, darkening baked into the corners along its walls,
/// and soft contact shadows under its props. The picture's top row lies at the area's largest z.
/// </summary>
public static class FloorArt
{
    /// <summary>
    /// Picture size and pattern spacing follow this value, but line widths and the margin and
    /// corner radius of the shadows are fixed in pixels and would need adjusting with it.
    /// </summary>
    public const int PixelsPerUnit = 24;

    public static SKBitmap Paint(
        Box box,
        string hex,
        string pattern,
        IReadOnlyList<Segment> walls,
        IReadOnlyList<(Vector2 Min, Vector2 Max)> shadows
    )
    {
        var w = (int)MathF.Round((box.MaxX - box.MinX) * PixelsPerUnit);
        var h = (int)MathF.Round((box.MaxZ - box.MinZ) * PixelsPerUnit);
        var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        var baseColour = SKColor.Parse(hex);
        canvas.Clear(baseColour);
        DrawPattern(canvas, pattern, baseColour, w, h);
        using (var shadow = new SKPaint())
        {
            shadow.Color = new SKColor(20, 10, 20, 120);
            shadow.IsAntialias = true;
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, PixelsPerUnit * 0.25f);
            foreach (var (min, max) in shadows)
            {
                // The rectangle grows by 4 pixels on each side so the blur shows round the prop.
                // With MinX 0 and MaxZ 10, a prop from (2, 3) to (4, 5) gives left 44, top 116 and
                // a size of 56 by 56.
                var r = SKRect.Create(
                    (min.X - box.MinX) * PixelsPerUnit - 4,
                    (box.MaxZ - max.Y) * PixelsPerUnit - 4,
                    (max.X - min.X) * PixelsPerUnit + 8,
                    (max.Y - min.Y) * PixelsPerUnit + 8
                );
                canvas.DrawRoundRect(r, 10, 10, shadow);
            }
        }
        Corners(bitmap, box, walls);
        return bitmap;
    }

    private static void DrawPattern(SKCanvas canvas, string pattern, SKColor c, int w, int h)
    {
        var u = PixelsPerUnit;
        using var line = new SKPaint
        {
            IsAntialias = true,
            StrokeWidth = 1.5f,
            Style = SKPaintStyle.Stroke,
        };
        using var fill = new SKPaint { IsAntialias = true };
        switch (pattern)
        {
            case "planks":
                // Boards along x, half a unit wide, with staggered joints and a little grain colour.
                for (var row = 0; row * u / 2 < h; row++)
                {
                    // Tones repeat every three rows.
                    fill.Color = Shade(
                        c,
                        row % 3 == 0 ? 0.94f
                            : row % 3 == 1 ? 1.04f
                            : 1f
                    );
                    canvas.DrawRect(0, row * u / 2f, w, u / 2f, fill);
                    line.Color = Shade(c, 0.7f);
                    canvas.DrawLine(0, row * u / 2f, w, row * u / 2f, line);
                    // The first joint cycles through 0, 2, 4, 1 and 3 half units over five rows,
                    // so joints in neighbouring boards do not line up. Joints along one board are
                    // three units apart.
                    for (var x = (row * 37 % 5) * u / 2f; x < w; x += u * 3)
                        canvas.DrawLine(x, row * u / 2f, x, (row + 1) * u / 2f, line);
                }
                break;
            case "tiles":
                line.Color = Shade(c, 1.18f);
                line.StrokeWidth = 2;
                for (var x = 0; x < w; x += u)
                    canvas.DrawLine(x, 0, x, h, line);
                for (var y = 0; y < h; y += u)
                    canvas.DrawLine(0, y, w, y, line);
                break;
            case "checker":
                fill.Color = Shade(c, 1.2f);
                // Squares that run past the right or bottom edge are clipped by the canvas.
                for (var y = 0; y * u < h; y++)
                for (var x = 0; x * u < w; x++)
                    if ((x + y) % 2 == 0)
                        canvas.DrawRect(x * u, y * u, u, u, fill);
                break;
            case "grating":
                line.Color = Shade(c, 0.65f);
                for (var x = 0f; x < w; x += u / 4f)
                    canvas.DrawLine(x, 0, x, h, line);
                line.Color = Shade(c, 1.25f);
                for (var y = 0f; y < h; y += u)
                    canvas.DrawLine(0, y, w, y, line);
                break;
            // Any name not matched above also ends up here, without an error.
            default:
                // Carpet: a border band in a lighter tone and a diamond motif inside.
                fill.Color = Shade(c, 1.25f);
                fill.Style = SKPaintStyle.Stroke;
                fill.StrokeWidth = u * 0.25f;
                canvas.DrawRect(u * 0.7f, u * 0.7f, w - u * 1.4f, h - u * 1.4f, fill);
                // The border needed a stroke; without this switch back, the diamonds would be
                // drawn as thick outlines.
                fill.Style = SKPaintStyle.Fill;
                fill.Color = Shade(c, 1.12f);
                for (var y = u * 2; y < h - u; y += u * 2)
                for (var x = u * 2; x < w - u; x += u * 2)
                {
                    // Save and Restore limit the turn to one diamond; otherwise the rotations
                    // would add up.
                    canvas.Save();
                    canvas.RotateDegrees(45, x, y);
                    canvas.DrawRect(x - u * 0.28f, y - u * 0.28f, u * 0.56f, u * 0.56f, fill);
                    canvas.Restore();
                }
                break;
        }
    }

    // Darkens each pixel by its distance to the nearest wall, so corners and wall feet read as shaded.
    private static void Corners(SKBitmap bitmap, Box box, IReadOnlyList<Segment> walls)
    {
        // Filtering once here spares the per-pixel loop from measuring walls that do not touch
        // this area.
        var near = walls.Where(s => Near(s, box)).ToArray();
        // Pixels hands out a copy, so the changes take effect only when the array is assigned back
        // after the loop.
        var pixels = bitmap.Pixels;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                // Half a pixel is added to sample at the pixel's centre.
                var p = new Vector2(
                    box.MinX + (x + 0.5f) / PixelsPerUnit,
                    box.MaxZ - (y + 0.5f) / PixelsPerUnit
                );
                // The two nearest distances are kept. The start value of 99 is far enough for its
                // shading to vanish, so an area without walls stays unchanged.
                var first = 99f;
                var second = 99f;
                foreach (var s in near)
                {
                    var d = Distance(p, s);
                    if (d < first)
                        (first, second) = (d, first);
                    else if (d < second)
                        second = d;
                }
                // The first term shades along any wall, the second only where two walls are close.
                // At the foot of a lone wall dark is about 0.34; in a corner it would be 0.54, and
                // the cap holds it at 0.5. One unit from a lone wall it has fallen to about 0.06.
                var dark =
                    0.34f * MathF.Exp(-first / 0.55f) + 0.2f * MathF.Exp(-(first + second) / 0.9f);
                var k = y * bitmap.Width + x;
                pixels[k] = Shade(pixels[k], 1 - MathF.Min(dark, 0.5f));
            }
        }
        bitmap.Pixels = pixels;
    }

    /// <summary>
    /// Tests whether the segment's bounding box overlaps the area's, with 0.1 to spare on each
    /// side.
    /// </summary>
    private static bool Near(Segment s, Box b) =>
        MathF.Min(s.A.X, s.B.X) <= b.MaxX + 0.1f
        && MathF.Max(s.A.X, s.B.X) >= b.MinX - 0.1f
        && MathF.Min(s.A.Y, s.B.Y) <= b.MaxZ + 0.1f
        && MathF.Max(s.A.Y, s.B.Y) >= b.MinZ - 0.1f;

    public static float Distance(Vector2 p, Segment s)
    {
        var d = s.B - s.A;
        // t is the closest point's place along the segment, clamped so that points beyond an end
        // measure to that end: from (5, 3) to the segment (0, 0)-(4, 0), t is 1.25, becomes 1, and
        // the distance is about 3.16. The lower bound on the divisor avoids dividing by zero when
        // both ends coincide.
        var t = Math.Clamp(Vector2.Dot(p - s.A, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, s.A + d * t);
    }

    /// <summary>
    /// Scales brightness and keeps alpha. Clamping comes before the cast because a byte cannot hold
    /// more than 255: 230 at 1.2 gives 276 and becomes 255. Fractions are cut off, not rounded.
    /// </summary>
    public static SKColor Shade(SKColor c, float k) =>
        new(
            (byte)Math.Clamp(c.Red * k, 0, 255),
            (byte)Math.Clamp(c.Green * k, 0, 255),
            (byte)Math.Clamp(c.Blue * k, 0, 255),
            c.Alpha
        );
}
