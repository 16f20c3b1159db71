/*
 * Puts wardrobe items together in pairs and counts the points of the inner one that come through
 * the outer one. One lazily built shop supplies the items and models to all tests. An item's
 * meshes are first moved into the avatar's rest space, then reduced to the points its triangles
 * use, and a ray is cast from a centre through each point to see whether the outer item's surface
 * lies beyond it. The face test needs no outer item and looks for hair points inside a box in
 * front of the skin.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Models;
using Marrowfen.ContentBuild.Models.Avatar;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Tests.Models;

/// <summary>Items that are worn together stay in their layers: nothing under one shows through another.</summary>
public class AvatarFitTests
{
    /// <summary>
    /// Built on first use and then shared by all cases. A Lazy made this way also keeps an
    /// exception from its factory, so one load failure repeats in each test that needs the shop.
    /// </summary>
    private static readonly Lazy<(AvatarBuild Build, IReadOnlyList<WardrobeItem> Items)> Shop = new(
        () =>
        {
            var items = Wardrobe.Load(AvatarModelTests.ContentRoot("avatar/wardrobe.json"));
            var build = new AvatarBuild(
                new ContentContext(AvatarModelTests.ContentRoot(""), Path.GetTempPath()),
                items,
                []
            );
            return (build, items);
        }
    );

    /// <summary>Height above the head's centre of the highest lower edge of any hat.</summary>
    private const float HatLine = 0.13f;

    public static TheoryData<AvatarSex> Sexes => [AvatarSex.Boy, AvatarSex.Girl];

    /// <summary>An item's surfaces in the avatar's rest space, each with the shape of the given name applied.</summary>
    private static List<(string Name, MeshData Mesh)> Worn(
        WardrobeItem item,
        AvatarSex sex,
        string? shape = null
    )
    {
        var model = Shop.Value.Build.Model(item, sex)!;
        // Models of items that hang on a bone are shifted by that bone's rest position; the others
        // have no attach bone and stay where they are.
        var offset = Slots.AttachBone(item.Slot) is { } bone
            ? new AvatarRig(sex).Skeleton[bone].WorldRest
            : Vector3.Zero;
        return
        [
            .. model.Parts.Select(p =>
            {
                // The loop below writes positions in place, so it works on a clone and the model's
                // own mesh keeps its rest shape.
                var mesh = p.Mesh.Clone();
                // With no shape asked for, or on a part that lacks it, this is null and the points
                // get the offset alone.
                var morph = mesh.Morphs.FirstOrDefault(m => m.Name == shape);
                for (var i = 0; i < mesh.VertexCount; i++)
                    mesh.Positions[i] += offset + (morph?.Deltas[i] ?? Vector3.Zero);
                return (p.Name, mesh);
            }),
        ];
    }

    private static IEnumerable<WardrobeItem> Of(ProductType slot, AvatarSex sex) =>
        Shop.Value.Items.Where(i => i.Slot == slot && i.Fits(sex));

    [Theory]
    [MemberData(nameof(Sexes))]
    public void Hair_lies_under_every_hat(AvatarSex sex)
    {
        foreach (var hat in Of(ProductType.Hat, sex))
        {
            var crown = Worn(hat, sex).Select(p => p.Mesh).ToList();
            foreach (var hair in Of(ProductType.Hair, sex))
            {
                // The hair is measured in its under-hat shape. Points at or below the hat line are
                // skipped, because a hat's edge may end above them and leave them in the open.
                var through = Worn(hair, sex, AvatarHair.UnderHatShape)
                    .SelectMany(m => Drawn(m.Mesh))
                    .Where(p => p.Y > AvatarRig.HeadCenter.Y + HatLine)
                    .Count(p => !Inside(crown, HatCrown.Centre, p, outermost: true));
                Assert.True(
                    through == 0,
                    $"{through} points of {hair.Name} show through {hat.Name}"
                );
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sexes))]
    public void Bottoms_stay_under_every_top_above_its_hem(AvatarSex sex)
    {
        foreach (var top in Of(ProductType.Up, sex))
        {
            var torso = Worn(top, sex)
                .Where(p => p.Name == "cloth_top")
                .Select(p => p.Mesh)
                .ToList();
            foreach (var bottom in Of(ProductType.Down, sex))
            {
                // The ray starts on the body's axis at the point's own height, so it runs level
                // through the torso. Outside the band from 0.675 to 0.95 the bottom may show.
                var through = Worn(bottom, sex)
                    .SelectMany(m => Drawn(m.Mesh))
                    .Where(p => p.Y is > 0.675f and < 0.95f)
                    .Count(p => !Inside(torso, new Vector3(0, p.Y, 0), p));
                Assert.True(
                    through == 0,
                    $"{through} points of {bottom.Name} show through {top.Name}"
                );
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sexes))]
    public void No_hair_lies_over_the_face_where_the_face_shapes_move_the_skin(AvatarSex sex)
    {
        var eyes = AvatarRig.EyeCenter(1).Y;
        foreach (var hair in Of(ProductType.Hair, sex))
        {
            // Hair is tested in its rest shape here. A point counts when it is far forward, more
            // than 0.07 below the eye centres and within 0.14 of the middle line, so a fringe
            // above that height is allowed.
            var onFace = Worn(hair, sex)
                .SelectMany(m => Drawn(m.Mesh))
                .Count(p => p.Z > 0.15f && p.Y < eyes - 0.07f && MathF.Abs(p.X) < 0.14f);
            Assert.True(onFace == 0, $"{onFace} points of {hair.Name} lie over the face");
        }
    }

    /// <summary>
    /// A point shared by several triangles counts once, and points that no triangle uses are left
    /// out.
    /// </summary>
    private static IEnumerable<Vector3> Drawn(MeshData mesh) =>
        mesh.Indices.Distinct().Select(i => mesh.Positions[i]);

    /// <summary>
    /// Whether the first surface met on the way out from <paramref name="from"/> through a point lies beyond
    /// it, or with <paramref name="outermost"/> any surface: a hat is closed below its crown.
    /// </summary>
    private static bool Inside(
        IEnumerable<MeshData> shell,
        Vector3 from,
        Vector3 point,
        bool outermost = false
    )
    {
        var reach = Vector3.Distance(from, point);
        // A point on the centre itself has no direction, and dividing by its distance would give
        // unusable numbers.
        if (reach < 1e-4f)
            return true;
        var dir = (point - from) / reach;
        // These starting values decide what happens when the ray meets nothing: nearest stays huge
        // and the point counts as inside, while farthest stays 0 and the point counts as showing
        // through.
        var (nearest, farthest) = (float.MaxValue, 0f);
        foreach (var mesh in shell)
            for (var t = 0; t < mesh.Indices.Count; t += 3)
            {
                var hit = Hit(
                    from,
                    dir,
                    mesh.Positions[mesh.Indices[t]],
                    mesh.Positions[mesh.Indices[t + 1]],
                    mesh.Positions[mesh.Indices[t + 2]]
                );
                // Positive hits only: this drops the -1 of a miss and triangles that lie behind
                // the centre.
                if (hit > 0 && (outermost ? hit > farthest : hit < nearest))
                    (nearest, farthest) = outermost ? (nearest, hit) : (hit, farthest);
            }
        // A surface may lie up to 0.002 short of the point. At reach 0.150 a hit at 0.149 passes
        // and one at 0.147 fails.
        return (outermost ? farthest : nearest) >= reach - 0.002f;
    }

    // Distance along the ray to a triangle, or -1 when the ray misses it.
    private static float Hit(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var p = Vector3.Cross(dir, ac);
        var det = Vector3.Dot(ab, p);
        // Near zero the ray runs parallel to the triangle or the triangle has no area. Testing the
        // absolute value accepts triangles facing either way.
        if (MathF.Abs(det) < 1e-9f)
            return -1;
        var s = origin - a;
        // u, and v below, are the hit's weights along the two edges; it lies in the triangle when
        // neither is negative and their sum is at most 1.
        var u = Vector3.Dot(s, p) / det;
        if (u is < 0 or > 1)
            return -1;
        var q = Vector3.Cross(s, ab);
        var v = Vector3.Dot(dir, q) / det;
        if (v < 0 || u + v > 1)
            return -1;
        // This is a true distance because the caller passes a direction of length 1. It is
        // negative for a triangle behind the origin.
        return Vector3.Dot(ac, q) / det;
    }
}
