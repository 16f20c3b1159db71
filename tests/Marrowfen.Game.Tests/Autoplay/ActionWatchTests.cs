/*
 * Checks that ActionWatch counts the automatic player's actions from changes in the game's state
 * and from its events. A test sets the state of a manager such as VentMgr, or invokes an event,
 * and then reads Counts; state is noticed only when Frame is called, by comparison with what was
 * seen before. The managers are singletons, so Reset clears them around each test. The last test
 * covers ActionCounts alone: how totals are added and what is still missing.
 */
using Game.NetWork;
using Marrowfen.Dev.Autoplay;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.Autoplay;

/// <summary>
/// The tests write to singletons that the whole process shares, so they must not run beside other
/// collections.
/// </summary>
[CollectionDefinition(nameof(ActionWatchTests), DisableParallelization = true)]
public sealed class ActionWatchCollection;

/// <summary>
/// The automatic player's counts follow the game's own state, as the server's answers set it; a tap that
/// the game never answered counts nothing.
/// </summary>
[Collection(nameof(ActionWatchTests))]
public sealed class ActionWatchTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless, new EngineOptions { Seed = 1 });
    private readonly ActionWatch _watch;

    public ActionWatchTests()
    {
        // The state is cleared before the watch is built, so nothing left by an earlier test looks
        // like an action.
        Reset();
        _watch = new ActionWatch(_host);
    }

    public void Dispose()
    {
        // The watch goes first, so that it is no longer following when the state is reset and the
        // host disposed.
        _watch.Dispose();
        Reset();
        _host.Dispose();
    }

    private static void Reset()
    {
        VentMgr.Instance.OnGameSceneUnloaded();
        DiscussMgr.Instance.ResetDiscussStateData();
        FacilitiesManager.Instance.sabotagedFacility = null;
    }

    [Fact]
    public void Vents_count_the_way_in_each_move_on_and_the_way_out_as_the_vent_state_goes()
    {
        var vents = VentMgr.Instance;
        _watch.Frame();
        Assert.Equal(0, _watch.Counts.VentIn);

        (vents._curVentId, _) = (6, 0);
        // Vent 6 is already set when venting turns on, so it counts as the way in and not as a
        // move. The second frame sees no change and adds nothing; 6 to 8 and 8 to 5 are the two
        // moves.
        vents.SetVentingState(true);
        _watch.Frame();
        _watch.Frame();
        vents.SetVentId(8);
        _watch.Frame();
        vents.SetVentId(5);
        _watch.Frame();
        vents.SetVentingState(false);
        _watch.Frame();

        Assert.Equal(
            (1, 2, 1),
            (_watch.Counts.VentIn, _watch.Counts.VentHop, _watch.Counts.VentOut)
        );
    }

    [Fact]
    public void A_sabotage_counts_only_when_the_server_shows_the_facility_asked_for_begun()
    {
        var now = NetworkManager.GetServerTimeStamp();
        // Asking only notes which facility to expect. The count waits until that facility shows as
        // ongoing, and a further frame with the same sabotage does not count it twice.
        _watch.AskedSabotage(2);
        _watch.Frame();
        Assert.Equal(0, _watch.Counts.Sabotage);

        // Another facility begun meanwhile (a robot's) is not the player's.
        Push(id: 3, now);
        _watch.Frame();
        Assert.Equal(0, _watch.Counts.Sabotage);

        Push(id: 2, now);
        _watch.Frame();
        _watch.Frame();
        Assert.Equal(1, _watch.Counts.Sabotage);
    }

    private static void Push(int id, long at) =>
        FacilitiesManager.Instance.sabotagedFacility = new SabotagedFacilityInfo
        {
            id = id,
            ongoing = true,
            sabotageTimeStamp = at,
        };

    [Fact]
    public void A_vote_counts_once_the_server_accepted_it_for_a_player_or_for_nobody()
    {
        var discuss = DiscussMgr.Instance;
        _watch.Frame();
        discuss.SetMyIsVoted(true);
        discuss.SetMyVotePlayerNum(4);
        _watch.Frame();
        _watch.Frame();
        // The reset between the votes makes the second one new to the watch. The number 4 counts
        // as a vote, and -1, meaning nobody, as a skip.
        discuss.ResetDiscussStateData();
        _watch.Frame();
        discuss.SetMyIsVoted(true);
        discuss.SetMyVotePlayerNum(-1);
        _watch.Frame();

        Assert.Equal((1, 1), (_watch.Counts.Vote, _watch.Counts.Skip));
    }

    [Fact]
    public void A_step_the_server_confirmed_counts_its_game_and_a_repair_only_while_the_sabotage_was_on()
    {
        Push(id: 1, NetworkManager.GetServerTimeStamp());
        // The game is won first and the server's answer follows. With the sabotage still on, this
        // step counts as both a minigame and a repair.
        Won(19, 1901);
        EventManager.Invoke(GameEvent.OnServerTaskComplete, (19, 1901), true);
        EventManager.Invoke(GameEvent.OnServerTaskComplete, (1, 101), true);
        // The same step confirmed twice is listed once, and the refused step after it is not
        // listed at all.
        EventManager.Invoke(GameEvent.OnServerTaskComplete, (1, 101), true);
        EventManager.Invoke(GameEvent.OnServerTaskComplete, (20, 2001), false);
        // A late step of a repair that someone else finished meanwhile: the server says yes, for nothing.
        FacilitiesManager.Instance.sabotagedFacility = null;
        // The sabotage is over by now, so the step adds its minigame but leaves the repairs at 1.
        Won(19, 1902);
        EventManager.Invoke(GameEvent.OnServerTaskComplete, (19, 1902), true);

        Assert.Equal(1, _watch.Counts.Repair);
        Assert.Equal(["BookrackOutFire", "Addition", "TrashBoxOutFire"], _watch.Counts.Minigames);
    }

    private static void Won(int task, int step) =>
        EventManager.Invoke(
            GameEvent.OnTaskMiniGameComplete,
            new SubTaskInfo { taskId = task, subTaskId = step },
            true
        );

    [Fact]
    public void Everything_counted_and_every_game_won_leaves_nothing_missing()
    {
        var total = new ActionCounts();
        Assert.Contains("vent_hop", total.Missing());
        Assert.Contains("minigame Cooking", total.Missing());

        var all = new ActionCounts
        {
            VentIn = 1,
            VentHop = 1,
            VentOut = 1,
            Photo = 1,
            Album = 1,
            Console = 1,
            Thermal = 1,
            Door = 1,
            Sabotage = 1,
            Repair = 1,
            Emergency = 1,
            Report = 1,
            Kill = 1,
            Vote = 1,
            Skip = 1,
        };
        // Each minigame is needed as well as each action, so a new TaskMiniGameType is covered
        // here without a change.
        foreach (var type in Enum.GetValues<TaskMiniGameType>())
            all.Won(type);
        total.Add(all);
        // Ejected was left out of the counts above, so it alone is missing until the next Add
        // supplies it.
        Assert.Equal(["ejected"], total.Missing());
        total.Add(new ActionCounts { Ejected = 1 });
        Assert.Empty(total.Missing());
    }
}
