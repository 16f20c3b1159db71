using System.Globalization;
using Marrowfen.Rules;

namespace Marrowfen;

/// <summary>
/// The task, step and mini-game tables of the configuration, shared with the server, and the task objects built
/// from them. The tables are read once, on first use, from the data folder beside the program.
/// </summary>
public static partial class GameDataManager
{
    /// <summary>Text ids of the room names: this base plus the room id.</summary>
    public const int RoomNameTextBase = 13900;

    private static TaskTable? s_table;

    /// <summary>Where the tables come from; tests hand in their own.</summary>
    public static Func<TaskTable> TaskTableLoader { get; set; } =
        () => DataFiles.LoadTasks(DataFiles.DefaultFolder);

    public static TaskTable Tasks => s_table ??= LoadTable();

    /// <summary>Forgets the tables read so far; the next use reads them again.</summary>
    public static void ReloadTasks() => s_table = null;

    private static TaskTable LoadTable() => TaskTableLoader();

    public static TaskConfig? GetTaskConfig(int id) =>
        Tasks.Task(id) is { } row ? TaskConfig.From(row) : null;

    public static SubTaskConfig? GetSubTaskConfig(int id) =>
        Tasks.Step(id) is { } row ? SubTaskConfig.From(row) : null;

    /// <summary>The mini-game type of a step; 0 when the step has no row.</summary>
    public static int GetMiniGameByTaskId(int subTaskId) => Tasks.Step(subTaskId)?.MinigameId ?? 0;

    /// <summary>A copy of the mini-game rows; null when there are none.</summary>
    public static List<MiniGameConfig>? GetAllMiniGameConfig() =>
        Tasks.MiniGames.Count == 0 ? null : [.. Tasks.MiniGames.Select(MiniGameConfig.From)];

    /// <summary>The language text of a room's name; empty for a room without a name.</summary>
    public static string GetRoomName(int roomId) =>
        roomId <= 0
            ? ""
            : LanguageTable.GetCurrentLanguageText(
                (RoomNameTextBase + roomId).ToString(CultureInfo.InvariantCulture)
            );

    /// <summary>The name of a uniformly drawn task; empty without rows.</summary>
    public static string GetRandomTaskDesc() =>
        Tasks.Tasks.Count == 0 ? "" : Tasks.Tasks[TaskRandom.Next(Tasks.Tasks.Count)].TaskName;

    /// <summary>
    /// A player's task from the server's record: the row's fields, one step per server step with its finished
    /// flag; the current step is the first unfinished one, or the last when all are done. None without a row.
    /// </summary>
    public static TaskInfo? GenTask(int taskId, IReadOnlyList<bool> finished)
    {
        if (GetTaskConfig(taskId) is not { } row)
            return null;
        var task = NewTask(row);
        for (var i = 0; i < finished.Count && i < row.subTasksIds.Length; i++)
            if (NewStep(row.id, row.subTasksIds[i]) is { } step)
            {
                step.isFinished = finished[i];
                task.subTasks.Add(step);
            }
        task.currentSubTask = task.FirstUnfinishedSubTask ?? task.subTasks.LastOrDefault();
        return task;
    }

    /// <summary>Every configured task with all its steps, none finished and no current step.</summary>
    public static List<TaskInfo> GetAllTasks() =>
        [.. Tasks.Tasks.Select(r => FromConfig(TaskConfig.From(r)))];

    public static List<TaskInfo> GetTaskById(int taskId) =>
        GetTaskConfig(taskId) is { } row ? [FromConfig(row)] : [];

    private static TaskInfo FromConfig(TaskConfig row)
    {
        var task = NewTask(row);
        foreach (var id in row.subTasksIds)
            if (NewStep(row.id, id) is { } step)
                task.subTasks.Add(step);
        return task;
    }

    private static TaskInfo NewTask(TaskConfig row) =>
        new()
        {
            taskId = row.id,
            taskType = row.taskType,
            taskClassification = row.taskClassification,
            facilityId = row.facilityId,
            facilityEffect = row.effect,
            bindFirstItem = row.bindFirstItem == 1,
            isBindOnce = row.isBindOnce == 1,
        };

    private static SubTaskInfo? NewStep(int taskId, int stepId)
    {
        if (GetSubTaskConfig(stepId) is not { } row)
            return null;
        var nameId = row.subTaskNameId.ToString(CultureInfo.InvariantCulture);
        return new SubTaskInfo
        {
            taskId = taskId,
            subTaskId = row.id,
            subtaskType = row.subTaskType,
            subTaskParam = row.param,
            minigameId = row.minigameId,
            subTaskNameId = row.subTaskNameId,
            taskDesc = LanguageTable.GetCurrentLanguageText(nameId),
        };
    }
}
