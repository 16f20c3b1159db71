using Marrowfen.Engine;
using Marrowfen.Rules;

namespace Marrowfen;

/// <summary>Connects the task model to the play world's stations, its usable set and the match world.</summary>
public static class TasksModule
{
    public const string StationRoot = "taskItemRoot";

    /// <summary>Run once at start-up.</summary>
    public static void Install()
    {
        TasksWorld.Install();
        TaskStations.StepAt = StepAt;
        TaskStations.CanDoTask = () => TasksMgr.Instance.CanDoTask();
        TaskStations.ShowMiniGame = ShowMiniGame;
        TaskStations.SetTaskItems = items => TasksMgr.Instance.SetTaskItems(Stations(items));
        TaskStations.InitTasks = () => TasksMgr.Instance.InitTasks();
        TaskStations.RoomName = GameDataManager.GetRoomName;
        TasksHooks.AddOperationItem = item => ViewMgr.Instance.AddOperationItem(item);
        TasksHooks.RemoveOperationItem = item => ViewMgr.Instance.RemoveOperationItem(item);
    }

    /// <summary>Opens the game of the step a station offers, with the argument types the framework listens for.</summary>
    public static void ShowMiniGame(StationStep step)
    {
        if (step.Step is SubTaskInfo info)
            EventManager.Invoke(
                GameEvent.ShowTaskMiniGame,
                (TaskMiniGameType)step.MiniGameType,
                info
            );
    }

    /// <summary>The step a player may play at a station: its first unfinished bound step.</summary>
    public static StationStep? StepAt(BaseItem item, int playerNum)
    {
        if (item is not TaskItem station || station.GetSubTaskInfo(playerNum) is not { } step)
            return null;
        var task = TasksMgr.Instance.GetTaskInfoById(step.taskId);
        return new StationStep(step, step.minigameId, task is not null, task?.IsUrgent ?? false);
    }

    /// <summary>
    /// The scene's stations; a deck built without them gets one per station of the map plan, under the
    /// station root, where the deck's device models stand.
    /// </summary>
    private static TaskItem[] Stations(IReadOnlyList<BaseItem> items)
    {
        var stations = items.OfType<TaskItem>().ToArray();
        if (
            stations.Length > 0
            || EngineHost.CurrentOrNull?.Scenes.FindNode(StationRoot) is not { } root
        )
            return stations;
        return [.. ShipScene.Plan.Stations.Select(s => TaskItem.Place(root, s))];
    }
}
