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

/// <summary>
/// A picture: RGBA bytes, top row first, straight alpha. One read from a file keeps the file's bytes and
/// decodes its pixels only when they are first read, and lets go of them again once the device holds its
/// own copy (<see cref="ReleasePixels"/>): the file is a tenth of the pixels or less, and most pictures are
/// only ever drawn. Writing to the pixels makes them the picture's only copy, kept from then on.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[]? _pixels;

    // The file the pixels decode from; null once they were written to (or when they never came from one).
    private byte[]? _encoded;

    // What makes the pixels again, for a picture made rather than read; null once they were written to.
    private Func<byte[]>? _make;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, byte[] encoded)
    {
        Width = width;
        Height = height;
        _encoded = encoded;
    }

    private Texture2D(int width, int height, Func<byte[]> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _make = make;
    }

    /// <summary>
    /// A picture whose pixels (width × height × 4 bytes, top row first) <paramref name="make"/> makes when
    /// they are first read, as a picture from a file decodes: once the device holds its copy they are let
    /// go, and made again only if something reads them later. <paramref name="make"/> must give the same
    /// pixels each time.
    /// </summary>
    public static Texture2D Made(int width, int height, Func<byte[]> make) =>
        new(width, height, make);

    /// <summary>The pixels to write to (or read): from now on they are kept in memory.</summary>
    public Span<byte> Pixels => Edit();

    /// <summary>
    /// The pixels to read, decoded when they are not in memory. Unlike <see cref="Pixels"/>, reading leaves
    /// a picture from a file free to let go of them again.
    /// </summary>
    public ReadOnlySpan<byte> ReadPixels() => Decoded();

    /// <summary>
    /// Copies the pixels into <paramref name="rgba"/> (at least width × height × 4 bytes); a picture whose
    /// pixels are not in memory decodes (or is made) straight into it and keeps nothing, as a device
    /// uploading it wants.
    /// </summary>
    public void ReadPixels(Span<byte> rgba)
    {
        if (_pixels is null && _encoded is { } encoded && ImageCodec.DecodeInto(encoded, rgba))
            return;
        if (_pixels is null && _make is { } make)
        {
            make().AsSpan(0, Width * Height * 4).CopyTo(rgba);
            return;
        }
        Decoded().CopyTo(rgba);
    }

    /// <summary>Whether the pixels are in memory now (they are decoded again on the next read).</summary>
    public bool HasPixelsInMemory => _pixels is not null;

    /// <summary>What the picture holds in memory: its pixels and the file they decode from.</summary>
    public long MemoryBytes => (_pixels?.LongLength ?? 0) + (_encoded?.LongLength ?? 0);

    /// <summary>Whether the pixels can be had again once let go: decoded from a file or made anew.</summary>
    private bool CanRemake => _encoded is not null || _make is not null;

    /// <summary>
    /// Drops the pixels when they can be decoded again from the picture's file or made again; the device
    /// calls this once it holds its own copy. False when the pixels are the only copy (written in memory).
    /// </summary>
    public bool ReleasePixels()
    {
        if (!CanRemake)
            return false;
        _pixels = null;
        return true;
    }

    public static Texture2D FromRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var texture = new Texture2D(width, height);
        rgba[..texture._pixels!.Length].CopyTo(texture._pixels);
        return texture;
    }

    /// <summary>
    /// A PNG or JPEG file's bytes as a texture; null when they are not a picture. Only the header is read
    /// now; the texture keeps the array, so the caller must not change it afterwards.
    /// </summary>
    public static Texture2D? Decode(byte[] encoded) =>
        ImageCodec.ReadSize(encoded) is var (width, height)
            ? new Texture2D(width, height, encoded)
            : null;

    /// <summary>As <see cref="Decode(byte[])"/>, from a copy of the bytes.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> encoded) =>
        ImageCodec.ReadSize(encoded) is not null ? Decode(encoded.ToArray()) : null;

    private byte[] Decoded()
    {
        if (_pixels is { } pixels)
            return pixels;
        if (_make is { } make)
        {
            var made = make();
            return Interlocked.CompareExchange(ref _pixels, made, null) ?? made;
        }
        var image = ImageCodec.Decode(_encoded);
        if (image is null || image.Width != Width || image.Height != Height)
        {
            // The header was read but the rest is not a picture: drawn clear rather than failing each frame.
            Log.Warning($"picture {Name}: its pixels could not be decoded");
            _encoded = null;
            pixels = new byte[Width * Height * 4];
        }
        else
            pixels = image.Pixels;
        // Another thread may have decoded it meanwhile: either copy is the same picture.
        return Interlocked.CompareExchange(ref _pixels, pixels, null) ?? pixels;
    }

    private byte[] Edit()
    {
        var pixels = Decoded();
        _encoded = null;
        _make = null;
        return pixels;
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
        if (width * height * 4 != Edit().Length)
            _pixels = new byte[width * height * 4];
        (Width, Height) = (width, height);
        MarkChanged();
    }

    public void Fill(Color color)
    {
        var c = color.ToRgba32();
        var pixels = Edit();
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
        MarkChanged();
    }

    /// <summary>Pixel (x, y) counted from the top-left corner.</summary>
    public Rgba32 GetPixel(int x, int y)
    {
        var pixels = Decoded();
        var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return new(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 c)
    {
        var pixels = Edit();
        var i = (y * Width + x) * 4;
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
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

    public byte[] EncodePng() => ImageCodec.EncodePng(Width, Height, Decoded());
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
