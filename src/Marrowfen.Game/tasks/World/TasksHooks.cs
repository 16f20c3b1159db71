namespace Marrowfen;

/// <summary>
/// What the task model asks of the play world, the sabotage, the guide and the own character. The areas that own
/// these fill them in when they start; until then each does the plain thing.
/// </summary>
public static class TasksHooks
{
    /// <summary>Takes a station out of the usable set of the proximity check.</summary>
    public static Action<TaskItem> RemoveOperationItem { get; set; } =
        Seam.Unjoined<Action<TaskItem>>(nameof(TasksHooks));

    /// <summary>Offers a station to the usable set (taken only when interactive and usable by the own role).</summary>
    public static Action<TaskItem> AddOperationItem { get; set; } =
        Seam.Unjoined<Action<TaskItem>>(nameof(TasksHooks));

    /// <summary>Seconds left before a timed sabotage ends the game.</summary>
    public static Func<long> UrgentTaskGameOverTime { get; set; } =
        Seam.Unjoined<Func<long>>(nameof(TasksHooks), () => 0);

    /// <summary>The step ids of the repair task of the facility sabotaged now; empty when none is.</summary>
    public static Func<IReadOnlyList<int>> CurrentRepairStepIds { get; set; } =
        Seam.Unjoined<Func<IReadOnlyList<int>>>(nameof(TasksHooks), () => []);

    /// <summary>A tutorial guide step is running.</summary>
    public static Func<bool> IsGuiding { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(TasksHooks), () => false);

    /// <summary>Tells the server a shared step started (true) or stopped: task id, step id, start.</summary>
    public static Action<int, int, bool> BroadcastStatus { get; set; } =
        GameApi.RequestCompleteBoardCastTask;

    /// <summary>The own character reports a finished game: player number, step, complete.</summary>
    public static Action<int, SubTaskInfo, bool> TaskComplete { get; set; } =
        (playerNum, step, complete) =>
            GameApi.SubTaskComplete(playerNum, step.taskId, step.subTaskId, complete);
}

/// <summary>The own player as the task model sees it.</summary>
public static class OwnPlayer
{
    public static int Num => GameStateManager.Instance.GetPlayerNum();

    public static PlayerInfoData? Record => RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(Num);

    public static bool IsImposter => Record?.role == Role.Imposter;

    public static bool IsDead => GameStateManager.Instance.IsSelfPlayerDead();

    public static string NickName => Record?.nickName ?? SessionHooks.NickName();
}
