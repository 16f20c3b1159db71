using Marrowfen.Engine;
using STAvatar;

namespace Marrowfen.FaceCap;

/// <summary>The model files of the face layer, read through the packaged-resource loader.</summary>
public static class STResourceHelper
{
    public const string Folder = "STAvatarSDKModels";

    /// <summary>The face finder: the human-action handle's model, for driving and for photos.</summary>
    public static string FaceVideoPath => Path.Combine(Folder, "face_detection_short_range.tflite");

    /// <summary>The mesh fitter: the human-action handle's sub-model.</summary>
    public static string DriveAvatarHelpPath => Path.Combine(Folder, "face_landmark.tflite");

    /// <summary>The bytes of "Avatar/" + path, or null when the asset is missing.</summary>
    public static byte[]? GetBytes(string path)
    {
        var asset = "Avatar/" + path.Replace('\\', '/');
        var bytes = ResourceManager.HasAsset(asset) ? ResourceManager.LoadBytes(asset) : null;
        Logger.LogInfo(nameof(STResourceHelper), "{0}: {1} bytes", asset, bytes?.Length ?? 0);
        return bytes;
    }

    /// <summary>Both model files, or null when one is missing (set-up has not fetched them).</summary>
    public static (byte[] Finder, byte[] Mesh)? Models()
    {
        var finder = GetBytes(FaceVideoPath);
        var mesh = GetBytes(DriveAvatarHelpPath);
        return finder is null || mesh is null ? null : (finder, mesh);
    }

    public static void RouteLog()
    {
        STLog.InfoSink ??= line => Logger.LogInfo("STAvatar", "{0}", line);
        STLog.ErrorSink ??= line => Logger.LogError("STAvatar", "{0}", line);
    }
}

/// <summary>Asks the face layer for the head pose and 54 expression weights of a camera frame. Runs on the drive's worker.</summary>
public sealed class DriveDetecter
{
    private const string Tag = nameof(DriveDetecter);

    public nint humanActionHandle;
    public nint avatarHandle;
    public STHumanAction? hummanResult;
    public ulong detectConfig;

    public bool IsReady =>
        humanActionHandle != 0
        && avatarHandle != 0
        && hummanResult is not null
        && detectConfig != 0;

    /// <summary>Creates the handles from the model bytes, stopping at the first failing step; whether all were made.</summary>
    public bool Setup((byte[] Finder, byte[] Mesh)? models)
    {
        STResourceHelper.RouteLog();
        if (models is not { } m)
        {
            Logger.LogError(Tag, "the face tracking models are missing; face capture stays off");
            return false;
        }
        if (
            STHumanActionWrapper.CreateFromBuffer(
                m.Finder,
                STConst.DriveCreateFlags,
                ref humanActionHandle
            ) != 0
        )
            return false;
        if (STHumanActionWrapper.AddSubModelFromBuffer(humanActionHandle, m.Mesh) != 0)
            return false;
        if (STAvatarWrapper.Create(ref avatarHandle) != 0)
            return false;
        ulong flags = 0;
        if (STAvatarWrapper.GetDetectConfig(avatarHandle, ref flags) != 0)
            return false;
        detectConfig = flags | STConst.ST_MOBILE_DETECT_AVATAR_HELPINFO;
        hummanResult = STHumanAction.NewHumanActionPointer();
        return IsReady;
    }

    /// <summary>A new result for one frame: Failed, NoFace, or Success with the pose and fresh weights.</summary>
    public DriveDetectResult DetectImage(STImage image)
    {
        var result = new DriveDetectResult { code = DriveDetectCode.Failed };
        if (
            !IsReady
            || STHumanActionWrapper.Detect(humanActionHandle, image, detectConfig, hummanResult)
                != 0
        )
            return result;
        if (hummanResult!.face_count <= 0)
        {
            result.code = DriveDetectCode.NoFace;
            return result;
        }
        var pose = new STTransfrom();
        if (
            STAvatarWrapper.CalcStandardPose(avatarHandle, image, hummanResult.p_faces, ref pose)
            != 0
        )
            return result;
        result.transfrom = pose;
        var weights = new float[STConst.ST_AVATAR_EXPRESSION_NUM];
        if (STAvatarWrapper.GetFaceExpression(avatarHandle, image, hummanResult, weights) != 0)
            return result;
        result.expressions = weights;
        result.code = DriveDetectCode.Success;
        return result;
    }

    public void Clear()
    {
        STAvatarWrapper.Destroy(ref avatarHandle);
        STHumanActionWrapper.Destroy(ref humanActionHandle);
        STHumanAction.DeleteHumanActionPointer(ref hummanResult);
        detectConfig = 0;
    }
}

/// <summary>
/// The drive's worker: runs queued tasks one after another and posts each result to the main thread.
/// </summary>
public sealed class DriveDetectThread
{
    public delegate void CallbackDelegate(object? result);

    public delegate object? TaskDelegate();

    private readonly SynchronizationContext _context;
    private readonly CallbackDelegate _callback;
    private readonly Queue<TaskDelegate> _tasks = new();
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _thread;
    private volatile bool _aborted;
    private volatile bool _busy;

    /// <summary>No task queued or running.</summary>
    public bool IsIdle
    {
        get
        {
            lock (_tasks)
                return _tasks.Count == 0 && !_busy;
        }
    }

    public DriveDetectThread(SynchronizationContext context, CallbackDelegate callback)
    {
        _context = context;
        _callback = callback;
    }

    /// <summary>Runs on the worker once it has left its loop; the place to release what the tasks used.</summary>
    public Action? OnStopped { get; set; }

    public void Start()
    {
        if (_thread is not null)
            return;
        _aborted = false;
        _thread = new Thread(Run) { IsBackground = true, Name = "face drive" };
        _thread.Start();
    }

    public void PerformTask(TaskDelegate? task)
    {
        if (task is null)
            return;
        lock (_tasks)
            _tasks.Enqueue(task);
        _wake.Set();
    }

    /// <summary>Stops after the running task; queued tasks are dropped. It does not wait for the worker.</summary>
    public void Stop()
    {
        _aborted = true;
        lock (_tasks)
            _tasks.Clear();
        _wake.Set();
        _thread = null;
    }

    private void Run()
    {
        Logger.LogInfo(nameof(DriveDetectThread), "thread started");
        try
        {
            while (!_aborted)
            {
                TaskDelegate? task = null;
                lock (_tasks)
                    if (_tasks.Count > 0)
                    {
                        task = _tasks.Dequeue();
                        _busy = true;
                    }
                if (task is null)
                {
                    _wake.WaitOne();
                    continue;
                }
                object? result;
                try
                {
                    result = task();
                }
                catch (Exception e)
                {
                    Logger.LogError(
                        nameof(DriveDetectThread),
                        "a detection failed: {0}",
                        e.Message
                    );
                    result = null;
                }
                if (!_aborted)
                    _context.Post(static s => ((Action)s!)(), (Action)(() => _callback(result)));
                _busy = false;
            }
        }
        finally
        {
            OnStopped?.Invoke();
            Logger.LogInfo(nameof(DriveDetectThread), "thread stopped");
        }
    }
}
