using System.Numerics;
using Marrowfen.Rules;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// Store icons drawn from the items: a model item alone, framed to its size; glasses and face items on a
/// close-up of the part of the face they change, so the item fills the icon and its variants differ.
/// </summary>
internal static class ItemIcons
{
    public static SKBitmap Render(AvatarBuild build, PreviewRenderer renderer, WardrobeItem item)
    {
        var sex = item.Gender == 2 ? AvatarSex.Girl : AvatarSex.Boy;
        if (build.Model(item, sex) is { } model)
        {
            // Earrings alone are two specks a head apart: one is shown close, from its side, hiding the other.
            if (item.Slot == ProductType.Earrings)
                return OnGlow(
                    renderer.Render(
                        Alone(build, item, sex, model),
                        OnTheEar(build, item, sex, model)
                    )
                );
            // Thin frames vanish on a dark slot: they are shown worn, over the light face.
            if (item.Slot == ProductType.Glasses)
            {
                using var worn = build.Dressed(sex, item.Id);
                return renderer.Render(worn.Meshes(), CloseUp(item.Slot));
            }
            return OnGlow(
                renderer.Render(Alone(build, item, sex, model), Frame(build, item, sex, model))
            );
        }
        using var figure = build.Dressed(sex, item.Id);
        return renderer.Render(figure.Meshes(), CloseUp(item.Slot));
    }

    /// <summary>
    /// A soft pale disc behind an item shown alone: the store's slots are navy, and a black suit or dark
    /// boots would sink into them.
    /// </summary>
    private static SKBitmap OnGlow(SKBitmap item)
    {
        using (item)
        {
            var result = new SKBitmap(
                item.Width,
                item.Height,
                SKColorType.Rgba8888,
                SKAlphaType.Premul
            );
            using var canvas = new SKCanvas(result);
            canvas.Clear(SKColors.Transparent);
            var c = new SKPoint(item.Width / 2f, item.Height / 2f);
            var r = item.Width * 0.48f;
            using var glow = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(
                    c,
                    r,
                    [new SKColor(0xDC, 0xE6, 0xF2, 150), new SKColor(0x9D, 0xB2, 0xCE, 0)],
                    [0.35f, 1f],
                    SKShaderTileMode.Clamp
                ),
            };
            canvas.DrawCircle(c, r, glow);
            using var image = SKImage.FromBitmap(item);
            canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default);
            return result;
        }
    }

    // Head-on cameras on the eyes and on the lower face; a face shape keeps the whole head.
    private static readonly PreviewCamera Eyes = new(
        new Vector3(0.05f, 1.41f, 1.1f),
        new Vector3(0, 1.39f, 0),
        28
    );
    private static readonly PreviewCamera LowerFace = new(
        new Vector3(0.05f, 1.30f, 1.1f),
        new Vector3(0, 1.28f, 0),
        24
    );

    private static PreviewCamera CloseUp(ProductType slot) =>
        slot switch
        {
            ProductType.Eye
            or ProductType.Pupil
            or ProductType.Eyelid
            or ProductType.Eyelash
            or ProductType.EyeBrow
            or ProductType.Glasses => Eyes,
            ProductType.Nose or ProductType.Mouth or ProductType.Beard or ProductType.MakeUp =>
                LowerFace,
            _ => AvatarSheets.FaceCamera,
        };

    private static List<DrawMesh> Alone(
        AvatarBuild build,
        WardrobeItem item,
        AvatarSex sex,
        ModelAsset model
    )
    {
        var figure = new Figure(build.Base(sex)).Wear(item.Slot, model);
        // Only the item's own meshes: the head is left out.
        return figure.Meshes().Skip(build.Base(sex).Parts.Count).ToList();
    }

    private static PreviewCamera OnTheEar(
        AvatarBuild build,
        WardrobeItem item,
        AvatarSex sex,
        ModelAsset model
    )
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var mesh in Alone(build, item, sex, model))
        {
            var (positions, _) = PreviewRenderer.Deform(mesh);
            foreach (var p in positions.Where(p => p.X > 0))
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X)
            return AvatarSheets.FaceCamera;
        var centre = (min + max) / 2;
        var size = MathF.Max((max - min).Length(), 0.02f);
        var dir = Vector3.Normalize(new Vector3(1, 0.12f, 0.06f));
        return new PreviewCamera(centre + dir * size * 2.6f, centre, 28);
    }

    private static PreviewCamera Frame(
        AvatarBuild build,
        WardrobeItem item,
        AvatarSex sex,
        ModelAsset model
    )
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var mesh in Alone(build, item, sex, model))
        {
            var (positions, _) = PreviewRenderer.Deform(mesh);
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var centre = (min + max) / 2;
        var size = (max - min).Length();
        var dir = Vector3.Normalize(new Vector3(0.45f, 0.3f, 1));
        return new PreviewCamera(centre + dir * size * 2.1f, centre, 28);
    }
}
