/*
 * Carries a generated avatar through the writer and the engine's loader, then plays the generated
 * controllers on it. The model passes through a temporary .glb, so names, clips, skin and blend
 * shapes are tested as the engine reads them. The test drives two animators by explicit time
 * steps, without a game loop, and reads bone rotations and blend shape weights back after
 * stepping.
 */
using Marrowfen.ContentBuild.Models;
using Marrowfen.ContentBuild.Models.Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Graphics.Models;
using Marrowfen.Engine.Platform;

namespace Marrowfen.ContentBuild.Tests.Models;

/// <summary>The written avatar loads in the engine and its controllers play its clips.</summary>
public sealed class AvatarLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes the class around each test, so a host lives for exactly one test.
    /// </summary>
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    private static Engine.Graphics.Models.ModelAsset Load(AvatarSex sex)
    {
        // The random name keeps parallel runs apart, and the finally block deletes the file even
        // when writing or loading throws.
        var path = Path.Combine(Path.GetTempPath(), $"avatar-{Guid.NewGuid():N}.glb");
        try
        {
            GltfWriter.Save(AvatarModels.Base(sex), path);
            return GltfLoader.LoadFile(path)!;
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_match_controller_runs_the_loaded_avatar_and_the_face_controller_blinks_it()
    {
        var model = Load(AvatarSex.Boy);
        var avatar = model.Instantiate();
        var body = avatar.FindDescendant("head_root")!;
        var names = JsonNames();
        var files = AvatarControllers.For(AvatarSex.Boy, names);

        var walk = body.Add<Animator>();
        walk.AddClips(model.Clips);
        walk.Controller = AnimatorController.Parse(
            files["CharactorModel/Animator/Boy/Boy_character_animator.controller"],
            "walk"
        );
        var thigh = avatar.FindDescendant("Thigh_L")!;
        walk.SetBool("move", true);
        var angles = new List<float>();
        // 40 steps cover about 0.67 seconds. A leg that the clip does not reach keeps one angle,
        // giving a range of 0.
        for (var i = 0; i < 40; i++)
        {
            walk.Step(1 / 60f);
            angles.Add(thigh.LocalRotation.X);
        }
        Assert.Equal("Boy_Run", walk.CurrentStateName);
        Assert.True(angles.Max() - angles.Min() > 0.3f, "the legs swing while running");

        var face = avatar.Add<Animator>();
        face.AddClips(model.Clips);
        face.Controller = AnimatorController.Parse(
            files["Avatar/Animator/Boy/Avatar_Emotion_animator.controller"],
            "face"
        );
        var head = avatar.FindDescendant("head")!.Get<SkinnedMeshRenderer>()!;
        Assert.Equal(105, head.BlendShapeCount);
        face.SetTrigger("Zhayan");
        // The short step lets the trigger start its state, and the next one moves 0.1 seconds on,
        // when the lid must be nearly shut.
        face.Step(0.01f);
        face.Step(0.1f);
        Assert.True(head.GetBlendShapeWeight(head.GetBlendShapeIndex("lid_close_l")) > 80);
        // Another half second must bring the face back to rest by itself, since no further trigger
        // is set.
        for (var i = 0; i < 30; i++)
            face.Step(1 / 60f);
        Assert.Equal("Boy_Face_Rest", face.CurrentStateName);
        Assert.True(head.GetBlendShapeWeight(0) < 1);
    }

    private static List<string> JsonNames() =>
        System
            .Text.Json.Nodes.JsonNode.Parse(
                File.ReadAllText(AvatarModelTests.ContentRoot("avatar/config/avatarAni.json"))
            )!
            .AsArray()
            .Select(e => (string)e!["name"]!)
            .ToList();
}
