using Marrowfen.Engine.Imaging;

namespace Marrowfen.Engine.Graphics;

public enum FilterMode
{
    Bilinear = 0,
    Point = 1,
}

public enum WrapMode
{
    Clamp = 0,
    Repeat = 1,
}

/// <summary>Anything a material can sample. UV (0, 0) is the picture's lower-left corner.</summary>
public abstract class Texture : GraphicsResource
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode Filter { get; set; }
    public WrapMode Wrap { get; set; }
    public string Name { get; set; } = "";
}

/// <summary>A picture in memory: RGBA bytes, top row first, straight alpha.</summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public Span<byte> Pixels => _pixels;

    public static Texture2D FromRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var texture = new Texture2D(width, height);
        rgba[..texture._pixels.Length].CopyTo(texture._pixels);
        return texture;
    }

    /// <summary>A PNG or JPEG file's bytes as a texture; null when they are not a picture.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> encoded)
    {
        var image = ImageCodec.Decode(encoded);
        if (image is null)
            return null;
        var texture = new Texture2D(image.Width, image.Height) { _pixels = image.Pixels };
        return texture;
    }

    public static Texture2D Solid(Color color, int size = 1)
    {
        var texture = new Texture2D(size, size);
        texture.Fill(color);
        return texture;
    }

    /// <summary>Changes the size, keeping the pixel array when it is large enough (video frames).</summary>
    public void Reinitialize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width * height * 4 != _pixels.Length)
            _pixels = new byte[width * height * 4];
        (Width, Height) = (width, height);
        MarkChanged();
    }

    public void Fill(Color color)
    {
        var c = color.ToRgba32();
        for (var i = 0; i < _pixels.Length; i += 4)
            (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = (c.R, c.G, c.B, c.A);
        MarkChanged();
    }

    /// <summary>Pixel (x, y) counted from the top-left corner.</summary>
    public Rgba32 GetPixel(int x, int y)
    {
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return new(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 c)
    {
        var i = (y * Width + x) * 4;
        (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = (c.R, c.G, c.B, c.A);
    }

    /// <summary>Bilinear sample at UV (0, 0 lower left), clamped to the edges.</summary>
    public Color SampleBilinear(float u, float v)
    {
        var x = u * Width - 0.5f;
        var y = (1 - v) * Height - 0.5f;
        int x0 = (int)MathF.Floor(x),
            y0 = (int)MathF.Floor(y);
        float fx = x - x0,
            fy = y - y0;
        var top = Color.Lerp(GetPixel(x0, y0).ToColor(), GetPixel(x0 + 1, y0).ToColor(), fx);
        var bottom = Color.Lerp(
            GetPixel(x0, y0 + 1).ToColor(),
            GetPixel(x0 + 1, y0 + 1).ToColor(),
            fx
        );
        return Color.Lerp(top, bottom, fy);
    }

    public byte[] EncodePng() => ImageCodec.EncodePng(Width, Height, _pixels);
}

/// <summary>A texture a camera or a full-screen pass draws into; the canvas can show it like any picture.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, bool depth = true)
    {
        Resize(width, height);
        HasDepth = depth;
    }

    public bool HasDepth { get; }

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height)
            return;
        (Width, Height) = (width, height);
        MarkChanged();
    }
}
