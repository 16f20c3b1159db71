using System.Numerics;
using Avatar;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using STAvatar;

namespace Marrowfen.FaceCap;

/// <summary>Where each detection goes besides the local head: the avatar broadcast.</summary>
public interface IDriveFrameSink
{
    void SendDriveAction(float neckX, float neckY, float neckZ, float[] expressions);

    void SendEmptyDriveAction();
}

/// <summary>
/// The front camera drives the local avatar's head live: at the detection rate the current camera frame goes
/// to the worker, the pose and weights come back as drive frames, and every rendered frame the queue is
/// sampled one detection period in the past and put on the head.
/// </summary>
public sealed class Drive : Component
{
    private const string Tag = nameof(Drive);

    public Camera? currentCamera;
    public IDriveFrameSink? connecter;
    public WebCamTexture? webCamTexture;
    public float screenToImageScale = 1;

    [NotCloned]
    public DriveDetecter detecter = new();

    [NotCloned]
    public STImage driveImageData = new();

    [NotCloned]
    public DriveStateWrapper? stateWrapper;

    [NotCloned]
    public AvatarCharacter? pManager;

    public bool _interpEyeExpressionBones = true;

    [NotCloned]
    private DriveInterp _driveInterp = null!;

    [NotCloned]
    private DriveConfig _config = null!;

    [NotCloned]
    private bool _isDriving;

    [NotCloned]
    private bool _forceReset;

    [NotCloned]
    private float _timer;

    [NotCloned]
    private DriveDetectThread? _thread;

    [NotCloned]
    private bool _destroyed;

    [NotCloned]
    private bool _detecterQueued;

    // One frame at a time: the worker never reads a buffer the main thread refills, nor the other way round.
    [NotCloned]
    private bool _inFlight;

    [NotCloned]
    private long _capturedFrame = -1;

    [NotCloned]
    private bool _unavailable;

    /// <summary>The face layer failed to start (no models or no vision runtime), so nothing can be driven.</summary>
    public bool Unavailable => _unavailable;

    /// <summary>Raised on the main thread when the face layer fails to start; driving has stopped by then.</summary>
    [field: NotCloned]
    public event Action? BecameUnavailable;

    /// <summary>Starts the face layer on the worker from the model bytes; whether it can track.</summary>
    public static Func<
        DriveDetecter,
        (byte[] Finder, byte[] Mesh)?,
        bool
    > StartFaceLayer { get; set; } = static (detecter, models) => detecter.Setup(models);

    public bool IsDriving => _isDriving;

    /// <summary>The worker has nothing queued or running.</summary>
    public bool WorkerIdle => _thread?.IsIdle ?? true;
    public bool HasAvatar => pManager is not null && EngineObject.Exists(pManager);
    public DriveInterp Queue => _driveInterp;

    /// <summary>How long the last detection took on the worker, milliseconds.</summary>
    public double LastDetectMilliseconds { get; private set; }

    /// <summary>Detections that have come back.</summary>
    public int Detections { get; private set; }

    protected override void OnCreated()
    {
        _config = DriveConstants.DriveConfig();
        _driveInterp = new DriveInterp(_config);
        EventManager.AddListener<AvatarCharacter>(AvatarEvent.ON_AVATAR_READY, onPitchFaceReady);
        _timer = 1f / _config.SafeFps;
        _thread = new DriveDetectThread(Host.MainThread.Context, OnDriveThreadCallback);
        // The worker releases the handles itself after its last task, so no detection uses released ones.
        var detecterOfThread = detecter;
        _thread.OnStopped = detecterOfThread.Clear;
        _thread.Start();
    }

    /// <summary>Called every frame by the camera component.</summary>
    public void SetTexture(WebCamTexture? texture, float scale)
    {
        webCamTexture = texture;
        screenToImageScale = scale;
    }

    public void onPitchFaceReady(AvatarCharacter avatar) => pManager = avatar;

    /// <summary>Starts driving; false while no avatar is known, its head cannot be driven or the face layer failed.</summary>
    public bool OnStartDrive()
    {
        if (!HasAvatar || _unavailable)
            return false;
        if (stateWrapper is not { IsAlive: true })
            stateWrapper = DriveStateWrapper.For(pManager!);
        if (stateWrapper is null)
        {
            Logger.LogError(Tag, "the avatar's head cannot be driven");
            return false;
        }
        SetupDetecterOnce();
        stateWrapper.ResetEyeEndStates();
        if (Node.TryGet<DriveStopRestore>(out var restore))
            restore.Setup(stateWrapper);
        _isDriving = true;
        _driveInterp.Clear();
        return true;
    }

    // The models and the vision runtime load on the first start, not when the scene opens.
    private void SetupDetecterOnce()
    {
        if (_detecterQueued || _thread is null)
            return;
        _detecterQueued = true;
        var models = STResourceHelper.Models();
        var d = detecter;
        var start = StartFaceLayer;
        _thread.PerformTask(() =>
        {
            try
            {
                return new DetecterStarted(start(d, models));
            }
            catch (Exception e)
            {
                Logger.LogError(Tag, "the face layer cannot start: {0}", e.Message);
                return new DetecterStarted(false);
            }
        });
    }

    private sealed record DetecterStarted(bool Ready);

    private void OnDetecterStarted(bool ready)
    {
        if (ready || _destroyed)
            return;
        _unavailable = true;
        _isDriving = false;
        _driveInterp.Clear();
        BecameUnavailable?.Invoke();
    }

    public void OnStopDrive()
    {
        _isDriving = false;
        _driveInterp.Clear();
        if (Node.TryGet<DriveStopRestore>(out var restore))
            restore.ForceRestore();
    }

    protected override void OnFrame()
    {
        _timer -= Host.Time.Delta;
        if (_timer <= 0)
        {
            Capture();
            _timer = 1f / _config.SafeFps;
        }
        Render();
    }

    private bool CanDrive => _isDriving && stateWrapper is { CanDrive: true };

    private void Capture()
    {
        if (!CanDrive || _inFlight || webCamTexture is not { width: >= 100 } cam || _thread is null)
            return;
        // The same camera frame twice tells nothing new.
        if (cam.FrameNumber == _capturedFrame)
            return;
        _capturedFrame = cam.FrameNumber;
        var image = driveImageData;
        image.width = cam.width;
        image.height = cam.height;
        image.fov = currentCamera?.FieldOfView ?? 60;
        image.rotateType = (STRotateType)(((cam.videoRotationAngle / 90) % 4 + 4) % 4);
        image.screenToImageScale = screenToImageScale;
        image.pixelFormat = STPixelFormat.ST_PIX_FMT_RGBA8888;
        var pixels = cam.width * cam.height * 4;
        if (image.color32Array.Length != pixels)
        {
            Logger.LogInfo(Tag, "driveImageData.color32Array.colors = new Color32[pixel_num];");
            image.color32Array = new byte[pixels];
        }
        cam.GetPixels32(image.color32Array);
        _inFlight = true;
        var d = detecter;
        _thread.PerformTask(() =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var result = d.DetectImage(image);
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Logger.LogDebug(Tag, "drive result: {0}", result.code);
            return (result, ms);
        });
    }

    private void OnDriveThreadCallback(object? posted)
    {
        if (posted is DetecterStarted started)
        {
            OnDetecterStarted(started.Ready);
            return;
        }
        // Only a capture's own answer frees the frame buffer.
        if (posted is not (DriveDetectResult result, double ms))
            return;
        _inFlight = false;
        if (_destroyed || !_isDriving)
            return;
        LastDetectMilliseconds = ms;
        Detections++;
        if (stateWrapper is null)
            return;
        var brief = DriveHelper.TransResultToBrief(
            stateWrapper.neckToRootRelativeMatrix,
            stateWrapper.neckParentToRootRelativeMatrix,
            result,
            currentCamera?.Node
        );
        _driveInterp.InQueue(brief, (float)Host.Time.Time);
        if (connecter is null)
            return;
        if (result.code == DriveDetectCode.Success)
        {
            var neck = brief.neckLocalEulerAngles;
            connecter.SendDriveAction(neck.X, neck.Y, neck.Z, result.expressions);
        }
        else
            connecter.SendEmptyDriveAction();
    }

    private void Render()
    {
        if (!CanDrive)
            return;
        var sample = _driveInterp.DeQueue((float)Host.Time.Time - 1f / _config.SafeFps);
        if (_forceReset || sample.code != DriveDetectCode.Success)
            return;
        stateWrapper!.Apply(sample, _interpEyeExpressionBones, _config);
    }

    /// <summary>Shows the head's saved state and stops applying frames until <see cref="SetToPreviousState"/>.</summary>
    public DriveTempStatus ForceResetToOldState()
    {
        _forceReset = true;
        return stateWrapper?.ResetOldState() ?? new DriveTempStatus();
    }

    public void SetToPreviousState(DriveTempStatus status)
    {
        _forceReset = false;
        stateWrapper?.SetPreviousState(status);
    }

    /// <summary>Forgets the head's saved state; the next start records it afresh.</summary>
    public void ClearState() => stateWrapper = null;

    public void SetInterpEyeBonesEnable(bool enable)
    {
        Logger.LogInfo(Tag, "SetInterpEyeBonesEnable {0}", enable);
        if (enable && !_interpEyeExpressionBones)
            stateWrapper?.ResetEyeEndStates();
        _interpEyeExpressionBones = enable;
    }

    protected override void OnDestroyed()
    {
        _destroyed = true;
        _isDriving = false;
        _thread?.Stop();
        _thread = null;
        EventManager.RemoveListener<AvatarCharacter>(AvatarEvent.ON_AVATAR_READY, onPitchFaceReady);
    }
}

/// <summary>Brings a driven head back over a few frames to the state it had when it was first driven.</summary>
public sealed class DriveStopRestore : Component
{
    [NotCloned]
    private DriveStateWrapper? _stateWrapper;

    [NotCloned]
    private int _restoreFrame;

    public int FramesLeft => _restoreFrame;

    public void Setup(DriveStateWrapper wrapper) => _stateWrapper = wrapper;

    private static int FrameCount()
    {
        var config = DriveConstants.Current;
        return Math.Max(1, (int)(config.RestoreFrameCount / (float)config.SafeFps * 60));
    }

    public void ForceRestore()
    {
        Logger.LogInfo(nameof(DriveStopRestore), "force restore 2");
        if (_stateWrapper is null)
            return;
        Logger.LogInfo(nameof(DriveStopRestore), "force restore 3");
        _restoreFrame = FrameCount();
        _stateWrapper.CalcInter(_restoreFrame);
    }

    protected override void OnFrame()
    {
        if (_restoreFrame <= 0 || _stateWrapper is null)
            return;
        if (_restoreFrame == 1)
            _stateWrapper.ResetOldState();
        else
        {
            var n = FrameCount();
            _stateWrapper.RestoreOneFrame((n - _restoreFrame + 1) / (float)n);
        }
        _restoreFrame--;
    }
}
