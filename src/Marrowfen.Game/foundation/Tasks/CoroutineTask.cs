/*
 * Wraps an enumerator in a task that can be paused, stopped and restarted, and keeps finished
 * tasks for reuse. CreateTask takes a task from the pool and stores its creator; Start calls the
 * creator and gives Run to the manager as an engine routine. Run steps the inner enumerator, then
 * reports completion or error. An auto-releasing task goes back to the pool when it ends or is
 * stopped; for others the caller must call ReleaseTask.
 */
using System.Collections;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The error slot a task's routine reports failure through before it ends.</summary>
public sealed class CoroutineTaskState
{
    public bool hasError { get; private set; }
    public string error { get; private set; } = "";

    /// <summary>
    /// Nothing is thrown: the message is only recorded, and Run looks at it after the inner
    /// enumerator has ended, so the routine should end itself after this call.
    /// </summary>
    public void ThrowError(string error)
    {
        hasError = true;
        this.error = error;
    }

    public void Reset()
    {
        hasError = false;
        error = "";
    }
}

public delegate IEnumerator CoroutineTaskCreator();

public delegate IEnumerator CoroutineTaskStateCreator(CoroutineTaskState state);

/// <summary>A pausable, stoppable routine with completion, error and stop callbacks, pooled by its manager.</summary>
public sealed class CoroutineTask
{
    private CoroutineTaskStateCreator? m_coroutineCreator;
    private IEnumerator? m_coroutine;
    private Routine? m_runtime;
    private readonly CoroutineTaskState m_state = new();
    private bool m_autoRelease;

    internal bool AutoReleases => m_autoRelease;

    public bool IsRunning { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsCompleted { get; private set; }
    public bool HasError => m_state.hasError;
    public string Error => m_state.error;

    public Action<CoroutineTask>? onCompleted;
    public Action<CoroutineTask, string>? onError;
    public Action<CoroutineTask>? onStopped;

    /// <summary>
    /// The state is dropped here, so a routine made this way cannot report an error.
    /// </summary>
    public void Init(CoroutineTaskCreator coroutineCreator, bool autoStart, bool autoRelease) =>
        Setup(_ => coroutineCreator(), autoStart, autoRelease);

    public void Init(
        CoroutineTaskStateCreator coroutineCreator,
        bool autoStart,
        bool autoRelease
    ) => Setup(coroutineCreator, autoStart, autoRelease);

    private void Setup(CoroutineTaskStateCreator creator, bool autoStart, bool autoRelease)
    {
        m_coroutineCreator = creator;
        m_autoRelease = autoRelease;
        if (autoStart)
            Start();
    }

    public void Start()
    {
        // A second call while running is ignored, so the enumerator is never driven twice.
        if (IsRunning)
            return;
        // Set before the routine is handed over, because Run's loop ends as soon as this is false.
        IsRunning = true;
        m_coroutine = m_coroutineCreator?.Invoke(m_state);
        m_runtime = CoroutineManager.Instance.StartRoutine(Run());
    }

    /// <summary>
    /// Only a flag, which Run reads at its next step; a wait already yielded is left to finish.
    /// </summary>
    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    public void Stop()
    {
        m_runtime?.Stop();
        m_runtime = null;
        IsRunning = false;
        IsPaused = false;
        // The callback comes before the release, which clears it. IsRunning is already false, so
        // ReleaseTask does not stop the task again.
        onStopped?.Invoke(this);
        if (m_autoRelease)
            CoroutineManager.Instance.ReleaseTask(this);
    }

    /// <summary>
    /// Runs the same creator from the beginning with the callbacks kept; unlike Stop, it neither
    /// raises onStopped nor releases the task.
    /// </summary>
    public void Restart()
    {
        m_runtime?.Stop();
        m_runtime = null;
        IsRunning = false;
        IsPaused = false;
        IsCompleted = false;
        m_state.Reset();
        Start();
    }

    /// <summary>Forgets everything of the last use before the task goes back to the pool.</summary>
    public void Dipose()
    {
        // IsRunning is not reset here, because ReleaseTask stops a running task before disposing
        // of it.
        IsCompleted = false;
        IsPaused = false;
        m_coroutine = null;
        m_runtime = null;
        onCompleted = null;
        onError = null;
        onStopped = null;
        m_coroutineCreator = null;
        m_autoRelease = false;
        m_state.Reset();
    }

    private IEnumerator Run()
    {
        while (IsRunning)
        {
            if (IsPaused)
            {
                // The inner enumerator is not advanced while paused, so it resumes exactly where
                // it stood.
                yield return null;
                continue;
            }
            if (m_coroutine is not null && m_coroutine.MoveNext())
                yield return m_coroutine.Current;
            else
                IsRunning = false;
        }
        m_runtime = null;
        // A failed task keeps IsCompleted false, which is how ParallelCoroutineTaskWorkflow tells
        // it from a finished one.
        if (m_state.hasError)
            onError?.Invoke(this, m_state.error);
        else
        {
            IsCompleted = true;
            onCompleted?.Invoke(this);
        }
        if (m_autoRelease)
            CoroutineManager.Instance.ReleaseTask(this);
    }
}

/// <summary>Hosts every task's routine, so they all end with this service's scene.</summary>
public sealed class CoroutineManager : MonoSingleton<CoroutineManager>
{
    private readonly ObjectPool<CoroutineTask> s_coroutineTaskPool = new();

    /// <summary>
    /// With autoRelease the task may be serving another caller once it has ended, so don't keep the
    /// reference beyond that.
    /// </summary>
    public CoroutineTask CreateTask(
        CoroutineTaskCreator coroutineCreator,
        bool autoStart = true,
        bool autoRelease = true
    )
    {
        var task = s_coroutineTaskPool.Get();
        task.Init(coroutineCreator, autoStart, autoRelease);
        return task;
    }

    public CoroutineTask CreateTask(
        CoroutineTaskStateCreator coroutineCreator,
        bool autoStart = true,
        bool autoRelease = true
    )
    {
        var task = s_coroutineTaskPool.Get();
        task.Init(coroutineCreator, autoStart, autoRelease);
        return task;
    }

    public void ReleaseTask(CoroutineTask task)
    {
        if (task.IsRunning)
        {
            Logger.LogWarning(nameof(CoroutineManager), "协程Release回收之前没有被Stop或完成");
            // An auto-releasing task comes back here from its own stop, and is pooled there.
            var pooledByStop = task.AutoReleases;
            // The flag had to be read before this stop: disposal sets it to false, and the task
            // would then be pushed onto the pool twice.
            task.Stop();
            if (pooledByStop)
                return;
        }
        task.Dipose();
        s_coroutineTaskPool.Release(task);
    }
}
