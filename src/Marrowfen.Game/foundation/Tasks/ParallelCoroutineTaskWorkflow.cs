/*
 * Works through a list with a fixed set of slots, each holding one CoroutineTask. The Workflow
 * routine, itself a task, checks the slots at each step, releases finished tasks and refills their
 * slots with the next item. A failed task keeps its slot and holds up completion until
 * RetryErrorTasks reruns it successfully. Call Init before Start, or use StartNew; afterwards
 * WaitForCompletion or Release gives the tasks back to the pool.
 */
using System.Collections;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>One routine per data item, at most a fixed number running at a time; failures wait for a retry.</summary>
public sealed class ParallelCoroutineTaskWorkflow<TData>
{
    private IReadOnlyList<TData> m_dataList = [];
    private Func<TData, CoroutineTaskState, IEnumerator> m_taskCreator = null!;
    private Action<ParallelCoroutineTaskWorkflow<TData>, string> m_errorHandler = null!;
    private int m_parallelCount;
    private CoroutineTask? m_workflowTask;
    private readonly List<CoroutineTask?> m_workTasks = [];
    /// <summary>
    /// True from the moment the handler is told of an error until HandleError or a new run clears
    /// it; meanwhile further errors are not reported.
    /// </summary>
    private bool m_isInErrorState;
    /// <summary>
    /// Index of the next item to hand out, so also the number of items started in this run.
    /// </summary>
    private int _next;

    public static ParallelCoroutineTaskWorkflow<TData> StartNew(
        IReadOnlyList<TData> dataList,
        int parallelCount,
        Func<TData, CoroutineTaskState, IEnumerator> taskCreator,
        Action<ParallelCoroutineTaskWorkflow<TData>, string> errorHandler
    )
    {
        var workflow = new ParallelCoroutineTaskWorkflow<TData>();
        workflow.Init(dataList, parallelCount, taskCreator, errorHandler);
        workflow.Start();
        return workflow;
    }

    public void Init(
        IReadOnlyList<TData> dataList,
        int parallelCount,
        Func<TData, CoroutineTaskState, IEnumerator> taskCreator,
        Action<ParallelCoroutineTaskWorkflow<TData>, string> errorHandler
    )
    {
        m_dataList = dataList;
        m_parallelCount = parallelCount;
        m_taskCreator = taskCreator;
        m_errorHandler = errorHandler;
    }

    /// <summary>
    /// Auto-release is off because disposal would reset IsCompleted before anyone could read it.
    /// </summary>
    public void Start() =>
        m_workflowTask = CoroutineManager.Instance.CreateTask(Workflow, true, false);

    public bool IsCompleted => m_workflowTask?.IsCompleted ?? false;

    /// <summary>Waits frame by frame for the workflow, then releases it.</summary>
    public IEnumerator WaitForCompletion()
    {
        while (!IsCompleted)
            yield return null;
        Release();
    }

    public void Release()
    {
        foreach (var task in m_workTasks)
            if (task is not null)
                CoroutineManager.Instance.ReleaseTask(task);
        m_workTasks.Clear();
        if (m_workflowTask is not null)
            CoroutineManager.Instance.ReleaseTask(m_workflowTask);
        m_workflowTask = null;
    }

    public void Pause() => ForEachTask(static t => t.Pause());

    public void Resume() => ForEachTask(static t => t.Resume());

    public void Stop() => ForEachTask(static t => t.Stop());

    public void Restart()
    {
        for (var i = 0; i < m_workTasks.Count; i++)
        {
            if (m_workTasks[i] is not { } task)
                continue;
            // Stopping first avoids the warning ReleaseTask logs for running tasks. Work tasks do
            // not auto-release, so the stop does not pool them.
            if (task.IsRunning)
                task.Stop();
            CoroutineManager.Instance.ReleaseTask(task);
            m_workTasks[i] = null;
        }
        // Workflow is entered afresh, so the run begins again at item 0.
        m_workflowTask?.Restart();
    }

    /// <summary>
    /// Each failed task reruns its own item from the start. HandleError must also be called if a
    /// later failure is to reach the handler.
    /// </summary>
    public void RetryErrorTasks()
    {
        foreach (var task in m_workTasks)
            if (task is { HasError: true })
                task.Restart();
    }

    public void HandleError() => m_isInErrorState = false;

    private void ForEachTask(Action<CoroutineTask> action)
    {
        foreach (var task in m_workTasks)
            if (task is not null)
                action(task);
        if (m_workflowTask is not null)
            action(m_workflowTask);
    }

    private IEnumerator Workflow()
    {
        m_workTasks.Clear();
        m_isInErrorState = false;
        _next = 0;
        // With 5 items and a count of 2, items 0 and 1 start and _next becomes 2. The count must
        // be at least 1 when there is data, since slots are made only here.
        for (var i = 0; i < m_parallelCount && _next < m_dataList.Count; i++)
            m_workTasks.Add(NextTask());

        while (true)
        {
            for (var i = 0; i < m_workTasks.Count; i++)
            {
                if (m_workTasks[i] is not { IsCompleted: true } done)
                    continue;
                CoroutineManager.Instance.ReleaseTask(done);
                // A slot with nothing left to do becomes null, so the released task is not touched
                // again.
                m_workTasks[i] = _next < m_dataList.Count ? NextTask() : null;
            }

            // Checked after refilling, so a slot that has just received a new item counts as
            // unfinished.
            var allCompleted = true;
            string? error = null;
            foreach (var task in m_workTasks)
            {
                if (task is null || task.IsCompleted)
                    continue;
                allCompleted = false;
                // When several tasks have failed, the message from the last slot is the one passed
                // on.
                if (task.HasError)
                    error = task.Error;
            }
            if (error is not null && !m_isInErrorState)
            {
                // Set before the call, so that a handler may call HandleError itself without the
                // flag being raised again afterwards.
                m_isInErrorState = true;
                m_errorHandler(this, error);
            }

            yield return null;
            // Uses the result from before the yield; an empty list therefore completes after one
            // yield.
            if (allCompleted && _next >= m_dataList.Count)
                yield break;
        }
    }

    private CoroutineTask NextTask()
    {
        // The item is held in a local that the lambda captures, so a retry gets the same item
        // although _next has moved on.
        var item = m_dataList[_next++];
        return CoroutineManager.Instance.CreateTask(
            state => m_taskCreator(item, state),
            true,
            false
        );
    }
}
