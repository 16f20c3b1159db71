/*
 * Bus handlers around the shared TasksMgr model, subscribed as soon as the object is constructed
 * and live until RemoveListener runs. A step goes from OnTaskLoaded, through a countdown if it has
 * one, to OnTaskStarted, which opens its station. A finished mini-game is only reported by
 * OnSubTaskComplete; the model changes when the reply reaches OnServerReply and then
 * OnSubTaskCompleteCallBack, which may bind the next step. Repairs have their own pair of handlers
 * for arrows, map points and operation items. Handlers that change what the list shows end in
 * RefreshPanel.
 */
using Brimlet.UI;

namespace Marrowfen;

/// <summary>
/// Connects the task model to the match through the bus: makes bound steps playable, puts arrows and map points on
/// them, forwards finished games to the server, applies the server's confirmation and keeps the list fresh.
/// </summary>
public sealed class TasksCtrl
{
    private readonly TasksMgr _mgr;

    public TasksCtrl(TasksMgr mgr)
    {
        _mgr = mgr;
        Init();
    }

    /// <summary>
    /// Read afresh at each use, so the handlers follow a change of the player's number.
    /// </summary>
    private static int Me => OwnPlayer.Num;

    public void Init()
    {
        // Removing first makes a repeated Init harmless: without it each handler would be
        // subscribed twice and run twice per event.
        RemoveListener();
        EventManager.AddListener<SubTaskInfo, bool>(
            GameEvent.OnTaskMiniGameComplete,
            OnSubTaskComplete
        );
        EventManager.AddListener<SubTaskInfo, bool>(
            GameEvent.OnUrgentSubTaskDone,
            OnUrgentSubTaskComplete
        );
        EventManager.AddListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentMainTaskComplete);
        EventManager.AddListener<SubTaskInfo>(GameEvent.OnTaskLoaded, OnTaskLoaded);
        EventManager.AddListener<SubTaskInfo>(GameEvent.OnTaskStarted, OnTaskStarted);
        EventManager.AddListener<TaskInfo>(GameEvent.OnTaskComplete, OnMainTaskComplete);
        EventManager.AddListener(GameEvent.RefreshTask, RefreshTasks);
        EventManager.AddListener(GameEvent.ShowTasksPanel, ShowTasksPanel);
        EventManager.AddListener(GameEvent.OnGameOver, OnGameOver);
        EventManager.AddListener<bool>(GameEvent.OnCanNotDoTask, OnCanNotDoTask);
        EventManager.AddListener<bool>(GameEvent.OnShowUrgentBg, ShowUrgentTasksBgPanel);
        EventManager.AddListener<(int, int), bool>(GameEvent.OnServerTaskComplete, OnServerReply);
    }

    /// <summary>
    /// Must mirror Init entry by entry, with the same event, type arguments and method; a handler
    /// added only there would outlive OnCloseGame.
    /// </summary>
    public void RemoveListener()
    {
        EventManager.RemoveListener<SubTaskInfo, bool>(
            GameEvent.OnTaskMiniGameComplete,
            OnSubTaskComplete
        );
        EventManager.RemoveListener<SubTaskInfo, bool>(
            GameEvent.OnUrgentSubTaskDone,
            OnUrgentSubTaskComplete
        );
        EventManager.RemoveListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentMainTaskComplete);
        EventManager.RemoveListener<SubTaskInfo>(GameEvent.OnTaskLoaded, OnTaskLoaded);
        EventManager.RemoveListener<SubTaskInfo>(GameEvent.OnTaskStarted, OnTaskStarted);
        EventManager.RemoveListener<TaskInfo>(GameEvent.OnTaskComplete, OnMainTaskComplete);
        EventManager.RemoveListener(GameEvent.RefreshTask, RefreshTasks);
        EventManager.RemoveListener(GameEvent.ShowTasksPanel, ShowTasksPanel);
        EventManager.RemoveListener(GameEvent.OnGameOver, OnGameOver);
        EventManager.RemoveListener<bool>(GameEvent.OnCanNotDoTask, OnCanNotDoTask);
        EventManager.RemoveListener<bool>(GameEvent.OnShowUrgentBg, ShowUrgentTasksBgPanel);
        EventManager.RemoveListener<(int, int), bool>(
            GameEvent.OnServerTaskComplete,
            OnServerReply
        );
    }

    public void Reset() { }

    public void OnCloseGame() => RemoveListener();

    public static int GetMiniMapPointId(SubTaskInfo step) => TasksMgr.GetMiniMapPointId(step);

    public void RefreshPanel()
    {
        // A hidden or never opened list is left alone; only the model has changed then.
        if (UIPage.GetPage<TasksPanel>() is { } page && page.isActive())
            page.RefreshTasksList();
    }

    public void RemoveTask(TaskInfo task)
    {
        var list = _mgr.GetData().taskInfos;
        // Matched by id, not by reference, so another TaskInfo object with the same id also finds
        // the entry. An id that is not in the list changes nothing.
        var index = list.FindIndex(o => o is TaskInfo t && t.taskId == task.taskId);
        if (index >= 0)
            list.RemoveAt(index);
    }

    // ---- steps becoming playable ----

    public void OnTaskLoaded(SubTaskInfo? step)
    {
        if (step?.taskItem is null)
            return;
        // The step that was just bound becomes the task's current one, even if its countdown still
        // has to run.
        if (_mgr.GetTaskInfoById(step.taskId) is { } task)
            task.currentSubTask = step;
        switch (step.subtaskType)
        {
            case SubTaskType.SubTaskTypeCountDown when step.subTaskParam > 0:
                // One timer per step: loading the step again while it counts down must not start a
                // second one, which would make the seconds run twice as fast. Once the count is at
                // 0, a further load takes the case below and starts the step directly.
                if (step.hasLoaded)
                    return;
                step.hasLoaded = true;
                TimeUtil.Instance.InvokeInterval(step.subTaskParam, 1, _ => CountDownTick(step));
                return;
            case SubTaskType.SubTaskTypeCountDown:
            case SubTaskType.SubTaskTypeNormal:
                OnTaskStarted(step);
                RefreshPanel();
                return;
        }
    }

    private void CountDownTick(SubTaskInfo step)
    {
        // The remaining count lives in the step itself. From 3, the ticks leave 2, 1 and 0, and
        // the third one starts the step.
        if (step.subTaskParam > 0)
            step.subTaskParam--;
        if (step.subTaskParam <= 0)
            OnTaskStarted(step);
        RefreshPanel();
    }

    public void OnTaskStarted(SubTaskInfo? step)
    {
        if (step?.taskItem is not { } item)
            return;
        // Set before any check of role or life, so the station opens for imposters and ghosts too;
        // the checks below only decide about arrow and map point.
        item.interactive = true;
        var urgent = _mgr.GetTaskInfoById(step.taskId)?.IsUrgent ?? false;
        var imposter = OwnPlayer.IsImposter;
        var alive = !OwnPlayer.IsDead;
        // An ordinary task gives its arrow to crewmates, dead or alive, and not to imposters; a
        // repair gives it to the living of either role. The map point below differs in one case:
        // an imposter gets it for ordinary tasks as well.
        if ((!imposter || urgent) && (!urgent || alive))
        {
            item.isUrgency = urgent;
            EventManager.Invoke(GameEvent.ShowTaskArrowTipPanel, item);
        }
        if (!urgent || alive)
            EventManager.Invoke(
                GameEvent.AddTaskMiniMapPoint,
                GetMiniMapPointId(step),
                item.GetPosition(),
                urgent
            );
    }

    // ---- completion ----

    private void OnSubTaskComplete(SubTaskInfo step, bool complete) =>
        TasksHooks.TaskComplete(Me, step, complete);

    private void OnServerReply((int TaskId, int StepId) key, bool complete)
    {
        // A reply for a task or step that the model no longer holds finds nothing and is dropped.
        var step = _mgr.GetTaskInfoById(key.TaskId)?.subTasks.Find(s => s.subTaskId == key.StepId);
        if (step is not null)
            OnSubTaskCompleteCallBack(step, complete);
    }

    public void OnSubTaskCompleteCallBack(SubTaskInfo step, bool complete)
    {
        if (!complete)
        {
            // A withdrawn report leaves the step to be played again.
            step.isFinished = false;
            RefreshPanel();
            return;
        }
        // Marked before the lookups below, because they read this flag: a random-order task would
        // otherwise return this same step as its next one.
        step.isFinished = true;
        var task = _mgr.GetTaskInfoById(step.taskId);
        var next = GetNextUnFinishedSubTaskInfo(step);
        // Only in-order tasks bind a following step here, since their steps open one after
        // another.
        if (task is not null && next is not null && task.taskType == TaskType.TaskSequenceInorder)
            _mgr.BindTaskItem(next, true);
        if (task?.IsTaskFinished == true)
            EventManager.Invoke(GameEvent.OnTaskComplete, task);
        // A station can serve several steps, so it stays active, with its point and arrow, while
        // the player has another one open there.
        if (step.taskItem is { } item && !item.HasUnFinishedSubTask(Me))
        {
            item.Deactivate();
            EventManager.Invoke(GameEvent.RemoveTaskMiniMapPoint, GetMiniMapPointId(step));
            EventManager.Invoke(GameEvent.HideTaskArrowTipPanel, item);
        }
        RefreshPanel();
    }

    public SubTaskInfo? GetNextUnFinishedSubTaskInfo(SubTaskInfo step)
    {
        foreach (var task in _mgr.GetData().Tasks.Where(t => t.taskId == step.taskId))
        {
            var index = task.subTasks.FindIndex(s => s.subTaskId == step.subTaskId);
            if (index < 0)
                continue;
            if (task.taskType == TaskType.TaskSequenceRandom)
                return task.subTasks[index].isFinished ? null : task.subTasks[index];
            // Looks one place ahead only: after step 1 of 3 it gives step 2 if that is open,
            // otherwise null, as it does after the last step.
            if (index + 1 < task.subTasks.Count && !task.subTasks[index + 1].isFinished)
                return task.subTasks[index + 1];
        }
        return null;
    }

    private void OnMainTaskComplete(TaskInfo task)
    {
        // A finished repair leaves the list; other finished tasks keep their row.
        if (task.taskType == TaskType.TaskTypeEmergent)
        {
            if (task.subTasks.FirstOrDefault()?.taskItem is { } item)
                TasksHooks.RemoveOperationItem(item);
            RemoveTask(task);
        }
        RefreshPanel();
    }

    private void RefreshTasks()
    {
        _mgr.SetTasksInfos(RoomMgr.Instance.GetPlayerTasks(Me));
        RefreshPanel();
    }

    private void ShowTasksPanel() => UIPage.ShowPage<TasksPanel>(_mgr.GetData());

    private void OnGameOver() => _mgr.ClearTasksInfos();

    private void OnCanNotDoTask(bool blocked)
    {
        _mgr.SetCanDoTask(blocked);
        RefreshPanel();
    }

    private void ShowUrgentTasksBgPanel(bool show)
    {
        if (show)
            UIPage.ShowPage<UrgentTaskToastPanel>(_mgr.GetData());
        else if (UIPage.GetPage<UrgentTaskToastPanel>() is { } page && page.isActive())
            EventManager.Invoke(GameEvent.HideUrgentToast);
    }

    // ---- repairs ----

    private void OnUrgentSubTaskComplete(SubTaskInfo step, bool complete)
    {
        if (!complete)
            return;
        if (step.taskItem is { } item && !item.HasUnFinishedSubTask(Me))
            item.Deactivate();
        // The arrow stays until the whole repair is finished, while the map point below goes with
        // each completed step.
        if (
            _mgr.GetTaskInfoById(step.taskId) is { IsTaskFinished: true }
            && step.taskItem is { } shown
        )
            EventManager.Invoke(GameEvent.HideTaskArrowTipPanel, shown);
        EventManager.Invoke(GameEvent.RemoveTaskMiniMapPoint, GetMiniMapPointId(step));
    }

    private void OnUrgentMainTaskComplete(TaskInfo task)
    {
        // Handles a repair with steps still open as well: finished steps lose their map point and
        // operation item, open ones are offered as operation items.
        foreach (var step in task.subTasks)
        {
            if (step.isFinished)
            {
                EventManager.Invoke(GameEvent.RemoveTaskMiniMapPoint, GetMiniMapPointId(step));
                if (step.taskItem is { } done)
                    TasksHooks.RemoveOperationItem(done);
                // The switch repair keeps its arrow while any step is open; the check after the
                // loop hides it once, through the first step's station.
                if (task.taskId != TasksMgr.SwitchRepairTaskId && step.taskItem is { } arrow)
                    EventManager.Invoke(GameEvent.HideTaskArrowTipPanel, arrow);
            }
            else if (step.taskItem is { } open)
                TasksHooks.AddOperationItem(open);
        }
        if (
            task.taskId == TasksMgr.SwitchRepairTaskId
            && task.IsTaskFinished
            && task.subTasks.FirstOrDefault()?.taskItem is { } board
        )
            EventManager.Invoke(GameEvent.HideTaskArrowTipPanel, board);
    }
}
