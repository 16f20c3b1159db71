using System.Globalization;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// The markers the map cameras film: a disc in each player's flag colour with its number, the same
/// with a coral fang ring for an imposter's allies, and the task and urgent-task marks.
/// </summary>
public static class MapMarkers
{
    public const string Folder = "Marrowfen/Sprite/MiniMapPoint/MinimapPoint/";
    private const int Size = 128;

    private static readonly SKColor[] Flags =
    [
        new(172, 172, 172),
        new(255, 164, 6),
        new(71, 189, 12),
        new(28, 225, 255),
        new(82, 46, 255),
        new(147, 33, 243),
        new(255, 140, 199),
        new(126, 86, 53),
        new(39, 39, 39),
        new(255, 43, 43),
    ];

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

    private static SKBitmap Facility(Action<SKCanvas, SKPaint> glyph)
    {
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
            canvas.DrawArc(new SKRect(64 - r, 48 - r, 64 + r, 48 + r), 200, 140, false, paint);
        }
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
        canvas.Scale(0.8f, 0.8f, 64, 68);
        paint.Color = colour;
        canvas.DrawPath(path, paint);
        canvas.Restore();
        return bitmap;
    }

    /// <summary>Every marker by file name.</summary>
    public static IEnumerable<(string Name, Func<SKBitmap> Draw)> All()
    {
        for (var n = 1; n <= Flags.Length; n++)
        {
            var number = n;
            yield return (N(n), () => Player(number, ally: false));
            yield return ("wolf_" + N(n), () => Player(number, ally: true));
        }
        yield return ("task", () => Task(Brass));
        yield return ("task_urgency", () => Task(Coral));
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static SKBitmap Player(int number, bool ally)
    {
        var bitmap = new SKBitmap(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };
        var c = Size / 2f;
        if (ally)
        {
            paint.Color = Coral;
            canvas.DrawCircle(c, c, c - 2, paint);
            // Four fangs on the ring, so an ally reads at a glance even in grey.
            for (var k = 0; k < 4; k++)
            {
                canvas.Save();
                canvas.RotateDegrees(45 + k * 90, c, c);
                using var fang = new SKPathBuilder();
                fang.MoveTo(new SKPoint(c - 9, 4));
                fang.LineTo(new SKPoint(c + 9, 4));
                fang.LineTo(new SKPoint(c, 22));
                fang.Close();
                paint.Color = Ink;
                canvas.DrawPath(fang.Snapshot(), paint);
                canvas.Restore();
            }
        }
        else
        {
            paint.Color = Ink;
            canvas.DrawCircle(c, c, c - 4, paint);
        }
        paint.Color = Flags[number - 1];
        canvas.DrawCircle(c, c, c - 16, paint);
        var dark =
            Flags[number - 1].Red * 0.3f
                + Flags[number - 1].Green * 0.59f
                + Flags[number - 1].Blue * 0.11f
            < 110;
        paint.Color = dark ? Ivory : Ink;
        using var font = new SKFont(
            SKTypeface.FromFamilyName(null, SKFontStyle.Bold),
            number >= 10 ? 52 : 62
        );
        canvas.DrawText(N(number), c, c + font.Size * 0.36f, SKTextAlign.Center, font, paint);
        return bitmap;
    }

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
        canvas.Scale(0.78f, 0.78f, c, c);
        paint.Color = colour;
        canvas.DrawPath(diamond, paint);
        canvas.Restore();
        paint.Color = Ink;
        canvas.DrawRoundRect(new SKRect(c - 7, 30, c + 7, 78), 6, 6, paint);
        canvas.DrawCircle(c, 94, 8, paint);
        return bitmap;
    }
}
