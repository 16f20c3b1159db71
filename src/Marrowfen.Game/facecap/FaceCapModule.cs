using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using STAvatar;

namespace Marrowfen.FaceCap;

/// <summary>The face features' scenes, layouts and the wiring the store calls.</summary>
public static class FaceCapModule
{
    public const string CaptureScene = SceneDef.AvatarCapture;
    public const string AutoPinchScene = SceneDef.AvatarAutoPinch;

    public static void Install(EngineHost? host)
    {
        STResourceHelper.RouteLog();
        if (host is null)
            return;
        FaceLayouts.Register(host.Templates);
        host.Scenes.Register(CaptureScene, _ => BuildCaptureScene());
        host.Scenes.Register(AutoPinchScene, _ => BuildAutoPinchScene());
    }

    /// <summary>The capture screen: camera preview, framing mask and the four buttons.</summary>
    public static CaptureAction BuildCaptureScene()
    {
        var canvas = FaceCanvas.Create();
        var page = FaceLayouts.Place(FaceLayouts.CapturePanel, canvas, markAsClone: false)!;
        var camera = new Node("WebCam").Add<WebCam>();
        camera.isAutoStart = true;
        camera.showImage = page.FindDescendant("preview")?.Get<RawImage>();
        var action = page.Add<CaptureAction>();
        action.webCam = camera;
        Bind(page, "btnCapture", action.OnCaptureTapped);
        Bind(page, "btnAlbum", action.OnAlbumTapped);
        Bind(page, "btnSwitch", action.OnSwitchTapped);
        Bind(page, "btnBack", action.OnBackTapped);
        // The loading movie covers the screen while the camera opens, then leaves the preview.
        var movie = Kit.Into(canvas, VideoController.Layout()).Stretch();
        new Node("Loading", canvas).Add<VideoController>().video = movie;
        return action;
    }

    /// <summary>The analysis screen with its bar.</summary>
    public static AutoPinch BuildAutoPinchScene()
    {
        var canvas = FaceCanvas.Create();
        var page = FaceLayouts.Place(FaceLayouts.AutoPinchPanel, canvas, markAsClone: false)!;
        var pinch = page.Add<AutoPinch>();
        pinch.progressMask = page.FindDescendant("progressMask")?.Get<UIRect>();
        pinch.progressBar = page.FindDescendant("progressBar")?.Get<UIRect>();
        pinch.progressAnim = page.FindDescendant("progressAnim");
        return pinch;
    }

    private static void Bind(Node page, string name, Action action) =>
        page.FindDescendant(name)?.Get<Button>()?.Clicked.AddListener(action);

    /// <summary>
    /// What the store scene adds for the face drive: the camera, the drive with its camera and the stop
    /// restore, the drive button on <paramref name="buttonParent"/>, and the avatar announced with
    /// "ON_AVATAR_READY". A pending photo analysis is tried on first: the shape and skin on the avatar, the
    /// items through <paramref name="tryOnItems"/> (the store's try-on) when given.
    /// </summary>
    public static DriveAndWebCamController? AttachToStore(
        Node sceneRoot,
        AvatarCharacter avatar,
        Node? buttonParent,
        Action<int[]>? tryOnItems = null
    )
    {
        TryOnAnalysis(avatar, tryOnItems);
        // Without the drive button's layout (a host that installed no face capture) the store has no drive.
        if (
            FaceLayouts.Place(FaceLayouts.DriveButton, buttonParent, markAsClone: false)
            is not { } button
        )
        {
            Logger.LogWarning(
                nameof(FaceCapModule),
                "no drive button layout; the store runs without the face drive"
            );
            return null;
        }
        var rig = new Node("Drive", sceneRoot);
        var webCam = rig.Add<WebCam>();
        var drive = rig.Add<Drive>();
        rig.Add<DriveStopRestore>();
        // An unturned camera: the avatar faces the viewer, so a head held level keeps the neck at rest.
        var eye = new Node("DriveCamera", rig);
        var camera = eye.Add<Camera>();
        camera.Enabled = false;
        camera.FieldOfView = 60;
        drive.currentCamera = camera;
        webCam.avatarDrive = drive;
        if (buttonParent is not null)
            button.Anchor(0, 1, 0, 1).At(96, -330);
        // The button may sit on a page that outlives the scene's nodes; it goes with the drive.
        rig.Add<DestroysWith>().Other = button;
        var controller = button.Add<DriveAndWebCamController>();
        controller.button = button.Get<Button>();
        controller.btnAni = button.GetOrAdd<UiAnimation>();
        controller.drive = drive;
        controller.webCam = webCam;
        controller.isAutoStart = true;
        EventManager.Invoke(AvatarEvent.ON_AVATAR_READY, avatar);
        return controller;
    }

    private sealed class DestroysWith : Component
    {
        public Node? Other;

        protected override void OnDestroyed() => Other?.Destroy();
    }

    /// <summary>
    /// Puts a pending successful analysis on the avatar: the look it wears, with the items the analysis names
    /// in their slots, the measured face shape and the skin tone.
    /// </summary>
    public static bool TryOnAnalysis(AvatarCharacter avatar, Action<int[]>? tryOnItems = null)
    {
        if (
            AutoPinchManager.Instance.TakeDetectResult()
            is not { code: AutoPinchDetectCode.Success } result
        )
            return false;
        if (AutoPinchConfig.Config is null)
            AutoPinchConfig.ReadConfigs();
        var look = TriedOn(avatar.cacheData, avatar.sex, result);
        if (tryOnItems is null)
        {
            avatar.InitAvatar(avatar.sex, look);
            return true;
        }
        avatar.CharacterPitch.InitPitch(null, look.p_blendshape_array);
        avatar.UpdateSkinColor(look.skinColor);
        tryOnItems(AutoPinchConfig.GetPinchIDs(result));
        return true;
    }

    /// <summary>A copy of <paramref name="worn"/> wearing what the analysis found.</summary>
    public static AvatarPitchData TriedOn(
        AvatarPitchData? worn,
        Sex sex,
        AutoPinchDetectResult result
    )
    {
        var items = AutoPinchConfig
            .GetPinchIDs(result)
            .Select(id => AvatarConfigStorage.Instance.GetCharacterModel(id))
            .OfType<AvatarCharacterModel>()
            .ToList();
        var slots = items.Select(i => i.kind).ToHashSet();
        var ids = (worn?.ids ?? [])
            .Where(id =>
                AvatarConfigStorage.Instance.GetCharacterModel(id) is not { } m
                || !slots.Contains(m.kind)
            )
            .Concat(items.Select(i => i.id))
            .Distinct()
            .ToList();
        return new AvatarPitchData
        {
            sex = sex,
            ids = ids,
            colors = worn is null ? [] : new(worn.colors),
            skinColor =
                AutoPinchConfig.GetSkinColor(result.skinType) ?? worn?.skinColor ?? Color.White,
            p_blendshape_array = (float[]?)result.p_blendshape_array?.Clone() ?? [],
            pitchConfig = [],
        };
    }
}
