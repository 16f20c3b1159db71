using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>One picture waiting to be packed: RGBA pixels, top row first.</summary>
public sealed record AtlasPicture(
    string Name,
    int Width,
    int Height,
    byte[] Rgba,
    SpriteBorder Border,
    float PixelsPerUnit
);

/// <summary>
/// Packs many small pictures into a few large textures, so that widgets drawn one after another share a texture
/// and the canvas batches them into one draw. Shelves of the tallest pictures first; each picture's edge pixels
/// are repeated into a margin so that filtering never blends in a neighbour.
/// </summary>
public static class SpriteAtlas
{
    private const int Margin = 2;

    public static Dictionary<string, Sprite> Pack(
        IReadOnlyList<AtlasPicture> pictures,
        int pageSize = 2048
    )
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var order = pictures
            .OrderByDescending(p => p.Height)
            .ThenByDescending(p => p.Width)
            .ToList();
        var page = new Texture2D(pageSize, pageSize);
        int x = 0,
            y = 0,
            shelf = 0,
            pages = 0;
        page.Name = $"atlas{pages}";
        foreach (var p in order)
        {
            var w = p.Width + Margin * 2;
            var h = p.Height + Margin * 2;
            if (w > pageSize || h > pageSize)
            {
                // Too large to share a page: it keeps a texture of its own.
                var own = Texture2D.FromRgba(p.Width, p.Height, p.Rgba);
                own.Name = p.Name;
                sprites[p.Name] = new Sprite(own, null, p.Border, p.PixelsPerUnit, p.Name);
                continue;
            }
            if (x + w > pageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > pageSize)
            {
                page = new Texture2D(pageSize, pageSize) { Name = $"atlas{++pages}" };
                x = y = shelf = 0;
            }
            Blit(page, p, x + Margin, y + Margin);
            var rect = new RectF(x + Margin, pageSize - (y + Margin) - p.Height, p.Width, p.Height);
            sprites[p.Name] = new Sprite(page, rect, p.Border, p.PixelsPerUnit, p.Name);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return sprites;
    }

    // Copies the picture and repeats its outermost pixels into the margin around it.
    private static void Blit(Texture2D page, AtlasPicture p, int left, int top)
    {
        var pixels = page.Pixels;
        var stride = page.Width * 4;
        for (var row = -Margin; row < p.Height + Margin; row++)
        {
            var sy = Math.Clamp(row, 0, p.Height - 1);
            var source = p.Rgba.AsSpan(sy * p.Width * 4, p.Width * 4);
            var target = pixels.Slice((top + row) * stride + left * 4, p.Width * 4);
            source.CopyTo(target);
            for (var m = 1; m <= Margin; m++)
            {
                source[..4].CopyTo(pixels.Slice((top + row) * stride + (left - m) * 4, 4));
                source[^4..]
                    .CopyTo(pixels.Slice((top + row) * stride + (left + p.Width - 1 + m) * 4, 4));
            }
        }
        page.MarkChanged();
    }
}
