using Game.NetWork;
using Gameserver;
using Marrowfen.Rules;

namespace Marrowfen;

/// <summary>The client's copy of a sabotage: facility, repair task, timestamps in server ms, running flag.</summary>
public sealed class SabotagedFacilityInfo
{
    public int id;

    /// <summary>The repair task's configuration row (the task side's record), none when unknown.</summary>
    public object? taskInfo;

    public FacilityEffect effect;
    public long sabotageTimeStamp;
    public long repaireTimeStamp;
    public bool ongoing;
}

/// <summary>
/// Keeps the sabotage the server reports, turns it into the effect events and the urgent repair task, and
/// answers the sabotage questions of the doors, maps, labels and meeting button.
/// </summary>
public sealed class FacilitiesManager : Singleton<FacilitiesManager>, IMatchWorld
{
    /// <summary>The repair task side: looks up a task row and keeps the urgent task.</summary>
    public static Func<int, (object Task, FacilityEffect Effect)?> FindRepairTask { get; set; } =
        Seam.Unjoined<Func<int, (object Task, FacilityEffect Effect)?>>(
            nameof(FacilitiesManager),
            _ => null
        );

    public static Action ClearUrgentTask { get; set; } =
        Seam.Unjoined<Action>(nameof(FacilitiesManager));
    public static Action<PlayerTask?> UpdateUrgentTask { get; set; } =
        Seam.Unjoined<Action<PlayerTask?>>(nameof(FacilitiesManager));
    public static Action<PlayerTask?> UrgentTaskDone { get; set; } =
        Seam.Unjoined<Action<PlayerTask?>>(nameof(FacilitiesManager));

    public SabotagedFacilityInfo? sabotagedFacility;

    private FacilitiesManager() { }

    public void SetLastRepairTime(long repairTimestamp) =>
        sabotagedFacility = new SabotagedFacilityInfo { repaireTimeStamp = repairTimestamp };

    public void UpdateSabotagedFacilities(Gameserver.SabotagedFacility sabotage)
    {
        var repair = sabotage.Task is { } task ? FindRepairTask(task.Id) : null;
        sabotagedFacility = new SabotagedFacilityInfo
        {
            id = sabotage.Id,
            taskInfo = repair?.Task,
            effect = repair?.Effect ?? FacilityEffect.FACILITY_NONE,
            sabotageTimeStamp = sabotage.SabotageTimestamp,
            repaireTimeStamp = sabotage.RepairTimestamp,
            ongoing = sabotage.Ongoing,
        };
        if (sabotage.Ongoing)
        {
            ClearUrgentTask();
            if (repair is not null)
                RaiseEffect(repair.Value.Effect);
            UpdateUrgentTask(sabotage.Task);
        }
        else
        {
            EventManager.Invoke(GameEvent.OnCanNotDoTask, true);
            EventManager.Invoke(GameEvent.OnVisionChangeSmall, false);
            EventManager.Invoke(GameEvent.OnShowUrgentBg, false);
            UrgentTaskDone(sabotage.Task);
            ClearUrgentTask();
            EventManager.Invoke(GameEvent.RefreshTask);
        }
        EventManager.Invoke(GameEvent.OnUrgentStateChanged, sabotage.Ongoing);
    }

    private static void RaiseEffect(FacilityEffect effect)
    {
        switch (effect)
        {
            case FacilityEffect.FACILITY_LIMIT_TIME:
                Logger.LogInfo("Facilities", "设施:限时死亡");
                EventManager.Invoke(GameEvent.OnShowUrgentBg, true);
                break;
            case FacilityEffect.FACILITY_VISION_SMALL:
                Logger.LogInfo("Facilities", "视野变小");
                EventManager.Invoke(GameEvent.OnVisionChangeSmall, true);
                break;
            case FacilityEffect.FACILITY_CANNOT_DO_TASK:
                Logger.LogInfo("Facilities", "设施:不能做任务");
                EventManager.Invoke(GameEvent.OnCanNotDoTask, false);
                EventManager.Invoke(GameEvent.CloseMiniGame);
                break;
        }
    }

    public bool IsSabotageOngoing() => sabotagedFacility is { ongoing: true };

    public FacilityEffect GetFacilityEffect() =>
        sabotagedFacility is { ongoing: true } s ? s.effect : FacilityEffect.FACILITY_NONE;

    /// <summary>Whole seconds left to repair a timed sabotage, never negative; 0 without a record.</summary>
    public long GetUrgentTaskGameOverTime()
    {
        if (sabotagedFacility is not { } s)
            return 0;
        var limit = (long)(
            RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.FixMachineLimitTime)?.propValue ?? 0
        );
        var left = Math.Floor(
            (limit + s.sabotageTimeStamp - NetworkManager.GetServerTimeStamp()) / 1000.0
        );
        return Math.Max((long)left, 0);
    }

    public SabotagedFacilityInfo? GetSabotagedFacility() => sabotagedFacility;
}
