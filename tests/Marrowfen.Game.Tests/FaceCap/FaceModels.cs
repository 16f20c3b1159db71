using Marrowfen.Engine.Imaging;
using STAvatar;

namespace Marrowfen.Game.Tests.FaceCap;

/// <summary>The face tracking models as set-up places them beside the tests, and a portrait when the machine has one.</summary>
public static class FaceModels
{
    public static readonly string Folder = Path.Combine(
        AppContext.BaseDirectory,
        "content",
        "Avatar",
        "STAvatarSDKModels"
    );

    public static bool Present =>
        File.Exists(Path.Combine(Folder, "face_detection_short_range.tflite"))
        && File.Exists(Path.Combine(Folder, "face_landmark.tflite"));

    public static string? MissingReason =>
        !Present
            ? "the face tracking models are not fetched (set-up fetches them: ./check or tools/sh)"
        : !FaceRuntime.Available ? "the vision runtime cannot load: " + FaceRuntime.Failure
        : null;

    // A public-domain portrait, never part of the project: ./check unpacks it from an image library's package
    // into artifacts/test-data, and some machines carry it with their image libraries.
    private static readonly string[] s_portraits =
    [
        "/usr/lib/python3/dist-packages/skimage/data/astronaut.png",
        "/usr/lib/python3/dist-packages/imageio/resources/images/astronaut.png",
    ];

    public static string? Portrait => CachedPortrait() ?? s_portraits.FirstOrDefault(File.Exists);

    public static string? PortraitMissingReason =>
        MissingReason
        ?? (
            Portrait is null
                ? "no portrait fetched (./check fetches one into artifacts/test-data)"
                : null
        );

    // The cache sits in the checkout's artifacts folder, above the test binaries.
    private static string? CachedPortrait()
    {
        for (
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            dir is not null;
            dir = dir.Parent
        )
        {
            var file = Path.Combine(dir.FullName, "artifacts", "test-data", "astronaut.png");
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    public static RgbaImage LoadPortrait() => ImageCodec.Decode(File.ReadAllBytes(Portrait!))!;

    /// <summary>The portrait turned clockwise by <paramref name="degrees"/> about its centre, white behind.</summary>
    public static RgbaImage Turned(RgbaImage image, float degrees)
    {
        var output = new byte[image.Pixels.Length];
        float c = MathF.Cos(degrees * MathF.PI / 180),
            s = MathF.Sin(degrees * MathF.PI / 180),
            cx = image.Width / 2f,
            cy = image.Height / 2f;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            // Where the output pixel came from: the inverse turn (y runs down, so clockwise is positive).
            float dx = x - cx,
                dy = y - cy;
            var sx = (int)MathF.Round(cx + c * dx + s * dy);
            var sy = (int)MathF.Round(cy - s * dx + c * dy);
            var o = (y * image.Width + x) * 4;
            if (sx < 0 || sy < 0 || sx >= image.Width || sy >= image.Height)
            {
                output.AsSpan(o, 4).Fill(255);
                continue;
            }
            image.Pixels.AsSpan((sy * image.Width + sx) * 4, 4).CopyTo(output.AsSpan(o, 4));
        }
        return new RgbaImage(image.Width, image.Height, output);
    }

    public static RgbaImage Blank(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        pixels.AsSpan().Fill(200);
        return new RgbaImage(width, height, pixels);
    }

    public static STImage ToImage(RgbaImage image) =>
        new()
        {
            width = image.Width,
            height = image.Height,
            color32Array = image.Pixels,
        };
}

/// <summary>A test that runs only where the face tracking models (and the vision runtime) are present.</summary>
public sealed class FaceModelFactAttribute : FactAttribute
{
    public FaceModelFactAttribute()
    {
        if (FaceModels.MissingReason is { } reason)
            Skip = reason;
    }
}

/// <summary>A test that also needs a real portrait.</summary>
public sealed class PortraitFactAttribute : FactAttribute
{
    public PortraitFactAttribute()
    {
        if (FaceModels.PortraitMissingReason is { } reason)
            Skip = reason;
    }
}
