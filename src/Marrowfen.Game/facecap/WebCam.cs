using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using STAvatar;

namespace Marrowfen.FaceCap;

/// <summary>
/// Runs the camera for the face features: opens it, fits its picture into the screen as a mirrored preview and
/// hands the live frame and its display scale to the face drive every frame.
/// </summary>
public sealed class WebCam : Component
{
    private const string Tag = nameof(WebCam);

    /// <summary>The canvas size assumed when there is no preview.</summary>
    public static readonly Vector2 ReferenceCanvas = new(750, 1334);

    public WebCamTexture? webCamTexture;
    public bool isFrontCam = true;
    public float screenToImageScale = 1;
    public bool hasAdjustAspect;
    public RawImage? showImage;
    public Drive? avatarDrive;
    public bool isAutoStart;
    public (int Width, int Height) _preferResolution = (720, 1280);
    public int _preferFPS = 30;

    protected override void OnStart()
    {
        if (isAutoStart)
            CameraAuthorizationUtil.Request(granted =>
            {
                if (granted && EngineObject.Exists(this))
                    StartWebCam();
            });
    }

    /// <summary>Shows the preview and opens the camera; false, with the player told, when none opens.</summary>
    public bool StartWebCam()
    {
        showImage?.Node.SetActive(true);
        return CreateWebCamTexture();
    }

    private bool CreateWebCamTexture()
    {
        Logger.LogInfo(
            Tag,
            "CreateWebCamTexture: {0} {1} {2}",
            _preferResolution.Width,
            _preferResolution.Height,
            _preferFPS
        );
        webCamTexture?.Dispose();
        webCamTexture = WebCamTexture.Open(isFrontCam);
        if (webCamTexture is not null)
            return true;
        // A machine without a camera is not a fault of the game: the player is told and nothing runs.
        Logger.LogWarning(Tag, "no camera could be opened");
        showImage?.Node.SetActive(false);
        ToastCtrl.ShowToast(FaceTexts.NoCamera);
        return false;
    }

    public void StopWebCam()
    {
        Logger.LogInfo(Tag, "StopWebCam");
        showImage?.Node.SetActive(false);
        if (showImage is not null)
            showImage.Texture = null;
        webCamTexture?.Dispose();
        webCamTexture = null;
        avatarDrive?.SetTexture(null, screenToImageScale);
    }

    public void SwitchCamera()
    {
        if (webCamTexture is { isPlaying: true })
        {
            isFrontCam = !isFrontCam;
            webCamTexture.Dispose();
            webCamTexture = null;
        }
        hasAdjustAspect = false;
        CreateWebCamTexture();
    }

    /// <summary>A new picture of the camera's current frame; none without a running camera.</summary>
    public Texture2D? CaptureTexture2D()
    {
        if (webCamTexture is not { isPlaying: true, width: > 0 } cam)
            return null;
        return Texture2D.FromRgba(cam.width, cam.height, cam.Texture.Pixels);
    }

    public STImage? CaptureImage()
    {
        if (webCamTexture is not { isPlaying: true, width: > 0 } cam)
            return null;
        return STImage.CreateAvatarImage(
            cam.width,
            cam.height,
            cam.videoRotationAngle,
            cam.Texture.Pixels,
            0,
            0
        );
    }

    protected override void OnFrame()
    {
        webCamTexture?.Update();
        AdjustAspect();
        if (avatarDrive is not null && webCamTexture is not null)
            avatarDrive.SetTexture(webCamTexture, screenToImageScale);
    }

    private void AdjustAspect()
    {
        if (hasAdjustAspect || webCamTexture is not { width: >= 100 } cam)
            return;
        hasAdjustAspect = true;
        Logger.LogInfo(
            Tag,
            "webCamTexture: {0} {1} {2}",
            cam.width,
            cam.height,
            cam.videoRotationAngle
        );
        var screen = Host.Devices.Window is { } window
            ? new Vector2(window.PixelWidth, window.PixelHeight)
            : ReferenceCanvas;
        Logger.LogInfo(Tag, "screen size: {0} {1}", screen.X, screen.Y);
        var canvas = showImage?.Node.GetInParent<Canvas>()?.Size ?? ReferenceCanvas;
        // A picture delivered lying on its side is shown turned by a quarter; an upright one as it is.
        var turned = cam.videoRotationAngle % 180 != 0;
        var (x, y) = turned ? (cam.height, cam.width) : (cam.width, cam.height);
        var (size, scale) = Fit(canvas, x, y);
        screenToImageScale = scale;
        if (showImage is null)
            return;
        var rect = showImage.Node.Get<UIRect>();
        if (rect is not null)
            rect.SizeDelta = turned ? new Vector2(size.Y, size.X) : size;
        if (isFrontCam)
        {
            Logger.LogInfo(Tag, "android config front camera");
            showImage.Node.LocalEulerAngles = turned ? new Vector3(0, 0, 90) : Vector3.Zero;
            showImage.Node.LocalScale = turned ? new Vector3(1, -1, 1) : new Vector3(-1, 1, 1);
        }
        else
        {
            Logger.LogInfo(Tag, "android config back camera");
            showImage.Node.LocalEulerAngles = turned ? new Vector3(0, 180, -90) : Vector3.Zero;
            showImage.Node.LocalScale = Vector3.One;
        }
        showImage.Texture = cam.Texture;
        showImage.Node.SetActive(true);
    }

    /// <summary>
    /// Aspect fill of an x × y picture into the canvas: the displayed size and the display units per
    /// camera pixel.
    /// </summary>
    public static (Vector2 Size, float Scale) Fit(Vector2 canvas, float x, float y) =>
        x / y > canvas.X / canvas.Y
            ? (new Vector2(canvas.Y * x / y, canvas.Y), canvas.Y / y)
            : (new Vector2(canvas.X, canvas.X * y / x), canvas.X / x);

    protected override void OnDestroyed()
    {
        webCamTexture?.Dispose();
        webCamTexture = null;
    }
}
