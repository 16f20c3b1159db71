using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using STAvatar;

namespace Marrowfen.FaceCap;

/// <summary>
/// Named UI animations on a node, played once: "end" (a transition closing over the screen), "animation_1"
/// (a drive button lighting up) and "animation_2" (going dark).
/// </summary>
public sealed class UiAnimation : Component
{
    public string? Playing { get; private set; }

    public void Play(string name)
    {
        Playing = name;
        switch (name)
        {
            case "end":
                var group = Node.GetOrAdd<UIGroup>();
                group.Alpha = 0;
                Tween
                    .To(() => group.Alpha, a => group.Alpha = a, 1f, 0.35f)
                    .SetEase(Ease.OutQuad)
                    .BindTo(Node);
                Node.LocalScale = new Vector3(1.15f);
                Tween
                    .To(() => Node.LocalScale, s => Node.LocalScale = s, Vector3.One, 0.35f)
                    .SetEase(Ease.OutQuad)
                    .BindTo(Node);
                break;
            case "animation_1":
            case "animation_2":
                Tween.PunchRotation(
                    Node,
                    new Vector3(0, 0, name == "animation_1" ? 14 : -14),
                    0.35f,
                    6,
                    0.6f
                );
                if (Node.FindDescendant("On") is { } on)
                    on.SetActive(name == "animation_1");
                break;
        }
    }
}

/// <summary>The face features' screens share one canvas, named "Canvas", on the UI layer.</summary>
public static class FaceCanvas
{
    public static Node Create()
    {
        var node = new Node("Canvas") { Layer = Brimlet.UI.UIRoot.UILayer };
        var canvas = node.Add<Canvas>();
        canvas.ReferenceResolution = Canvas.PortraitReference;
        if (EngineHost.CurrentOrNull?.Devices.Window is { } window)
            canvas.MatchWidthOrHeight = Canvas.MatchFor(
                new Vector2(window.PixelWidth, window.PixelHeight),
                canvas.ReferenceResolution
            );
        return node;
    }

    /// <summary>A transition from its template under "Canvas", keeping its placement, playing "end".</summary>
    public static Node? PlayTransition(string template, float scale)
    {
        var canvas = EngineHost.Current.Scenes.FindNode("Canvas");
        var node = FaceLayouts.Place(template, canvas, markAsClone: true);
        if (node is null)
            return null;
        node.SetParent(canvas, keepWorldPosition: false);
        node.LocalScale = new Vector3(scale);
        node.SetActive(true);
        node.GetOrAdd<UiAnimation>().Play("end");
        return node;
    }
}

/// <summary>The framing of the capture screen: the corner frame and the dim around it follow the mask.</summary>
public sealed class CaptureMask : Component
{
    public UIRect? cornerImageRectTransform;
    public UIRect? subImageRectTransform;

    protected override void OnStart()
    {
        var self = Node.Get<UIRect>();
        if (self is null)
            return;
        if (cornerImageRectTransform is not null)
        {
            cornerImageRectTransform.SizeDelta = self.SizeDelta;
            cornerImageRectTransform.AnchoredPosition = self.AnchoredPosition;
        }
        if (subImageRectTransform is not null)
        {
            subImageRectTransform.AnchoredPosition = new Vector2(
                subImageRectTransform.AnchoredPosition.X,
                -self.AnchoredPosition.Y
            );
            if (Node.GetInParent<Canvas>() is { } canvas)
                subImageRectTransform.SizeDelta = canvas.Size;
        }
    }
}

/// <summary>The dialog that sends the player to the system settings when the camera permission is missing.</summary>
public sealed class CameraAuthAlert : Component
{
    public const string Template = "Avatar/Prefabs/UI/UIPanel/AvatarDialogPanel.prefab";

    public static Node? ShowCameraAuthAlert()
    {
        var canvas =
            EngineHost.Current.Scenes.FindNode("Canvas") ?? Brimlet.UI.UIRoot.Existing?.popupRoot;
        if (canvas is null)
            return null;
        var dialog = FaceLayouts.Place(Template, canvas, markAsClone: true);
        if (dialog is null)
            return null;
        dialog.SetActive(true);
        dialog.Add<CameraAuthAlert>();
        return dialog;
    }

    protected override void OnStart()
    {
        if (Node.Get<UIRect>() is { } rect)
            rect.Stretch();
        Node.LocalEulerAngles = Vector3.Zero;
        Node.LocalScale = Vector3.One;
        Node.FindDescendant("btnClose")?.SetActive(false);
        Caption("btnCancle", FaceTexts.Cancel);
        Caption("btnSure", FaceTexts.OpenPermission);
        if (Node.FindDescendant("Text")?.Get<MyText>() is { } message)
            message.SetText(
                FaceTexts.NeedCamera.ToString(System.Globalization.CultureInfo.InvariantCulture)
            );
        Button("btnSure")?.Clicked.AddListener(OnSure);
        Button("btnCancle")?.Clicked.AddListener(Close);
    }

    private Button? Button(string name) => Node.FindDescendant(name)?.Get<Button>();

    private void Caption(string name, int id)
    {
        if (Node.FindDescendant(name)?.FindDescendant("Text")?.Get<MyText>() is { } text)
            text.SetText(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void OnSure()
    {
        UnityCallNative.UnityCallNativeImpl.OpenSystemSetting(
            UnityCallNative.SystemSetting.Type.CameraAuthorization
        );
        Close();
    }

    private void Close() => Node.Destroy();
}

/// <summary>
/// The capture screen of the photo analysis: take a photo, pick one from the album, switch cameras, go back.
/// The picture goes to the analysis screen with the player's sex.
/// </summary>
public sealed class CaptureAction : Component
{
    private const string Tag = nameof(CaptureAction);
    public const string TransitionTemplate = "Avatar/Prefabs/UI/Transition/Zhuanchang.prefab";

    public string zhuanchangPF = TransitionTemplate;

    [NotCloned]
    public AlbumWrapper albumWrapper = new();
    public WebCam? webCam;

    [NotCloned]
    private bool _leaving;

    /// <summary>Where the screen goes once the photo is taken; the analysis scene unless a test replaces it.</summary>
    public static Action LoadAnalysis { get; set; } =
        () => SceneUtil.Instance.LoadScene(FaceCapModule.AutoPinchScene);

    public void OnCaptureTapped() =>
        CameraAuthorizationUtil.HasAuthorization(has =>
        {
            if (!EngineObject.Exists(this))
                return;
            if (!has)
            {
                CameraAuthAlert.ShowCameraAuthAlert();
                return;
            }
            var photo = webCam?.CaptureTexture2D();
            if (photo is null)
            {
                webCam?.StartWebCam();
                return;
            }
            // Desktop cameras deliver upright pictures; a sideways phone picture would say so in its rotation.
            var rotation = webCam!.webCamTexture is { videoRotationAngle: not 0 }
                ? STRotateType.ST_CLOCKWISE_ROTATE_270
                : STRotateType.ST_CLOCKWISE_ROTATE_0;
            Leave(photo, rotation);
        });

    public void OnAlbumTapped() =>
        albumWrapper.PickImage(
            Node,
            image =>
            {
                if (EngineObject.Exists(this))
                    Leave(
                        Texture2D.FromRgba(image.Width, image.Height, image.Pixels),
                        STRotateType.ST_CLOCKWISE_ROTATE_0
                    );
            }
        );

    public void OnSwitchTapped() =>
        CameraAuthorizationUtil.HasAuthorization(has =>
        {
            if (!EngineObject.Exists(this))
                return;
            if (has)
                webCam?.SwitchCamera();
            else
                CameraAuthAlert.ShowCameraAuthAlert();
        });

    public void OnBackTapped() => EnterGameHelper.CheckGoBackHome();

    // The album's picture starts the same transition as a photo, so both lead to the analysis.
    private void Leave(Texture2D photo, STRotateType rotation)
    {
        if (_leaving)
            return;
        _leaving = true;
        AutoPinchManager.Instance.SetTexture2D(photo, rotation);
        AutoPinchManager.Instance.SetSex(UserStorage.Gender != Sex.Girl);
        FaceCanvas.PlayTransition(zhuanchangPF, 1.5f);
        Logger.LogInfo(Tag, "photo taken: {0} x {1}", photo.Width, photo.Height);
        TimeUtil.Instance.InvokeAfter(0.4f, loadEnd);
    }

    private void loadEnd()
    {
        webCam?.StopWebCam();
        LoadAnalysis();
    }
}

/// <summary>
/// The analysis screen: the photo is analysed on a pool task while the bar fills over 2.7 s; then the store
/// loads behind it and, once both are done, a transition leads into the store.
/// </summary>
public sealed class AutoPinch : Component
{
    private const string Tag = nameof(AutoPinch);
    public const float BarSeconds = 2.7f;
    public const string TransitionTemplate = "Avatar/Prefabs/UI/Transition/Chuanyue.prefab";

    public UIRect? progressMask;
    public UIRect? progressBar;
    public Node? progressAnim;
    public string chuanyuePF = TransitionTemplate;

    [NotCloned]
    public SceneLoad? async;

    [NotCloned]
    public float progressValue;

    [NotCloned]
    public bool hasChuanyue;

    /// <summary>The scene the analysis leads to.</summary>
    public static string NextScene { get; set; } = SceneDef.Store;

    protected override void OnStart()
    {
        var holder = AutoPinchManager.Instance;
        DetectImageAsync(holder.GetSex(), holder.GetImageFromTexture2D());
    }

    public async void DetectImageAsync(bool isMale, STImage? image)
    {
        Logger.LogInfo(Tag, "start auto pinch detect");
        var models = STResourceHelper.Models();
        AutoPinchDetectResult result;
        try
        {
            result = await Task.Run(() =>
            {
                if (image is null)
                    throw new InvalidOperationException("there is no photo to analyse");
                var detecter = new AutoPinchDetecter();
                try
                {
                    detecter.Setup(models);
                    var found = detecter.DetectImage(image, isMale);
                    if (found.code != AutoPinchDetectCode.Success)
                        Logger.LogError(Tag, "AvatarPinchDetect: {0}", found.code);
                    return found;
                }
                finally
                {
                    detecter.Clear();
                }
            });
        }
        catch (Exception e)
        {
            // A failed task still leads on to the store, with a failed result, rather than leaving the player here.
            Logger.LogError(
                Tag,
                "AvatarPinchDetect: {0} ({1})",
                AutoPinchDetectCode.Failed,
                e.Message
            );
            result = AutoPinchDetectResult.Failure(AutoPinchDetectCode.Failed, isMale);
        }
        if (!EngineObject.Exists(this))
            return;
        AutoPinchManager.Instance.SetDetectResult(result);
        Logger.LogInfo(Tag, "end auto pinch detect");
        StartSceneLoad();
    }

    public async void MockDetectImageAsync(bool isMale)
    {
        Logger.LogInfo(Tag, "mock start auto pinch detect");
        await Task.Run(() => Thread.Sleep(300));
        if (!EngineObject.Exists(this))
            return;
        AutoPinchManager.Instance.SetDetectResult(
            AutoPinchDetectResult.Failure(AutoPinchDetectCode.Failed, isMale)
        );
        Logger.LogInfo(Tag, "mock end auto pinch detect");
        StartSceneLoad();
    }

    private void StartSceneLoad()
    {
        if (Host.Scenes.LoadInBackground(NextScene) is { } load)
        {
            load.AllowActivation = false;
            async = load;
            return;
        }
        // Refused in the background: leave by a plain load, or, with the next scene already there, by
        // closing this screen, so the player is never held here.
        Logger.LogError(Tag, "the background load of {0} was refused", NextScene);
        EnterNextScene();
        if (!Host.Scenes.Load(NextScene) && Host.Scenes.IsLoaded(NextScene))
            Host.Scenes.Unload(FaceCapModule.AutoPinchScene);
    }

    protected override void OnFrame()
    {
        if (
            async is { IsDone: false, Progress: >= 0.9f }
            && progressValue >= BarSeconds
            && !hasChuanyue
        )
        {
            FaceCanvas.PlayTransition(chuanyuePF, 1);
            hasChuanyue = true;
            TimeUtil.Instance.InvokeAfter(0.4f, loadEnd);
        }
        progressValue = Math.Min(progressValue + Host.Time.Delta, BarSeconds);
        SetProgress(progressValue / BarSeconds);
    }

    public void SetProgress(float fraction)
    {
        var p = Math.Min(1, fraction);
        if (progressBar is null)
            return;
        var width = progressBar.SizeDelta.X;
        if (progressMask is not null)
            progressMask.SizeDelta = new Vector2(p * width, progressMask.SizeDelta.Y);
        if (progressAnim is not null)
            progressAnim.LocalPosition = new Vector3(p * width - 0.5f * width, 0, 0);
    }

    /// <summary>Lets the held scene in; the page bookkeeping of a scene change comes with it.</summary>
    public void loadEnd()
    {
        if (async is null)
            return;
        EnterNextScene();
        async.AllowActivation = true;
    }

    private static void EnterNextScene()
    {
        Brimlet.UI.UIPage.ClearAllPage();
        SceneUtil.Instance.curSceneName = NextScene;
        Brimlet.UI.UIRoot.CurrentSceneName = NextScene;
    }

    /// <summary>The sample result of a development machine for the sex, if its file is there.</summary>
    public static AutoPinchDetectResult? ReadDetectResult(bool isMale)
    {
        var file = Path.Combine(
            AppContext.BaseDirectory,
            "Editor/Resource/",
            isMale
                ? "AutoPinchResults/AvatarPinchDetectResult_L_nan_old.txt"
                : "AutoPinchResults/AvatarPinchDetectResult_L_nv_old.txt"
        );
        return File.Exists(file) ? TransStringToResult(File.ReadAllText(file)) : null;
    }

    public static AutoPinchDetectResult? TransStringToResult(string json) =>
        AutoPinchDetecter.TransStringToResult(json);
}
