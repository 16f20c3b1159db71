/*
 * Task list, stations and flags live in one TasksData object, which nearly every method here reads
 * or changes. SetTaskItems has to supply the stations before InitTasks, which takes the player's
 * tasks from the room, frees the stations, shuffles them and binds steps through BindSingleTask
 * and BindTaskItem. Binding writes to both sides, so the step learns its station and room while
 * the station learns the task and step. A repair arrives separately through UpdateUrgentTask and
 * leaves through ClearUrgentTask. The server's list is reconciled by the methods that take it as a
 * parameter, and the row texts are built on demand from the bound steps.
 */
using System.Globalization;
using System.Text;
using Gameserver;

namespace Marrowfen;

/// <summary>
/// The own player's task list, and which station each unfinished step is played at. Binding is random per match
/// (the stations are shuffled) but follows the stations' step ids and capacities.
/// </summary>
public sealed partial class TasksMgr : Singleton<TasksMgr>
{
    private const string Tag = "Tasks";

    public const int AirConFirstStepId = 1201;
    /// <summary>
    /// In CheckCanBindTaskItem any step of this repair may take a station that carries the id of
    /// the repair's first step.
    /// </summary>
    public const int SwitchRepairTaskId = 21;

    private TasksData _data = new();
    /// <summary>
    /// While true, InitTasks returns at once; ClearBindTasksItems and ClearTasksStates drop it so
    /// that tasks can be bound anew.
    /// </summary>
    public bool isTasksInited;
    /// <summary>
    /// Kept apart from the task data, so clearing or resetting tasks leaves it alone;
    /// GetGuideTaskLst hands out this very list.
    /// </summary>
    private readonly List<TaskInfo> _gudieTaskLst = [];
    /// <summary>
    /// Shared by the calls of GetCurrentTaskInfo, which clears it first, so two calls must not
    /// overlap.
    /// </summary>
    private readonly StringBuilder taskStringBuilder = new();

    private TasksMgr() { }

    private static int Me => OwnPlayer.Num;

    public TasksData GetData() => _data;

    public void SetTaskItems(TaskItem[] items) => _data.taskItems = items;

    /// <summary>Sorts the list in place, highest display priority first, and keeps that very list.</summary>
    public void SetTasksInfos(List<object>? tasks)
    {
        // Null means no news: the earlier list stays, whereas an empty list replaces it.
        if (tasks is null)
            return;
        if (tasks.Count > 0)
            TaskInfo.SortByPriority(tasks);
        // Later additions and removals here also change the list the caller passed in.
        _data.taskInfos = tasks;
    }

    /// <summary>The tasks the list shows: no finished repair and, while tasks are blocked, only repairs.</summary>
    public List<TaskInfo>? GetTaskInfos() => _data.taskInfos.Count == 0 ? null : FilterTaskInfos();

    // Finished repairs leave the list, and while tasks are blocked so does everything but the repair.
    private List<TaskInfo> FilterTaskInfos() =>
        [.. _data.Tasks.Where(t => t.IsUrgent ? !t.IsTaskFinished : _data.canDoTask)];

    /// <summary>
    /// Finds the live record in the player's list, with its progress and stations; null when the
    /// player does not have the task.
    /// </summary>
    public TaskInfo? GetTaskInfoById(int taskId) =>
        _data.Tasks.FirstOrDefault(t => t.taskId == taskId);

    /// <summary>
    /// Builds fresh records of the whole table on each call, so changing the result touches neither
    /// the table nor the player's list.
    /// </summary>
    public static TaskInfo? GetTaskConfigById(int taskId) =>
        GameDataManager.GetAllTasks().Find(t => t.taskId == taskId);

    public bool IsUrgentTask(int taskId) => GetTaskInfoById(taskId)?.IsUrgent ?? false;

    public bool CanDoTask() => _data.canDoTask;

    public void SetCanDoTask(bool value) => _data.canDoTask = value;

    /// <summary>
    /// The parts are added, not set side by side: task 8, step 802, room 5 gives 80000 + 80200 + 5
    /// = 160205. The room is part of the sum, so the id changes once binding sets roomId.
    /// </summary>
    public static int GetMiniMapPointId(SubTaskInfo step) =>
        step.taskId * 10000 + step.subTaskId * 100 + step.roomId;

    public List<TaskInfo> GetGuideTaskLst() => _gudieTaskLst;

    public void AddGuideTask(TaskInfo task)
    {
        if (!_gudieTaskLst.Contains(task))
            _gudieTaskLst.Add(task);
    }

    public void RemoveGuideTask(TaskInfo task) => _gudieTaskLst.Remove(task);

    public bool CheckIsGuideTaskByTaskId(int taskId) =>
        _gudieTaskLst.Exists(t => t.taskId == taskId);

    public static string GetRandomTaskDesc() => GameDataManager.GetRandomTaskDesc();

    // ---- binding ----

    public void InitTasks()
    {
        if (isTasksInited)
            return;
        Logger.LogDebug(Tag, "Init tasks!!!!");
        EventManager.Invoke(GameEvent.RemoveAllTaskPoint);
        // The list must be in place before the next two calls, since both the reset and the
        // binding look tasks up in it by id.
        SetTasksInfos(RoomMgr.Instance.GetPlayerTasks(Me));
        // Frees the stations before binding, as a full one would be refused; those held by a
        // repair in the list are spared. The result is false only when there are no stations.
        var known = ResetTaskItems(Me);
        InitTaskItems();
        // Without stations nothing was bound, so the flag stays false and a later call tries
        // again.
        if (!known)
            return;
        isTasksInited = true;
        EventManager.Invoke(GameEvent.InitTaskSuccess);
    }

    public void InitTaskItems()
    {
        if (_data.taskItems is not { Length: > 0 } items || _data.taskInfos.Count == 0)
            return;
        // BindTaskItem takes the first station that fits, so the order made here decides which of
        // several equal stations a step gets.
        Shuffle(items);
        // The loop runs over a snapshot, so a handler of OnTaskLoaded may change the list without
        // disturbing it.
        foreach (var task in _data.Tasks.ToList())
            BindSingleTask(task);
    }

    /// <summary>Each position in turn swaps with a uniformly drawn position of the whole array.</summary>
    private static void Shuffle<T>(T[] items)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var j = TaskRandom.Next(items.Length);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    public void BindSingleTask(TaskInfo task)
    {
        if (task.subTasks.Count == 0)
            return;
        if (task.IsTaskFinished)
        {
            // A finished task needs a station only for its room name, so its first step is bound
            // once; BindTaskItem raises no OnTaskLoaded for it.
            if (task.subTasks[0].taskItem is null)
                BindTaskItem(task.subTasks[0], true);
            return;
        }
        // Tasks of the first two types have all unfinished steps open at once, while an in-order
        // task opens only the next one. Any other type binds nothing.
        switch (task.taskType)
        {
            case TaskType.TaskSequenceRandom:
            case TaskType.TaskTypeEmergent:
                // Finished steps are left out so that they take no room at a station.
                foreach (var step in task.subTasks.Where(s => !s.isFinished).ToList())
                    BindTaskItem(step, true);
                break;
            case TaskType.TaskSequenceInorder:
                if (task.FirstUnfinishedSubTask is not { } first)
                    return;
                // This step is announced with OnTaskLoaded; the air conditioner's second step
                // below gets its station and room without that event.
                BindTaskItem(first, true);
                // The air conditioner's second step names the room the first one must cool.
                if (first.subTaskId == AirConFirstStepId && task.subTasks.Count > 1)
                    BindTaskItem(task.subTasks[1], false);
                break;
        }
    }

    /// <summary>
    /// The task must already be in the player's list, or CheckCanBindTaskItem refuses every
    /// station. needLoad asks for OnTaskLoaded to be raised.
    /// </summary>
    public void BindTaskItem(SubTaskInfo step, bool needLoad)
    {
        if (_data.taskItems is not { Length: > 0 } items)
            return;
        foreach (var item in items)
        {
            if (!CheckCanBindTaskItem(Me, item, step))
                continue;
            item.SetTaskId(step.taskId);
            item.AddSubTaskInfo(Me, step);
            // Station and room are set before the event below, so its handlers can read both from
            // the step.
            step.taskItem = item;
            step.roomId = item.roomId;
            var task = GetTaskInfoById(step.taskId);
            if (task?.IsUrgent == true)
                item.isUrgency = true;
            if (needLoad && task?.IsTaskFinished != true)
                EventManager.Invoke(GameEvent.OnTaskLoaded, step);
            return;
        }
        // No station accepted the step: it keeps the station and room it had, and the caller is
        // not told.
        Logger.LogWarning(Tag, "任务配置可能出错了" + step.subTaskId);
    }

    /// <summary>
    /// Not a pure test: in the bind-once case it empties the station, so call it only when a yes is
    /// followed by the binding.
    /// </summary>
    public bool CheckCanBindTaskItem(int playerNum, TaskItem item, SubTaskInfo step)
    {
        if (GetTaskInfoById(step.taskId) is not { } task || task.subTasks.Count == 0)
            return false;
        // Read once before anything is cleared; a full station is accepted only in the bind-once
        // case.
        var full = item.IsTaskItemFull(playerNum);
        var first = task.subTasks[0].subTaskId;
        // The second step of a bind-once task may reuse a full station with its own id, whose
        // steps for this player are cleared to make room.
        if (
            task.isBindOnce
            && task.subTasks.Count > 1
            && ReferenceEquals(task.subTasks[1], step)
            && full
            && item.subTaskId == step.subTaskId
        )
        {
            item.ClearSubTasks(playerNum);
            return true;
        }
        if (!full && item.subTaskId == step.subTaskId)
            return true;
        // For example, if the first step were 2101, step 2103 of this repair could also take a
        // station with id 2101.
        if (task.IsUrgent && item.subTaskId == first && !full && task.taskId == SwitchRepairTaskId)
            return true;
        // Tasks flagged bindFirstItem follow the same rule: a step whose own id does not match may
        // still share the first step's station.
        if (!task.bindFirstItem || full)
            return false;
        return item.subTaskId == first;
    }

    // ---- reset and reconciliation ----

    public bool ResetTaskItems(int playerNum) =>
        ResetWhere(playerNum, item => GetTaskInfoById(item.TaskId) is not { IsUrgent: true });

    public bool ResetTaskItemsById(int playerNum, int taskId) =>
        ResetWhere(playerNum, item => item.TaskId == taskId);

    public void ResetTaskItemById(int playerNum, int subTaskId) =>
        ResetWhere(playerNum, item => item.subTaskId == subTaskId);

    /// <summary>
    /// True means that there were stations to look at, even if pick chose none of them.
    /// </summary>
    private bool ResetWhere(int playerNum, Func<TaskItem, bool> pick)
    {
        if (_data.taskItems is not { Length: > 0 } items)
            return false;
        foreach (var item in items)
        {
            if (!pick(item))
                continue;
            item.Deactivate();
            item.ClearSubTasks(playerNum);
        }
        return true;
    }

    /// <summary>
    /// Looks one way only: with own tasks 1 and 2, a server list of 1 gives true, but 1, 2 and 3
    /// gives false. Progress is not compared, and repairs are ignored.
    /// </summary>
    public bool IsTasksStateChanged(IReadOnlyList<PlayerTask> server)
    {
        var own = _data.Tasks.ToList();
        for (var i = own.Count - 1; i >= 0; i--)
            if (!own[i].IsUrgent && !server.Any(s => s.Id == own[i].taskId))
                return true;
        return false;
    }

    public void ClearExtraTasks(IReadOnlyList<PlayerTask> server)
    {
        var list = _data.taskInfos;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // Repairs get no exemption here, unlike in IsTasksStateChanged; entries that are not a
            // TaskInfo stay.
            if (list[i] is not TaskInfo task || server.Any(s => s.Id == task.taskId))
                continue;
            Logger.LogWarning(Tag, "remove  task!");
            ResetTaskItemsById(Me, task.taskId);
            list.RemoveAt(i);
        }
    }

    public void ClearBindTasksItems(IReadOnlyList<PlayerTask> server)
    {
        // Lets the next InitTasks run in full; the task list itself is kept until then.
        isTasksInited = false;
        foreach (var task in server)
            ResetTaskItemsById(Me, task.Id);
    }

    public void ClearTasksStates()
    {
        // With no stations, binding and resetting return early until SetTaskItems is called again.
        _data.taskItems = null;
        // A new list rather than Clear(), since the old one may still belong to the caller of
        // SetTasksInfos.
        _data.taskInfos = [];
        _data.canDoTask = true;
        isTasksInited = false;
        OwnPlayer.Record?.SetTasksInfo(_data.taskInfos);
    }

    public void ClearTasksInfos()
    {
        ClearTasksStates();
        GameStateManager.Instance.ClearAllDatas();
    }

    public void OnGameOver() => ClearTasksInfos();

    public void OnCloseGame() { }

    // ---- repair tasks ----

    public void UpdateUrgentTask(PlayerTask? server)
    {
        // GetTaskById builds a fresh record, so the progress written below stays out of the table;
        // an unknown id gives an empty list and ends here.
        if (server is null || GameDataManager.GetTaskById(server.Id) is not [var task, ..])
            return;
        // Added before binding, because CheckCanBindTaskItem finds the task through the list.
        _data.taskInfos.Add(task);
        // Comes before BindSingleTask, which chooses the steps to bind by their finished flags.
        UpdateTaskProgress(server, task);
        BindSingleTask(task);
        UrgentSubTaskDone(task);
        TriggerUrgentTaskGuide(task);
        EventManager.Invoke(GameEvent.OnUrgentTaskDone, task);
    }

    public static void UpdateTaskProgress(PlayerTask server, TaskInfo task)
    {
        // Matched by position, not id, up to the shorter list: two server entries for three steps
        // leave the third flag as it was.
        for (var i = 0; i < server.Tasks.Count && i < task.subTasks.Count; i++)
            task.subTasks[i].isFinished = server.Tasks[i].Complete;
    }

    public static void UrgentSubTaskDone(TaskInfo task)
    {
        foreach (var step in task.subTasks)
            EventManager.Invoke(GameEvent.OnUrgentSubTaskDone, step, step.isFinished);
    }

    public static void TriggerUrgentTaskGuide(TaskInfo? task)
    {
        var guide = UrgentTaskGuideId(task);
        if (guide != 0 && !TasksHooks.IsGuiding())
            EventManager.Invoke(GameEvent.OnTriggerGuide, guide);
    }

    /// <summary>The guide that teaches a living crewmate this repair; 0 when there is none for them.</summary>
    public static int UrgentTaskGuideId(TaskInfo? task)
    {
        if (task is null || OwnPlayer.IsDead || OwnPlayer.IsImposter)
            return 0;
        return RepairGuideId(task.taskId);
    }

    // Repair task id -> the guide that teaches it.
    private static readonly Dictionary<int, int> RepairGuides = new()
    {
        [19] = 9,
        [20] = 10,
        [21] = 11,
        [22] = 12,
    };

    /// <summary>The guide of a repair task, whoever plays it; 0 for any other task.</summary>
    private static int RepairGuideId(int taskId) => RepairGuides.GetValueOrDefault(taskId);

    /// <summary>
    /// Searches the guides, not the tasks: 9 to 12 give true, while a repair task id such as 19
    /// gives false.
    /// </summary>
    public static bool IsRepairGuide(int guideId) => RepairGuides.ContainsValue(guideId);

    /// <summary>The repair the own player has been given for the sabotage running now, if any.</summary>
    public TaskInfo? UrgentTask => _data.Tasks.FirstOrDefault(t => t.IsUrgent && !t.IsTaskFinished);

    public void UrgentTaskDone(PlayerTask? server)
    {
        // The record is a fresh one from the table, so the flags set below reach the event
        // handlers but not the player's own list.
        if (server is null || GetTaskConfigById(server.Id) is not { } task)
            return;
        foreach (var step in task.subTasks)
        {
            step.isFinished = true;
            EventManager.Invoke(GameEvent.OnUrgentSubTaskDone, step, true);
        }
        EventManager.Invoke(GameEvent.OnUrgentTaskDone, task);
    }

    public void ClearUrgentTask()
    {
        var list = _data.taskInfos;
        if (list.Count == 0)
            return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not TaskInfo { IsUrgent: true } task)
                continue;
            foreach (var step in task.subTasks)
            {
                // A step that was never bound has no station to clean up after.
                if (step.taskItem is not { } item)
                    continue;
                // The point's id contains the room, so it has to be worked out while the step
                // still holds the room it was bound to.
                EventManager.Invoke(GameEvent.RemoveTaskMiniMapPoint, GetMiniMapPointId(step));
                EventManager.Invoke(GameEvent.HideTaskArrowTipPanel, item);
                TasksHooks.RemoveOperationItem(item);
            }
            list.RemoveAt(i);
        }
        // Picks stations by step id instead of by task, so it works though the repairs have just
        // left the list.
        foreach (var stepId in TasksHooks.CurrentRepairStepIds())
            ResetTaskItemById(Me, stepId);
    }

    // ---- list texts ----

    /// <summary>The row text of a task: a format whose {0} is the seconds left of a timed sabotage.</summary>
    public string GetCurrentTaskInfo(int taskId)
    {
        if (GetTaskInfoById(taskId) is not { } task)
            return "";
        var sb = taskStringBuilder.Clear();
        if (task.IsTaskFinished)
        {
            // With no current step recorded, the last one stands in for it.
            var current = task.currentSubTask ?? task.subTasks.LastOrDefault();
            var room = GameDataManager.GetRoomName(current?.roomId ?? 0);
            // Only the first step of a finished task is sure to be offered a station, so its room
            // serves when the current step has none.
            if (room.Length == 0 && task.subTasks.Count > 0)
                room = GameDataManager.GetRoomName(task.subTasks[0].roomId);
            return sb.Append(room).Append(": ").Append(Braces(current?.taskDesc ?? "")).ToString();
        }
        if (task.FirstUnfinishedSubTask is not { } step)
            return "";
        // Repairs name no room, so they leave before the room check below, which would blank an
        // unbound one.
        if (task.IsUrgent)
            return GetUrgentTaskDesc(task);
        // A step learns its room when it is bound to its station, a moment after the deal; until then there
        // is no row to write, as a step without the room it is played in tells the player nothing.
        var stepRoom = GameDataManager.GetRoomName(step.roomId);
        if (stepRoom.Length == 0)
            return "";
        // An unfinished row is written tight, "Room:step"; only a finished one has a space after the colon.
        sb.Append(stepRoom).Append(':');
        // Without a positive parameter the row shows the step's name and a count; otherwise the
        // parameter goes into a language text, and step 802 of task 8 uses one that takes no
        // description.
        if (step.subTaskParam <= 0)
        {
            // Looked up again to follow the current language, as taskDesc was fixed when the
            // record was built.
            var desc = GameDataManager.GetSubTaskConfig(step.subTaskId) is { } row
                ? LanguageTable.GetCurrentLanguageText(N(row.subTaskNameId))
                : step.taskDesc;
            sb.Append(Braces(desc));
            if (!OwnPlayer.IsImposter)
                sb.Append(" (")
                    .Append(task.Progress)
                    .Append('/')
                    .Append(task.subTasks.Count)
                    .Append(')');
        }
        else if (step.subTaskId == 802 && task.taskId == 8)
            sb.Append(Braces(LanguageTable.GetCurrentText("190", N(step.subTaskParam))));
        else
            sb.Append(
                Braces(LanguageTable.GetCurrentText("135", N(step.subTaskParam), step.taskDesc))
            );
        return sb.ToString();
    }

    /// <summary>
    /// Task 19 with Progress 1 of 2 steps gives text 131 followed by " (1/2)". These texts skip
    /// Braces, so a {0} in them survives for the seconds left.
    /// </summary>
    public static string GetUrgentTaskDesc(TaskInfo task) =>
        task.taskId switch
        {
            19 or 20 => LanguageTable.GetCurrentLanguageText(task.taskId == 19 ? "131" : "132")
                + (
                    task.subTasks.Count > 0
                        ? string.Format(
                            CultureInfo.InvariantCulture,
                            " ({0}/{1})",
                            task.Progress,
                            task.subTasks.Count
                        )
                        : ""
                ),
            21 => LanguageTable.GetCurrentLanguageText("133"),
            22 => LanguageTable.GetCurrentLanguageText("134"),
            _ => "",
        };

    // The row is formatted again with the seconds left, so text taken from elsewhere keeps its braces literal.
    private static string Braces(string text) => text.Replace("{", "{{").Replace("}", "}}");

    /// <summary>
    /// Also makes language table keys, which must not vary with the system's culture.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
