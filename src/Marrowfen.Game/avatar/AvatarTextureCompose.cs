using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Avatar;

/// <summary>
/// Lays face-layer pictures over the face's base texture on the processor. Pixels count from the top row,
/// as the layer offset files do.
/// </summary>
public static class AvatarTextureCompose
{
    private const string Tag = "AvatarTextureCompose";
    public const string ResultName = "TempFaceTex";

    /// <summary>The base texture of the face whose head was set up last.</summary>
    public static Texture2D? faceTexture { get; set; }

    public static Texture2D? ComposeTexture(AvatarTextureComposeInfo layer) =>
        ComposeTextures([layer]);

    public static Texture2D? ComposeTexture(Texture2D texture, Vector2Int offset) =>
        ComposeTexture(
            new AvatarTextureComposeInfo(
                texture,
                offset,
                new Color(0, 0, 0, 0),
                ComposeType.Special,
                ProductType.Empty
            )
        );

    public static Texture2D? ComposeTextures(IReadOnlyList<AvatarTextureComposeInfo> layers) =>
        faceTexture is { } face ? ComposeOnto(face, layers) : Missing();

    private static Texture2D? Missing()
    {
        Logger.LogError(Tag, "faceTexture is null");
        return null;
    }

    /// <summary>
    /// A new texture: the base with every layer that lies on it laid over, in order. Its pixels are composed
    /// when first read (the device's upload) and let go once the device has them, so that a dressed face is
    /// not kept twice; the base and the layers are only read, and let go of their own decoded pixels after.
    /// </summary>
    public static Texture2D ComposeOnto(
        Texture2D face,
        IReadOnlyList<AvatarTextureComposeInfo> layers
    )
    {
        var kept = layers.ToArray();
        var result = Texture2D.Made(face.Width, face.Height, () => Compose(face, kept));
        result.Name = ResultName;
        result.Wrap = WrapMode.Clamp;
        return result;
    }

    private static byte[] Compose(Texture2D face, AvatarTextureComposeInfo[] layers)
    {
        var w = face.Width;
        var h = face.Height;
        var bytes = face.ReadPixels().ToArray();
        // A face is large and its layers small: only the pixels a layer covers are blended, in floating point
        // across all the layers, and written back once; the others keep the base's bytes.
        var (work, touched) = Buffers(w * h);
        foreach (var layer in layers)
            Lay(work, touched, bytes, w, h, layer);
        for (var i = 0; i < w * h; i++)
        {
            if (!touched[i])
                continue;
            var c = work[i].ToRgba32();
            (bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]) = (
                c.R,
                c.G,
                c.B,
                c.A
            );
        }
        // Pictures from files decode again when next read; the face is composed again from them seldom.
        face.ReleasePixels();
        foreach (var layer in layers)
            layer.texture?.ReleasePixels();
        return bytes;
    }

    // A face's blending buffers take four times its picture: kept between compositions, so that dressing
    // the players leaves no face-sized garbage behind each time. Faces are dressed on the game's thread,
    // but a buffer per thread keeps any other caller safe.
    [ThreadStatic]
    private static Color[]? t_work;

    [ThreadStatic]
    private static bool[]? t_touched;

    private static (Color[] Work, bool[] Touched) Buffers(int pixels)
    {
        if (t_work is null || t_work.Length < pixels)
            (t_work, t_touched) = (new Color[pixels], new bool[pixels]);
        else
            Array.Clear(t_touched!, 0, pixels);
        return (t_work, t_touched!);
    }

    private static void Lay(
        Color[] work,
        bool[] touched,
        ReadOnlySpan<byte> bytes,
        int w,
        int h,
        AvatarTextureComposeInfo layer
    )
    {
        if (layer.texture is not { } texture)
            return;
        if (layer.offset.x > w || layer.offset.y > h)
        {
            Logger.LogError(Tag, "texture is out of bounds");
            return;
        }
        if (texture.Width * texture.Height > w * h)
        {
            Logger.LogError(
                Tag,
                "makeup image size is lager than base image size, please check it!"
            );
            return;
        }
        var tint = layer.color != Color.White;
        var source = texture.ReadPixels();
        // Rows or columns past the base's edges are clipped rather than wrapped into the next row.
        for (var i = 0; i < texture.Height; i++)
        {
            var by = layer.offset.y + i;
            if (by < 0 || by >= h)
                continue;
            for (var j = 0; j < texture.Width; j++)
            {
                var bx = layer.offset.x + j;
                var s = (i * texture.Width + j) * 4;
                if (bx < 0 || bx >= w || source[s + 3] == 0)
                    continue;
                var p = Color.FromBytes(source[s], source[s + 1], source[s + 2], source[s + 3]);
                if (tint)
                    p = Tint(p, layer.color, layer.compose);
                var at = by * w + bx;
                if (!touched[at])
                {
                    touched[at] = true;
                    work[at] = Color.FromBytes(
                        bytes[at * 4],
                        bytes[at * 4 + 1],
                        bytes[at * 4 + 2],
                        bytes[at * 4 + 3]
                    );
                }
                var b = work[at];
                var a = p.A;
                work[at] = new Color(
                    Math.Clamp((1 - a) * b.R + a * p.R, 0, 1),
                    Math.Clamp((1 - a) * b.G + a * p.G, 0, 1),
                    Math.Clamp((1 - a) * b.B + a * p.B, 0, 1),
                    1
                );
            }
        }
    }

    private static Color Tint(Color p, Color tint, ComposeType kind) =>
        kind switch
        {
            ComposeType.Special => StrongBlend(SpecialBlend(p, tint), tint),
            ComposeType.SoftLight => StrongBlend(SoftBlend(p, tint), tint),
            _ => StrongBlend(p, tint),
        };

    public static Color SpecialBlend(Color a, Color b)
    {
        var dark = 0.299f * a.R + 0.587f * a.G + 0.114f * a.B < 0.5f;
        float F(float x, float y) => dark ? 1 - 2 * (1 - x) * (1 - y) : 2 * x * y;
        return new Color(F(a.R, b.R), F(a.G, b.G), F(a.B, b.B), a.A);
    }

    public static Color SoftBlend(Color a, Color b)
    {
        var l = sqrt(a);
        float F(float x, float y) =>
            x < 0.5f ? 2 * x * y + x * x * (1 - 2 * y) : 2 * x * (1 - y) + l * (2 * y - 1);
        return new Color(F(a.R, b.R), F(a.G, b.G), F(a.B, b.B), F(a.A, b.A));
    }

    public static Color StrongBlend(Color a, Color b)
    {
        static float F(float x, float y) => y < 0.5f ? 2 * x * y : 1 - 2 * (1 - x) * (1 - y);
        return new Color(F(a.R, b.R), F(a.G, b.G), F(a.B, b.B), a.A);
    }

    public static float sqrt(Color c) => MathF.Sqrt(c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A);

    public static Color step(Color a, Color b) =>
        new(a.R < b.R ? 1 : 0, a.G < b.G ? 1 : 0, a.B < b.B ? 1 : 0, a.A < b.A ? 1 : 0);

    public static float step(float a, float b) => a < b ? 0 : 1;

    /// <summary>
    /// The texture multiplied by a colour into a new clamped RGBA texture; the raw images named "RawImage1" and
    /// "RawImage2" show the input and the result. The shader name picks nothing more than this tint here.
    /// </summary>
    public static Texture2D ComposeColor(Texture2D texture, Color color, string shaderName)
    {
        Show("RawImage1", texture);
        var result = new Texture2D(texture.Width, texture.Height)
        {
            Name = texture.Name,
            Wrap = WrapMode.Clamp,
        };
        for (var y = 0; y < texture.Height; y++)
        for (var x = 0; x < texture.Width; x++)
            result.SetPixel(x, y, (texture.GetPixel(x, y).ToColor() * color).ToRgba32());
        result.MarkChanged();
        Show("RawImage2", result);
        return result;
    }

    private static void Show(string name, Texture texture)
    {
        if (EngineHost.CurrentOrNull is not { } host)
            return;
        foreach (var image in host.Scenes.FindComponents<RawImage>(includeInactive: true))
            if (image.Node.Name == name)
                image.Texture = texture;
    }
}
