/*
 * Draws the minimap markers, facility icons and screen arrows as 128-pixel Skia bitmaps.
 * Facilities, Arrows and All each yield pairs of a bare name and a draw function, and no bitmap
 * exists until that function is called. The draw functions lead to Facility, ArrowPicture, Ally or
 * Task, which create the bitmap, paint it from back to front and return it for the caller to
 * dispose. All covers only the ally and task markers, so a caller that wants the whole set goes
 * through the three lists.
 */
using System.Globalization;
using Marrowfen.Rules.Seats;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// The markers the map cameras film that are drawn here: an imposter's allies (the seat disc of the plain
/// markers, <c>1.svg</c> to <c>10.svg</c> beside them, inside a coral ring with fangs) and the task and
/// urgent-task marks.
/// </summary>
public static class MapMarkers
{
    public const string Folder = "Marrowfen/Sprite/MiniMapPoint/MinimapPoint/";
    /// <summary>
    /// Many drawing coordinates below are literals for a 128-pixel square with its middle at 64, so
    /// changing this value alone would leave those shapes off centre.
    /// </summary>
    private const int Size = 128;

    /// <summary>Seat n's colour, as the head tags and the plain markers (the theme's Seat1 to Seat10) show it.</summary>
    public static SKColor SeatColour(int seat) => Colour(SeatColours.Rgb[seat - 1]);

    /// <summary>
    /// The three-byte constructor gives full opacity, which Ally relies on when it sets the
    /// number's colour after a translucent one.
    /// </summary>
    private static SKColor Colour((byte R, byte G, byte B) c) => new(c.R, c.G, c.B);

    private static readonly SKColor Ink = SKColor.Parse("#1b1418");
    private static readonly SKColor Ivory = SKColor.Parse("#fbf3e4");
    private static readonly SKColor Coral = SKColor.Parse("#ff6b5e");
    private static readonly SKColor Brass = SKColor.Parse("#e8b64c");

    /// <summary>The sabotage buttons' icons, one per facility, in the task pictures' folder.</summary>
    public const string FacilityFolder = "Marrowfen/Sprite/Task/Atlas/";

    /// <summary>Fire, rudder, fuse board and antenna: the four facilities of the ship.</summary>
    public static IEnumerable<(string Name, Func<SKBitmap> Draw)> Facilities()
    {
        yield return ("urgent_mission_1", () => Facility(Flame));
        yield return ("urgent_mission_2", () => Facility(Wheel));
        yield return ("urgent_mission_3", () => Facility(Bolt));
        yield return ("urgent_mission_4", () => Facility(Antenna));
    }

    /// <summary>
    /// The glyph callback may change the paint's style and stroke width freely, because each
    /// picture gets its own paint, starting as an ivory fill.
    /// </summary>
    private static SKBitmap Facility(Action<SKCanvas, SKPaint> glyph)
    {
        // Not in a using, unlike the canvas and paint, because the bitmap is the result.
        var bitmap = new SKBitmap(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = Ivory,
            StrokeCap = SKStrokeCap.Round,
        };
        glyph(canvas, paint);
        return bitmap;
    }

    /// <summary>
    /// Runs from the tip down the right side, across the base and up the left to a notch, then back
    /// to the tip. Control points only pull the curve: the base has them at y = 114 but reaches
    /// down to 0.25 * 94 + 0.75 * 114 = 109.
    /// </summary>
    private static void Flame(SKCanvas canvas, SKPaint paint)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(new SKPoint(64, 14));
        b.CubicTo(new SKPoint(100, 52), new SKPoint(104, 74), new SKPoint(94, 94));
        b.CubicTo(new SKPoint(84, 114), new SKPoint(44, 114), new SKPoint(34, 94));
        b.CubicTo(new SKPoint(24, 74), new SKPoint(40, 56), new SKPoint(50, 46));
        b.CubicTo(new SKPoint(52, 62), new SKPoint(58, 66), new SKPoint(64, 68));
        b.CubicTo(new SKPoint(60, 48), new SKPoint(60, 30), new SKPoint(64, 14));
        b.Close();
        using var path = b.Snapshot();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// The stroke of 10 makes the rim cover radii 29 to 39. Eight spokes, 45 degrees apart, run
    /// from radius 10 to 52, and their round caps add 5, so they end at 57, inside the half width
    /// of 64.
    /// </summary>
    private static void Wheel(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 10;
        canvas.DrawCircle(64, 64, 34, paint);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            canvas.DrawLine(
                64 + MathF.Cos(a) * 10,
                64 + MathF.Sin(a) * 10,
                64 + MathF.Cos(a) * 52,
                64 + MathF.Sin(a) * 52,
                paint
            );
        }
        // Back to fill for the hub, whose radius of 12 hides the spokes' inner ends at 10.
        paint.Style = SKPaintStyle.Fill;
        canvas.DrawCircle(64, 64, 12, paint);
    }

    private static void Bolt(SKCanvas canvas, SKPaint paint)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(new SKPoint(74, 10));
        b.LineTo(new SKPoint(30, 72));
        b.LineTo(new SKPoint(60, 72));
        b.LineTo(new SKPoint(50, 118));
        b.LineTo(new SKPoint(98, 52));
        b.LineTo(new SKPoint(68, 52));
        // Adds the sixth edge, from (68, 52) back to the top point (74, 10).
        b.Close();
        using var path = b.Snapshot();
        canvas.DrawPath(path, paint);
    }

    private static void Antenna(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 9;
        canvas.DrawLine(64, 60, 64, 116, paint);
        canvas.DrawLine(40, 116, 88, 116, paint);
        foreach (var r in (ReadOnlySpan<float>)[18, 34, 50])
        {
            // Skia measures angles clockwise from the right, so 270 is straight up. Starting at
            // 200 and sweeping 140 ends at 340, which centres each arc over the mast.
            canvas.DrawArc(new SKRect(64 - r, 48 - r, 64 + r, 48 + r), 200, 140, false, paint);
        }
        // The ball must be filled, and it covers y = 45 to 63, hiding the mast's top end at 60.
        paint.Style = SKPaintStyle.Fill;
        canvas.DrawCircle(64, 54, 9, paint);
    }

    /// <summary>The screen arrows toward task stations: yellow for a task, red for an urgent repair.</summary>
    public const string ArrowFolder = "Marrowfen/Sprite/ArrowTip/";

    public static IEnumerable<(string Name, Func<SKBitmap> Draw)> Arrows()
    {
        yield return ("arrow_yellow", () => ArrowPicture(Brass));
        yield return ("arrow_red", () => ArrowPicture(Coral));
    }

    // Points up; the page turns it toward its target.
    private static SKBitmap ArrowPicture(SKColor colour)
    {
        var bitmap = new SKBitmap(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var b = new SKPathBuilder();
        b.MoveTo(new SKPoint(64, 6));
        b.LineTo(new SKPoint(118, 74));
        b.LineTo(new SKPoint(84, 74));
        b.LineTo(new SKPoint(84, 120));
        b.LineTo(new SKPoint(44, 120));
        b.LineTo(new SKPoint(44, 74));
        b.LineTo(new SKPoint(10, 74));
        b.Close();
        using var path = b.Snapshot();
        using var paint = new SKPaint { IsAntialias = true, Color = Ink };
        canvas.DrawPath(path, paint);
        canvas.Save();
        // Shrinking the same path about (64, 68) leaves the ink showing as a border: the tip moves
        // from y = 6 to 68 - 62 * 0.8 = 18.4 and the base from 120 to 109.6.
        canvas.Scale(0.8f, 0.8f, 64, 68);
        paint.Color = colour;
        canvas.DrawPath(path, paint);
        canvas.Restore();
        return bitmap;
    }

    /// <summary>Every marker drawn here, by file name.</summary>
    public static IEnumerable<(string Name, Func<SKBitmap> Draw)> All()
    {
        for (var n = 1; n <= SeatColours.Rgb.Count; n++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy, functions
            // called after the loop had ended would see Count + 1 and fail on the colour lookup.
            var number = n;
            yield return ("wolf_" + N(n), () => Ally(number));
        }
        yield return ("task", () => Task(Brass));
        yield return ("task_urgency", () => Task(Coral));
    }

    /// <summary>
    /// Invariant culture keeps file names and drawn digits the same whatever the machine's regional
    /// settings.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Coral ring, ink edge, two ivory fangs under the disc: an ally reads at a glance, in grey too.
    private static SKBitmap Ally(int number)
    {
        var bitmap = new SKBitmap(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };
        var c = Size / 2f;
        paint.Color = Ink;
        canvas.DrawCircle(c, c, c - 1, paint);
        paint.Color = Coral;
        // Radius 58 over 63 leaves an ink edge 5 pixels wide.
        canvas.DrawCircle(c, c, c - 6, paint);
        // The sign mirrors one fang about the middle. For -1 the corners are (57, 102), (37, 96)
        // and (49, 122), so the tip reaches the ink edge.
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            using var fang = new SKPathBuilder();
            fang.MoveTo(new SKPoint(c + side * 7, c + 38));
            fang.LineTo(new SKPoint(c + side * 27, c + 32));
            fang.LineTo(new SKPoint(c + side * 15, c + 58));
            fang.Close();
            using var path = fang.Snapshot();
            paint.Color = Ivory;
            canvas.DrawPath(path, paint);
            // A separate stroke paint lets the shared one stay a fill for the discs that follow.
            using var edge = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 3,
                StrokeJoin = SKStrokeJoin.Round,
                Color = Ink,
            };
            canvas.DrawPath(path, edge);
        }
        var fill = SeatColour(number);
        paint.Color = SKColors.White;
        // The disc sits 6 above the middle, so more coral shows below (20 pixels) than above (8),
        // making room for the fangs. The seat colour at radius 39 leaves a white rim of 5.
        canvas.DrawCircle(c, c - 6, 44, paint);
        paint.Color = fill;
        canvas.DrawCircle(c, c - 6, 39, paint);
        // The plain markers' soft top light.
        paint.Color = SKColors.White.WithAlpha(60);
        // Drawn before the number, so the light tints the disc and not the digits.
        canvas.DrawOval(new SKRect(c - 24, c - 40, c + 24, c - 22), paint);
        paint.Color = NumberOn(number);
        using var font = new SKFont(
            SKTypeface.FromFamilyName(null, SKFontStyle.Bold),
            number >= 10 ? 44 : 54
        );
        // The y given is the text baseline, so it is lowered by about half a digit's height to
        // centre the number: 58 + 54 * 0.36 = 77.4 for one digit, 73.8 for two.
        canvas.DrawText(N(number), c, c - 6 + font.Size * 0.36f, SKTextAlign.Center, font, paint);
        return bitmap;
    }

    /// <summary>
    /// Seats count from 1 and the table from 0, so a seat outside 1 to Count throws.
    /// </summary>
    private static SKColor NumberOn(int seat) =>
        Colour(
            SeatColours.DarkInkOn(SeatColours.Rgb[seat - 1])
                ? SeatColours.DarkInk
                : SeatColours.LightInk
        );

    private static SKBitmap Task(SKColor colour)
    {
        var bitmap = new SKBitmap(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };
        var c = Size / 2f;
        using var builder = new SKPathBuilder();
        builder.MoveTo(new SKPoint(c, 4));
        builder.LineTo(new SKPoint(Size - 4, c));
        builder.LineTo(new SKPoint(c, Size - 4));
        builder.LineTo(new SKPoint(4, c));
        builder.Close();
        using var diamond = builder.Snapshot();
        paint.Color = Ink;
        canvas.DrawPath(diamond, paint);
        canvas.Save();
        // The half diagonal shrinks from 60 to 46.8, so the ink diamond beneath shows as a border.
        canvas.Scale(0.78f, 0.78f, c, c);
        paint.Color = colour;
        canvas.DrawPath(diamond, paint);
        canvas.Restore();
        paint.Color = Ink;
        // Drawn after Restore, so at full scale: the bar ends at y = 78 and the dot starts at 86,
        // leaving a gap of 8 in the exclamation mark.
        canvas.DrawRoundRect(new SKRect(c - 7, 30, c + 7, 78), 6, 6, paint);
        canvas.DrawCircle(c, 94, 8, paint);
        return bitmap;
    }
}
