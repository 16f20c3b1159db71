using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.FaceCap;

/// <summary>
/// The face-drive button: asks for the camera, opens and closes it, starts and stops the drive, and remembers
/// per player and screen whether the player switched driving off.
/// </summary>
public sealed class DriveAndWebCamController : Component
{
    private const string Tag = nameof(DriveAndWebCamController);
    public const string CloseStatusKey = "kDriveCloseStatusKey";
    public const string GuideKey = "kAvatarDriveGuideKey";

    /// <summary>Set while the player's last answer to the camera question was a refusal.</summary>
    public const string CameraRefusedKey = "kDriveCameraRefusedKey";
    public const string OpenSound = "Avatar/Audio/UI/UI_drive_open";
    public const string CloseSound = "Avatar/Audio/UI/UI_drive_close";

    public bool _isDriving;
    public UiAnimation? btnAni;
    public Button? button;
    public Drive? drive;
    public WebCam? webCam;
    public bool isAutoStart;
    public string scene = SceneDef.Store;

    protected override void OnStart()
    {
        drive ??= Host.Scenes.FindComponent<Drive>();
        webCam ??= Host.Scenes.FindComponent<WebCam>();
        button?.Clicked.AddListener(OnDriveBtnTapped);
        if (drive is not null)
            drive.BecameUnavailable += OnFaceLayerFailed;
        if (!isAutoStart)
            return;
        CheckStartDrive();
        CheckShowGuide();
    }

    private bool SwitchedOff => UserPrefs.GetBool(CloseStatusKey + scene);

    public bool getDriving() => _isDriving;

    public bool CanAutoStartDrive() => !SwitchedOff;

    public void CheckStartDrive()
    {
        if (SwitchedOff || drive is null)
            return;
        if (_isDriving)
            CloseDrive(false, false);
        else
            // After a refusal the automatic start only checks the permission: the question comes again
            // when the player turns the drive on.
            OpenDrive(UserPrefs.GetBool(CameraRefusedKey), false, null);
    }

    public void CheckShowGuide()
    {
        if (SysPrefs.GetInt(GuideKey) <= 0)
            SysPrefs.SetInt(GuideKey, 1);
    }

    public void OnDriveBtnTapped()
    {
        if (Host.Scenes.FindComponent<DriveGuideUI>() is { } guide)
        {
            guide.OnBgTapped();
            return;
        }
        if (_isDriving)
            CloseDrive(false, false);
        else
            OpenDrive(false, true, null);
    }

    public void OpenDrive(bool preCheckAuth, bool showAlert, Action<bool>? callback)
    {
        if (!preCheckAuth)
        {
            Request(showAlert, callback);
            return;
        }
        CameraAuthorizationUtil.HasAuthorization(has =>
        {
            if (has)
                Request(showAlert, callback);
            else
                callback?.Invoke(false);
        });
    }

    private void Request(bool showAlert, Action<bool>? callback) =>
        CameraAuthorizationUtil.Request(granted =>
        {
            UserPrefs.SetBool(CameraRefusedKey, !granted);
            if (!EngineObject.Exists(this))
                return;
            if (!granted)
            {
                // A refusal from a tap shows the way to the system settings; an automatic start stays quiet.
                if (showAlert)
                    CameraAuthAlert.ShowCameraAuthAlert();
                callback?.Invoke(false);
                return;
            }
            // Without an avatar to drive the camera would run for nothing.
            if (drive is not { HasAvatar: true })
            {
                Logger.LogError(Tag, "no avatar to drive yet");
                callback?.Invoke(false);
                return;
            }
            if (drive.Unavailable)
            {
                ToastCtrl.ShowToast(FaceTexts.NoModels);
                callback?.Invoke(false);
                return;
            }
            // A camera that does not open leaves the switch as it was: off, unlit and not remembered as on.
            if (webCam is null || !webCam.StartWebCam())
            {
                callback?.Invoke(false);
                return;
            }
            PlayButton("animation_1", OpenSound);
            EventManager.Invoke(AvatarEvent.CLOSE_AVATAR_EMOTION);
            if (!drive.OnStartDrive())
            {
                webCam?.StopWebCam();
                PlayButton("animation_2", CloseSound);
                EventManager.Invoke(AvatarEvent.OPEN_AVATAR_EMOTION);
                callback?.Invoke(false);
                return;
            }
            _isDriving = true;
            callback?.Invoke(true);
            UserPrefs.SetBool(CloseStatusKey + scene, false);
            UnityCallNative.UnityCallNativeImpl.OnDriveStateChanged(0, 1);
        });

    // The face layer starts on the worker after the camera is on; when it cannot, the camera goes off again,
    // without counting as the player's own choice to switch driving off.
    private void OnFaceLayerFailed()
    {
        ToastCtrl.ShowToast(FaceTexts.NoModels);
        if (!_isDriving)
            return;
        CloseDrive(false, true);
        UnityCallNative.UnityCallNativeImpl.OnDriveStateChanged(0, 0);
    }

    public void CloseDrive(bool clearState, bool isAutoClose)
    {
        if (clearState)
            drive?.ClearState();
        webCam?.StopWebCam();
        PlayButton("animation_2", CloseSound);
        EventManager.Invoke(AvatarEvent.OPEN_AVATAR_EMOTION);
        _isDriving = false;
        drive?.OnStopDrive();
        if (isAutoClose)
            return;
        UserPrefs.SetBool(CloseStatusKey + scene, true);
        UnityCallNative.UnityCallNativeImpl.OnDriveStateChanged(0, 0);
    }

    public void TestOpenDrive()
    {
        Logger.LogInfo(Tag, "TestOpenDrive------");
        PlayButton("animation_1", OpenSound);
        EventManager.Invoke(AvatarEvent.CLOSE_AVATAR_EMOTION);
        drive?.OnStartDrive();
        _isDriving = true;
        UserPrefs.SetBool(CloseStatusKey + scene, false);
        UnityCallNative.UnityCallNativeImpl.OnDriveStateChanged(0, 1);
    }

    public void TestCloseDrive()
    {
        Logger.LogInfo(Tag, "TestCloseDrive------");
        PlayButton("animation_2", CloseSound);
        EventManager.Invoke(AvatarEvent.OPEN_AVATAR_EMOTION);
        _isDriving = false;
        drive?.OnStopDrive();
        UserPrefs.SetBool(CloseStatusKey + scene, true);
        UnityCallNative.UnityCallNativeImpl.OnDriveStateChanged(0, 0);
    }

    private void PlayButton(string animation, string sound)
    {
        if (button is null)
            return;
        btnAni?.Play(animation);
        AudioController.Instance?.SoundPlay(sound);
    }

    /// <summary>The nearest ancestor of that name, or none.</summary>
    public Node? GetAncestor(string name)
    {
        for (var node = Node.Parent; node is not null; node = node.Parent)
            if (node.Name == name)
                return node;
        return null;
    }

    protected override void OnDestroyed()
    {
        button?.Clicked.RemoveListener(OnDriveBtnTapped);
        if (drive is not null)
            drive.BecameUnavailable -= OnFaceLayerFailed;
    }
}

/// <summary>Starts the drive switch by itself one second after its screen becomes active.</summary>
public sealed class AutoDriveController : Component
{
    public bool autoStart;
    public DriveAndWebCamController? driveAndWeb;

    protected override void OnEnabled()
    {
        if (autoStart)
            StartRoutine(AutoStart());
    }

    private System.Collections.IEnumerator AutoStart()
    {
        yield return Wait.Seconds(1);
        autoStart = false;
        if (driveAndWeb is null)
            yield break;
        driveAndWeb.isAutoStart = true;
        driveAndWeb.Node.SetActive(true);
        driveAndWeb.Enabled = true;
    }
}

/// <summary>The overlay that points a first-time player to the drive button.</summary>
public sealed class DriveGuideUI : Component
{
    public UIRect? maskRect;
    public UIRect? maskBgRect;
    public UIRect? bubbleRect;
    public Node? driveBtn;
    public Node? driveParent;
    public bool canAcceptTap;

    public void Layout(Node button, Node? formerParent)
    {
        driveBtn = button;
        driveParent = formerParent;
        var canvas = Node.GetInParent<Canvas>()?.Size ?? WebCam.ReferenceCanvas;
        Logger.LogInfo(nameof(DriveGuideUI), "Canvas size: {0}", canvas);
        // The button's place in the overlay's own frame, whatever its anchors.
        var local = Node.InverseTransformPoint(button.Position);
        var place = new Vector2(local.X, local.Y);
        if (bubbleRect is not null)
        {
            // Beside the button, on the side with room.
            var side = place.X > 0 ? -1 : 1;
            bubbleRect.AnchoredPosition = new Vector2(
                place.X + side * (80 + bubbleRect.SizeDelta.X * 0.5f),
                place.Y - 58
            );
        }
        var tall = canvas.Y >= 1334.1f;
        if (maskRect is not null)
        {
            maskRect.AnchoredPosition = new Vector2(0, tall ? 330 : 260);
            maskRect.SizeDelta = new Vector2(606, tall ? 700 : 580);
        }
        if (maskBgRect is not null && maskRect is not null)
        {
            maskBgRect.AnchoredPosition = new Vector2(0, -maskRect.AnchoredPosition.Y);
            maskBgRect.SizeDelta = canvas * 1.2f;
        }
        StartRoutine(AcceptLater());
    }

    private System.Collections.IEnumerator AcceptLater()
    {
        yield return Wait.Seconds(3);
        canAcceptTap = true;
    }

    public void OnBgTapped()
    {
        if (!canAcceptTap)
            return;
        if (driveBtn is not null && driveParent is not null)
            driveBtn.SetParent(driveParent, keepWorldPosition: true);
        Node.Destroy();
    }
}
