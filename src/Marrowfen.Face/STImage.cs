namespace STAvatar;

/// <summary>One picture handed to the face layer: RGBA rows, width × 4 bytes apart.</summary>
public sealed class STImage
{
    public int width;
    public int height;

    /// <summary>Camera field of view in degrees; 0 for still pictures.</summary>
    public float fov;

    /// <summary>width × height pixels, four bytes each (r, g, b, a), rows as delivered by the source.</summary>
    public byte[] color32Array = [];
    public STRotateType rotateType;

    /// <summary>Display units per image pixel; 1 for still pictures.</summary>
    public float screenToImageScale = 1;
    public STPixelFormat pixelFormat = STPixelFormat.ST_PIX_FMT_RGBA8888;

    public int Stride => width * 4;

    public string DebugDesc() =>
        string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "width: {0}\nheight: {1}\nfov: {2}\nrotateType: {3}\nscreenToImageScale: {4}",
            width,
            height,
            fov,
            rotateType,
            screenToImageScale
        );

    /// <summary>
    /// A new record from a live camera frame: its size, rotation = video rotation angle / 90 and a fresh copy
    /// of its pixels.
    /// </summary>
    public static STImage CreateAvatarImage(
        int width,
        int height,
        int videoRotationAngle,
        ReadOnlySpan<byte> rgba,
        float fov,
        float scale
    )
    {
        var image = new STImage
        {
            width = width,
            height = height,
            fov = fov,
            screenToImageScale = scale,
            rotateType = (STRotateType)(((videoRotationAngle / 90) % 4 + 4) % 4),
            color32Array = rgba[..(width * height * 4)].ToArray(),
        };
        STLog.Info("CreateAvatarImage:\n" + image.DebugDesc());
        return image;
    }
}
