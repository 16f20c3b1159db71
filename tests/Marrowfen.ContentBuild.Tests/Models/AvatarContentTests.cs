/*
 * Holds the avatar content files against the code tables that use them. The wardrobe is loaded
 * once into a static list, and the first two tests check its slots, ids and recipe names. The
 * other tests build what they need themselves: controllers as JSON text, a face shaping read from
 * the XML settings, or a rig with its head mesh. The nose test rests on a helper that turns slider
 * values into a pose, the pose into joint matrices and these into moved points, then measures the
 * nose so that the shapes can be compared as numbers.
 */
using System.Text.Json.Nodes;
using Marrowfen.ContentBuild.Models;
using Marrowfen.ContentBuild.Models.Avatar;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Tests.Models;

public class AvatarContentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a static field keeps this to a
    /// single load. The list is shared, so tests must only read it.
    /// </summary>
    private static readonly IReadOnlyList<WardrobeItem> Items = Wardrobe.Load(
        AvatarModelTests.ContentRoot("avatar/wardrobe.json")
    );

    [Fact]
    public void Every_slot_offers_three_choices_besides_its_default_and_the_special_ids_exist()
    {
        foreach (var slot in ProductTypes.AvatarSlots)
        {
            // Default items are left out before counting: a slot with one default and two other
            // items has 2 choices and fails.
            var choices = Items
                .Where(i => i.Slot == slot && !Wardrobe.Defaults.Contains(i.Id))
                .ToList();
            Assert.True(choices.Count >= 3, $"{slot} has {choices.Count} choices");
            // Three items that share two recipes give a distinct count of 2 and fail, so a slot
            // cannot fill its quota by repeating one form under several ids.
            Assert.True(
                choices.Select(c => c.Recipe).Distinct().Count() >= 3,
                $"{slot} choices share recipes"
            );
        }
        // Unlike the loop above, this count includes any default suit.
        Assert.True(Items.Count(i => i.Slot == ProductType.Suit) >= 5);
        Assert.All(
            [.. Wardrobe.Defaults, 20005, 20007, 20009, 20048, 20049, 30049],
            id => Assert.Contains(Items, i => i.Id == id)
        );
        // A repeated id makes the distinct count smaller than the item count. The lookups by id
        // need one item per id.
        Assert.Equal(Items.Count, Items.Select(i => i.Id).Distinct().Count());
        // Suit levels on both sides of the tail-effect rule.
        Assert.Contains(Items, i => i.Slot == ProductType.Suit && i.Level <= 3);
        Assert.Contains(Items, i => i.Slot == ProductType.Suit && i.Level > 3);
    }

    [Fact]
    public void Every_recipe_named_by_the_wardrobe_exists()
    {
        foreach (var item in Items)
        {
            // The arms are tried from the top, so pupils reach their own table before the layer
            // test is asked. A slot that is neither layer nor shape may find its recipe among the
            // garments or the accessories.
            var known = item.Slot switch
            {
                ProductType.Pupil => FaceLayers.Pupils.ContainsKey(item.Recipe),
                _ when Slots.IsLayer(item.Slot) => FaceLayers.Recipes.ContainsKey(item.Recipe),
                _ when Slots.IsShape(item.Slot) => FaceShapes.Recipes.ContainsKey(item.Recipe),
                _ => Garments.Recipes.ContainsKey(item.Recipe)
                    || Accessories.Recipes.ContainsKey(item.Recipe),
            };
            Assert.True(known, $"{item.Id} names no {item.Slot} recipe {item.Recipe}");
        }
    }

    [Fact]
    public void The_pose_controller_answers_all_44_triggers_and_the_match_controller_has_its_parameters()
    {
        var names = JsonNode
            .Parse(File.ReadAllText(AvatarModelTests.ContentRoot("avatar/config/avatarAni.json")))!
            .AsArray()
            .Select(e => (string)e!["name"]!)
            .ToList();
        // The result maps output paths to JSON text, so the controllers are checked here without
        // writing files or starting the engine.
        var files = AvatarControllers.For(AvatarSex.Girl, names);
        var pose = JsonNode.Parse(
            files["CharactorModel/Animator/Girl/Girl_pose_animator.controller"]
        )!;
        // Parameters of other types are dropped first, so the 44 below counts triggers alone.
        var triggers = pose["parameters"]!
            .AsArray()
            .Where(p => (string)p!["type"]! == "trigger")
            .Select(p => (string)p!["name"]!)
            .ToList();
        Assert.Equal(44, triggers.Count);
        Assert.Contains("Victory_2_10", triggers);
        Assert.Contains("Display_0_1", triggers);
        var clips = AvatarClips.Body(AvatarSex.Girl).Select(c => c.Name).ToHashSet();
        // A state's clip passes in three ways: it is a body clip, its name contains "_Face_" (the
        // body set is not asked for those), or its controller has an empty clip list, which
        // excuses all states of that file.
        foreach (var file in files.Values.Select(f => JsonNode.Parse(f)!))
            Assert.All(
                file["states"]!.AsArray(),
                s =>
                    Assert.True(
                        clips.Contains((string)s!["clip"]!)
                            || ((string)s["clip"]!).Contains("_Face_")
                            || file["clips"]!.AsArray().Count == 0,
                        (string)s["clip"]!
                    )
            );
        var walk = JsonNode.Parse(
            files["CharactorModel/Animator/Girl/Girl_character_animator.controller"]
        )!;
        var parameters = walk["parameters"]!
            .AsArray()
            .ToDictionary(p => (string)p!["name"]!, p => (string)p!["type"]!);
        // Dictionaries compare by content and not by order, so an extra, missing or retyped
        // parameter fails.
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["move"] = "bool",
                ["attack"] = "bool",
                ["kiss"] = "bool",
                ["vending"] = "bool",
                ["speed"] = "float",
                ["outVend"] = "trigger",
            },
            parameters
        );
        // Single also fails when two clips share the name, and the length is compared without
        // tolerance.
        Assert.Equal(
            0.64f,
            AvatarClips.Body(AvatarSex.Girl).Single(c => c.Name == "Girl_VentIn").Length
        );
    }

    [Theory]
    [InlineData(0.8f, 0.2f)]
    [InlineData(0.2f, 0.8f)]
    public void Moving_a_blend_shape_slider_across_the_middle_leaves_only_one_side_on(
        float first,
        float second
    )
    {
        var shaping = new FaceShaping(
            AvatarModelTests.ContentRoot("avatar/config/CustomConfig.xml"),
            AvatarModelTests.ContentRoot("avatar/config/Controllers_Boy.xml")
        );
        var pose = new Pose();
        // Both values go into the same pose, as when a player drags the slider. The second call
        // has to clear the side that the first one set, or the mouth would be shortened and
        // lengthened at once.
        shaping.Apply(pose, "mouth_length", first);
        shaping.Apply(pose, "mouth_length", second);
        // The last value decides the side. Ending at 0.2 expects "less" at |0.2 - 0.5| * 200 = 60
        // and "more" at 0; ending at 0.8 expects the reverse. The weight is compared to three
        // decimals because 0.2f and 0.8f are not exact.
        var on = second < 0.5f ? "mouth_length_less" : "mouth_length_more";
        var off = second < 0.5f ? "mouth_length_more" : "mouth_length_less";
        Assert.Equal(MathF.Abs(second - 0.5f) * 200, pose.Morphs[on], 3);
        Assert.Equal(0, pose.Morphs[off]);
    }

    [Fact]
    public void Every_slider_names_shapes_or_a_controller_that_the_head_has()
    {
        var shaping = new FaceShaping(
            AvatarModelTests.ContentRoot("avatar/config/CustomConfig.xml"),
            AvatarModelTests.ContentRoot("avatar/config/Controllers_Girl.xml")
        );
        var bones = new AvatarRig(AvatarSex.Girl).Skeleton;
        // The settings must give 21 shape sliders and 20 bone sliders, so adding or removing a
        // slider means changing these sums.
        Assert.Equal(18 + 3, shaping.Sliders.Count(s => !s.Bone));
        Assert.Equal(12 + 8, shaping.Sliders.Count(s => s.Bone));
        foreach (var slider in shaping.Sliders)
        {
            // Bone sliders are looked up by name among the controllers, whose range must straddle
            // zero to give travel both ways. The others must name shapes from the head's list.
            if (slider.Bone)
                Assert.All(
                    shaping.Controllers[slider.Name],
                    i => Assert.True(bones.Contains(i.Bone) && i.Min < 0 && i.Max > 0, i.Bone)
                );
            else
                Assert.All(slider.Shapes, s => Assert.Contains(s.Shape, BlendShapeNames.All));
        }
    }

    /// <summary>How far the nose stands out of the face, how wide it is there and how far down it runs.</summary>
    private static (float Out, float Width, float Length) Nose(
        MeshData head,
        Skeleton skeleton,
        FaceShaping shaping,
        IEnumerable<(string Slider, float Value)> sliders
    )
    {
        // A fresh pose per call keeps the settings of one nose out of the next; an empty slider
        // list measures the bare head.
        var pose = new Pose();
        foreach (var (slider, value) in sliders)
            shaping.Apply(pose, slider, value);
        var joints = pose.Skinning(skeleton, System.Numerics.Matrix4x4.Identity);
        var (positions, _) = PreviewRenderer.Deform(
            new DrawMesh(head, Surface.Of("head", "#FFFFFF"), joints, System.Numerics.Vector4.One)
        );
        // The bare face's front between the eyes and the mouth.
        var face = HeadBuilder.Surface(0, 113).Z;
        // The window keeps points near the middle line, at nose height and more than 0.006 in
        // front of the face, so cheeks and lips do not count. If nothing stands out that far, Max
        // throws on the empty list and the test fails.
        var nose = positions
            .Where(p => MathF.Abs(p.X) < 0.07f && p.Y is > 1.24f and < 1.38f && p.Z > face + 0.006f)
            .ToList();
        // Width is the largest distance from the middle line, so it is half the full width on a
        // symmetric nose.
        return (
            nose.Max(p => p.Z) - face,
            nose.Max(p => MathF.Abs(p.X)),
            nose.Max(p => p.Y) - nose.Min(p => p.Y)
        );
    }

    [Fact]
    public void The_nose_stands_out_of_the_face_and_each_nose_item_gives_it_another_shape()
    {
        var rig = new AvatarRig(AvatarSex.Boy);
        var head = HeadBuilder.Build(rig.Skeleton);
        var shaping = new FaceShaping(
            AvatarModelTests.ContentRoot("avatar/config/CustomConfig.xml"),
            AvatarModelTests.ContentRoot("avatar/config/Controllers_Boy.xml")
        );
        var bare = Nose(head, rig.Skeleton, shaping, []);
        Assert.True(bare.Out > 0.02f, $"the nose stands {bare.Out} out of the face");

        var noses = FaceShapes
            .Recipes.Where(r => r.Key.StartsWith("shape_nose_", StringComparison.Ordinal))
            .Select(r => (r.Key, Shape: Nose(head, rig.Skeleton, shaping, r.Value)))
            .Append((Key: "bare", Shape: bare))
            .ToList();
        // Three nose recipes and the bare face; a new nose recipe changes this number.
        Assert.Equal(4, noses.Count);
        foreach (var a in noses)
        foreach (var b in noses.Where(b => b.Key != a.Key))
        {
            // The largest of the three differences decides. Two noses equal in width and length
            // but 0.008 apart in how far they stand out pass, while differences of 0.004 in all
            // three measures fail.
            var apart = MathF.Max(
                MathF.Abs(a.Shape.Out - b.Shape.Out),
                MathF.Max(
                    MathF.Abs(a.Shape.Width - b.Shape.Width),
                    MathF.Abs(a.Shape.Length - b.Shape.Length)
                )
            );
            Assert.True(apart > 0.005f, $"{a.Key} and {b.Key} differ by only {apart}");
        }
    }
}
