/*
 * Plays a match from the host's game info through waiting room, countdown, map, meeting and
 * result, and cuts the link at several of these stages. The helpers build on one another:
 * EnterFromHost, SeatsFill and CountdownRuns take the module forward, and OnTheMap and
 * MeetingCalled go on from there. Two clocks are involved: Run advances the server, and PumpUntil
 * then updates the client until the server's messages have taken effect. Scene loads are merely
 * recorded, so a test finishes them by hand.
 */
using Game.NetWork;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Session;

/// <summary>A player's module against the local game server on loopback, from the host's game info on.</summary>
public sealed class MatchRoadTests : IAsyncLifetime
{
    private readonly LocalGameServer _server = new();
    private ModuleUnderTest _module = null!;
    private long _gid;

    public Task InitializeAsync()
    {
        _module = new ModuleUnderTest();
        _gid = _server.CreateRoom();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _module.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Returns once the enter reply is in, but with the waiting room still loading; callers finish
    /// the load themselves when they need the room.
    /// </summary>
    private void EnterFromHost()
    {
        GameManager.EnterGame(
            new EnterGameInfo { game_type = GameType.Marrowfen, game_info = _server.GameInfo(_gid) }
        );
        _module.PumpUntil(() => NetworkManager.IsEnterGameSuccess, "the enter reply");
    }

    private void SeatsFill()
    {
        _server.Run(2.5);
        // Three players are the own one and two robots.
        _module.PumpUntil(
            () => RoomMgr.Instance.GetAllPlayerInfoData()!.Count == 3,
            "the robots in the roster"
        );
    }

    private void CountdownRuns()
    {
        // StartGame only asks; the countdown begins on the client when the server's answer arrives
        // through the pump.
        GameApi.StartGame();
        _module.PumpUntil(() => _module.Data.IsCutDown(), "the countdown");
    }

    /// <summary>
    /// Stages a lost link and waits for the rejoin. The host's answer must be set before the error
    /// is raised, because the client asks the host where to go. Events and loads are cleared so
    /// that what a test finds afterwards belongs to the rejoin.
    /// </summary>
    private void LinkIsCut(string where)
    {
        _module.HostGameState = new GameStateRsp
        {
            inGame = true,
            gid = _gid,
            game_server_host = "127.0.0.1",
            game_server_port = _server.Server.TcpPort,
        };
        _module.Events.Clear();
        _module.Loads.Clear();
        // The error is raised directly on the connection, so the client must already be syncing
        // when the call returns.
        NetworkManager.GameServer!.Connection!.OnError(where);
        Assert.True(_module.Data.IsSyncing());
        _module.PumpUntil(() => NetworkManager.IsEnterGameSuccess, "the enter reply again");
    }

    [Fact]
    public void The_host_game_info_leads_to_the_waiting_room_whose_owner_counts_down_into_the_match()
    {
        EnterFromHost();
        // The enter reply has asked for the scene, and the room information is held back until
        // that scene has loaded.
        Assert.Equal([SceneDef.WaitingRoom], _module.Loads);
        Assert.True(_module.Data.IsSyncing());
        _module.FinishWaitingRoomLoad();
        Assert.False(_module.Data.IsSyncing());
        Assert.True(_module.Data.IsInWaitingRoom());
        // The player entered first and owns the room, which is what lets the countdown be started
        // from this module.
        Assert.Equal(ModuleUnderTest.Me, RoomMgr.Instance.GetOwnerUid());
        var me = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(1)!;
        Assert.Equal(
            (true, ModuleUnderTest.Me, "Me", Sex.Girl),
            (me.isSelf, me.userId, me.nickName, me.sex)
        );

        SeatsFill();
        // Robots are told apart from people by negative user ids.
        Assert.All(
            RoomMgr.Instance.GetAllPlayerInfoData()!.Where(p => !p.isSelf),
            p => Assert.True(p.userId < 0)
        );
        CountdownRuns();
        Assert.Contains(GameEvent.OnStateEnterGameCountDown, _module.Events);

        // 5.1 s of server time take the countdown past its end.
        _server.Run(5.1);
        _module.PumpUntil(() => _module.Data.IsInGame(), "the match");
        Assert.Contains(GameEvent.OnStatePrepareRunning, _module.Events);
        Assert.Equal(Role.Imposter, RoomMgr.Instance.GetPlayerRole(1));
        // The room property carries the server's kill cool-down in milliseconds, with no
        // conversion to seconds.
        Assert.Equal(
            (float)_server.Server.Data.Rules.ImposterKillCdMs,
            RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.KillingCoolDown)!.propValue
        );
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cut_link_in_the_waiting_room_or_the_countdown_rejoins_without_a_new_load(
        bool inCountdown
    )
    {
        EnterFromHost();
        _module.FinishWaitingRoomLoad();
        SeatsFill();
        if (inCountdown)
            CountdownRuns();

        LinkIsCut("cut");

        // The waiting room is showing already: the saved information applies at once.
        Assert.Empty(_module.Loads);
        Assert.False(_module.Data.IsSyncing());
        Assert.Contains(GameEvent.OnRoomDataLoaded, _module.Events);
        Assert.Contains(_module.Toasts, t => t == LanguageTable.GetCurrentText("142"));
        // The rejoin must restore the stage as it was: counting down if it was before, and not
        // otherwise.
        Assert.Equal(inCountdown, _module.Data.IsCutDown());

        // Later pushes are heard again: the countdown runs on into the match.
        if (!inCountdown)
            return;
        _server.Run(5.1);
        _module.PumpUntil(() => _module.Data.IsInGame(), "the match after the cut");
        Assert.Contains(GameEvent.OnStatePrepareRunning, _module.Events);
    }

    /// <summary>
    /// Looked up by id on each use. Tests hold the room's Gate while they read or change it, as the
    /// server works on the same object.
    /// </summary>
    private Marrowfen.Server.Game.GameRoom Room => _server.Server.Room(_gid)!;

    private void OnTheMap()
    {
        EnterFromHost();
        _module.FinishWaitingRoomLoad();
        SeatsFill();
        CountdownRuns();
        _server.Run(5.1);
        _module.PumpUntil(() => _module.Data.IsInGame(), "the match");
        // No real map scene is loaded, so the test reports it as loaded itself.
        _module.Data.OnGameSceneLoaded();
    }

    private void MeetingCalled()
    {
        // The role reveal and the first cool-down pass before anyone may call a meeting.
        for (var tries = 0; ; tries++)
        {
            _server.Run(1);
            // The gate is held for one try and released before the server runs on. The loop ends
            // when a meeting is open already or the request is accepted, and fails after about two
            // minutes of server time.
            lock (Room.Gate)
                if (
                    Room.InMeeting
                    || Room.Apply(
                        ModuleUnderTest.Me,
                        new Marrowfen.Server.Game.HostMeetingOp()
                    ).IsOk
                )
                    break;
            Assert.True(tries < 120, "no meeting could be called");
        }
        // A short run lets the server send the meeting out before the client is pumped.
        _server.Run(0.2);
        _module.PumpUntil(() => _module.Data.GetIsMeeting(), "the meeting");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cut_link_on_the_map_or_in_a_meeting_rejoins_the_running_match_in_place(
        bool inMeeting
    )
    {
        OnTheMap();
        if (inMeeting)
            MeetingCalled();

        LinkIsCut("cut");

        // The match scene stays; the saved information applies at once.
        Assert.Empty(_module.Loads);
        Assert.False(_module.Data.IsSyncing());
        Assert.True(_module.Data.IsInGame());
        Assert.Equal(inMeeting, _module.Data.GetIsMeeting());
        Assert.Contains(_module.Toasts, t => t == LanguageTable.GetCurrentText("142"));

        // Pushes are heard again after the rejoin.
        if (inMeeting)
            return;
        // This meeting is called on the server after the rejoin, so the client can know of it only
        // through a new push.
        MeetingCalled();
        Assert.True(_module.Data.GetIsMeeting());
    }

    [Fact]
    public void A_name_typed_in_the_lobby_is_the_name_the_room_knows_the_player_by()
    {
        // The lobby controller must exist before the name event is raised, since it is the one
        // that listens for it, and the name must be in before the player enters. The finally block
        // closes it again.
        var lobby = new HomeCtrl(HomeMgr.Instance);
        try
        {
            EventManager.Invoke(GameEvent.OnInputNickName, "Quartermaster");
            EnterFromHost();
        }
        finally
        {
            lobby.OnCloseGame();
        }
        var me = RoomMgr.Instance.GetAllPlayerInfoData()!.Single(p => p.isSelf);
        Assert.Equal("Quartermaster", me.nickName);
    }

    [Fact]
    public void A_cut_link_after_the_game_is_gone_goes_home_with_everything_cleared()
    {
        EnterFromHost();
        _module.FinishWaitingRoomLoad();
        // The host answers, but says that no game is running, so there is nothing to rejoin.
        _module.HostGameState = new GameStateRsp { inGame = false };

        NetworkManager.GameServer!.Connection!.OnError("cut");

        // Nothing is pumped in between: the way home is complete when OnError returns.
        Assert.Equal(1, _module.HomeVisits);
        Assert.Null(NetworkManager.GameServer.Connection);
        Assert.Empty(RoomMgr.Instance.GetAllPlayerInfoData()!);
        Assert.False(_module.Data.IsInWaitingRoom());
        Assert.Null(_module.Data.GetGameInfo());
    }

    [Fact]
    public void A_cut_link_that_the_host_cannot_place_either_says_so_and_offers_the_way_home()
    {
        EnterFromHost();
        _module.FinishWaitingRoomLoad();
        // Null means no answer at all, unlike the answer inGame = false, and leads to an alert
        // where that one leads straight home.
        _module.HostGameState = null;

        NetworkManager.GameServer!.Connection!.OnError("cut");

        var alert = Assert.Single(_module.Alerts);
        Assert.Equal(LanguageTable.GetCurrentText("191"), alert.tipStr);
        Assert.Equal(0, _module.HomeVisits);
        // The first button asks the host again. It still has no answer, so a second alert appears;
        // the second button goes home and clears the room.
        alert.callback1!();
        Assert.Equal(2, _module.Alerts.Count);
        alert.callback2!();
        Assert.Equal(1, _module.HomeVisits);
        Assert.Null(NetworkManager.GameServer.Connection);
        Assert.Empty(RoomMgr.Instance.GetAllPlayerInfoData()!);
        Assert.False(_module.Data.IsInWaitingRoom());
    }

    [Fact]
    public void A_link_cut_while_the_result_shows_leaves_the_waiting_room_to_the_result_pages()
    {
        OnTheMap();
        _server.Run(10.1);
        // The imposter kills one of the two crewmates and wins by numbers.
        lock (Room.Gate)
        {
            var me = Room.Seats.Single(s => s.Uid == ModuleUnderTest.Me);
            var victim = Room.Seats.First(s => s.Number != me.Number);
            // The victim is put where the killer stands and the kill timestamp is zeroed, so that
            // neither distance nor cool-down refuses the kill.
            victim.Position = me.Position;
            me.KillTimestamp = 0;
            Assert.True(
                Room.Apply(ModuleUnderTest.Me, new Marrowfen.Server.Game.KillOp(victim.Number)).IsOk
            );
        }
        _module.PumpUntil(() => !_module.Data.IsInGameScene(), "the result");
        // The server returns the room to waiting in this time, while the client has not left its
        // result.
        _server.Run(5.1);
        _module.PumpUntil(() => _module.Data.IsInWaitingRoom(), "the room back in waiting");

        LinkIsCut("cut");

        // Neither the room nor its page comes up under the result; the pages lead there when they leave.
        Assert.Empty(_module.Loads);
        Assert.DoesNotContain(GameEvent.OnRoomDataLoaded, _module.Events);
        // The rejoin has succeeded, yet its information stays unapplied until the waiting room has
        // loaded.
        Assert.True(_module.Data.IsSyncing());
        // Stands for the result pages asking for the waiting room as they close; finishing that
        // load applies the saved information.
        SessionHooks.LoadScene(SceneDef.WaitingRoom);
        _module.FinishWaitingRoomLoad();
        Assert.False(_module.Data.IsSyncing());
        Assert.True(_module.Data.IsInWaitingRoom());
    }
}
