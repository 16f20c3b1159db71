/*
 * Exercises the task model from single records up to the texts shown in the list. Simple cases
 * build a TaskInfo by hand with Task, while the fuller ones call Crewmate to seat player 3 and
 * merge server tasks into that player's list. After that the order matters: stations are placed
 * and given to SetTaskItems, and then InitTasks binds steps to them. Events on EventManager stand
 * for the player's and the server's progress. The managers are shared singletons, so Crewmate
 * resets the room and task state before it builds anything.
 */
using Gameserver;

namespace Marrowfen.Game.Tests.Tasks;

/// <summary>The task records, their ranking, binding to stations and the list's texts and bar.</summary>
[Collection(nameof(TaskPagesCollection))]
public sealed class TaskModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets a fresh fixture
    /// and disposes of it.
    /// </summary>
    private readonly MiniGameFixture _ui = new(MiniGameWinTests.Small);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Adds one step per flag, in order, and points the task at its first unfinished one. Task(8,
    /// TaskLong, true, false) therefore has two steps and stands on the second; with no flags the
    /// task has no steps at all.
    /// </summary>
    private static TaskInfo Task(int id, TaskClassification c, params bool[] finished)
    {
        var task = new TaskInfo { taskId = id, taskClassification = c };
        foreach (var f in finished)
            task.subTasks.Add(new SubTaskInfo { taskId = id, isFinished = f });
        task.currentSubTask = task.FirstUnfinishedSubTask;
        return task;
    }

    /// <summary>
    /// The cast of 99 is a class that the other cases do not name; it checks that an unknown class
    /// yields 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(TaskClassification.TaskLong, 2)]
    [InlineData(TaskClassification.TaskShort, 1)]
    [InlineData(TaskClassification.TaskCommon, 3)]
    [InlineData(TaskClassification.TaskUrgent, 4)]
    [InlineData((TaskClassification)99, 0)]
    public void Each_class_of_task_has_its_priority(TaskClassification c, int priority) =>
        Assert.Equal(priority, Task(1, c).GetTaskClassificationPriority());

    [Fact]
    public void Random_picks_come_from_what_there_is_and_are_empty_without_it()
    {
        var task = Task(7, TaskClassification.TaskShort, false, true, false);
        // With three steps and even odds, 60 draws miss one of them with a chance of about 1 in 10
        // billion, so comparing the sets is stable. The middle step is finished and still
        // expected, which shows that finished steps are not filtered out.
        var drawn = Enumerable.Range(0, 60).Select(_ => task.GetRandomSubTask()!).ToHashSet();
        Assert.Equal(task.subTasks.ToHashSet(), drawn);
        // A task without steps has nothing to draw from and gives null.
        Assert.Null(Task(8, TaskClassification.TaskShort).GetRandomSubTask());

        var names = GameDataManager.GetAllTaskConfig()!.Select(t => t.taskName).ToHashSet();
        Assert.NotEmpty(names);
        Assert.All(
            Enumerable.Range(0, 20),
            _ => Assert.Contains(GameDataManager.GetRandomTaskDesc(), names)
        );
    }

    [Fact]
    public void The_list_ranks_repairs_then_countdowns_then_started_then_new_and_finished_last()
    {
        var finishedRepair = Task(19, TaskClassification.TaskUrgent, true);
        var repair = Task(20, TaskClassification.TaskUrgent, false);
        var shortThree = Task(3, TaskClassification.TaskShort, false);
        var shortTwelve = Task(12, TaskClassification.TaskShort, false);
        var started = Task(8, TaskClassification.TaskLong, true, false);
        var counting = Task(9, TaskClassification.TaskShort, false);
        // A countdown state needs both the step type and a parameter: this step gets 4, while
        // doneCounting below has the same type but keeps the default parameter and so counts as
        // not started.
        counting.currentSubTask!.subtaskType = SubTaskType.SubTaskTypeCountDown;
        counting.currentSubTask.subTaskParam = 4;
        var doneCounting = Task(10, TaskClassification.TaskShort, false);
        doneCounting.currentSubTask!.subtaskType = SubTaskType.SubTaskTypeCountDown;
        List<object> list =
        [
            finishedRepair,
            shortThree,
            doneCounting,
            started,
            shortTwelve,
            counting,
            repair,
        ];
        TaskInfo.SortByPriority(list);
        // Among the tasks not yet started, ids 3, 10 and 12 went in and come out as 12, 10, 3. The
        // finished repair goes last although its class has the highest priority, so being finished
        // outweighs the class.
        Assert.Equal([20, 9, 8, 12, 10, 3, 19], list.Cast<TaskInfo>().Select(t => t.taskId));
        Assert.Equal(TaskState.TaskStateFinished, finishedRepair.GetTaskState());
        Assert.Equal(TaskState.TaskStateNotStarted, doneCounting.GetTaskState());
    }

    [Fact]
    public void A_task_from_the_server_takes_its_rows_and_flags_and_its_current_step()
    {
        // The message carries only flags, without step ids. The ids 801 and 802 come from the
        // task's configuration, and the flags are matched to them by position.
        var task = GameDataManager.GenTask(Sent(8, true, false))!;
        Assert.Equal(TaskType.TaskSequenceInorder, task.taskType);
        Assert.Equal([801, 802], task.subTasks.Select(s => s.subTaskId));
        Assert.Equal([true, false], task.subTasks.Select(s => s.isFinished));
        Assert.Equal(802, task.currentSubTask!.subTaskId);
        // No task 99 is configured, so nothing is built from the message.
        Assert.Null(GameDataManager.GenTask(Sent(99, false)));
        // With all steps finished there is no unfinished one to stand on, and the current step is
        // the last.
        var done = GameDataManager.GenTask(Sent(8, true, true))!;
        Assert.Equal(802, done.currentSubTask!.subTaskId);
    }

    private static Gameserver.PlayerTask Sent(int id, params bool[] complete)
    {
        var task = new Gameserver.PlayerTask { Id = id };
        foreach (var done in complete)
            task.Tasks.Add(new Gameserver.MetaTask { Complete = done });
        return task;
    }

    /// <summary>
    /// The expected fills follow from a whole-number segment size. Ten over four crewmates gives 2,
    /// so a progress of 6 fills three segments; ten over three gives 3, so 4 fills one segment and
    /// a third of the next. A total of zero, a crew of zero or a size that rounds down to zero (3
    /// over 4) gives no segments.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 6, new[] { 1f, 1, 1, 0 })]
    [InlineData(10, 3, 4, new[] { 1f, 1 / 3f, 0 })]
    [InlineData(0, 3, 0, new float[0])]
    [InlineData(10, 0, 4, new float[0])]
    [InlineData(3, 4, 2, new float[0])]
    public void The_crew_bar_splits_the_total_into_one_segment_per_crewmate(
        int total,
        int crew,
        int current,
        float[] fills
    ) => Assert.Equal(fills, TasksPanel.SegmentFills(current, total, crew), new Close());

    /// <summary>
    /// Compares fills with a small tolerance, because a third has no exact float value.
    /// </summary>
    private sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is a
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    private static TaskItem Station(Engine.Node parent, int step, int room, int capacity = 1) =>
        TaskItem.Place(
            parent,
            new Rules.MapStation
            {
                Step = step,
                Room = room,
                Capacity = capacity,
            }
        );

    /// <summary>
    /// Seats player 3 as the local crewmate and gives them the listed tasks with every step
    /// unfinished. Each id must be in the task configuration, whose step list sets the number of
    /// flags. The returned deck is a loose node on which the tests place their stations.
    /// </summary>
    private (PlayerInfoData Me, Engine.Node Deck) Crewmate(params int[] taskIds)
    {
        RoomMgr.Instance.ResetRoomData();
        var me = new PlayerInfoData
        {
            isSelf = true,
            playerNum = 3,
            role = Role.Crewmate,
        };
        RoomMgr.Instance.PlayerJoinRoom(me);
        GameStateManager.Instance.SetPlayerNum(3);
        GameStateManager.Instance.SetSelfPlayerState(false);
        // Old task state is cleared before the merge, so InitTasks later sees only the tasks named
        // here.
        TasksMgr.Instance.ClearTasksStates();
        var world = new TasksWorld();
        world.MergeTasks(
            me,
            [
                .. taskIds.Select(id =>
                    Server(id, GameDataManager.GetTaskConfig(id)!.subTasksIds.Select(_ => false))
                ),
            ]
        );
        return (me, new Engine.Node("Deck"));
    }

    private static PlayerTask Server(int id, IEnumerable<bool> flags)
    {
        var task = new PlayerTask { Id = id };
        foreach (var f in flags)
            task.Tasks.Add(new MetaTask { Complete = f });
        return task;
    }

    [Fact]
    public void A_later_push_updates_the_listed_task_in_place_and_a_new_task_joins_the_list()
    {
        var (me, _) = Crewmate(11);
        var listed = Assert.Single(me.taskInfos.OfType<TaskInfo>());
        // A new TasksWorld merges into the same player, so the match with the listed task has to
        // come from the player's own list.
        var world = new TasksWorld();
        world.MergeTasks(me, [Server(11, [true, false]), Server(3, [false])]);
        // The object must stay the same, since other code may be holding a reference to it.
        Assert.Same(listed, me.taskInfos.OfType<TaskInfo>().First());
        Assert.Equal([true, false], listed.subTasks.Select(s => s.isFinished));
        Assert.Equal([11, 3], me.taskInfos.OfType<TaskInfo>().Select(t => t.taskId));
        world.MergeTasks(me, [Server(11, [true, true]), Server(3, [false])]);
        // Counts the whole list, not just the TaskInfo entries, to show that a repeated push adds
        // no duplicates.
        Assert.Equal(2, me.taskInfos.Count);
        Assert.All(listed.subTasks, s => Assert.True(s.isFinished));
    }

    [Fact]
    public void An_in_order_task_moves_its_arrow_and_point_to_the_next_station_only_after_the_server_replies()
    {
        var (_, deck) = Crewmate(11);
        var first = Station(deck, 1101, 10);
        var second = Station(deck, 1102, 9);
        TasksMgr.Instance.SetTaskItems([first, second]);
        var arrows = new List<TaskItem>();
        var points = new List<int>();
        // The delegates are kept in variables so that the finally block removes the very ones that
        // were added.
        Action<TaskItem> arrow = arrows.Add;
        Action<int, System.Numerics.Vector3, bool> point = (id, _, _) => points.Add(id);
        EventManager.AddListener(GameEvent.ShowTaskArrowTipPanel, arrow);
        EventManager.AddListener(GameEvent.AddTaskMiniMapPoint, point);
        try
        {
            TasksMgr.Instance.InitTasks();
            Assert.Equal([first], arrows);
            Assert.True(first.interactive);
            Assert.False(second.interactive);
            var step = TasksMgr.Instance.GetTaskInfoById(11)!.subTasks[0];
            // Finishing the mini-game locally must not move the arrow; the next event, which
            // carries the task and step ids, is the server's reply that does.
            EventManager.Invoke(GameEvent.OnTaskMiniGameComplete, step, true);
            Assert.Equal([first], arrows);
            EventManager.Invoke(GameEvent.OnServerTaskComplete, (11, 1101), true);
            Assert.Equal([first, second], arrows);
            // The point id is a sum of task, step and room: 110000 + 110200 + 9 = 220209.
            Assert.Equal(11 * 10000 + 1102 * 100 + 9, points[^1]);
            Assert.False(first.interactive);
            Assert.True(second.interactive);
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.ShowTaskArrowTipPanel, arrow);
            EventManager.RemoveListener(GameEvent.AddTaskMiniMapPoint, point);
            RoomMgr.Instance.ResetRoomData();
        }
    }

    [Fact]
    public void Stations_take_steps_by_id_and_capacity_per_player_and_the_air_conditioner_binds_its_room_early()
    {
        var (_, deck) = Crewmate(12, 13);
        // Each station serves one step of the air conditioner task, and the three light stations
        // serve one wiring step each.
        var thermostat = Station(deck, 1201, 5);
        var cabinAir = Station(deck, 1202, 7);
        var lights = Enumerable.Range(1, 3).Select(n => Station(deck, 1300 + n, n)).ToArray();
        TasksMgr.Instance.SetTaskItems([thermostat, cabinAir, .. lights]);
        TasksMgr.Instance.InitTasks();
        var airCon = TasksMgr.Instance.GetTaskInfoById(12)!;
        // The second step is already bound and knows room 7 while the first is still open, yet its
        // station cannot be used until its turn comes.
        Assert.Same(cabinAir, airCon.subTasks[1].taskItem);
        Assert.Equal(7, airCon.subTasks[1].roomId);
        Assert.False(cabinAir.interactive);
        // Capacity is counted per player: the single place at this station is taken for player 3
        // and still free for player 5.
        Assert.True(cabinAir.IsTaskItemFull(3));
        Assert.False(cabinAir.IsTaskItemFull(5));
        var wiring = TasksMgr.Instance.GetTaskInfoById(13)!;
        Assert.All(wiring.subTasks, s => Assert.NotNull(s.taskItem));
        Assert.True(TasksMgr.Instance.isTasksInited);
    }

    [Fact]
    public void A_crewmates_row_names_the_room_and_the_step_with_its_progress_and_an_imposter_sees_no_progress()
    {
        var (me, deck) = Crewmate(13);
        // All three stations are in room 2, so the row's room is the same whichever step is
        // current.
        TasksMgr.Instance.SetTaskItems([
            .. Enumerable.Range(1, 3).Select(n => Station(deck, 1300 + n, 2)),
        ]);
        TasksMgr.Instance.InitTasks();
        TasksMgr.Instance.GetTaskInfoById(13)!.subTasks[0].isFinished = true;
        var task = TasksMgr.Instance.GetTaskInfoById(13)!;
        var row = TasksMgr.Instance.GetCurrentTaskInfo(13);
        var room = GameDataManager.GetRoomName(2);
        // Unfinished: the colon sits tight against the step; finished: a colon and a space.
        Assert.StartsWith(room + ":", row);
        Assert.DoesNotContain(room + ": ", row);
        // One of the three steps was marked finished above, hence 1/3.
        Assert.EndsWith(" (1/3)", row);
        // Changing the role on the same player is enough, because the row text is worked out again
        // at each call.
        me.role = Role.Imposter;
        Assert.DoesNotContain("(1/3)", TasksMgr.Instance.GetCurrentTaskInfo(13));
        foreach (var step in task.subTasks)
            step.isFinished = true;
        // The flags are set directly on the records here, so the current step has to be moved by
        // hand as well.
        task.currentSubTask = task.subTasks[^1];
        Assert.StartsWith(room + ": ", TasksMgr.Instance.GetCurrentTaskInfo(13));
        RoomMgr.Instance.ResetRoomData();
    }

    [Fact]
    public void A_station_offers_its_first_unfinished_step_and_using_it_opens_that_steps_game()
    {
        var (_, deck) = Crewmate(13);
        var station = Station(deck, 1301, 2, capacity: 3);
        TasksMgr.Instance.SetTaskItems([station]);
        TasksMgr.Instance.InitTasks();
        var offered = TasksModule.StepAt(station, 3)!;
        Assert.Equal((int)TaskMiniGameType.LinkWire, offered.MiniGameType);
        // Player 5 has no task bound to this station, so nothing is offered.
        Assert.Null(TasksModule.StepAt(station, 5));
        TasksModule.ShowMiniGame(offered);
        Assert.Equal(13, MiniGameMgr.Instance.GetCurTaskId());
        // The mini-game must hold the model's own step object, not a copy of it.
        Assert.Same(offered.Step, MiniGameMgr.Instance.GetMiniGameData()!.subTaskInfo);
        RoomMgr.Instance.ResetRoomData();
    }

    [Fact]
    public void A_repair_row_counts_down_from_the_repair_limit_as_soon_as_the_sabotage_starts()
    {
        PlayWorld.Install();
        Crewmate(13);
        // The limit is in milliseconds. The sabotage below began 1,500 ms ago, so 45,000 - 1,500 =
        // 43,500 ms remain and the row shows 43 whole seconds.
        RoomMgr.Instance.UpdateRoomPropValue(RoomPropType.FixMachineLimitTime, 45_000);
        const long now = 1_767_425_600_000;
        var clock = TimeUtil.Now;
        // A frozen clock and a zero server offset keep the remaining time exact, however long the
        // test takes to run.
        TimeUtil.Now = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(
            DateTimeOffset.FromUnixTimeMilliseconds(now)
        );
        global::Game.NetWork.NetworkManager.serverTimeDelta = 0;
        try
        {
            FacilitiesManager.Instance.UpdateSabotagedFacilities(
                new SabotagedFacility
                {
                    Id = 1,
                    Task = new PlayerTask { Id = 19 },
                    SabotageTimestamp = now - 1_500,
                    Ongoing = true,
                }
            );
            var repair = TasksMgr.Instance.GetTaskInfoById(19)!;
            // No frame is run between the update and this check, so the text must be right at
            // once.
            Assert.Contains("43", TaskInfoItem.RowText(repair));
            Assert.Equal(
                repair.subTasks.Select(s => s.subTaskId),
                TasksHooks.CurrentRepairStepIds()
            );
        }
        finally
        {
            TimeUtil.Now = clock;
            // Replaces the running sabotage with an empty record, whose Ongoing flag is false by
            // default.
            FacilitiesManager.Instance.UpdateSabotagedFacilities(new SabotagedFacility());
            RoomMgr.Instance.ResetRoomData();
        }
    }
}
