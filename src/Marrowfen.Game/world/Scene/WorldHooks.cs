namespace Marrowfen;

/// <summary>The local player's step at a task station, as the task model describes it.</summary>
public sealed record StationStep(object Step, int MiniGameType, bool TaskExists, bool Urgent);

/// <summary>
/// What the world asks of the task model about its stations; the task model fills these in when it starts.
/// Until then no station offers a step.
/// </summary>
public static class TaskStations
{
    /// <summary>The step a player may play at a station, or none.</summary>
    public static Func<BaseItem, int, StationStep?> StepAt { get; set; } =
        Seam.Unjoined<Func<BaseItem, int, StationStep?>>(nameof(TaskStations), (_, _) => null);

    /// <summary>False while a sabotage blocks every task but the urgent repairs.</summary>
    public static Func<bool> CanDoTask { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(TaskStations), () => true);

    /// <summary>Opens the mini-game of a step.</summary>
    public static Action<StationStep> ShowMiniGame { get; set; } =
        step => EventManager.Invoke(GameEvent.ShowTaskMiniGame, step.MiniGameType, step.Step);

    /// <summary>Hands the map's stations to the task model when the scene starts.</summary>
    public static Action<IReadOnlyList<BaseItem>> SetTaskItems { get; set; } =
        Seam.Unjoined<Action<IReadOnlyList<BaseItem>>>(nameof(TaskStations));

    /// <summary>Binds the players' steps to the stations.</summary>
    public static Action InitTasks { get; set; } = Seam.Unjoined<Action>(nameof(TaskStations));

    /// <summary>The room name shown when the local player walks in; the plan's own until the task tables name it.</summary>
    public static Func<int, string> RoomName { get; set; } =
        id => ShipScene.Plan.Rooms.FirstOrDefault(r => r.Room == id)?.Name ?? "";
}

/// <summary>The local player's vent state, as the vents keep it.</summary>
public static class VentState
{
    public static Func<bool> IsVenting { get; set; } = () => VentMgr.Instance.IsVenting();

    public static Action<bool> SetVentingState { get; set; } =
        venting => VentMgr.Instance.SetVentingState(venting);
}

/// <summary>Whether a meeting is on, as the meetings keep it.</summary>
public static class MeetingState
{
    public static Func<bool> IsMeeting { get; set; } =
        () => NetWorkDataManager.Instance.GetIsMeeting();

    /// <summary>Restarts the emergency button's cool-down when the map starts.</summary>
    public static Action InitMeetingBtnData { get; set; } =
        Seam.Unjoined<Action>(nameof(MeetingState));
}

/// <summary>The tutorial guide as the world sees it.</summary>
public static class GuideState
{
    public static Func<bool> IsGuiding { get; set; } =
        Seam.Unjoined<Func<bool>>(nameof(GuideState), () => false);

    public static Action InitGuideSortQueues { get; set; } =
        Seam.Unjoined<Action>(nameof(GuideState));
}

/// <summary>Sounds of the play world.</summary>
public static class WorldSounds
{
    private const string Character = "Marrowfen/Audio/Character/";
    public const string JumpIn = Character + "Character_jump_in";
    public const string JumpOut = Character + "Character_jump_out";
    public const string Record = Character + "Character_Record";
    public static readonly string[] Footsteps =
    [
        Character + "Character_foot_1",
        Character + "Character_foot_2",
        Character + "Character_foot_3",
    ];
    public const string Die = "Marrowfen/Audio/State/State_die";
    public const string Piano = "Marrowfen/Audio/Task/Task_play_piano";
}
