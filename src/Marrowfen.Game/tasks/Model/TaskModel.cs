using Marrowfen.Rules;

namespace Marrowfen;

public enum TaskType
{
    TaskSequenceRandom = 1,
    TaskSequenceInorder = 2,
    TaskTypeEmergent = 3,
}

public enum TaskClassification
{
    TaskLong = 1,
    TaskShort = 2,
    TaskCommon = 3,
    TaskUrgent = 4,
}

/// <summary>Where a task stands in the list; derived from its steps, never stored.</summary>
public enum TaskState
{
    TaskStateFinished = 1,
    TaskStateNotStarted = 2,
    TaskStateUnFinished = 3,
    TaskStateCountDown = 4,
    TaskStateEmergent = 5,
}

public enum SubTaskType
{
    SubTaskTypeNormal = 1,
    SubTaskTypeCountDown = 2,
}

/// <summary>One task definition of the configuration.</summary>
public sealed class TaskConfig
{
    public int id;
    public TaskType taskType;
    public string taskName = "";
    public string subTasksId = "";
    public int needbroadcast;
    public TaskClassification taskClassification;
    public int[] subTasksIds = [];
    public int facilityId;
    public FacilityEffect effect;
    public int taskNameId;
    public int bindFirstItem;
    public int isBindOnce;
}

/// <summary>One step definition of the configuration.</summary>
public sealed class SubTaskConfig
{
    public int id;
    public SubTaskType subTaskType;
    public string subTaskName = "";
    public int minigameId;
    public int param;
    public int subTaskNameId;
}

/// <summary>The parameters of one mini-game type.</summary>
public sealed class MiniGameConfig
{
    public string id = "";
    public TaskMiniGameType miniGameType;
    public string tipTitleId = "";
    public float param_1;
    public float param_2;
}

/// <summary>One step of one player's task.</summary>
public sealed class SubTaskInfo
{
    public int taskId;
    public int subTaskId;
    public string taskDesc = "";
    public SubTaskType subtaskType;
    public int subTaskParam;
    public int minigameId;
    public int roomId;
    public TaskItem? taskItem;
    public bool isFinished;
    public bool hasLoaded;
    public int subTaskNameId;

    public override string ToString() => $"step {subTaskId} of task {taskId}";
}

/// <summary>One task of one player: a short chain of steps.</summary>
public sealed class TaskInfo
{
    public int taskId;
    public TaskType taskType;
    public List<SubTaskInfo> subTasks = [];
    public SubTaskInfo? currentSubTask;
    public TaskClassification taskClassification;
    public int facilityId;
    public FacilityEffect facilityEffect;
    public bool bindFirstItem;
    public bool isBindOnce;

    public bool IsUrgent => taskClassification == TaskClassification.TaskUrgent;

    public int Progress => subTasks.Count(s => s.isFinished);

    public bool IsTaskFinished => subTasks.TrueForAll(s => s.isFinished);

    public SubTaskInfo? FirstUnfinishedSubTask => subTasks.Find(s => !s.isFinished);

    public SubTaskInfo? GetRandomSubTask() =>
        subTasks.Count == 0 ? null : subTasks[TaskRandom.Next(subTasks.Count)];

    public TaskState GetTaskState()
    {
        if (IsTaskFinished)
            return TaskState.TaskStateFinished;
        if (IsUrgent)
            return TaskState.TaskStateEmergent;
        if (
            currentSubTask is { subtaskType: SubTaskType.SubTaskTypeCountDown, subTaskParam: not 0 }
        )
            return TaskState.TaskStateCountDown;
        return Progress > 0 ? TaskState.TaskStateUnFinished : TaskState.TaskStateNotStarted;
    }

    public int GetTaskClassificationPriority() =>
        taskClassification switch
        {
            TaskClassification.TaskLong => 2,
            TaskClassification.TaskShort => 1,
            TaskClassification.TaskCommon => 3,
            TaskClassification.TaskUrgent => 4,
            _ => 0,
        };

    /// <summary>The list's sort key, highest first: state, then class, then progress, then id.</summary>
    public int GetTaskDisplayPriority()
    {
        var classValue = taskClassification switch
        {
            TaskClassification.TaskLong => 2000,
            TaskClassification.TaskShort => 1000,
            TaskClassification.TaskCommon => 3000,
            TaskClassification.TaskUrgent => 4000,
            _ => 0,
        };
        return (int)GetTaskState() * 100000 + classValue + Progress * 100 + taskId;
    }

    /// <summary>Sorts a task list in place, highest display priority first.</summary>
    public static void SortByPriority(List<object> tasks) =>
        tasks.Sort((a, b) => Priority(b).CompareTo(Priority(a)));

    private static int Priority(object o) =>
        o is TaskInfo t ? t.GetTaskDisplayPriority() : int.MinValue;

    public override string ToString() => $"task {taskId}";
}

/// <summary>The own player's task state.</summary>
public sealed class TasksData
{
    /// <summary>The own tasks: the very list the own player's room record holds.</summary>
    public List<object> taskInfos = [];
    public TaskItem[]? taskItems;
    public bool canDoTask = true;

    public IEnumerable<TaskInfo> Tasks => taskInfos.OfType<TaskInfo>();
}

/// <summary>The task model's dice; tests seed it.</summary>
public static class TaskRandom
{
    public static Random Source { get; set; } = new();

    public static int Next(int maxExclusive) => Source.Next(maxExclusive);

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Range(int min, int max) => max < min ? min : Source.Next(min, max + 1);

    public static float Range(float min, float max) =>
        min + (float)Source.NextDouble() * (max - min);
}
