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

    private static TaskTable LoadTable()
    {
        var table = TaskTableLoader();
        TaskConfigSheet.Fill(table);
        SubTaskConfigSheet.Fill(table);
        MiniGameConfigSheet.Fill(table);
        return table;
    }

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

/// <summary>An integer-typed copy of the task rows, by id; filled when the tables are read.</summary>
public sealed class TaskConfigSheet
{
    private static readonly Dictionary<int, TaskConfigSheet> Rows = [];

    public int id;
    public string taskName = "";
    public int taskType;
    public int[] subTasksId = [];
    public int needbroadcast;
    public int taskClassification;

    public static TaskConfigSheet Get(int id) => Rows[id];

    public static Dictionary<int, TaskConfigSheet> GetDictionary() => Rows;

    internal static void Fill(TaskTable table)
    {
        Rows.Clear();
        foreach (var r in table.Tasks)
            Rows[r.Id] = new()
            {
                id = r.Id,
                taskName = r.TaskName,
                taskType = (int)r.TaskType,
                subTasksId = [.. r.SubTasksIds],
                taskClassification = (int)r.Classification,
            };
    }
}

/// <summary>An integer-typed copy of the step rows, by id.</summary>
public sealed class SubTaskConfigSheet
{
    private static readonly Dictionary<int, SubTaskConfigSheet> Rows = [];

    public int id;
    public int subTaskType;
    public string subTaskName = "";
    public int minigameId;
    public int param;

    public static SubTaskConfigSheet Get(int id) => Rows[id];

    public static Dictionary<int, SubTaskConfigSheet> GetDictionary() => Rows;

    internal static void Fill(TaskTable table)
    {
        Rows.Clear();
        foreach (var r in table.Steps)
            Rows[r.Id] = new()
            {
                id = r.Id,
                subTaskType = r.SubTaskType,
                subTaskName = r.SubTaskName,
                minigameId = r.MinigameId,
                param = r.Param,
            };
    }
}

/// <summary>An integer-typed copy of the mini-game rows, by id.</summary>
public sealed class MiniGameConfigSheet
{
    private static readonly Dictionary<string, MiniGameConfigSheet> Rows = [];

    public string id = "";
    public int miniGameType;
    public int tipTitleId;
    public int param_1;
    public int param_2;

    public static MiniGameConfigSheet Get(string id) => Rows[id];

    public static Dictionary<string, MiniGameConfigSheet> GetDictionary() => Rows;

    internal static void Fill(TaskTable table)
    {
        Rows.Clear();
        foreach (var r in table.MiniGames)
            Rows[r.Id] = new()
            {
                id = r.Id,
                miniGameType = r.MiniGameType,
                tipTitleId = int.TryParse(r.TipTitleId, CultureInfo.InvariantCulture, out var t)
                    ? t
                    : 0,
                param_1 = (int)r.Param1,
                param_2 = (int)r.Param2,
            };
    }
}
