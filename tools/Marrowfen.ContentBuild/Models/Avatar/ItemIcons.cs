using System.Numerics;
using Marrowfen.Rules;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// Store icons drawn from the items: a model item alone, framed to its size; a face item or earrings on a face
/// close-up.
/// </summary>
internal static class ItemIcons
{
    public static SKBitmap Render(AvatarBuild build, PreviewRenderer renderer, WardrobeItem item)
    {
        var sex = item.Gender == 2 ? AvatarSex.Girl : AvatarSex.Boy;
        if (build.Model(item, sex) is { } model)
        {
            // Earrings alone are two specks a head apart: one is shown close, on its ear.
            if (item.Slot == ProductType.Earrings)
                return renderer.Render(
                    build.Dressed(sex, item.Id).Meshes(),
                    OnTheEar(build, item, sex, model)
                );
            return renderer.Render(Alone(build, item, sex, model), Frame(build, item, sex, model));
        }
        var figure = build.Dressed(sex, item.Id);
        return renderer.Render(figure.Meshes(), AvatarSheets.FaceCamera);
    }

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
        var dir = Vector3.Normalize(new Vector3(1, 0.15f, 0.7f));
        return new PreviewCamera(centre + dir * 0.36f, centre with { Y = centre.Y + 0.02f }, 30);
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
