using System.Numerics;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>
/// A station of the map at which task steps are played. It serves one configured step id in one room and holds,
/// per player, the steps bound to it.
/// </summary>
public class TaskItem : BaseItem
{
    public int subTaskId;
    public int roomId;
    public int capacity = 1;
    public int taskId;
    public bool isUrgency;

    public Dictionary<int, List<SubTaskInfo>> subTaskInfoList = [];

    protected override void OnCreated()
    {
        type = OprationType.Task;
        base.OnCreated();
        isUrgency = false;
    }

    public void SetTaskId(int id) => taskId = id;

    public int TaskId => taskId;

    public void AddSubTaskInfo(int playerNum, SubTaskInfo step)
    {
        if (!subTaskInfoList.TryGetValue(playerNum, out var list))
            subTaskInfoList[playerNum] = list = [];
        list.Add(step);
    }

    public void ClearSubTasks(int playerNum)
    {
        if (subTaskInfoList.TryGetValue(playerNum, out var list))
            list.Clear();
    }

    public bool IsTaskItemFull(int playerNum) =>
        subTaskInfoList.TryGetValue(playerNum, out var list) && list.Count >= capacity;

    public SubTaskInfo? GetSubTaskInfo(int playerNum) =>
        subTaskInfoList.TryGetValue(playerNum, out var list) ? list.Find(s => !s.isFinished) : null;

    public bool HasUnFinishedSubTask(int playerNum) => GetSubTaskInfo(playerNum) is not null;

    public void OnActive(bool active)
    {
        interactive = active;
        if (active)
            return;
        HideOutline();
        HideBlendColor();
    }

    /// <summary>Not usable, outline and blend colour off.</summary>
    public void Deactivate() => OnActive(false);

    /// <summary>A station node under <paramref name="parent"/> for one station of the map plan.</summary>
    public static TaskItem Place(Node parent, Rules.MapStation station) =>
        Bind(
            new Node($"taskItem_{station.Step}", parent)
            {
                LocalPosition = new Vector3(station.X, 0, station.Z),
            },
            station
        );

    /// <summary>Makes a node (a deck's station device, with its trigger box) the station of the plan's entry.</summary>
    public static TaskItem Bind(Node node, Rules.MapStation station)
    {
        var item = node.Add<TaskItem>();
        item.subTaskId = station.Step;
        item.roomId = station.Room;
        item.capacity = Math.Max(1, station.Capacity);
        return item;
    }
}
