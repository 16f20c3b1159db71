namespace Marrowfen.Rules;

public enum TaskOrder
{
    Random = 1,
    InOrder = 2,
    Emergent = 3,
}

public enum TaskClass
{
    Long = 1,
    Short = 2,
    Common = 3,
    Urgent = 4,
}

public enum FacilityEffect
{
    FACILITY_NONE = 0,
    FACILITY_LIMIT_TIME = 1,
    FACILITY_VISION_SMALL = 2,
    FACILITY_CANNOT_DO_TASK = 3,
}

/// <summary>The task, step and mini-game rows shared by the client's task model and the server's dealing.</summary>
public sealed class TaskTable
{
    public required List<TaskRow> Tasks { get; init; }
    public required List<StepRow> Steps { get; init; }
    public required List<MiniGameRow> MiniGames { get; init; }

    public TaskRow? Task(int id) => Tasks.FirstOrDefault(t => t.Id == id);

    public StepRow? Step(int id) => Steps.FirstOrDefault(s => s.Id == id);

    public IEnumerable<TaskRow> OfClass(TaskClass c) => Tasks.Where(t => t.Classification == c);

    /// <summary>The repair task of a sabotaged facility.</summary>
    public TaskRow? RepairFor(int facilityId) =>
        Tasks.FirstOrDefault(t =>
            t.Classification == TaskClass.Urgent && t.FacilityId == facilityId
        );
}

public sealed class TaskRow
{
    public int Id { get; init; }
    public TaskOrder TaskType { get; init; }
    public string TaskName { get; init; } = "";
    public TaskClass Classification { get; init; }

    /// <summary>Step ids in step order; each is task id × 100 + n.</summary>
    public required List<int> SubTasksIds { get; init; }
    public int FacilityId { get; init; }
    public FacilityEffect Effect { get; init; }
    public int TaskNameId { get; init; }
    public int BindFirstItem { get; init; }
    public int IsBindOnce { get; init; }
}

public sealed class StepRow
{
    public int Id { get; init; }

    /// <summary>1 normal, 2 available after a countdown of <see cref="Param"/> seconds.</summary>
    public int SubTaskType { get; init; } = 1;
    public string SubTaskName { get; init; } = "";
    public int MinigameId { get; init; }
    public int Param { get; init; }
    public int SubTaskNameId { get; init; }
}

public sealed class MiniGameRow
{
    public required string Id { get; init; }
    public int MiniGameType { get; init; }
    public string TipTitleId { get; init; } = "";
    public float Param1 { get; init; }
    public float Param2 { get; init; }
}
