using System.Globalization;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Data;

namespace Marrowfen;

/// <summary>The configuration tables as the data asset holds them.</summary>
public sealed class AllConfigInfo
{
    public RoomPropConfig[] roomPropConfigs = [];
    public MiniGameConfig[] miniGameConfigs = [];
    public TaskConfig[] taskConfigs = [];
    public SubTaskConfig[] subTaskConfigs = [];
    public RoomConfig[] roomConfigs = [];
    public GuideConfig[] guideConfigs = [];
    public GuideStepConfig[] guideStepConfigs = [];
}

/// <summary>A room of the map and the text id of its name.</summary>
public sealed class RoomConfig
{
    public int id;
    public int roomNameId;
}

/// <summary>
/// The static tables of the game (room settings, rooms, tasks and their steps, mini-games, guides), read once
/// from the packaged data asset, and the task records built from them.
/// </summary>
public static partial class GameDataManager
{
    public const string DataAssetPath = "Marrowfen/GameData/Data.asset";

    private static AllConfigInfo? s_gameData;

    /// <summary>Where the tables come from: the packaged data asset unless a test says otherwise.</summary>
    public static Func<AllConfigInfo?> DataSource { get; set; } = LoadDataAsset;

    /// <summary>The tables; read on first use when a lookup comes before <see cref="Init"/>.</summary>
    public static AllConfigInfo? gameData => s_gameData ??= DataSource();

    /// <summary>Forgets the tables read so far; the next use reads them again.</summary>
    public static void ReloadTasks() => s_gameData = null;

    /// <summary>
    /// The data asset through the resource loader, or none when it is missing or unreadable (which is
    /// logged). A bare engine with no asset source (a test's) reads the copy packaged beside the program.
    /// </summary>
    public static AllConfigInfo? LoadDataAsset() =>
        LoadRecord<AllConfigInfo>(DataAssetPath, "configuration tables");

    /// <summary>A packaged record, read the way <see cref="LoadDataAsset"/> reads the tables.</summary>
    internal static T? LoadRecord<T>(string path, string what)
        where T : class
    {
        var text = EngineHost.CurrentOrNull?.Assets is null
            ? ReadPackaged(path)
            : ResourceManager.LoadText(path);
        if (text is null)
        {
            Log.Error($"{what} {path} are missing");
            return null;
        }
        try
        {
            return JsonRecords.Read<T>(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"{what} {path} are unreadable: {e.Message}");
            return null;
        }
    }

    private static string? ReadPackaged(string path)
    {
        var file = Path.Combine(Theme.DefaultContentRoot, path);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    private static TaskConfig[] TaskRows => gameData?.taskConfigs ?? [];
    private static SubTaskConfig[] StepRows => gameData?.subTaskConfigs ?? [];

    public static TaskConfig? GetTaskConfig(int id) => Array.Find(TaskRows, r => r.id == id);

    public static SubTaskConfig? GetSubTaskConfig(int id) => Array.Find(StepRows, r => r.id == id);

    /// <summary>The mini-game type of a step; 0 when the step has no row.</summary>
    public static int GetMiniGameByTaskId(int subTaskId) =>
        GetSubTaskConfig(subTaskId)?.minigameId ?? 0;

    /// <summary>A copy of the mini-game rows; null when there are none.</summary>
    public static MiniGameConfig[]? GetAllMiniGameConfig() =>
        gameData?.miniGameConfigs is { Length: > 0 } rows ? [.. rows] : null;

    /// <summary>The language text of a room's name; empty for a room the table does not have.</summary>
    public static string GetRoomName(int roomId) =>
        gameData?.roomConfigs.FirstOrDefault(r => r.id == roomId) is { } room
            ? LanguageTable.GetCurrentLanguageText(
                room.roomNameId.ToString(CultureInfo.InvariantCulture)
            )
            : "";

    /// <summary>The name of a uniformly drawn task; empty without rows.</summary>
    public static string GetRandomTaskDesc() =>
        TaskRows.Length == 0 ? "" : TaskRows[TaskRandom.Next(TaskRows.Length)].taskName;

    /// <summary>
    /// A player's task from the server's record: the row's fields, one step per server step with its finished
    /// flag; the current step is the first unfinished one, or the last when all are done. None without a row.
    /// </summary>
    public static TaskInfo? GenTask(PlayerTask playerTask)
    {
        if (GetTaskConfig(playerTask.Id) is not { } row)
            return null;
        var task = NewTask(row);
        for (var i = 0; i < playerTask.Tasks.Count && i < row.subTasksIds.Length; i++)
        {
            if (NewStep(row.id, row.subTasksIds[i]) is not { } step)
            {
                Log.Error("任务id:" + row.id);
                continue;
            }
            step.isFinished = playerTask.Tasks[i].Complete;
            task.subTasks.Add(step);
        }
        task.currentSubTask = task.FirstUnfinishedSubTask ?? task.subTasks.LastOrDefault();
        return task;
    }

    /// <summary>Every configured task with all its steps, none finished and no current step.</summary>
    public static List<TaskInfo> GetAllTasks() => [.. TaskRows.Select(FromConfig)];

    public static List<TaskInfo> GetTaskById(int taskId) =>
        [.. TaskRows.Where(r => r.id == taskId).Select(FromConfig)];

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
