/*
 * Builds the vertices and indices of image widgets from a rectangle, a sprite and a colour.
 * Simple, Sliced and Filled are the entry points, and each appends to the given UiMeshData without
 * clearing it, so a caller that wants a fresh mesh calls Clear first. Straight shapes go through
 * AddQuad, which skips empty quads, while a radial fill writes its triangle fan directly.
 * Positions and texture coordinates are cut by matching shares, so a partial fill crops the
 * picture instead of squeezing it. Y grows from bottom to top throughout.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.UI.Widgets;

public enum ImageKind
{
    Simple = 0,
    Sliced = 1,
    Filled = 2,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial = 2,
}

/// <summary>Where a fill starts: left or right for horizontal, bottom or top for vertical, any edge for radial.</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = 1,
    Right = 2,
    Top = 3,
}

/// <summary>Triangles of one widget, appended to reused lists.</summary>
public sealed class UiMeshData
{
    public List<UiVertex> Vertices { get; } = [];
    public List<int> Indices { get; } = [];

    /// <summary>
    /// Emptying the lists keeps their capacity, so refilling a mesh of similar size allocates
    /// little. Both must be emptied together, since the indices point into the vertices.
    /// </summary>
    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public void AddQuad(RectF rect, RectF uv, Rgba32 color)
    {
        // Callers rely on this to drop slices without area, such as the columns of a zero border
        // or a middle squeezed to nothing.
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        // Indices count from the vertices already present, so quads can be appended one after
        // another: with 4 vertices in the list, the next quad uses 4, 5, 6 and 6, 7, 4.
        var i = Vertices.Count;
        Vertices.Add(new(new(rect.X, rect.Y, 0), new(uv.X, uv.Y), color));
        Vertices.Add(new(new(rect.X, rect.YMax, 0), new(uv.X, uv.YMax), color));
        Vertices.Add(new(new(rect.XMax, rect.YMax, 0), new(uv.XMax, uv.YMax), color));
        Vertices.Add(new(new(rect.XMax, rect.Y, 0), new(uv.XMax, uv.Y), color));
        Indices.AddRange([i, i + 1, i + 2, i + 2, i + 3, i]);
    }
}

/// <summary>The geometry of images: stretched, nine-sliced and partly filled.</summary>
public static class ImageMesh
{
    public static void Simple(
        UiMeshData mesh,
        RectF rect,
        Sprite? sprite,
        Rgba32 color,
        bool preserveAspect = false
    )
    {
        // Only the position rectangle shrinks; the texture coordinates still span the whole
        // sprite.
        if (preserveAspect && sprite is not null)
            rect = Fit(rect, sprite.Size);
        mesh.AddQuad(rect, sprite?.Uv ?? RectF.Unit, color);
    }

    /// <summary>
    /// Corners keep their size, edges stretch one way and the middle both ways. A rectangle too small for the
    /// borders shrinks them in proportion rather than letting opposite corners overlap.
    /// </summary>
    public static void Sliced(
        UiMeshData mesh,
        RectF rect,
        Sprite sprite,
        Rgba32 color,
        bool fillCenter = true
    )
    {
        var b = sprite.BorderUnits;
        // Without borders there is nothing to slice, so the sprite is stretched whole and
        // fillCenter has no effect.
        if (b.IsEmpty)
        {
            Simple(mesh, rect, sprite, color);
            return;
        }
        // Each axis shrinks on its own. Borders of 30 and 10 in a width of 20 give 0.5, so the
        // side columns become 15 and 5 wide and the middle column is empty.
        var sx = Shrink(b.Left + b.Right, rect.Width);
        var sy = Shrink(b.Bottom + b.Top, rect.Height);
        Span<float> xs = [rect.X, rect.X + b.Left * sx, rect.XMax - b.Right * sx, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b.Bottom * sy, rect.YMax - b.Top * sy, rect.YMax];
        var uv = sprite.Uv;
        var px = sprite.Border;
        float tw = sprite.Texture.Width,
            th = sprite.Texture.Height;
        // The texture cuts use the border in texture pixels, divided by the texture's size and
        // measured inward from the sprite's own area. They ignore the shrink factors, so a
        // shrunken corner still shows its full picture.
        Span<float> us = [uv.X, uv.X + px.Left / tw, uv.XMax - px.Right / tw, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + px.Bottom / th, uv.YMax - px.Top / th, uv.YMax];
        // Four cuts per axis bound three rows and three columns, with row 0 at the bottom and
        // column 0 at the left.
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (!fillCenter && row == 1 && col == 1)
                continue;
            mesh.AddQuad(
                new(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]),
                new(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]),
                color
            );
        }
    }

    public static void Filled(
        UiMeshData mesh,
        RectF rect,
        Sprite? sprite,
        Rgba32 color,
        FillMethod method,
        FillOrigin origin,
        float amount,
        bool clockwise = true
    )
    {
        amount = Math.Clamp(amount, 0, 1);
        // Leaving here matters most for the radial fill, which would otherwise add vertices and a
        // triangle without area.
        if (amount <= 0)
            return;
        var uv = sprite?.Uv ?? RectF.Unit;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // An origin other than right, top and bottom included, fills from the left; the
                // vertical case likewise treats all but top as bottom.
                var fromRight = origin == FillOrigin.Right;
                var part = Part(rect, uv, amount, horizontal: true, fromFar: fromRight);
                mesh.AddQuad(part.Rect, part.Uv, color);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = origin == FillOrigin.Top;
                var part = Part(rect, uv, amount, horizontal: false, fromFar: fromTop);
                mesh.AddQuad(part.Rect, part.Uv, color);
                break;
            }
            default:
                Radial(mesh, rect, uv, color, origin, amount, clockwise);
                break;
        }
    }

    /// <summary>
    /// Takes the same share of the rectangle and of the texture area, from the near or the far end.
    /// A quarter from the right of a 200 wide rectangle covers its last 50 units and the last
    /// quarter of the texture.
    /// </summary>
    private static (RectF Rect, RectF Uv) Part(
        RectF r,
        RectF uv,
        float amount,
        bool horizontal,
        bool fromFar
    )
    {
        if (horizontal)
        {
            var w = r.Width * amount;
            var uw = uv.Width * amount;
            return fromFar
                ? (new(r.XMax - w, r.Y, w, r.Height), new(uv.XMax - uw, uv.Y, uw, uv.Height))
                : (r with { Width = w }, uv with { Width = uw });
        }
        var h = r.Height * amount;
        var vh = uv.Height * amount;
        return fromFar
            ? (new(r.X, r.YMax - h, r.Width, h), new(uv.X, uv.YMax - vh, uv.Width, vh))
            : (r with { Height = h }, uv with { Height = vh });
    }

    // A fan from the centre along the rectangle's outline, swept from the origin edge's midpoint. The sweep
    // runs in the rectangle's own normalised square, so a quarter fill always covers one quadrant.
    private static void Radial(
        UiMeshData mesh,
        RectF rect,
        RectF uv,
        Rgba32 color,
        FillOrigin origin,
        float amount,
        bool clockwise
    )
    {
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        // Angles grow counter-clockwise from the right edge, so a clockwise fill sweeps through
        // negative angles.
        var sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        var centre = mesh.Vertices.Count;
        mesh.Vertices.Add(Point(rect, uv, Vector2.Zero, color));
        mesh.Vertices.Add(Point(rect, uv, OnSquare(start), color));
        // Corners of the square lie at odd multiples of 45 degrees; add each one the sweep passes.
        var step = MathF.PI / 2;
        var direction = MathF.Sign(sweep);
        // Finds the first corner strictly beyond the start in the sweep's direction. From the
        // right edge at 0 degrees that is 45 going counter-clockwise and -45 going clockwise.
        var corner =
            direction > 0
                ? MathF.Floor((start - step / 2) / step + 1) * step + step / 2
                : MathF.Ceiling((start - step / 2) / step - 1) * step + step / 2;
        // A corner exactly at the end of the sweep is left out, as the closing vertex lands there.
        // A quarter fill passes one corner and gives two triangles; a full one passes four and
        // gives five.
        while ((corner - start) * direction < MathF.Abs(sweep))
        {
            mesh.Vertices.Add(Point(rect, uv, OnSquare(corner), color));
            corner += step * direction;
        }
        mesh.Vertices.Add(Point(rect, uv, OnSquare(start + sweep), color));
        for (var i = centre + 1; i < mesh.Vertices.Count - 1; i++)
            mesh.Indices.AddRange([centre, i, i + 1]);
    }

    /// <summary>
    /// Projects an angle onto the outline of the square from -1 to 1 by scaling the larger
    /// component to 1, so 45 degrees gives the corner (1, 1). Sine and cosine are never both zero,
    /// so the division holds.
    /// </summary>
    private static Vector2 OnSquare(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    /// <summary>
    /// Maps the square onto the rectangle and the texture area with the same share, so (0, 0)
    /// becomes the centre of both and (1, -1) the bottom right.
    /// </summary>
    private static UiVertex Point(RectF r, RectF uv, Vector2 n, Rgba32 color)
    {
        var t = (n + Vector2.One) * 0.5f;
        return new(
            new(r.X + r.Width * t.X, r.Y + r.Height * t.Y, 0),
            new(uv.X + uv.Width * t.X, uv.Y + uv.Height * t.Y),
            color
        );
    }

    /// <summary>
    /// The factor is 1 when the borders fit. Requiring borders above zero also keeps the division
    /// from a zero divisor.
    /// </summary>
    private static float Shrink(float borders, float available) =>
        borders > available && borders > 0 ? available / borders : 1;

    private static RectF Fit(RectF rect, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0)
            return rect;
        // The smaller ratio lets the whole picture fit. A 50 by 50 sprite in a 200 by 100
        // rectangle scales by 2 to 100 by 100 and is centred with 50 free on each side.
        var scale = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        var w = size.X * scale;
        var h = size.Y * scale;
        return new(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }
}
