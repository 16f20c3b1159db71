/*
 * Runs the face drive on a headless engine, from a picture file through the camera and the
 * detection worker to the avatar's neck and head mesh. The constructor builds an avatar and a rig
 * node with the drive, its stop-restore and the camera, then announces the avatar. Camera tests
 * write a picture, start the camera and the drive, and step frames with Run; others apply poses
 * through the state wrapper and need no camera. Much of the set-up lives in static state, so it is
 * reset both before and after a test.
 */
using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Imaging;
using Marrowfen.Engine.Platform;
using Marrowfen.FaceCap;

namespace Marrowfen.Game.Tests.FaceCap;

/// <summary>The local face drive on a real avatar, fed by a camera that plays pictures.</summary>
public sealed class DriveTests : IDisposable
{
    private const float Frame = 1 / 30f;
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-face-").FullName;
    private readonly AvatarCharacter _avatar;
    private readonly Node _rig = new("DriveRig");
    private readonly Drive _drive;
    private readonly WebCam _webCam;

    public DriveTests()
    {
        EntityExtension.ResetForTests();
        AvatarGallery.UseWardrobe(_host, Sex.Boy);
        _avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
        _drive = _rig.Add<Drive>();
        _rig.Add<DriveStopRestore>();
        _webCam = _rig.Add<WebCam>();
        _webCam.avatarDrive = _drive;
        // Raised once the drive is on the rig and before a test starts it. A drive added later, as
        // on the lone node below, is expected to refuse to start.
        EventManager.Invoke(AvatarEvent.ON_AVATAR_READY, _avatar);
    }

    public void Dispose()
    {
        // The source is static: left set, it would offer a later test a camera on a folder that
        // has been deleted.
        WebCamTexture.Source = null;
        _rig.DestroyNow();
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    private string Picture(RgbaImage image)
    {
        // The name is fixed, so a second call replaces the picture that a running camera plays.
        var file = Path.Combine(_folder, "camera.png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(image.Width, image.Height, image.Pixels));
        // Simulated frames can run faster than the wall clock, so the engine's time is added to
        // the stamp. A picture written after 1.5 simulated seconds is dated 1.5 s ahead and is
        // clearly newer than the one it replaces.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(_host.Time.Time));
        return file;
    }

    private void UseCamera(string path)
    {
        // The camera takes its time from the engine, so pictures advance with RunFrame and not
        // with real time. The source has to be in place before the camera starts.
        WebCamTexture.Source = () => PictureCamera.Open(path, out _, () => _host.Time.UnscaledTime);
        _webCam.StartWebCam();
    }

    // The worker is a real thread: each frame waits for the detection it was handed, however long a busy
    // machine takes over it, so that the next frame always sees its result.
    private void Run(float seconds)
    {
        // Counts simulated time: 0.5 s is about fifteen frames, however long they really take.
        for (var t = 0f; t < seconds; t += Frame)
        {
            _host.RunFrame(Frame);
            Assert.True(
                SpinWait.SpinUntil(() => _drive.WorkerIdle, TimeSpan.FromSeconds(30)),
                "the face worker never finished its detection"
            );
        }
    }

    private float Weight(int shape) => _avatar.GetHeadMesh()!.GetBlendShapeWeight(shape);

    /// <summary>
    /// Looked up afresh on each use, so it follows the last pose applied; a test must copy it first
    /// to keep the rest position.
    /// </summary>
    private Vector3 HeadCentre => _avatar.AllBones[AvatarCharacter.kPinchRootBoneName].Position;

    [Fact]
    public void A_clockwise_roll_and_a_turn_move_the_head_the_way_the_picture_shows()
    {
        var wrapper = DriveStateWrapper.For(_avatar)!;
        var rest = HeadCentre;
        // Kept as an offset from the head centre, so the later checks measure the nose swinging
        // and not the whole head shifting.
        var nose = _avatar.AllBones["nose_p_N"].Position - rest;
        DriveBriefResult Pose(float pitch, float yaw, float roll) =>
            DriveHelper.TransResultToBrief(
                wrapper.neckToRootRelativeMatrix,
                wrapper.neckParentToRootRelativeMatrix,
                new DriveDetectResult
                {
                    code = DriveDetectCode.Success,
                    transfrom = new() { eulerAngle = [pitch, yaw, roll] },
                },
                null
            );
        // The viewer's camera looks along +z, so the screen's right is +x.
        wrapper.Apply(Pose(0, 0, 20), false, new DriveConfig());
        Assert.True(HeadCentre.X > rest.X + 0.03f, "rolled to the screen's right");
        wrapper.Apply(Pose(0, 25, 0), false, new DriveConfig());
        Assert.True(
            (_avatar.AllBones["nose_p_N"].Position - HeadCentre).X < nose.X - 0.03f,
            "turned to the screen's left"
        );
        wrapper.Apply(Pose(20, 0, 0), false, new DriveConfig());
        Assert.True(
            (_avatar.AllBones["nose_p_N"].Position - HeadCentre).Y < nose.Y - 0.02f,
            "nodded down"
        );
    }

    [Fact]
    public void The_shipped_drive_configuration_names_every_field_at_its_tuned_value()
    {
        var text = AvatarResUtil.LoadAvatarConfig(DriveConstants.ConfigFile);

        Assert.NotNull(text);
        var fields = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        // A key missing from the file could leave the default in place and still pass the equality
        // check below, so presence is checked by itself. Properties without a setter are left out.
        Assert.All(
            typeof(DriveConfig).GetProperties().Where(p => p.CanWrite),
            p => Assert.True(fields.ContainsKey(p.Name), p.Name)
        );
        Assert.Equal(
            new DriveConfig(),
            Marrowfen.Engine.Data.JsonRecords.TryRead<DriveConfig>(text)
        );
    }

    [Fact]
    public void Starting_needs_an_avatar_and_a_narrow_camera_gives_no_detections()
    {
        var lone = new Node("Lone").Add<Drive>();
        Assert.False(lone.OnStartDrive());
        lone.Node.DestroyNow();
        UseCamera(Picture(FaceModels.Blank(80, 60)));
        // The drive itself starts; it is the 80 by 60 picture that yields no detections, so the
        // counter and the queue both stay at 0.
        Assert.True(_drive.OnStartDrive());
        Run(0.5f);
        Assert.Equal(0, _drive.Detections);
        Assert.Equal(0, _drive.Queue.Count);
    }

    [Fact]
    public void Stopping_restores_the_head_over_eight_frames_and_snaps_on_the_last()
    {
        Assert.True(_drive.OnStartDrive());
        var neck = _avatar.GetNeckRootTransform();
        var rest = neck.LocalRotation;
        // Turns the neck away from rest first, so that stopping has something to undo.
        _drive.stateWrapper!.Apply(
            new DriveBriefResult { neckLocalEulerAngles = new(0, 30, 0) },
            true,
            new DriveConfig()
        );
        _drive.OnStopDrive();
        var restore = _rig.Get<DriveStopRestore>()!;
        Assert.Equal(8, restore.FramesLeft);
        var turns = new List<float>();
        // The restore is counted in frames, not seconds. The dot product with the rest rotation
        // nears 1 as the neck returns, so it must be larger at the sixth frame than at the first
        // and 1 at the eighth.
        for (var i = 0; i < 8; i++)
        {
            _host.RunFrame(1 / 60f);
            turns.Add(Quaternion.Dot(neck.LocalRotation, rest));
        }
        Assert.Equal(0, restore.FramesLeft);
        Assert.Equal(1, turns[^1], 4);
        Assert.True(turns[0] < turns[5], "turns back step by step");
    }

    [FaceModelFact]
    public void A_blank_camera_gives_no_face_and_results_after_stopping_are_ignored()
    {
        UseCamera(Picture(FaceModels.Blank(320, 240)));
        Assert.True(_drive.OnStartDrive());
        Run(1f);
        // Detections that find no face count too. About thirty frames have run, so ten is a loose
        // floor.
        Assert.True(_drive.Detections > 10, $"{_drive.Detections} detections");
        Assert.Equal(0, Weight(23));
        _drive.OnStopDrive();
        // Taken after the stop: frames that run from here on must neither raise the count nor
        // refill the queue.
        var detections = _drive.Detections;
        Run(0.3f);
        Assert.Equal(detections, _drive.Detections);
        Assert.Equal(0, _drive.Queue.Count);
    }

    [PortraitFact]
    public void The_portrait_smiles_on_the_avatar_and_a_blank_picture_fades_it_to_rest_after_a_second()
    {
        var file = Picture(FaceModels.LoadPortrait());
        UseCamera(file);
        Assert.True(_drive.OnStartDrive());
        Run(1.5f);
        Assert.True(Weight(23) > 50 && Weight(24) > 50, $"smile {Weight(23)} {Weight(24)}");
        // A detection has to fit into one frame at 30 a second, about 33.3 ms. Only the latest one
        // is measured.
        Assert.True(
            _drive.LastDetectMilliseconds < 1000 / 30.0,
            $"{_drive.LastDetectMilliseconds} ms a detection"
        );
        // Overwrites the file under the running camera, which picks up the blank picture without a
        // restart.
        Picture(FaceModels.Blank(512, 512));
        // About 24 frames without a face, too few to start the fade. The next 1.2 s bring the loss
        // to two seconds, enough for both the hold and the fade to finish.
        Run(0.8f);
        Assert.True(Weight(23) > 40, "the pose is held through a short loss");
        Run(1.2f);
        Assert.Equal(0, Weight(23), 1);
        Assert.Equal(0, Weight(24), 1);
    }
}
