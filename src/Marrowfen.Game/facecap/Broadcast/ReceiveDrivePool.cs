using System.Numerics;
using AvatarUdpPush;
using UnityCallNative;

namespace Marrowfen.FaceCap;

/// <summary>
/// The jitter buffer of one receiver: frames in sequence order, gaps filled by interpolation, and a replay
/// speed that keeps the fill near its target. It also holds the identities the receiver accepts.
/// </summary>
public sealed class ReceiveDrivePool
{
    private const string Tag = nameof(ReceiveDrivePool);

    /// <summary>Frames not yet played, ascending by sequence; also the lock.</summary>
    public readonly List<DriveBriefResult> pushList = [];
    public DriveBriefResult popedResult = NewCurrent();

    private readonly DriveConfig _config;
    private volatile int _currentUid;
    private volatile int _rid;
    private volatile int _gameType;
    private volatile int _sendUid;

    public ReceiveDrivePool()
        : this(DriveConstants.DriveConfig()) { }

    public ReceiveDrivePool(DriveConfig config)
    {
        _config = config;
        // A peer that sends faster than we play, or while replay is off, must not grow the buffer for ever.
        Capacity = Math.Max(2 * config.PoolMaxCachedCount, config.PoolInitCachedCount + 1);
    }

    public int Capacity { get; }
    public int currentUid => _currentUid;
    public int rid => _rid;
    public GameType gameType => (GameType)_gameType;

    public int sendUid
    {
        get => _sendUid;
        set => _sendUid = value;
    }

    public int Count
    {
        get
        {
            lock (pushList)
                return pushList.Count;
        }
    }

    public void SetIdentity(int uid, int room, GameType type)
    {
        _currentUid = uid;
        _rid = room;
        _gameType = (int)type;
    }

    public void Clear()
    {
        lock (pushList)
        {
            pushList.Clear();
            popedResult.code = DriveDetectCode.Failed;
            popedResult.Seq = 0;
        }
    }

    /// <summary>Where a frame of this sequence goes, or -1 when it is late, played or a duplicate.</summary>
    public int FindIndexWithSeq(int seq)
    {
        lock (pushList)
        {
            if (seq <= popedResult.Seq)
                return -1;
            for (var i = 0; i < pushList.Count; i++)
            {
                if (pushList[i].Seq > seq)
                    return i;
                if (pushList[i].Seq == seq)
                    return -1;
            }
            return pushList.Count;
        }
    }

    /// <summary>Buffers one received frame; runs on the receive thread.</summary>
    public void Add(BroadCastModelActionPush push)
    {
        var (isEmpty, neck, expressions) = DrivePushHelper.DecodePushAction(push);
        // Weights are padded or cut to the full set, and a frame with an angle that is not a number is dropped.
        var frame = isEmpty
            ? DriveBriefResult.FromReceived(Vector3.Zero, [], DriveDetectCode.Failed, push.Seq)
            : DriveBriefResult.FromReceived(neck, expressions, DriveDetectCode.Success, push.Seq);
        if (frame is null)
            return;
        lock (pushList)
        {
            var index = FindIndexWithSeq(push.Seq);
            if (index < 0)
                return;
            Logger.LogDebug(
                Tag,
                "Insert index: {0} seq: {1} isempty: {2}",
                index,
                push.Seq,
                isEmpty
            );
            pushList.Insert(index, frame);
            if (pushList.Count > Capacity)
                pushList.RemoveRange(0, pushList.Count - Capacity);
        }
    }

    /// <summary>The frame to play now, whether it starts a replay, and the change of the replay period.</summary>
    public (DriveBriefResult Frame, bool First, float Adjustment) Pop()
    {
        lock (pushList)
        {
            var current = popedResult;
            if (current.Seq == 0)
            {
                if (pushList.Count <= Math.Max(0, _config.PoolInitCachedCount))
                {
                    current.code = DriveDetectCode.Failed;
                    Logger.LogDebug(Tag, "pop frame init not engouh");
                    return (current, false, 0f);
                }
                popedResult = TakeFirst();
                Logger.LogDebug(Tag, "pop first frame");
                return (popedResult, true, 0f);
            }
            if (pushList.Count < _config.PoolMimCachedCount || pushList.Count == 0)
            {
                current.code = DriveDetectCode.Failed;
                Logger.LogDebug(Tag, "pop frame not engouh");
                return (current, false, GetTimeAdjust());
            }
            var next = pushList[0];
            if (next.Seq == current.Seq + 1)
            {
                popedResult = TakeFirst();
                Logger.LogDebug(Tag, "pop frame seq: {0}", popedResult.Seq);
            }
            else if (
                current.code == DriveDetectCode.Success
                && next.code == DriveDetectCode.Success
            )
            {
                var between = new DriveBriefResult
                {
                    Seq = current.Seq + 1,
                    code = DriveDetectCode.Success,
                };
                DriveHelper.InterpResult(current, next, between, 1f / (next.Seq - current.Seq));
                popedResult = between;
                Logger.LogDebug(Tag, "pop inter frame seq: {0}", between.Seq);
            }
            else
            {
                current.code = DriveDetectCode.Failed;
                current.Seq++;
                Logger.LogDebug(Tag, "pop frame failed");
            }
            return (popedResult, false, GetTimeAdjust());
        }
    }

    /// <summary>Slower while the buffer is below its target fill, faster above it, by up to half a period.</summary>
    public float GetTimeAdjust()
    {
        int n;
        lock (pushList)
            n = pushList.Count;
        var h = 0.5f / _config.SafeFps;
        int low = _config.PoolMimCachedCount,
            target = _config.PoolInitCachedCount,
            high = _config.PoolMaxCachedCount;
        if (n < low)
            return h;
        if (n < target)
            return h * (target - n) / (target - low);
        if (n == target)
            return 0f;
        if (n < high)
            return -h * (n - target) / (high - target);
        return -h;
    }

    private DriveBriefResult TakeFirst()
    {
        var first = pushList[0];
        pushList.RemoveAt(0);
        return first;
    }

    private static DriveBriefResult NewCurrent() => new() { code = DriveDetectCode.Failed };
}
