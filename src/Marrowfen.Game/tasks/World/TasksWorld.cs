using Gameserver;

namespace Marrowfen;

/// <summary>The task model's part of the match world: the roster merge and the task manager's states.</summary>
public sealed class TasksWorld : IMatchWorld
{
    private static IDisposable? s_attached;

    /// <summary>Attaches the task part once; the task model lives for the process.</summary>
    public static void Install() => s_attached ??= MatchWorld.Attach(new TasksWorld());

    /// <summary>Detaches it again; for tests that start from nothing.</summary>
    public static void Uninstall()
    {
        s_attached?.Dispose();
        s_attached = null;
    }

    public void MergeTasks(PlayerInfoData record, IReadOnlyList<PlayerTask> serverTasks)
    {
        var mgr = TasksMgr.Instance;
        if (record.isSelf)
        {
            if (serverTasks.Count == 0)
                mgr.ClearTasksStates();
            if (mgr.IsTasksStateChanged(serverTasks))
            {
                mgr.ClearExtraTasks(serverTasks);
                mgr.ClearBindTasksItems(serverTasks);
            }
        }
        var current = MiniGameMgr.Instance.GetCurMiniGameId();
        foreach (var server in serverTasks)
        {
            // Every full state push carries every player's tasks: a task already listed takes the flags in
            // place, and only a new one is built from its row.
            var step = Listed(record, server.Id) is { } listed
                ? Merge(listed, server.Tasks)
                : Add(record, server);
            if (current != -1 && step is { isFinished: true } && step.minigameId == current)
                EventManager.Invoke(GameEvent.OnMiniGameComplete);
        }
    }

    private static TaskInfo? Listed(PlayerInfoData record, int taskId)
    {
        foreach (var item in record.taskInfos)
            if (item is TaskInfo task && task.taskId == taskId)
                return task;
        return null;
    }

    /// <summary>Takes the server's flags and returns the task's current step: its first unfinished one, else its last.</summary>
    private static SubTaskInfo? Merge(TaskInfo listed, IReadOnlyList<MetaTask> flags)
    {
        var steps = listed.subTasks;
        for (var i = 0; i < steps.Count && i < flags.Count; i++)
            steps[i].isFinished = flags[i].Complete;
        foreach (var step in steps)
            if (!step.isFinished)
                return step;
        return steps.Count > 0 ? steps[^1] : null;
    }

    private static SubTaskInfo? Add(PlayerInfoData record, PlayerTask server)
    {
        if (GameDataManager.GenTask(server) is not { } built)
            return null;
        record.taskInfos.Add(built);
        return built.currentSubTask;
    }

    public void ClearTasksStates() => TasksMgr.Instance.ClearTasksStates();

    public void ClearTasksInfos() => TasksMgr.Instance.ClearTasksInfos();

    public void InitTasks() => TasksMgr.Instance.InitTasks();

    public void TasksOnGameOver() => TasksMgr.Instance.OnGameOver();
}
