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
            var flags = server.Tasks.Select(s => s.Complete).ToList();
            if (GameDataManager.GenTask(server.Id, flags) is not { } built)
                continue;
            var listed = record
                .taskInfos.OfType<TaskInfo>()
                .FirstOrDefault(t => t.taskId == server.Id);
            if (listed is null)
                record.taskInfos.Add(built);
            else
                for (var i = 0; i < listed.subTasks.Count && i < flags.Count; i++)
                    listed.subTasks[i].isFinished = flags[i];
            if (
                current != -1
                && built.currentSubTask is { } step
                && step.minigameId == current
                && step.isFinished
            )
                EventManager.Invoke(GameEvent.OnMiniGameComplete);
        }
    }

    public void ClearTasksStates() => TasksMgr.Instance.ClearTasksStates();

    public void ClearTasksInfos() => TasksMgr.Instance.ClearTasksInfos();

    public void InitTasks() => TasksMgr.Instance.InitTasks();

    public void TasksOnGameOver() => TasksMgr.Instance.OnGameOver();
}
