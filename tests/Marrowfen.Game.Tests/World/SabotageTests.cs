/*
 * Checks how FacilitiesManager reacts to a sabotage record from the server. The constructor
 * listens to the events involved and replaces the urgent-task hooks, so that events and hook calls
 * land in one list, _heard, in the order they happen. A test pushes a record through
 * UpdateSabotagedFacilities and compares that whole list, which makes order and repetition part of
 * the check. The manager, the events and the hooks are shared between tests, so each change is
 * paired with a step in _undo that Dispose runs.
 */
using Game.NetWork;
using Gameserver;
using Marrowfen.Rules;
using Microsoft.Extensions.Time.Testing;

namespace Marrowfen.Game.Tests.World;

/// <summary>What each pushed sabotage record sets off: effect events, the urgent repair task, the countdown.</summary>
public sealed class SabotageTests : IDisposable
{
    private const int RepairTask = 19;
    /// <summary>
    /// One line per event or hook call. Events nobody listens to here would not show up.
    /// </summary>
    private readonly List<string> _heard = [];
    private readonly List<Action> _undo = [];
    private readonly FacilitiesManager _facilities = FacilitiesManager.Instance;

    public SabotageTests()
    {
        Hear<bool>(GameEvent.OnShowUrgentBg, "urgent background");
        Hear<bool>(GameEvent.OnVisionChangeSmall, "small vision");
        Hear<bool>(GameEvent.OnCanNotDoTask, "tasks allowed");
        Hear<bool>(GameEvent.OnUrgentStateChanged, "sabotage running");
        Hear(GameEvent.CloseMiniGame, "close mini-game");
        Hear(GameEvent.RefreshTask, "refresh tasks");
        // The hooks are static, so their current values are kept before being replaced.
        // FindRepairTask is saved too, although only some tests replace it.
        var (find, clear, update, done) = (
            FacilitiesManager.FindRepairTask,
            FacilitiesManager.ClearUrgentTask,
            FacilitiesManager.UpdateUrgentTask,
            FacilitiesManager.UrgentTaskDone
        );
        _undo.Add(() =>
        {
            FacilitiesManager.FindRepairTask = find;
            FacilitiesManager.ClearUrgentTask = clear;
            FacilitiesManager.UpdateUrgentTask = update;
            FacilitiesManager.UrgentTaskDone = done;
            NetworkManager.serverTimeDelta = 0;
            RoomMgr.Instance.ResetRoomData();
            // Clears the record as well, since the manager is a single shared instance and would
            // carry a running sabotage into the next test.
            _facilities.sabotagedFacility = null;
        });
        FacilitiesManager.ClearUrgentTask = () => _heard.Add("urgent task cleared");
        FacilitiesManager.UpdateUrgentTask = t => _heard.Add($"urgent task {t?.Id} added");
        FacilitiesManager.UrgentTaskDone = t => _heard.Add($"urgent task {t?.Id} done");
    }

    public void Dispose()
    {
        foreach (var undo in _undo)
            undo();
    }

    /// <summary>
    /// The delegate is held in a local so that the undo step removes the same one that was added. A
    /// line looks like "small vision: True".
    /// </summary>
    private void Hear<T>(string name, string what)
    {
        Action<T> listener = value => _heard.Add($"{what}: {value}");
        EventManager.AddListener(name, listener);
        _undo.Add(() => EventManager.RemoveListener(name, listener));
    }

    /// <summary>
    /// The form for events without a value; the line in the log is then just the name.
    /// </summary>
    private void Hear(string name, string what)
    {
        Action listener = () => _heard.Add(what);
        EventManager.AddListener(name, listener);
        _undo.Add(() => EventManager.RemoveListener(name, listener));
    }

    /// <summary>
    /// A record for facility 2 with repair task 19. Only whether it is running and when it started
    /// vary between tests.
    /// </summary>
    private static SabotagedFacility Record(bool ongoing, long startedAt = 0) =>
        new()
        {
            Id = 2,
            Task = new PlayerTask { Id = RepairTask },
            SabotageTimestamp = startedAt,
            RepairTimestamp = 1_000,
            Ongoing = ongoing,
        };

    /// <summary>
    /// Each row pairs an effect with the calls it must cause, in order. The clearing of the old
    /// urgent task comes first and the adding of the new one last, with the effect's own events
    /// between them.
    /// </summary>
    public static TheoryData<FacilityEffect?, string[]> Running =>
        new()
        {
            {
                FacilityEffect.FACILITY_LIMIT_TIME,
                ["urgent task cleared", "urgent background: True", "urgent task 19 added"]
            },
            {
                FacilityEffect.FACILITY_VISION_SMALL,
                ["urgent task cleared", "small vision: True", "urgent task 19 added"]
            },
            {
                FacilityEffect.FACILITY_CANNOT_DO_TASK,
                [
                    "urgent task cleared",
                    "tasks allowed: False",
                    "close mini-game",
                    "urgent task 19 added",
                ]
            },
            // No effect, or a repair task the tables do not know: the urgent task still comes.
            { FacilityEffect.FACILITY_NONE, ["urgent task cleared", "urgent task 19 added"] },
            { null, ["urgent task cleared", "urgent task 19 added"] },
        };

    [Theory]
    [MemberData(nameof(Running))]
    public void A_running_sabotage_sets_off_its_effect_and_the_urgent_repair_task(
        FacilityEffect? effect,
        string[] expected
    )
    {
        // A null effect makes the lookup fail, as for a task the tables do not know. The manager
        // must then report FACILITY_NONE and still add the task.
        FacilitiesManager.FindRepairTask = id =>
            id == RepairTask && effect is { } e ? ((object)"repair", e) : null;

        // The same time as the record's RepairTimestamp, so the running record brings no newer
        // repair with it.
        _facilities.SetLastRepairTime(1_000);
        _facilities.UpdateSabotagedFacilities(Record(ongoing: true));

        Assert.Equal([.. expected, "sabotage running: True"], _heard);
        Assert.True(_facilities.IsSabotageOngoing());
        Assert.Equal(effect ?? FacilityEffect.FACILITY_NONE, _facilities.GetFacilityEffect());
        Assert.Equal(2, _facilities.GetSabotagedFacility()!.id);
    }

    [Fact]
    public void Every_push_of_a_repaired_sabotage_resets_the_effects_and_finishes_the_repair()
    {
        // The tables do name an effect here, yet the manager must report FACILITY_NONE afterwards
        // because the record is no longer running.
        FacilitiesManager.FindRepairTask = _ => ("repair", FacilityEffect.FACILITY_VISION_SMALL);
        string[] reset =
        [
            "tasks allowed: True",
            "small vision: False",
            "urgent background: False",
            "urgent task 19 done",
            "urgent task cleared",
            "refresh tasks",
            "sabotage running: False",
        ];

        // Even with no sabotage before it, and again on the next push.
        _facilities.UpdateSabotagedFacilities(Record(ongoing: false));
        _facilities.UpdateSabotagedFacilities(Record(ongoing: false));

        // The full list twice over shows that the second, identical record is not skipped as old
        // news.
        Assert.Equal([.. reset, .. reset], _heard);
        Assert.False(_facilities.IsSabotageOngoing());
        Assert.Equal(FacilityEffect.FACILITY_NONE, _facilities.GetFacilityEffect());
    }

    /// <summary>
    /// With a limit of 30,000 ms, a start 25,400 ms ago leaves 4,600 ms, shown as 4. A start 29,999
    /// ms ago leaves 1 ms, shown as 0, and one 31,000 ms ago would give -1 second but is held at 0.
    /// </summary>
    [Theory]
    [InlineData(25_400, 4)]
    [InlineData(29_999, 0)]
    [InlineData(31_000, 0)]
    public void The_repair_countdown_shows_whole_seconds_and_never_goes_below_zero(
        long startedAgo,
        long secondsLeft
    )
    {
        RoomMgr.Instance.ResetRoomData();
        RoomMgr.Instance.UpdateRoomPropValue(RoomPropType.FixMachineLimitTime, 30_000);
        const long now = 1_767_425_600_000;
        var clock = TimeUtil.Now;
        _undo.Add(() => TimeUtil.Now = clock);
        // The fake clock stands still, so no time passes between the push and the reading. With
        // serverTimeDelta at 0, server time equals this clock.
        TimeUtil.Now = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(now));
        NetworkManager.serverTimeDelta = 0;
        _facilities.UpdateSabotagedFacilities(Record(ongoing: true, startedAt: now - startedAgo));

        Assert.Equal(secondsLeft, _facilities.GetUrgentTaskGameOverTime());
    }

    [Fact]
    public void Without_a_record_the_countdown_is_zero()
    {
        // Set explicitly because the shared manager may hold a record from earlier. A missing
        // record must give 0 rather than an exception.
        _facilities.sabotagedFacility = null;
        Assert.Equal(0, _facilities.GetUrgentTaskGameOverTime());
    }
}
