/*
 * Plays a followed sender's frames on one avatar. Each OnFrame first honours a pending close, then
 * moves at most one frame from the connecter into the interpolation queue when the timer runs out,
 * and finally draws a sample of that queue. The queue's start and stop callbacks switch
 * detectDriving, which gates the drawing. An avatar must have been reported before OnStartDrive,
 * or there is no wrapper to drive.
 */
using Avatar;
using Marrowfen.Engine;

namespace Marrowfen.FaceCap;

/// <summary>
/// Replays the followed sender's face on this avatar: one frame from the jitter buffer per replay period,
/// through the same interpolation queue that local driving uses.
/// </summary>
public sealed class ReceiveDrive : Component
{
    private const string Tag = nameof(ReceiveDrive);

    public UDPConnecter? connecter;
    public AvatarCharacter? pManager;
    public DriveStateWrapper? stateWrapper;
    public bool isDriving;
    /// <summary>
    /// Unlike isDriving, which records that replay was requested, this follows the queue's own
    /// start and stop callbacks.
    /// </summary>
    public bool detectDriving;
    public float driveDeltaTime;
    public float timer;

    [NotCloned]
    public DriveInterp driveInterp = new();

    private readonly DriveConfig _config = DriveConstants.DriveConfig();

    // Set on the receive thread, acted on by the next frame: the queue is the main thread's alone.
    private volatile bool _closeRequested;

    private float Period => 1f / _config.SafeFps;

    protected override void OnCreated()
    {
        driveDeltaTime = timer = Period;
        EventManager.AddListener<AvatarCharacter>(AvatarEvent.ON_AVATAR_READY, onPitchFaceReady);
    }

    /// <summary>
    /// The connecter must be assigned by now; it holds a single close handler, so this replaces an
    /// earlier one.
    /// </summary>
    protected override void OnStart()
    {
        if (connecter is not null)
            connecter.closeDrivePush = OnCloseDrivePush;
        driveInterp.onDetectDriveStart = OnDetectDriveStart;
        driveInterp.onDetectDriveStop = OnDetectDriveStop;
    }

    protected override void OnDestroyed()
    {
        EventManager.RemoveListener<AvatarCharacter>(AvatarEvent.ON_AVATAR_READY, onPitchFaceReady);
        // Cleared only while the handler is still this one, so another receiver's registration
        // survives.
        if (connecter is not null && connecter.closeDrivePush == OnCloseDrivePush)
            connecter.closeDrivePush = null;
    }

    /// <summary>
    /// The last avatar reported wins, but a wrapper already bound stays on the old one until
    /// ClearState and a new start.
    /// </summary>
    public void onPitchFaceReady(AvatarCharacter avatar) => pManager = avatar;

    public void OnStartDrive()
    {
        Logger.LogInfo(Tag, "开始接收驱动");
        if (stateWrapper is null && pManager is not null)
            stateWrapper = DriveStateWrapper.For(pManager);
        stateWrapper?.ResetEyeEndStates();
        isDriving = true;
        detectDriving = false;
        // A close left over from before must not end the new replay.
        _closeRequested = false;
        driveDeltaTime = timer = Period;
        driveInterp.Clear();
    }

    public void OnStopDrive()
    {
        Logger.LogInfo(Tag, "关闭接收驱动");
        isDriving = false;
        detectDriving = false;
        _closeRequested = false;
        driveDeltaTime = timer = Period;
        driveInterp.Clear();
    }

    public void ClearState() => stateWrapper = null;

    protected override void OnFrame()
    {
        if (_closeRequested)
        {
            // Reset before restoring, so a close arriving meanwhile is kept for the next frame.
            _closeRequested = false;
            driveInterp.ForceRestore();
        }
        timer -= Host.Time.Delta;
        if (timer <= 0)
        {
            TakeFrame();
            timer = driveDeltaTime;
        }
        Render();
    }

    private bool CanDrive => isDriving && stateWrapper is { CanDrive: true };

    private void TakeFrame()
    {
        if (!CanDrive || connecter is null)
            return;
        var (frame, _, adjustment) = connecter.PopReceivedResult();
        // The adjustment is at most half a period either way: at a SafeFps of 20, the next wait
        // lies between 0.025 and 0.075 seconds, longer when the buffer runs low.
        driveDeltaTime = Period + adjustment;
        // The frame is null only in the sender's role; failed frames are queued as well.
        if (frame is not null)
            driveInterp.InQueue(frame, (float)Host.Time.Time);
    }

    private void Render()
    {
        if (!CanDrive || !detectDriving)
            return;
        var sample = driveInterp.DeQueue((float)Host.Time.Time - Period);
        if (sample.code != DriveDetectCode.Success)
            return;
        stateWrapper!.Apply(sample, eyelidBones: true, _config);
    }

    private void OnDetectDriveStart()
    {
        Logger.LogInfo(Tag, "OnDetectDriveStart");
        detectDriving = true;
        // Emotions are closed while the replay drives the face, and OnDetectDriveStop opens them
        // again.
        EventManager.Invoke(AvatarEvent.CLOSE_AVATAR_EMOTION);
    }

    private void OnDetectDriveStop()
    {
        Logger.LogInfo(Tag, "OnDetectDriveStop");
        // Drawing samples a period behind the queue, so the fade's last, neutral step would never be drawn
        // and the face would keep a trace of the old expression.
        if (CanDrive)
            stateWrapper!.Apply(DriveInterp.GetEmptyResult(), eyelidBones: true, _config);
        detectDriving = false;
        EventManager.Invoke(AvatarEvent.OPEN_AVATAR_EMOTION);
    }

    private void OnCloseDrivePush()
    {
        Logger.LogInfo(Tag, "receive close drive command");
        _closeRequested = true;
    }
}
