using SkiaSharp;

namespace Marrowfen.Engine.Imaging;

/// <summary>A decoded picture: RGBA bytes, top row first, straight (not premultiplied) alpha.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels);

/// <summary>PNG and JPEG in and PNG out. Decoding never throws: unreadable bytes give null.</summary>
public static class ImageCodec
{
    public static RgbaImage? Decode(ReadOnlySpan<byte> encoded)
    {
        if (ReadSize(encoded) is not var (width, height))
            return null;
        var pixels = new byte[width * height * 4];
        return DecodeInto(encoded, pixels) ? new RgbaImage(width, height, pixels) : null;
    }

    /// <summary>
    /// Decodes into the caller's buffer, which holds at least width × height × 4 bytes of the picture's size;
    /// false when the bytes are not a picture.
    /// </summary>
    public static unsafe bool DecodeInto(ReadOnlySpan<byte> encoded, Span<byte> rgba)
    {
        if (encoded.IsEmpty)
            return false;
        try
        {
            using var data = SKData.CreateCopy(encoded);
            using var codec = SKCodec.Create(data);
            if (codec is null)
                return false;
            var info = new SKImageInfo(
                codec.Info.Width,
                codec.Info.Height,
                SKColorType.Rgba8888,
                SKAlphaType.Unpremul
            );
            if (info.Width <= 0 || info.Height <= 0 || rgba.Length < info.BytesSize)
                return false;
            fixed (byte* p = rgba)
            {
                var result = codec.GetPixels(info, (nint)p);
                return result is SKCodecResult.Success or SKCodecResult.IncompleteInput;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>A PNG or JPEG file's size from its header, without decoding it; null when it is not a picture.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty)
            return null;
        try
        {
            using var data = SKData.CreateCopy(encoded);
            using var codec = SKCodec.Create(data);
            return codec is { Info: { Width: > 0, Height: > 0 } info }
                ? (info.Width, info.Height)
                : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Encodes RGBA bytes (top row first, straight alpha) as PNG.</summary>
    public static unsafe byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rgba.Length, width * height * 4, nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = rgba)
        {
            using var pixmap = new SKPixmap(info, (nint)p, width * 4);
            using var data =
                pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
    }
}
