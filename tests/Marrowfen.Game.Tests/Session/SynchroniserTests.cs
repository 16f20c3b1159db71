/*
 * Feeds hand-built game states into the client's data manager, without a server, and checks the
 * events and room records that come out. A test builds a GameInfo with Game and Seat, applies it
 * through Push and counts the names that ModuleUnderTest noted from the event bus. What a state
 * raises depends on the one before it, so order matters: the meeting and game-over tests push
 * running (3) first, then a meeting (4 or 5) or game over (100). Delayed pages open only as
 * _module.Frames moves time on.
 */
using Gameserver;

namespace Marrowfen.Game.Tests.Session;

/// <summary>Full game informations as the server pushes them, applied to the client's copy.</summary>
public sealed class SynchroniserTests : IDisposable
{
    private readonly ModuleUnderTest _module = new();

    public void Dispose() => _module.Dispose();

    /// <summary>
    /// Without players the list falls back to seat 1 held by the local user, so the client still
    /// finds itself in the game. Owner takes a user id, not a seat number.
    /// </summary>
    private static GameInfo Game(int state, params Player[] players)
    {
        var game = new GameInfo
        {
            State = state,
            Owner = ModuleUnderTest.Me,
            Meeting = new Meeting { HostPlayer = 1 },
        };
        game.Players.Add(players.Length > 0 ? players : [Seat(1, ModuleUnderTest.Me)]);
        return game;
    }

    /// <summary>
    /// An extraState of 1 marks a player who is away, as the leaving test uses it. Position is
    /// given an empty object so that it is not null when the state is applied.
    /// </summary>
    private static Player Seat(int id, long uid, int extraState = 0) =>
        new()
        {
            Id = id,
            Uid = uid,
            Name = "P" + id,
            State = 2,
            Role = 1,
            InVentId = -1,
            ExtraState = extraState,
            Position = new Position(),
        };

    private void Push(GameInfo game) => _module.Data.OnPushAllGameInfo(game, true, true);

    private int Count(string name) => _module.Events.Count(e => e == name);

    [Fact]
    public void A_meeting_pushed_twice_opens_the_discussion_once_three_seconds_later()
    {
        Push(Game(3));
        Push(Game(4));
        Push(Game(4));
        // Checks at 2.75, 3.25 and 8.25 seconds after the pushes: no page, one page, still one.
        // The long last stretch shows that the second push queued no page of its own.
        _module.Frames(2.75f);
        Assert.Equal(0, Count(GameEvent.ShowDiscussPanel));
        _module.Frames(0.5f);
        Assert.Equal(1, Count(GameEvent.ShowDiscussPanel));
        _module.Frames(5f);
        Assert.Equal(1, Count(GameEvent.ShowDiscussPanel));
    }

    [Theory]
    [InlineData("game over")]
    [InlineData("exit")]
    public void Leaving_a_meeting_before_its_page_opens_leaves_the_page_shut(string how)
    {
        // Game over opens its pages only with the map scene loaded, so the scene is reported first
        // to put the client in the middle of a real match.
        _module.Data.OnGameSceneLoaded();
        Push(Game(3));
        Push(Game(5));
        if (how == "exit")
            _module.Data.ExitGame(false);
        else
            Push(Game(100));
        // Four seconds outlast the three-second delay, so a page still waiting would have opened
        // by now.
        _module.Frames(4f);
        Assert.Equal(0, Count(GameEvent.ShowDiscussPanel));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Only_a_win_through_the_vote_opens_the_game_over_page_directly(
        int result,
        bool direct
    )
    {
        // Results 2 and 5 raise OnGameOver at once and give no reason. Results 1, 3 and 4 raise
        // the reason panel with the result as its argument, and OnGameOver is not yet raised.
        var reasons = new List<int>();
        Action<int> reason = reasons.Add;
        // The bus is static, so the finally block takes this listener off even when a push throws.
        EventManager.AddListener(GameEvent.ShowGameOverReasonPanel, reason);
        try
        {
            _module.Data.OnGameSceneLoaded();
            Push(Game(3));
            var over = Game(100);
            over.GameResult = result;
            Push(over);
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.ShowGameOverReasonPanel, reason);
        }
        Assert.Equal(direct ? 1 : 0, Count(GameEvent.OnGameOver));
        Assert.Equal(direct ? [] : [result], reasons);
        Assert.Equal(1, Count("tasks-game-over"));
    }

    [Fact]
    public void Game_over_outside_the_map_scene_opens_nothing_but_still_ends_the_tasks()
    {
        // OnGameSceneLoaded is not called here, which is what separates this case from the one
        // above.
        Push(Game(3));
        Push(Game(100));
        Assert.Equal(0, Count(GameEvent.OnGameOver));
        Assert.Equal(1, Count("tasks-game-over"));
    }

    [Fact]
    public void Running_pushed_during_a_resync_does_not_start_the_match_again()
    {
        // Must come before the push. While syncing, running is applied without
        // OnStatePrepareRunning, which would send the player through the role reveal again;
        // OnDiscussStateOver is still raised.
        _module.Data.NeedSyncing();
        _module.Data.OnPushAllGameInfo(Game(3), true, true);
        Assert.Equal(0, Count(GameEvent.OnStatePrepareRunning));
        Assert.Equal(1, Count(GameEvent.OnDiscussStateOver));
    }

    [Fact]
    public void A_seat_handed_to_another_user_drops_the_former_users_look()
    {
        var fetched = new List<long>();
        // Notes the user id and never answers, so the look on the record is only what the test
        // puts there.
        SessionHooks.FetchProfile = (uid, _) => fetched.Add(uid);
        Push(Game(1, Seat(1, ModuleUnderTest.Me), Seat(2, 700)));
        var seat = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2)!;
        seat.SetPlayerSkinData("look of 700");
        seat.SetBigHeadIcon("head of 700");

        // The same user in the same seat keeps the look that was already fetched.
        Push(Game(1, Seat(1, ModuleUnderTest.Me), Seat(2, 700)));
        Assert.Equal("look of 700", seat.playerSkinData);

        // The user id goes from 700 to 800. The record object stays, so references to the seat
        // remain valid, but its skin and head icon are cleared and the profile of 800 is asked
        // for.
        Push(Game(1, Seat(1, ModuleUnderTest.Me), Seat(2, 800)));
        Assert.Same(seat, RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2));
        Assert.Null(seat.playerSkinData);
        Assert.Null(seat.bigHeadIcon);
        Assert.Equal(800, fetched.Last());
    }

    [Fact]
    public void Leaving_and_coming_back_and_dropping_out_of_the_list_are_each_told()
    {
        var leaves = new List<int>();
        var exits = new List<(int, int)>();
        Action<int> leave = leaves.Add;
        Action<int, int> exit = (num, owner) => exits.Add((num, owner));
        EventManager.AddListener(GameEvent.OnPlayerLeave, leave);
        EventManager.AddListener(GameEvent.OnPlayerExitGame, exit);
        try
        {
            // Seat 2 is present, away and present again, and then missing from the last list. The
            // four pushes give two OnPlayerLeave calls and a single OnPlayerExitGame.
            foreach (var away in new[] { 0, 1, 0 })
                Push(Game(1, Seat(1, ModuleUnderTest.Me), Seat(2, 700, away)));
            Push(Game(1, Seat(1, ModuleUnderTest.Me)));
        }
        finally
        {
            EventManager.RemoveListener(GameEvent.OnPlayerLeave, leave);
            EventManager.RemoveListener(GameEvent.OnPlayerExitGame, exit);
        }
        Assert.Equal([2, 2], leaves);
        Assert.Equal([(2, -1)], exits);
        // Dropping out of the list is told as an exit, yet the seat's record stays in RoomMgr.
        Assert.NotNull(RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(2));
    }

    [Fact]
    public void Server_settings_overwrite_the_room_but_keep_the_client_only_ones()
    {
        // Covers three cases: PlayerSpeakTime has a row and a pushed value, the next two have a
        // row only, and KillingCoolDown, pushed below, has no row.
        RoomMgr.PropConfigs = () =>
            [
                new("p4", RoomPropType.PlayerSpeakTime, "t4", 20, 5, 60, 5),
                new("p13", RoomPropType.TaskInteractionVisible, "t13", 1, 0, 1, 1),
                new("p23", RoomPropType.CameraHeight, "t23", 11, 8, 14, 1),
            ];
        RoomMgr.Instance.Init();
        // A room keeps the settings of the one before; this one starts from none.
        RoomMgr.Instance.GetMyRoomData()?.roomPropDic?.Clear();
        RoomMgr.Instance.ResetRoomData();
        var game = Game(1);
        game.RuntimeConfig = new RuntimeConfig
        {
            MeetingSpeakTimeMs = 15999,
            ImposterKillCDMs = 30000,
        };
        Push(game);
        var room = RoomMgr.Instance;
        // The speaking time is turned into whole seconds with the rest cut off, so 15999 ms gives
        // 15. The kill cooldown stays in milliseconds.
        Assert.Equal(15f, room.GetRoomPropDataByType(RoomPropType.PlayerSpeakTime)!.propValue);
        Assert.Equal(30000f, room.GetRoomPropDataByType(RoomPropType.KillingCoolDown)!.propValue);
        Assert.Equal(
            1f,
            room.GetRoomPropDataByType(RoomPropType.TaskInteractionVisible)!.propValue
        );
        // The pushed config has no camera height, so the row's own value of 11 is left alone.
        Assert.Equal(11f, room.GetRoomPropDataByType(RoomPropType.CameraHeight)!.propValue);
        Assert.Equal("", room.GetRoomPropDataByType(RoomPropType.KillingCoolDown)!.nameId);

        // From 13 one step of 1 reaches the row's maximum of 14 and sets isMaxValue. A further
        // increase is held at 14.
        room.UpdateRoomPropValue(RoomPropType.CameraHeight, 13);
        room.IncreaseRoomSetting(RoomPropType.CameraHeight);
        var height = room.GetRoomPropDataByType(RoomPropType.CameraHeight)!;
        Assert.Equal((14f, true), (height.propValue, height.isMaxValue));
        room.IncreaseRoomSetting(RoomPropType.CameraHeight);
        Assert.Equal(14f, height.propValue);
        // The table is static, so it is emptied again for the tests that follow.
        RoomMgr.PropConfigs = () => [];
    }
}
