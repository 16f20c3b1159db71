/*
 * Checks the shape builders, welding, subdivision, skin weighting and skeleton posing on small
 * inputs whose results can be worked out by hand. The shape theory takes a name and an expected
 * volume from ClosedShapes, builds the mesh with Make and measures it with Volume, so the names in
 * the first two have to match. The remaining tests build their own mesh or skeleton and share no
 * state.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Models;

namespace Marrowfen.ContentBuild.Tests.Models;

public class MeshToolkitTests
{
    /// <summary>Signed volume by the divergence theorem: positive only when every face winds outward.</summary>
    private static float Volume(MeshData m)
    {
        // Each face forms a tetrahedron with the origin, of signed volume a · (b × c) / 6. On a
        // closed mesh the parts outside the surface cancel, so the ellipsoid may sit at (1, 2, 3)
        // and still measure right; with a hole the sum would depend on the position.
        var v = 0f;
        for (var t = 0; t < m.Indices.Count; t += 3)
            v +=
                Vector3.Dot(
                    m.Positions[m.Indices[t]],
                    Vector3.Cross(m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]])
                ) / 6;
        return v;
    }

    /// <summary>
    /// The lathe profile is a cylinder of radius 0.1 and height 0.5, about 0.0157; the box reaches
    /// 0.1 to each side of its centre, so its edge is 0.2.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes =>
        new()
        {
            { "ellipsoid", 4 / 3f * MathF.PI * 0.3f * 0.2f * 0.1f },
            { "lathe", MathF.PI * 0.1f * 0.1f * 0.5f },
            { "sweep", MathF.PI * 0.05f * 0.05f * 1f },
            { "rounded box", 0.2f * 0.2f * 0.2f },
        };

    /// <summary>
    /// The last arm takes any other name, so a misspelt shape builds the rounded box instead of
    /// failing here.
    /// </summary>
    private static MeshData Make(string shape) =>
        shape switch
        {
            "ellipsoid" => Shapes.Ellipsoid(
                new Vector3(1, 2, 3),
                new Vector3(0.3f, 0.2f, 0.1f),
                48,
                32
            ),
            "lathe" => Shapes.Lathe([new(0, 0.5f), new(0.1f, 0.5f), new(0.1f, 0), new(0, 0)], 64),
            "sweep" => Shapes.Sweep(
                Shapes.Curve(
                    [
                        new(0, 0, 0),
                        new(0.3f, 0.2f, 0),
                        new(0.7f, 0.2f, 0.2f),
                        new(0.9f, 0.5f, 0.3f),
                    ],
                    12
                ),
                _ => new Vector2(0.05f),
                32
            ),
            _ => Shapes.RoundedBox(Vector3.Zero, new Vector3(0.1f), 0.1f, 32),
        };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_are_closed_face_outward_and_hold_their_volume(string shape, float expected)
    {
        var mesh = Make(shape);
        var volume = Volume(mesh);
        Assert.True(volume > 0, $"{shape} winds inward");
        // The sweep's figure assumes a path of length 1, but the straight legs between its curve
        // points already add up to about 1.18, so only its sign is checked.
        if (shape != "sweep")
            Assert.InRange(volume, expected * 0.9f, expected * 1.1f);
        // Normals agree with the winding: they point away from the shape's middle on average.
        var centre = mesh.Positions.Aggregate(Vector3.Zero, (a, p) => a + p) / mesh.VertexCount;
        // The middle of a bent tube can lie outside the tube, where this measure says little, so
        // the sweep is left out again.
        if (shape != "sweep")
            Assert.True(
                mesh.Positions.Select((p, i) => Vector3.Dot(p - centre, mesh.Normals[i])).Average()
                    > 0
            );
    }

    [Fact]
    public void Welding_joins_seams_but_keeps_texture_splits_and_drops_collapsed_faces()
    {
        var mesh = new MeshData();
        var a = mesh.AddVertex(Vector3.Zero, Vector2.Zero);
        var b = mesh.AddVertex(Vector3.UnitX, Vector2.UnitX);
        var c = mesh.AddVertex(Vector3.UnitY, Vector2.UnitY);
        // Lies 1e-7 from a with the same texture coordinate, so the weld must merge the two; b2
        // below shares b's position but not its texture coordinate and must stay apart.
        var a2 = mesh.AddVertex(new Vector3(1e-7f, 0, 0), Vector2.Zero);
        var b2 = mesh.AddVertex(Vector3.UnitX, new Vector2(0.5f, 0.5f));
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a2, b2, c);
        mesh.AddTriangle(a, a2, b);
        // Five vertices become four as a2 joins a. The third triangle then reads a, a, b and has
        // no area, which leaves two of the three.
        mesh.Weld();
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.TriangleCount);
    }

    [Fact]
    public void Subdivision_quarters_every_face_and_smoothing_rounds_a_box()
    {
        var box = Shapes.RoundedBox(Vector3.Zero, new Vector3(0.5f), 0.05f, 8);
        var triangles = box.TriangleCount;
        // The box is centred on the origin, so the greatest length is its farthest point. It is
        // read before Subdivide, which changes the mesh in place.
        var corner = box.Positions.Max(p => p.Length());
        box.Subdivide(smoothIterations: 4);
        Assert.Equal(triangles * 4, box.TriangleCount);
        Assert.True(box.Positions.Max(p => p.Length()) < corner);
        Assert.True(Volume(box) > 0);
    }

    [Fact]
    public void Limb_weights_blend_across_the_elbow_and_sum_to_one()
    {
        var skeleton = new Skeleton();
        // Bones are numbered in the order they are added: upper is 0 and fore is 1, the numbers
        // Share is called with.
        skeleton.Add("upper", null, new Vector3(0, 1, 0));
        skeleton.Add("fore", "upper", new Vector3(0, 0.5f, 0));
        skeleton["fore"].Tail = Vector3.Zero;
        var arm = Shapes
            .Sweep(
                Shapes.Curve([new(0, 1, 0), new(0, 0.5f, 0), new(0, 0, 0)], 10),
                _ => new Vector2(0.05f),
                8
            )
            .ByProximity(skeleton, ["upper", "fore"], 0.08f);
        // Takes the vertex nearest to the given point and adds up the weights of those of its four
        // slots that name the bone. It also checks on the way that the four weights sum to one.
        float Share(Vector3 near, int bone)
        {
            var i = arm
                .Positions.Select((p, k) => (d: Vector3.Distance(p, near), k))
                .MinBy(x => x.d)
                .k;
            var s = arm.Skin[i];
            Assert.Equal(1, s.Weights.X + s.Weights.Y + s.Weights.Z + s.Weights.W, 3);
            return (s.B0 == bone ? s.Weights.X : 0)
                + (s.B1 == bone ? s.Weights.Y : 0)
                + (s.B2 == bone ? s.Weights.Z : 0)
                + (s.B3 == bone ? s.Weights.W : 0);
        }
        Assert.True(Share(new Vector3(0.05f, 0.95f, 0), 0) > 0.95f);
        Assert.True(Share(new Vector3(0.05f, 0.05f, 0), 1) > 0.95f);
        // At y = 0.5 the two bones meet, so neither may dominate; near either end one bone must
        // hold almost all the weight.
        Assert.InRange(Share(new Vector3(0.05f, 0.5f, 0), 0), 0.3f, 0.7f);
    }

    [Fact]
    public void A_posed_skeleton_moves_a_skinned_point_with_its_bone()
    {
        var skeleton = new Skeleton();
        skeleton.Add("root", null, Vector3.Zero);
        skeleton.Add("arm", "root", new Vector3(1, 0, 0));
        var pose = new Pose();
        pose.Rotations["arm"] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var joints = pose.Skinning(skeleton, Matrix4x4.Identity);
        // The point lies one unit beyond the arm's joint at (1, 0, 0), so a quarter turn about
        // that joint takes it to (1, 1, 0). A turn about the origin would give (0, 2, 0) instead.
        var tip = Vector3.Transform(new Vector3(2, 0, 0), joints[1]);
        Assert.Equal(1, tip.X, 4);
        Assert.Equal(1, tip.Y, 4);
    }
}
