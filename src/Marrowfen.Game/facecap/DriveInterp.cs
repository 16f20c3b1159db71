using System.Numerics;

namespace Marrowfen.FaceCap;

/// <summary>
/// The time-stamped frames of one driven head. It eases the face in when it is first found, holds the pose
/// through short losses and fades it back to neutral after a long one; sampling it between two frames gives
/// the head's state at any moment.
/// </summary>
public sealed class DriveInterp
{
    private static DriveBriefResult? s_emptyResult;

    private readonly DriveConfig _config;
    public readonly List<DriveBriefResult> inQueueReqults = [];
    public int restoreCount;
    public int restoreIndex;
    public bool shouldCheckStart = true;
    public DriveBriefResult? restoreStartResult;
    public readonly DriveBriefResult outResult = new();
    private bool _forceRestore;
    private DetectStatus _detectStatus = DetectStatus.Stopped;

    /// <summary>Raised when frames with a face start arriving.</summary>
    public Action? onDetectDriveStart;

    /// <summary>Raised when a forced fade has finished.</summary>
    public Action? onDetectDriveStop;

    public DriveInterp()
        : this(DriveConstants.DriveConfig()) { }

    public DriveInterp(DriveConfig config) => _config = config;

    public DetectStatus Status => _detectStatus;
    public int Count => inQueueReqults.Count;

    /// <summary>Code Success, zero angles and 54 zero weights; shared, never to be written.</summary>
    public static DriveBriefResult GetEmptyResult() =>
        s_emptyResult ??= new DriveBriefResult { code = DriveDetectCode.Success };

    public void Clear()
    {
        inQueueReqults.Clear();
        restoreCount = restoreIndex = 0;
        _forceRestore = false;
        shouldCheckStart = true;
        _detectStatus = DetectStatus.Stopped;
    }

    /// <summary>Asks for a fade to neutral once three frames in a row have had no face.</summary>
    public void ForceRestore() => _forceRestore = true;

    /// <summary>Queues a copy of <paramref name="entry"/> at <paramref name="time"/>; the caller keeps its object.</summary>
    public void InQueue(DriveBriefResult entry, float time)
    {
        if (inQueueReqults.Count > 0 && time <= inQueueReqults[^1].timestamp)
            return;
        if (entry.code == DriveDetectCode.Success)
            QueueFace(entry, time);
        else
            QueueLoss(entry, time);
    }

    private void QueueFace(DriveBriefResult entry, float time)
    {
        if (_detectStatus == DetectStatus.Stopped)
        {
            _detectStatus = DetectStatus.Started;
            onDetectDriveStart?.Invoke();
        }
        if (shouldCheckStart)
        {
            // Ease in from where the head is; the ramp reaches into the future, so the frames of the next
            // few periods are dropped by the time check.
            var origin = inQueueReqults.Count > 0 ? inQueueReqults[^1] : new DriveBriefResult();
            var steps = _config.SafeStartFrames;
            for (var i = 1; i <= steps; i++)
            {
                var ramp = new DriveBriefResult
                {
                    code = DriveDetectCode.Success,
                    timestamp = time + (i - 1) / (float)_config.SafeFps,
                };
                DriveHelper.InterpResult(origin, entry, ramp, i / (float)steps);
                inQueueReqults.Add(ramp);
            }
        }
        else
        {
            var copy = entry.Copy();
            copy.timestamp = time;
            inQueueReqults.Add(copy);
        }
        shouldCheckStart = false;
        restoreCount = 0;
    }

    private void QueueLoss(DriveBriefResult entry, float time)
    {
        if (restoreIndex <= 0)
            restoreCount++;
        var forced = _forceRestore && restoreCount >= 3;
        if (restoreCount == _config.RestoreCheckMaxCount || forced)
        {
            if (_detectStatus == DetectStatus.Started && forced)
                _detectStatus = DetectStatus.Restoring;
            restoreIndex = _config.SafeStartFrames;
            restoreStartResult = inQueueReqults.Count > 0 ? inQueueReqults[^1] : GetEmptyResult();
            shouldCheckStart = true;
            restoreCount = 0;
            _forceRestore = false;
        }
        if (restoreIndex <= 0)
        {
            // Hold the pose: the last frame's angles and weights under this frame's code.
            var last = inQueueReqults.Count > 0 ? inQueueReqults[^1] : GetEmptyResult();
            inQueueReqults.Add(
                new DriveBriefResult
                {
                    code = entry.code,
                    Seq = entry.Seq,
                    timestamp = time,
                    neckLocalEulerAngles = last.neckLocalEulerAngles,
                    expressions = last.expressions,
                }
            );
            if (_detectStatus == DetectStatus.Restoring)
            {
                _detectStatus = DetectStatus.Stopped;
                onDetectDriveStop?.Invoke();
            }
            return;
        }
        var fade = new DriveBriefResult { code = DriveDetectCode.Success, timestamp = time };
        DriveHelper.InterpResultFromZero(
            restoreStartResult!,
            fade,
            (restoreIndex - 1) / (float)_config.SafeStartFrames
        );
        inQueueReqults.Add(fade);
        restoreIndex--;
    }

    /// <summary>
    /// The head at time <paramref name="t"/>, in the one reused sample: Success between two frames, Failed
    /// with fewer than two frames or outside them. Frames before the pair found are dropped.
    /// </summary>
    public DriveBriefResult DeQueue(float t)
    {
        outResult.code = DriveDetectCode.Failed;
        if (inQueueReqults.Count < 2)
            return outResult;
        for (var i = 0; i + 1 < inQueueReqults.Count; i++)
        {
            DriveBriefResult a = inQueueReqults[i],
                b = inQueueReqults[i + 1];
            if (a.timestamp > t || t > b.timestamp)
                continue;
            var span = b.timestamp - a.timestamp;
            DriveHelper.InterpResult(a, b, outResult, span > 0 ? (t - a.timestamp) / span : 0);
            outResult.code = DriveDetectCode.Success;
            outResult.timestamp = t;
            if (i > 0)
                inQueueReqults.RemoveRange(0, i);
            return outResult;
        }
        return outResult;
    }

    internal static Vector3 Lerp(Vector3 a, Vector3 b, float g) => a + (b - a) * g;
}
