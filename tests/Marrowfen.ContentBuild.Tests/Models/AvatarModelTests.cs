/*
 * Tests the generated base avatar, the dressed figure and the templates built round them.
 * Structure is checked on a model written by the content writer and read back with SharpGLTF,
 * while the reach of blend shapes and bone sliders is measured on the meshes in memory. The boy
 * avatar is built once and shared; the girl is built where a test needs her. Slider tests collect
 * all failures before asserting, so that one run names each slider that moves too little. The path
 * helper at the end of the first class also serves the other avatar tests.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Models;
using Marrowfen.ContentBuild.Models.Avatar;
using SharpGLTF.Schema2;

namespace Marrowfen.ContentBuild.Tests.Models;

public class AvatarModelTests
{
    /// <summary>
    /// Shared by several tests, so they must treat the model as read-only: a changed mesh would
    /// reach the tests that run later.
    /// </summary>
    private static readonly Lazy<ModelAsset> Boy = new(() => AvatarModels.Base(AvatarSex.Boy));

    /// <summary>
    /// Reading back with another library checks the file itself and not just the writer's own view
    /// of it. The model is held in memory after loading, so the file can be deleted on the way out.
    /// </summary>
    private static ModelRoot RoundTrip(ModelAsset asset)
    {
        var path = Path.Combine(Path.GetTempPath(), $"avatar-{Guid.NewGuid():N}.glb");
        try
        {
            GltfWriter.Save(asset, path);
            return ModelRoot.Load(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_base_avatar_file_has_the_named_bones_attach_points_and_skinned_head_and_eyes()
    {
        var model = RoundTrip(Boy.Value);
        var names = model.LogicalNodes.Select(n => n.Name).ToHashSet();
        string[] required =
        [
            "AvatarBoyRoot",
            "head_root",
            "Bip001",
            "Circle002",
            "head_all_p_N",
            "G_Hair",
            "G_Hat",
            "G_Headwear",
            "G_Erhuan",
            "eye_L",
            "eye_01_p_L",
            "eye_02_p_L",
            "eye_03_p_L",
            "eye_04_p_L",
            "eyeball_p_L",
            "eyeball_L",
            "eye_R",
            "eye_01_p_R",
            "eye_02_p_R",
            "eye_03_p_R",
            "eye_04_p_R",
            "eyeball_p_R",
            "eyeball_R",
        ];
        Assert.All(required, n => Assert.Contains(n, names));
        // The set drops repeated names, so equal counts mean that no two nodes share a name. The
        // Single lookups by name rely on that.
        Assert.Equal(model.LogicalNodes.Count, names.Count);
        var headRoot = model.LogicalNodes.Single(n => n.Name == "head_root");
        Assert.Equal("AvatarBoyRoot", headRoot.VisualParent.Name);
        // The neck carries the head, and the eyeballs hang under their shaping bones with no rest rotation.
        Assert.Contains(
            model.LogicalNodes.Single(n => n.Name == "head_all_p_N"),
            Ancestors(model, "head_all_p_N")
        );
        Assert.Contains("Circle002", Ancestors(model, "head_all_p_N").Select(n => n.Name));
        Assert.Equal(
            "eyeball_p_L",
            model.LogicalNodes.Single(n => n.Name == "eyeball_L").VisualParent.Name
        );
        // Exact equality, without tolerance: a node written with even a slight rest rotation
        // fails.
        Assert.All(
            model.LogicalNodes,
            n => Assert.Equal(Quaternion.Identity, n.LocalTransform.Rotation)
        );
        var meshes = model.LogicalNodes.Where(n => n.Mesh is not null).ToList();
        // The order of the mesh nodes is compared too, and an additional mesh fails as well.
        Assert.Equal(["head", "eye_mesh_L", "eye_mesh_R"], meshes.Select(n => n.Name));
        Assert.All(meshes, n => Assert.NotNull(n.Skin));
    }

    /// <summary>
    /// Climbs from the named node to the root. The list starts with the node itself, so the result
    /// for "eyeball_L" begins with eyeball_L, then eyeball_p_L.
    /// </summary>
    private static List<Node> Ancestors(ModelRoot model, string name)
    {
        var list = new List<Node>();
        for (
            var n = model.LogicalNodes.Single(x => x.Name == name);
            n is not null;
            n = n.VisualParent
        )
            list.Add(n);
        return list;
    }

    [Fact]
    public void The_head_carries_105_named_blend_shapes_and_each_one_moves_the_face()
    {
        var model = RoundTrip(Boy.Value);
        var head = model.LogicalMeshes.Single(m => m.Name == "head");
        // glTF has no field for morph target names; by convention they stand in the mesh extras as
        // targetNames, in target order.
        var names = head.Extras!["targetNames"]!.AsArray().Select(n => (string)n!).ToList();
        // Order matters as well as content, because a blend shape's weight is addressed by its
        // index.
        Assert.Equal(BlendShapeNames.All, names);
        Assert.Equal(105, head.Primitives[0].MorphTargetsCount);
        var mesh = Boy.Value.Parts.Single(p => p.Name == "head").Mesh;
        // A shape is judged by its farthest-moving point: one whose largest shift is 0.002 is
        // listed by name and fails, even if many points move that much.
        var still = mesh
            .Morphs.Where(m => m.Deltas.Max(d => d.Length()) < 0.003f)
            .Select(m => m.Name)
            .ToList();
        Assert.Empty(still);
    }

    [Fact]
    public void Each_end_of_every_face_slider_moves_the_face_visibly()
    {
        // A slider whose far end shifts no point of the face by about a centimetre reads as doing nothing in the
        // store's face close-up.
        foreach (var sex in (AvatarSex[])[AvatarSex.Boy, AvatarSex.Girl])
        {
            var head = (sex == AvatarSex.Boy ? Boy.Value : AvatarModels.Base(sex))
                .Parts.Single(p => p.Name == "head")
                .Mesh;
            // A slider stands for two shapes, one for each direction, and both are measured. Those
            // with a largest shift under 0.012 are listed with their reach, which shows how much
            // is lacking.
            var faint = BlendShapeNames
                .FaceSliders.Concat(BlendShapeNames.MouthSliders)
                .Concat(BlendShapeNames.BrowSliders)
                .SelectMany(s => (string[])[BlendShapeNames.Less(s), BlendShapeNames.More(s)])
                .Select(name =>
                    (
                        name,
                        reach: head.Morphs.Single(m => m.Name == name).Deltas.Max(d => d.Length())
                    )
                )
                .Where(m => m.reach < 0.012f)
                .Select(m => $"{m.name} {m.reach:0.0000}")
                .ToList();
            Assert.True(faint.Count == 0, $"{sex}: " + string.Join(", ", faint));
        }
    }

    [Fact]
    public void Each_end_of_every_bone_slider_moves_the_face_visibly()
    {
        // The bone sliders move small pieces of the face (a canthus, a nostril wing), so they pass with less
        // reach than the blend shapes, but the skin round a bone must follow it far enough to be seen: a
        // corner of the eye moves the painted eye outline only if the skin points there go with it.
        var faint = new List<string>();
        foreach (var sex in (AvatarSex[])[AvatarSex.Boy, AvatarSex.Girl])
        {
            var avatar = sex == AvatarSex.Boy ? Boy.Value : AvatarModels.Base(sex);
            var head = avatar.Parts.Single(p => p.Name == "head").Mesh;
            // The enum value becomes part of the file name, so Boy reads Controllers_Boy.xml and
            // renaming an enum member would break the path.
            var shaping = new FaceShaping(
                ContentRoot("avatar/config/CustomConfig.xml"),
                ContentRoot($"avatar/config/Controllers_{sex}.xml")
            );
            // The unposed head goes through the same skinning as the posed one, so the differences
            // below come from the slider alone.
            var rest = Skinned(head, avatar.Skeleton, new Pose());
            foreach (var slider in shaping.Sliders.Where(s => s.Bone))
            foreach (var end in (float[])[0, 1])
            {
                // A new pose for each end keeps earlier sliders from adding to the measurement.
                var pose = new Pose();
                shaping.Apply(pose, slider.Name, end);
                var moved = Skinned(head, avatar.Skeleton, pose);
                // Both arrays keep the mesh's point order, so Zip pairs each point with itself.
                var shifts = rest.Zip(moved, (a, b) => (b - a).Length()).ToList();
                var reach = shifts.Max();
                var spread = shifts.Count(d => d >= 0.002f);
                // Both limits must be met. One point that moves 0.010 on its own has enough reach
                // but a spread of 1, and is reported as faint.
                if (reach < 0.005f || spread < 4)
                    faint.Add($"{sex} {slider.Name}@{end} {reach:0.0000} m, {spread} points");
            }
        }
        Assert.True(faint.Count == 0, string.Join(", ", faint));
    }

    /// <summary>
    /// Linear blend skinning: a point is moved by four joint matrices and the results are added by
    /// weight. The weights of a point must sum to 1, or it would drift towards the origin even in
    /// the rest pose.
    /// </summary>
    private static Vector3[] Skinned(MeshData mesh, Skeleton skeleton, Pose pose)
    {
        var joints = pose.Skinning(skeleton, Matrix4x4.Identity);
        return
        [
            .. mesh.Positions.Select(
                (p, i) =>
                {
                    var s = mesh.Skin[i];
                    return Vector3.Transform(p, joints[s.B0]) * s.Weights.X
                        + Vector3.Transform(p, joints[s.B1]) * s.Weights.Y
                        + Vector3.Transform(p, joints[s.B2]) * s.Weights.Z
                        + Vector3.Transform(p, joints[s.B3]) * s.Weights.W;
                }
            ),
        ];
    }

    [Fact]
    public void Closing_a_lid_covers_the_front_of_its_eye_and_leaves_the_other_open()
    {
        var head = Boy.Value.Parts.Single(p => p.Name == "head").Mesh;
        // Taken by index, with the names asserted right after, so reordering the shapes fails here
        // and does not measure the wrong lid.
        var closeRight = head.Morphs[0];
        Assert.Equal("lid_close_r", closeRight.Name);
        Assert.Equal("lid_close_l", head.Morphs[7].Name);
        var eye = AvatarRig.EyeCenter(-1);
        // The closed lid lies in front of the eye's centre, both above and below it.
        var inFront = head
            .Positions.Select((p, i) => p + closeRight.Deltas[i])
            .Where(p =>
                MathF.Abs(p.Y - eye.Y) < 0.04f
                && MathF.Abs(p.X - eye.X) < 0.01f
                && p.Z > eye.Z + AvatarRig.EyeRadii.Z
            )
            .ToList();
        Assert.Contains(inFront, p => p.Y > eye.Y);
        Assert.Contains(inFront, p => p.Y < eye.Y);
        // Points on the other half of the face, beyond X 0.05, must stay practically still.
        var movedLeft = head
            .Positions.Select((p, i) => (p, d: closeRight.Deltas[i]))
            .Where(v => v.p.X > 0.05f)
            .Max(v => v.d.Length());
        Assert.True(movedLeft < 0.001f);
    }

    [Fact]
    public void A_smaller_head_keeps_its_lids_and_sockets_round_the_eyes_that_bones_hold()
    {
        var head = Boy.Value.Parts.Single(p => p.Name == "head").Mesh;
        var less = head.Morphs.Single(m => m.Name == "head_size_less");
        var eye = AvatarRig.EyeCenter(1);
        var round = Enumerable
            .Range(0, head.VertexCount)
            .Where(i =>
            {
                // Dividing by the radii turns the eye into a unit sphere. The limit 1.4 reaches to
                // about 1.18 radii, since the square root of 1.4 is 1.18, so it takes in the lids
                // and a rim round them; Z above 0 keeps the front.
                var d = (head.Positions[i] - eye) / AvatarRig.EyeRadii;
                return d.X * d.X + d.Y * d.Y < 1.4f && d.Z > 0;
            })
            .ToList();
        // Assert.All passes on an empty list, so an empty selection has to fail here first.
        Assert.NotEmpty(round);
        // Blend shapes do not move the eyeballs, which hang on bones. Lids that shrank with the
        // head would part from them.
        Assert.All(round, i => Assert.True(less.Deltas[i].Length() < 0.0005f));
        // The head as a whole must still shrink, otherwise a shape that does nothing would pass
        // the line above.
        Assert.True(less.Deltas.Max(d => d.Length()) > 0.005f);
    }

    [Fact]
    public void A_dressed_match_avatar_stays_near_six_thousand_triangles()
    {
        var build = new AvatarBuild(
            new ContentContext(ContentRoot(""), Path.GetTempPath()),
            Wardrobe.Load(ContentRoot("avatar/wardrobe.json")),
            []
        );
        foreach (var sex in AvatarBuild.Sexes)
        {
            var figure = build.Dressed(sex, AvatarBuild.DefaultLook(sex));
            // Body and worn items are counted together. The lower limit catches a figure that lost
            // much of its geometry, the upper one a figure too heavy for a match.
            var triangles =
                figure.Avatar.TriangleCount + figure.Items.Sum(i => i.Model.TriangleCount);
            Assert.InRange(triangles, 3000, 7000);
        }
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file, so the tests do
    /// not depend on the working directory. Without such a folder the climb ends in null and
    /// Path.Combine throws. Pass a relative path: a rooted one would make Path.Combine discard the
    /// folders before it.
    /// </summary>
    internal static string ContentRoot(string relative)
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Marrowfen.slnx")))
            dir = Path.GetDirectoryName(dir)!;
        return Path.Combine(dir, "content", relative);
    }
}

/// <summary>
/// Checks the match template, the effect ring and the showroom camera that go with the avatar. The
/// models are built in memory without a file, and the camera's controller is compared with the
/// clips built from the same list of moves.
/// </summary>
public class AvatarTemplateTests
{
    [Fact]
    public void The_match_template_holds_one_avatar_with_the_shadow_and_kill_target_under_its_first_child()
    {
        var template = EffectModels.Template(
            AvatarModels.Base(AvatarSex.Girl),
            AvatarSex.Girl,
            "Character"
        );
        var model = GltfWriter.Build(template);
        var root = model.DefaultScene.VisualChildren.Single();
        Assert.Equal("CharacterGirl", root.Name);
        // The position is part of the check: the avatar must be the first child, and the two quads
        // must hang directly under it.
        var first = root.VisualChildren.First();
        Assert.Equal("AvatarGirlRoot", first.Name);
        Assert.Contains(first.VisualChildren, n => n.Name == "roleShadowQuad");
        Assert.Contains(first.VisualChildren, n => n.Name == "killTargetQuad");
        // Single fails on a second avatar in the template as well as on a missing one.
        Assert.Single(model.LogicalNodes, n => n.Name == "head_root");
        var effect = GltfWriter.Build(
            EffectModels.Ring("Effect_Girl_Birth", "#F4CF5A", 0.7f, 0.1f, "Effect")
        );
        // glTF has no tags, so the tag travels in the node's extras.
        Assert.Equal("Effect", (string?)effect.DefaultScene.VisualChildren.Single().Extras!["tag"]);
    }

    [Fact]
    public void The_showroom_camera_answers_its_birth_and_move_triggers_with_clips_it_carries()
    {
        // Two kinds of move: "Spin" is expected back as the trigger Girl_Spin, while "SuitPose"
        // keeps its name without a prefix.
        string[] moves = ["Spin", "SuitPose"];
        var controller = System.Text.Json.Nodes.JsonNode.Parse(
            ShowroomCamera.ControllerJson(moves)
        )!;
        var triggers = controller["parameters"]!
            .AsArray()
            .Select(p => (string)p!["name"]!)
            .ToList();
        Assert.Contains("Empty", triggers);
        Assert.Contains("BoyBirth", triggers);
        Assert.Contains("GirlBirth", triggers);
        Assert.Contains("Girl_Spin", triggers);
        Assert.Contains("SuitPose", triggers);
        // Controller and clips must be built from the same moves, or a state would name a clip
        // that the camera lacks.
        var clips = ShowroomCamera.Build(moves).Clips.Select(c => c.Name).ToHashSet();
        Assert.All(
            controller["states"]!.AsArray(),
            s => Assert.Contains((string)s!["clip"]!, clips)
        );
    }
}
