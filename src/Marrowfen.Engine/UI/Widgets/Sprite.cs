using System.Numerics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>Widths of a sprite's fixed edges, in pixels, for nine-slice drawing.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static SpriteBorder All(float width) => new(width, width, width, width);

    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;

    public SpriteBorder Scaled(float factor) =>
        new(Left * factor, Bottom * factor, Right * factor, Top * factor);
}

/// <summary>
/// A picture for widgets: a region of a texture, its nine-slice border and how many pixels make one canvas
/// unit (2 for the double-size pictures, so they draw at the same size but twice as sharp).
/// </summary>
public sealed class Sprite
{
    public Sprite(
        Texture texture,
        RectF? pixelRect = null,
        SpriteBorder border = default,
        float pixelsPerUnit = 1,
        string name = "",
        Vector2? pivot = null
    )
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        PixelRect = pixelRect ?? new RectF(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Texture Texture { get; }

    /// <summary>The region of the texture in pixels, y up from its lower-left corner.</summary>
    public RectF PixelRect { get; }

    public SpriteBorder Border { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }

    /// <summary>The point of the region the sprite is placed by, in fractions of it; widgets fill their rectangle whatever it is.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Natural size in canvas units.</summary>
    public Vector2 Size => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>The region as texture coordinates.</summary>
    public RectF Uv =>
        new(
            PixelRect.X / Texture.Width,
            PixelRect.Y / Texture.Height,
            PixelRect.Width / Texture.Width,
            PixelRect.Height / Texture.Height
        );

    /// <summary>The border in canvas units.</summary>
    public SpriteBorder BorderUnits => Border.Scaled(1 / PixelsPerUnit);

    public override string ToString() => Name;
}
