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
                return renderer.Render(
                    Alone(build, item, sex, model),
                    OnTheEar(build, item, sex, model)
                );
            // Thin frames vanish on a dark slot: they are shown worn, over the light face.
            if (item.Slot == ProductType.Glasses)
                return renderer.Render(build.Dressed(sex, item.Id).Meshes(), CloseUp(item.Slot));
            return renderer.Render(Alone(build, item, sex, model), Frame(build, item, sex, model));
        }
        var figure = build.Dressed(sex, item.Id);
        return renderer.Render(figure.Meshes(), CloseUp(item.Slot));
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
