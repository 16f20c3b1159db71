using System.Numerics;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// The map picture that the map cameras film: the deck seen straight from above, without text. Each room
/// lies on its own floor picture (the one the 3D deck wears) with the walls, props and stations drawn over
/// it by the preview renderer, so a room is known by its furniture on the map as on the deck. It covers the
/// deck bounds exactly and is drawn as the match camera looks (screen up is −z, screen right is −x), so the
/// picture's top-left corner is the deck's largest x and smallest z. The imposter's picture adds the vents,
/// each network in its own colour and joined by dashed lines, and marks the doors that can be closed.
/// </summary>
public static class MapPicture
{
    public const int PixelsPerUnit = 24;

    private static readonly SKColor Sea = SKColor.Parse("#14263f");
    private static readonly SKColor Ink = SKColor.Parse("#2a1f24");
    private static readonly SKColor Coral = SKColor.Parse("#ff6b5e");
    private static readonly SKColor[] NetworkColours =
    [
        SKColor.Parse("#ff6b5e"),
        SKColor.Parse("#ffb347"),
        SKColor.Parse("#d17bff"),
    ];

    /// <summary>The picture's size in pixels for a plan.</summary>
    public static SKSizeI Size(MapPlan plan)
    {
        var b = plan.DeckBounds;
        return new(
            (int)((b.MaxX - b.MinX) * PixelsPerUnit),
            (int)((b.MaxZ - b.MinZ) * PixelsPerUnit)
        );
    }

    /// <summary>
    /// The picture over a deck layer from <see cref="ShipPreview.Plan"/> of <see cref="Size"/>; the layer is
    /// rendered once and shared by both pictures.
    /// </summary>
    public static SKBitmap Draw(MapPlan plan, ShipModel ship, SKBitmap deck, bool imposter)
    {
        var size = Size(plan);
        var bitmap = new SKBitmap(
            size.Width,
            size.Height,
            SKColorType.Rgba8888,
            SKAlphaType.Premul
        );
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(Sea);
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        foreach (var (picture, box) in ShipPreview.Floors(ship))
        {
            // A floor picture's top row is the area's largest z and its left column the smallest x: on the
            // map both turn round, so it is drawn turned by half a circle.
            var r = Rect(plan, box);
            canvas.Save();
            canvas.RotateDegrees(180, r.MidX, r.MidY);
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, r, sampling, paint);
            canvas.Restore();
        }
        // Ink under the walls' own tops, so rooms stay outlined when the map is shown small.
        using (
            var wall = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                Color = Ink,
                StrokeWidth = PixelsPerUnit * 0.45f,
                StrokeCap = SKStrokeCap.Square,
            }
        )
        {
            foreach (var run in DeckWalls.Runs(plan))
                canvas.DrawLine(Pixel(plan, run.A), Pixel(plan, run.B), wall);
        }
        using (var layer = SKImage.FromBitmap(deck))
            canvas.DrawImage(layer, SKRect.Create(size.Width, size.Height), sampling, paint);
        if (imposter)
            ImposterMarks(canvas, plan);
        return bitmap;
    }

    private static void ImposterMarks(SKCanvas canvas, MapPlan plan)
    {
        using var door = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            Color = Coral,
            StrokeWidth = PixelsPerUnit * 0.3f,
        };
        foreach (var o in plan.Openings.Where(o => o.Door > 0))
            canvas.DrawLine(Pixel(plan, o.Segment.A), Pixel(plan, o.Segment.B), door);
        var network = VentNetworks(plan);
        using var link = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            PathEffect = SKPathEffect.CreateDash([14, 10], 0),
        };
        using var dot = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var rim = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            Color = Ink,
            StrokeWidth = 3,
        };
        foreach (var vent in plan.Vents)
        {
            link.Color = NetworkColours[network[vent.Id] % NetworkColours.Length];
            foreach (
                var to in vent.Links.Select(plan.Vent).OfType<MapVent>().Where(v => v.Id > vent.Id)
            )
                canvas.DrawLine(Pixel(plan, vent.Position), Pixel(plan, to.Position), link);
        }
        foreach (var vent in plan.Vents)
        {
            dot.Color = NetworkColours[network[vent.Id] % NetworkColours.Length];
            var p = Pixel(plan, vent.Position);
            canvas.DrawCircle(p, PixelsPerUnit * 0.6f, dot);
            canvas.DrawCircle(p, PixelsPerUnit * 0.6f, rim);
            // A grille of three bars, so vents read without colour too.
            for (var i = -1; i <= 1; i++)
                canvas.DrawLine(
                    p.X - PixelsPerUnit * 0.3f,
                    p.Y + i * PixelsPerUnit * 0.22f,
                    p.X + PixelsPerUnit * 0.3f,
                    p.Y + i * PixelsPerUnit * 0.22f,
                    rim
                );
        }
    }

    /// <summary>Vents joined by links share a network number, counted in order of the lowest vent id.</summary>
    public static Dictionary<int, int> VentNetworks(MapPlan plan)
    {
        var network = new Dictionary<int, int>();
        var next = 0;
        foreach (var start in plan.Vents.OrderBy(v => v.Id))
        {
            if (network.ContainsKey(start.Id))
                continue;
            var queue = new Queue<int>([start.Id]);
            while (queue.TryDequeue(out var id))
            {
                if (!network.TryAdd(id, next))
                    continue;
                foreach (var l in plan.Vent(id)?.Links ?? [])
                    queue.Enqueue(l);
                foreach (var v in plan.Vents.Where(v => v.Links.Contains(id)))
                    queue.Enqueue(v.Id);
            }
            next++;
        }
        return network;
    }

    /// <summary>The picture pixel of a floor point.</summary>
    public static SKPoint Pixel(MapPlan plan, Vector2 p)
    {
        var b = plan.DeckBounds;
        return new((b.MaxX - p.X) * PixelsPerUnit, (p.Y - b.MinZ) * PixelsPerUnit);
    }

    private static SKRect Rect(MapPlan plan, Box box)
    {
        var a = Pixel(plan, new(box.MaxX, box.MinZ));
        var c = Pixel(plan, new(box.MinX, box.MaxZ));
        return new SKRect(a.X, a.Y, c.X, c.Y);
    }
}
