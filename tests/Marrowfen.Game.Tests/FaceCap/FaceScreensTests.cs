/*
 * Runs the face-capture switch, the capture screen and the photo analysis against a scripted host
 * inside a LaunchHarness engine. A test scripts the permission answers, builds a store scene or
 * loads a capture scene, taps or waits, and steps frames until the outcome can be read from the
 * controller, the toasts or the loaded scenes. Much of what it touches is static: listeners, the
 * camera source, the face-layer starter, the analysis manager and stored configuration. The
 * constructor therefore sets these up before a test, and Dispose puts them back so that one test
 * does not leak into the next. Work done on other threads is awaited by bounded loops that
 * alternate one frame with a short wait.
 */
using System.Globalization;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;
using Marrowfen.FaceCap;
using Marrowfen.Game.Tests.Launch;
using STAvatar;

namespace Marrowfen.Game.Tests.FaceCap;

/// <summary>The drive switch, the capture screen and the analysis screen, with a scripted host.</summary>
public sealed class FaceScreensTests : IDisposable
{
    private readonly LaunchHarness _game = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// Both delegates are kept because removing a listener needs an equal delegate; a second lambda
    /// with the same body would not match.
    /// </summary>
    private readonly Action _closed,
        _opened;
    private readonly List<string> _toasts = [];
    private readonly Action<string, float> _toast;

    // A picture of this test's own: another run of these tests on the machine writes its own meanwhile.
    private readonly string _blank = Path.Combine(
        Path.GetTempPath(),
        $"marrowfen-face-blank-{Guid.NewGuid():N}.png"
    );

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. Static leftovers
    /// are reset first, and the face-capture module is installed into this test's engine
    /// afterwards.
    /// </summary>
    public FaceScreensTests()
    {
        EntityExtension.ResetForTests();
        AvatarGallery.UseWardrobe(_game.Engine, Sex.Boy);
        FaceCapModule.Install(_game.Engine);
        _closed = () => _events.Add("close emotion");
        _opened = () => _events.Add("open emotion");
        EventManager.AddListener(AvatarEvent.CLOSE_AVATAR_EMOTION, _closed);
        EventManager.AddListener(AvatarEvent.OPEN_AVATAR_EMOTION, _opened);
        _toast = (text, _) => _toasts.Add(text);
        EventManager.AddListener(CommonEvent.ShowToast, _toast);
        // The switch's own behaviour, whether or not this machine has the tracking models.
        Drive.StartFaceLayer = (_, _) => true;
    }

    /// <summary>
    /// Static hooks and listeners are undone before the engine goes away, so none of them still
    /// points at this instance's lists. Deleting the picture is harmless in tests that never wrote
    /// it, because File.Delete ignores a missing file.
    /// </summary>
    public void Dispose()
    {
        EventManager.RemoveListener(AvatarEvent.CLOSE_AVATAR_EMOTION, _closed);
        EventManager.RemoveListener(AvatarEvent.OPEN_AVATAR_EMOTION, _opened);
        EventManager.RemoveListener(CommonEvent.ShowToast, _toast);
        // Gives back the starter that really sets up the detector; the constructor or a test had
        // replaced it with a scripted one.
        Drive.StartFaceLayer = static (detecter, models) => detecter.Setup(models);
        WebCamTexture.Source = null;
        AutoPinch.NextScene = SceneDef.Store;
        EntityExtension.ResetForTests();
        AvatarCatalogue.ResetForTests();
        AvatarConfigStorage.Instance.ResetForTests();
        _game.Dispose();
        File.Delete(_blank);
    }

    /// <summary>
    /// Scripts the request and the query together so they agree. The host's answers are looked up
    /// by name, so a later call replaces the earlier answers, which is how a test turns a refusal
    /// into a grant.
    /// </summary>
    private void Permission(bool granted)
    {
        _game.Host.Answers["requestCamera"] = (
            200,
            granted ? """{"granted":true}""" : """{"granted":false}"""
        );
        _game.Host.Answers["hasCameraAuth"] = (
            200,
            granted ? """{"has":true}""" : """{"has":false}"""
        );
    }

    /// <summary>
    /// Attaches the switch to a new store root, then runs two frames so that its components have
    /// started before the test taps. The caller must have scripted the permission itself.
    /// </summary>
    private (DriveAndWebCamController Switch, Drive Drive, WebCam Camera) Store(bool withAvatar)
    {
        var root = new Node("StoreRoot");
        var avatar = AvatarCharacter.CreateAvatar(Sex.Boy)!;
        var controller = FaceCapModule.AttachToStore(root, avatar, new Node("Buttons"))!;
        // Turned off before the first frame, so the drive starts only through what the test calls.
        controller.isAutoStart = false;
        // An avatar is created in both cases; taking the drive's pManager away is what makes the
        // switch see none.
        if (!withAvatar)
            controller.drive!.pManager = null;
        // The source is a factory, so the picture is written only when a camera is actually
        // opened.
        WebCamTexture.Source = () => PictureCamera.Open(Blank(), out _);
        _game.Frames(2);
        return (controller, controller.drive!, controller.webCam!);
    }

    /// <summary>
    /// Writes a uniform 160 × 120 picture, 160 · 120 · 4 = 76,800 bytes all set to 180, alpha
    /// included. With no detail in it, there is no face to find, and the result is the same on each
    /// run.
    /// </summary>
    private string Blank()
    {
        var pixels = new byte[160 * 120 * 4];
        pixels.AsSpan().Fill(180);
        File.WriteAllBytes(_blank, Marrowfen.Engine.Imaging.ImageCodec.EncodePng(160, 120, pixels));
        return _blank;
    }

    [Fact]
    public void Switching_on_needs_an_avatar_and_a_user_close_is_remembered_for_the_screen()
    {
        Permission(true);
        var (drive, _, camera) = Store(withAvatar: false);
        // Starts as null so that a callback that never came is told apart from a refusal:
        // Assert.False on a nullable fails for null.
        bool? answer = null;
        drive.OpenDrive(false, false, ok => answer = ok);
        _game.Frames(3);
        Assert.False(answer);
        Assert.Null(camera.webCamTexture);
        Assert.False(drive.getDriving());

        // A second store in the same engine, this time with an avatar, shows that the refusal
        // above left nothing behind that blocks a start.
        var (store, _, storeCamera) = Store(withAvatar: true);
        Assert.True(store.CanAutoStartDrive());
        store.OnDriveBtnTapped();
        _game.Frames(3);
        Assert.True(store.getDriving());
        Assert.NotNull(storeCamera.webCamTexture);
        Assert.Contains("close emotion", _events);
        store.OnDriveBtnTapped();
        Assert.False(store.getDriving());
        Assert.Null(storeCamera.webCamTexture);
        // The remembered close is stored under a prefix plus the screen's name, here "Store", so
        // closing on one screen says nothing about another.
        Assert.True(UserPrefs.GetBool(DriveAndWebCamController.CloseStatusKey + "Store"));
        Assert.False(store.CanAutoStartDrive());
        // The automatic path has to respect the stored close, although the permission is granted
        // and an avatar is present.
        store.CheckStartDrive();
        _game.Frames(3);
        Assert.False(store.getDriving());
        store.CheckShowGuide();
        Assert.Equal(1, SysPrefs.GetInt(DriveAndWebCamController.GuideKey));
    }

    /// <summary>
    /// A starter can fail in two ways, by returning false or by throwing when a native library is
    /// missing. Both must end in the same toast and a closed camera.
    /// </summary>
    [Theory]
    [InlineData("no models")]
    [InlineData("no runtime")]
    public void A_face_layer_that_cannot_start_says_so_and_closes_the_camera(string cause)
    {
        Drive.StartFaceLayer = (_, _) =>
            cause == "no models" ? false : throw new DllNotFoundException("vision runtime");
        Permission(true);
        var (store, drive, camera) = Store(withAvatar: true);
        store.OnDriveBtnTapped();
        // The starter's outcome arrives from a worker, so each turn runs one frame and then waits
        // up to 20 ms for the worker to go idle. A hundred turns cap the waiting at about two
        // seconds, and the first toast ends the loop.
        for (var i = 0; i < 100 && _toasts.Count == 0; i++)
        {
            _game.Frame();
            SpinWait.SpinUntil(() => drive.WorkerIdle, 20);
        }
        // The expected text is read from the language table by its number, so the test does not
        // depend on which language is active.
        var notAvailable = LanguageTable.GetCurrentLanguageText(
            FaceTexts.NoModels.ToString(CultureInfo.InvariantCulture)
        );
        Assert.Equal([notAvailable], _toasts);
        Assert.False(store.getDriving());
        Assert.False(drive.IsDriving);
        Assert.Null(camera.webCamTexture);
        // Not the player's choice: the screen may still start driving by itself next time.
        Assert.True(store.CanAutoStartDrive());

        // A second tap knows better than to open the camera again.
        bool? answer = null;
        store.OpenDrive(false, true, ok => answer = ok);
        _game.Frames(3);
        Assert.False(answer);
        Assert.Null(camera.webCamTexture);
        Assert.Equal([notAvailable, notAvailable], _toasts);
    }

    [Fact]
    public void A_camera_that_does_not_open_leaves_the_switch_off_unlit_and_as_remembered()
    {
        Permission(true);
        var (store, drive, camera) = Store(withAvatar: true);
        // Set to true beforehand, so that a failed attempt which cleared the remembered close
        // would be noticed at the end.
        UserPrefs.SetBool(DriveAndWebCamController.CloseStatusKey + "Store", true);
        // A source that yields null plays the part of a camera that cannot be opened, even though
        // permission was granted.
        WebCamTexture.Source = () => null;
        bool? answer = null;
        store.OpenDrive(false, true, ok => answer = ok);
        _game.Frames(3);

        Assert.False(answer);
        Assert.False(store.getDriving());
        Assert.False(drive.IsDriving);
        Assert.Null(camera.webCamTexture);
        Assert.Null(store.btnAni!.Playing);
        Assert.DoesNotContain("close emotion", _events);
        Assert.True(UserPrefs.GetBool(DriveAndWebCamController.CloseStatusKey + "Store"));
        Assert.Equal(
            [
                LanguageTable.GetCurrentLanguageText(
                    FaceTexts.NoCamera.ToString(CultureInfo.InvariantCulture)
                ),
            ],
            _toasts
        );
    }

    [Fact]
    public void The_capture_screen_plays_its_loading_movie_once_on_black_and_then_leaves_the_preview()
    {
        // Permission and picture are in place before the scene loads, since the screen may ask for
        // them from its first frame.
        Permission(true);
        WebCamTexture.Source = () => PictureCamera.Open(Blank(), out _);
        _game.Engine.Scenes.Load(FaceCapModule.CaptureScene);
        _game.Frames(2);
        var movie = _game.Engine.Scenes.FindComponent<VideoController>()!;
        var player = movie.video!.GetInChildren<Marrowfen.Engine.Media.VideoPlayer>()!;

        Assert.True(movie.IsPlaying);
        Assert.True(movie.video.ActiveInHierarchy);
        Assert.Equal(Color.Black, movie.video.Get<Image>()!.Color);
        Assert.Equal((540, 960), (player.Texture!.Width, player.Texture.Height));
        // One second of play must move the frame number on, which shows the movie is running and
        // not just displayed.
        var first = player.Frame;
        _game.Engine.RunFor(1);
        Assert.True(player.Frame > first);

        // A full clip length on top of the second already played runs past the end, so a movie
        // that looped would still be playing here.
        _game.Engine.RunFor((float)player.Clip!.Length);
        Assert.False(movie.IsPlaying);
        Assert.False(movie.video.ActiveInHierarchy);
    }

    [Fact]
    public void While_the_guide_shows_a_tap_only_closes_it_after_three_seconds_and_the_automatic_start_waits_a_second()
    {
        Permission(true);
        var (store, _, _) = Store(withAvatar: true);
        // The guide is placed beside the switch under the same parent, where the switch finds it
        // when it is tapped.
        var guide = FaceLayouts
            .Place(FaceLayouts.DriveGuide, store.Node.Parent)!
            .Get<DriveGuideUI>()!;
        guide.Layout(store.Node, store.Node.Parent);
        // Only a few frames have passed, so this tap must neither close the guide nor start the
        // drive.
        store.OnDriveBtnTapped();
        _game.Frames(3);
        Assert.True(EngineObject.Exists(guide));
        Assert.False(store.getDriving());
        // Past the three seconds the tap is spent on closing the guide; the drive stays off until
        // another tap.
        _game.Engine.RunFor(3.1f);
        store.OnDriveBtnTapped();
        _game.Frames(2);
        Assert.False(EngineObject.Exists(guide));
        Assert.False(store.getDriving());

        var auto = new Node("Auto").Add<AutoDriveController>();
        // Disabled while its fields are filled, so that enabling it starts the delay with the
        // store and the flag already set.
        auto.Enabled = false;
        auto.driveAndWeb = store;
        auto.autoStart = true;
        auto.Enabled = true;
        // Half a second is too early. The next 0.7 s bring the total to 1.2 s, past the one-second
        // delay, and the request flag is then used up.
        _game.Engine.RunFor(0.5f);
        Assert.False(store.isAutoStart);
        _game.Engine.RunFor(0.7f);
        Assert.True(store.isAutoStart);
        Assert.False(auto.autoStart);
    }

    [Fact]
    public void After_a_refusal_the_camera_is_asked_for_again_only_when_the_player_turns_the_drive_on()
    {
        // Counts the permission requests the host has received so far. The expected course is one
        // after the first automatic start, still one after the second, and two after the tap.
        int Asked() => _game.Host.Sent.Count(e => e.uri == "requestCamera");
        Permission(false);
        // The value is discarded; reading Instance matters only for making sure the UI root is
        // there before a refusal can put up a dialog.
        _ = Brimlet.UI.UIRoot.Instance;
        var (store, _, _) = Store(withAvatar: true);
        store.CheckStartDrive();
        _game.Frames(3);
        Assert.Equal(1, Asked());

        // Later visits start the drive by themselves only with a permission already given.
        store.CheckStartDrive();
        _game.Frames(3);
        Assert.Equal(1, Asked());
        Assert.False(store.getDriving());

        Permission(true);
        store.OnDriveBtnTapped();
        _game.Frames(3);
        Assert.Equal(2, Asked());
        Assert.True(store.getDriving());
        // A grant clears the stored refusal, so later automatic starts are no longer held back by
        // it.
        Assert.False(UserPrefs.GetBool(DriveAndWebCamController.CameraRefusedKey));
    }

    [Fact]
    public void A_refused_permission_on_a_tap_shows_the_dialog_and_leaves_the_switch_off()
    {
        Permission(false);
        _ = Brimlet.UI.UIRoot.Instance;
        var (store, _, camera) = Store(withAvatar: true);
        store.OnDriveBtnTapped();
        _game.Frames(3);
        Assert.False(store.getDriving());
        Assert.Null(camera.webCamTexture);
        var dialog = _game.Engine.Scenes.FindComponent<CameraAuthAlert>();
        Assert.NotNull(dialog);
        // The close button is hidden, so the dialog is left through its other buttons. The next
        // lookup must use the node's name exactly as spelled.
        Assert.False(dialog!.Node.FindDescendant("btnClose")!.ActiveSelf);
        dialog.Node.FindDescendant("btnCancle")!.Get<Button>()!.Click();
        _game.Frames(2);
        Assert.Null(_game.Engine.Scenes.FindComponent<CameraAuthAlert>());
    }

    [Fact]
    public void The_analysis_without_a_photo_stores_a_failure_and_still_opens_the_store()
    {
        _game.Engine.Scenes.Load(FaceCapModule.AutoPinchScene);
        // A null photo is handed over before the first frame, so the analysis starts with nothing
        // to examine.
        AutoPinchManager.Instance.SetTexture2D(null, STRotateType.ST_CLOCKWISE_ROTATE_0);
        _game.Frames(2);
        var bar = _game.Engine.Scenes.FindComponent<AutoPinch>()!;
        // Each turn runs a frame and waits up to 20 ms for a result. Once there is one the wait
        // returns at once, and the remaining frames carry out the scene change. The 400 turns
        // bound the wait to roughly eight seconds if nothing happens.
        for (var i = 0; i < 400 && !_game.Engine.Scenes.IsLoaded(SceneDef.Store); i++)
        {
            _game.Frame();
            SpinWait.SpinUntil(() => AutoPinchManager.Instance.GetDetectResult() is not null, 20);
        }
        Assert.True(_game.Engine.Scenes.IsLoaded(SceneDef.Store));
        Assert.Equal(
            AutoPinchDetectCode.Failed,
            AutoPinchManager.Instance.GetDetectResult()!.Value.code
        );
        Assert.False(EngineObject.Exists(bar));
    }

    [Fact]
    public void An_analysis_over_a_store_that_is_already_open_closes_itself_instead_of_waiting()
    {
        _game.Engine.Scenes.Load(SceneDef.Store);
        _game.Frames(2);
        // Loaded additively, so the store stays open underneath. The analysis cannot wait for the
        // store to load and has to unload its own scene.
        Assert.True(_game.Engine.Scenes.Load(FaceCapModule.AutoPinchScene, additive: true));
        _game.Frame();
        Assert.NotNull(_game.Engine.Scenes.FindComponent<AutoPinch>());
        AutoPinchManager.Instance.SetTexture2D(null, STRotateType.ST_CLOCKWISE_ROTATE_0);
        for (var i = 0; i < 400 && _game.Engine.Scenes.IsLoaded(FaceCapModule.AutoPinchScene); i++)
        {
            _game.Frame();
            SpinWait.SpinUntil(() => AutoPinchManager.Instance.GetDetectResult() is not null, 20);
        }
        Assert.False(_game.Engine.Scenes.IsLoaded(FaceCapModule.AutoPinchScene));
        Assert.True(_game.Engine.Scenes.IsLoaded(SceneDef.Store));
        Assert.Equal(
            AutoPinchDetectCode.Failed,
            AutoPinchManager.Instance.GetDetectResult()!.Value.code
        );
    }

    /// <summary>
    /// The rejected names cover a step to the parent folder, a separator in the middle, an absolute
    /// path, the bare parent, an empty name and a drive path. The name is also the assertion
    /// message, so a failure shows which one slipped through.
    /// </summary>
    [Fact]
    public void A_screenshot_name_must_be_a_plain_file_name()
    {
        foreach (var bad in new[] { "../prefs", "a/b", "/etc/x", "..", "", "c:\\x" })
            Assert.False(CaptureCameraBehaviour.IsPlainName(bad), bad);
        Assert.True(CaptureCameraBehaviour.IsPlainName("avatar_01"));
    }

    [PortraitFact]
    public void A_photo_is_analysed_into_a_face_that_the_store_tries_on()
    {
        var portrait = FaceModels.LoadPortrait();
        AutoPinchManager.Instance.SetTexture2D(
            Texture2D.FromRgba(portrait.Width, portrait.Height, portrait.Pixels),
            STRotateType.ST_CLOCKWISE_ROTATE_0
        );
        // Must agree with the Sex.Girl avatar made further down, on which the result is tried.
        AutoPinchManager.Instance.SetSex(false);
        _game.Engine.Scenes.Load(FaceCapModule.AutoPinchScene);
        for (var i = 0; i < 400 && !_game.Engine.Scenes.IsLoaded(SceneDef.Store); i++)
        {
            _game.Frame();
            SpinWait.SpinUntil(() => AutoPinchManager.Instance.GetDetectResult() is not null, 20);
        }
        // Taken into a local now, because trying the result on empties the manager, as the last
        // assertion checks.
        var result = AutoPinchManager.Instance.GetDetectResult()!.Value;
        Assert.Equal(AutoPinchDetectCode.Success, result.code);
        Assert.Contains(result.p_blendshape_array!, w => w > 0);
        var avatar = AvatarCharacter.CreateAvatar(Sex.Girl)!;
        avatar.InitAvatar(Sex.Girl, AvatarGallery.Look(Sex.Girl, []));
        var before = avatar.GetHeadMesh()!.GetBlendShapeWeight(AvatarModelDef.ExpressionNum + 6);
        // The configuration is read before the try-on, which turns the analysis into item ids and
        // a skin colour on the avatar.
        AutoPinchConfig.ReadConfigs();
        Assert.True(FaceCapModule.TryOnAnalysis(avatar));
        Assert.Contains(30083, avatar.cacheData!.ids!);
        Assert.NotEqual(Color.White, avatar.cacheData.skinColor);
        Assert.Null(AutoPinchManager.Instance.GetDetectResult());
        _ = before;
    }
}
