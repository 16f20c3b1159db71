using Brimlet.UI;

namespace Marrowfen;

public static class TasksGallery
{
    /// <summary>A crewmate's list part-way through a match: a repair at the top, one task started, one done.</summary>
    [Gallery("TasksPanel")]
    public static void MidMatch(GalleryStage stage) => Show(stage, Role.Crewmate);

    /// <summary>The same list as the imposter sees it: the imposter's title over the fake tasks.</summary>
    [Gallery("TasksPanel_Imposter")]
    public static void Imposter(GalleryStage stage) => Show(stage, Role.Imposter);

    /// <summary>A room that deals ten tasks and seats one imposter: the rows scroll, nine segments fit the bar.</summary>
    [Gallery("TasksPanel_Long")]
    public static void Long(GalleryStage stage) => Show(stage, Role.Crewmate, LongList, seats: 9);

    /// <summary>The longest rows a room can deal, each in the room with the longest name: they take two lines.</summary>
    [Gallery("TasksPanel_LongRows")]
    public static void LongRows(GalleryStage stage) => Show(stage, Role.Crewmate, LongRowList);

    internal static readonly (int Id, int Room, int Done)[] LongRowList =
    [
        (21, 12, 0),
        (9, 12, 0),
        (11, 1, 0),
        (6, 1, 0),
        (7, 9, 0),
        (13, 12, 3),
    ];

    private static readonly (int Id, int Room, int Done)[] ShortList =
    [
        (20, 9, 1),
        (13, 2, 1),
        (8, 3, 0),
        (5, 11, 1),
        (1, 12, 0),
    ];

    internal static readonly (int Id, int Room, int Done)[] LongList =
    [
        .. ShortList,
        (2, 4, 0),
        (3, 5, 1),
        (4, 6, 0),
        (6, 7, 0),
        (7, 8, 0),
    ];

    private static void Show(
        GalleryStage stage,
        Role ownRole,
        (int Id, int Room, int Done)[]? tasks = null,
        int seats = 4
    )
    {
        UIPage.ClearAllPage();
        MiniGamePages.Register(stage.Host.Templates);
        SetUp(ownRole, tasks ?? ShortList, seats);
        UIPage.AttachOverride = stage.Root;
        try
        {
            UIPage.ShowPage<TasksPanel>(TasksMgr.Instance.GetData());
        }
        finally
        {
            UIPage.AttachOverride = null;
        }
        stage.SettleSeconds = 0.8f;
    }

    /// <summary>Own tasks, the crew's progress and a roster of that many seats, seat 1 in the given role.</summary>
    internal static void SetUp(Role ownRole, (int Id, int Room, int Done)[] tasks, int seats)
    {
        TasksMgr.Instance.ClearTasksStates();
        var list = TasksMgr.Instance.GetData().taskInfos;
        foreach (var (id, room, done) in tasks)
        {
            var task = GameDataManager.GetTaskById(id)[0];
            for (var i = 0; i < task.subTasks.Count; i++)
            {
                task.subTasks[i].roomId = room;
                task.subTasks[i].isFinished = i < done;
            }
            task.currentSubTask = task.FirstUnfinishedSubTask ?? task.subTasks[^1];
            list.Add(task);
        }
        GameStateManager.Instance.SetTaskProgress(7, 5 * seats);
        RoomMgr.Instance.ResetRoomData();
        GameStateManager.Instance.SetPlayerNum(1);
        for (var seat = 1; seat <= seats; seat++)
            RoomMgr.Instance.PlayerJoinRoom(
                new PlayerInfoData
                {
                    playerNum = seat,
                    role = seat == 1 ? ownRole : Role.Crewmate,
                    playerState = Gameserver.PlayerState.Alive,
                }
            );
    }

    [Gallery("UrgentTaskToastPanel")]
    public static void Alarm(GalleryStage stage)
    {
        UIPage.ClearAllPage();
        MiniGamePages.Register(stage.Host.Templates);
        TaskSound.Player = (_, _, _) => { };
        UIPage.AttachOverride = stage.Root;
        try
        {
            UIPage.ShowPage<UrgentTaskToastPanel>(TasksMgr.Instance.GetData());
        }
        finally
        {
            UIPage.AttachOverride = null;
        }
    }
}
