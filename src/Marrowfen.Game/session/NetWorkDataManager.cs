/*
 * Keeps the last full game information and turns the server's game state into scene loads, meeting
 * phases and the result pages. An enter reply goes to OnEnterGameSuccess, which stores the game
 * and either loads the scene it needs or applies it in place; after a load, the scene's loaded
 * hook calls ApplySyncAllGameInfo to finish the job. Full updates pass through OnPushAllGameInfo,
 * which refreshes roster, settings and map before OnRecevieGameState acts on the state.
 * NeedSyncing has to be called before the enter reply arrives, and the smaller push handlers
 * mostly check the local state or scene before they raise events.
 */
using Game.NetWork;
using Gameserver;
using R3;
using ServerState = Gameserver.GameState;

namespace Marrowfen;

/// <summary>
/// The client's copy of the game as the server last described it. Each full game information updates the
/// roster, settings and map state, then drives scene loads, meetings and game over from the server's state.
/// </summary>
public sealed class NetWorkDataManager : MonoSingleton<NetWorkDataManager>
{
    private const string Tag = "NetWorkDataManager";
    private static readonly TimeSpan MeetingPageDelay = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Held between the enter reply and the scene's loaded hook, which applies it. ExitGame drops
    /// it, so an old game cannot be applied to the next scene.
    /// </summary>
    private GameInfo? savedSyncGameInfo;
    /// <summary>
    /// Raised by NeedSyncing; lowered once the saved information has been applied, or by ExitGame.
    /// </summary>
    private bool needSyncing;
    /// <summary>
    /// The state the client last acted on. It can lag behind the server while a scene loads, and
    /// OnRecevieGameState compares new states with it to tell a change from a repeat.
    /// </summary>
    private ServerState currentGameState;
    /// <summary>
    /// The state named by the last enter reply; later state pushes do not update it.
    /// </summary>
    private ServerState currentNetWorkState;
    private bool isInGameScene;
    private bool isInWaitingRoomScene;

    // The map scene's result pages run and load the waiting room themselves when they leave.
    private bool isShowingResult;
    /// <summary>
    /// Keeps OnRunning from announcing the start of a match that has already been entered.
    /// </summary>
    private bool isGameStarted;
    private bool isMeeting;
    /// <summary>
    /// The pending timer for the discussion page. One is kept at most, and disposing it after it
    /// has fired does no harm.
    /// </summary>
    private IDisposable? disposable;
    /// <summary>
    /// Zero when no game was created or found by search; ExitGame resets it.
    /// </summary>
    public long CreatedGameId;
    public bool isKickedOut;

    /// <summary>
    /// The object has to outlive scene loads, because the information saved before a load is
    /// applied by the hook that runs after it.
    /// </summary>
    protected override void OnCreated() => Node.KeepAcrossScenes();

    public ServerState CurrentGameState => currentGameState;

    public bool IsInGameScene() => isInGameScene;

    public bool IsInWaitingRoomScene() => isInWaitingRoomScene;

    public bool IsInWaitingRoom() => currentGameState == ServerState.StateInit;

    public bool IsCutDown() => currentGameState == ServerState.StatePrepareRunning;

    public bool IsInGame() => IsPlaying(currentGameState);

    public bool NetIsInGame() => IsPlaying(currentNetWorkState);

    /// <summary>
    /// Judged by the last enter reply, not by the latest state push.
    /// </summary>
    public bool IsGameOver() => currentNetWorkState == ServerState.StateOver;

    public bool IsGameStarted() => isGameStarted;

    /// <summary>
    /// Defined by exclusion, so the meeting states count as playing, and so does a value this
    /// client does not know.
    /// </summary>
    private static bool IsPlaying(ServerState state) =>
        state
            is not (
                ServerState.StateUndefined
                or ServerState.StateInit
                or ServerState.StatePrepareRunning
                or ServerState.StateOver
            );

    public void NeedSyncing()
    {
        Logger.LogInfo(Tag, "需要同步数据");
        needSyncing = true;
    }

    public bool IsSyncing() => needSyncing;

    public void SaveAllGameInfo(GameInfo? info) => savedSyncGameInfo = info;

    public GameInfo? GetGameInfo() => savedSyncGameInfo;

    /// <summary>
    /// Both ends are included: 4 and 10 are meetings, 3 and 11 are not. OnRecevieGameState passes
    /// the server's state as a number, so the range has to follow that enum.
    /// </summary>
    public void SetIsMeeting(int state) => isMeeting = state is >= 4 and <= 10;

    public bool GetIsMeeting() => isMeeting;

    public bool CheckGameWin(bool isGoodWin)
    {
        // Any role other than Crewmate or Imposter, including none, gives false whichever side
        // won.
        var role = RoomMgr.Instance.GetPlayerRole(GameStateManager.Instance.GetPlayerNum());
        return isGoodWin ? role == Role.Crewmate : role == Role.Imposter;
    }

    /// <summary>Clears the copy after leaving a game; true when staying in the waiting-room scene for the next.</summary>
    public void ExitGame(bool isCheckRoom)
    {
        // When staying, the state and the waiting-room flag survive. OnEnterGameSuccess then sees
        // the scene already showing and applies the next game in place instead of asking for a
        // load.
        if (!isCheckRoom)
        {
            currentGameState = ServerState.StateUndefined;
            isInWaitingRoomScene = false;
        }
        currentNetWorkState = ServerState.StateUndefined;
        savedSyncGameInfo = null;
        RoomMgr.Instance.OnGameOver();
        GameStateManager.Instance.ClearAllDatas();
        // A meeting page still pending would open over whatever the player goes to.
        DisposeMeetingTimer();
        needSyncing = false;
        isInGameScene = false;
        isShowingResult = false;
        isGameStarted = false;
        CreatedGameId = 0;
    }

    public void OnGameSceneLoaded()
    {
        // The flags are set before the information is applied: OnPushAllGameInfo restores bodies
        // and doors only with the map scene marked as present, and OnRunning must see the match as
        // started.
        isInGameScene = true;
        isInWaitingRoomScene = false;
        isShowingResult = false;
        isGameStarted = true;
        Logger.LogInfo(Tag, "network data : OnGameSceneLoaded");
        ApplySyncAllGameInfo();
    }

    public void OnWaitingRoomSceneLoaded()
    {
        isGameStarted = false;
        isInGameScene = false;
        isInWaitingRoomScene = true;
        isShowingResult = false;
        // Tasks left from the last match go before the new game information is applied.
        MatchWorld.Current.ClearTasksInfos();
        Logger.LogInfo(Tag, "network data : OnWaitingRoomSceneLoaded");
        AudioController.Existing?.SoundStop(AudioName.Task_00_urgentTask);
        ApplySyncAllGameInfo();
    }

    /// <summary>The enter-game reply: applies the game and moves the client to the scene its state needs.</summary>
    public void OnEnterGameSuccess(RspBody? body)
    {
        // Memory is released before the game is unpacked and a scene may be loaded.
        if (SessionHooks.LowMemory())
            SessionHooks.ReleaseIdleMemory();
        var game = body?.EnterGame?.Game;
        if (game == null)
        {
            Logger.LogError(Tag, "enter reply without its game");
            return;
        }
        isKickedOut = false;
        currentNetWorkState = (ServerState)game.State;
        // The player is found by account id, and the game's own number for them is stored. If the
        // roster does not list them, the earlier number stays.
        var self = game.Players.FirstOrDefault(p => p.Uid == NetworkManager.Uid);
        if (self != null)
            GameStateManager.Instance.SetCharaterIndex(self.Id);
        if (currentNetWorkState == ServerState.StateUndefined)
        {
            Logger.LogError(Tag, "状态错误");
            return;
        }
        // Both flags are false because the right scene may not be loaded yet: only roster,
        // settings and progress are taken now. Bodies, doors and the state's events wait for
        // ApplySyncAllGameInfo.
        OnPushAllGameInfo(game, false, false);
        savedSyncGameInfo = game;
        Logger.LogInfo(Tag, "进入游戏成功！！！  {0}", currentNetWorkState);
        // A link lost while the result shows: whatever the room does meanwhile, the result pages still
        // lead to the waiting room, and its scene hook applies the saved information then.
        if (isShowingResult && !NetIsInGame())
            return;
        // With no sync asked for and the server still outside a match, entering is only announced.
        // A running match goes on even without the flag, since the client has to be brought into
        // it.
        if (!needSyncing && !NetIsInGame())
        {
            Logger.LogError(Tag, "不需要同步");
            EventManager.Invoke(GameEvent.OnSelfEnterGame);
            return;
        }
        if (currentNetWorkState is ServerState.StateInit or ServerState.StatePrepareRunning)
        {
            Logger.LogInfo(Tag, "currentGameState:{0}", currentGameState);
            // With the waiting room already showing, a load would be ignored and its hook never run, so
            // the saved information is applied here instead.
            if (currentGameState != ServerState.StateInit && !isInWaitingRoomScene)
            {
                // Set before the load, so the client already counts as being in the waiting room
                // while the scene is on its way.
                currentGameState = ServerState.StateInit;
                SessionHooks.LoadScene(SceneDef.WaitingRoom);
                return;
            }
            currentGameState = ServerState.StateInit;
            Logger.LogInfo(Tag, "本地已经在等待房间的界面了！！！");
            EventManager.Invoke(GameEvent.ShowHeadHUDPanel);
            EventManager.Invoke(GameEvent.OnRoomDataLoaded);
        }
        else if (!IsPlaying(currentGameState))
        {
            // The client is not playing yet, so the map is loaded first. For example, after
            // ExitGame(false) the local state is StateUndefined; if the server says StateRunning,
            // M002 loads and the saved information waits for OnGameSceneLoaded.
            SessionHooks.LoadScene(SceneDef.M002);
            isGameStarted = true;
            return;
        }
        else
        {
            Logger.LogError(Tag, "本地在游戏内！！！");
        }
        // Reached only when the scene needed is already there, so no loaded hook will come to
        // apply the saved information.
        ApplySyncAllGameInfo();
        EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("142"));
    }

    public void ApplySyncAllGameInfo()
    {
        Logger.LogInfo(Tag, "{0} 应用重连数据 {1}", needSyncing, savedSyncGameInfo);
        if (!needSyncing)
            return;
        if (savedSyncGameInfo != null)
            OnPushAllGameInfo(savedSyncGameInfo, true, true);
        // Lowered only after the push, because OnRunning reads it to tell a rejoin from a fresh
        // start. It is lowered even when nothing was saved.
        needSyncing = false;
    }

    public void OnPushAllGameInfo(GameInfo gameInfo, bool syncGameInData, bool syncState)
    {
        savedSyncGameInfo = gameInfo;
        Logger.LogDebug(Tag, "全量数据更新{0}", gameInfo);
        var room = RoomMgr.Instance;
        // The roster is updated before the state is handled, since the meeting steps look up
        // speakers and reporters by player number.
        room.UpdatePlayerInfoData(gameInfo.Players);
        room.SetOwnerUid(gameInfo.Owner);
        room.SetPrivacy(gameInfo.Private);
        // A missing progress record counts as 0 of 0, whereas missing settings or sabotage leave
        // the earlier values alone.
        var progress = gameInfo.TaskProgress ?? new TaskProgress();
        GameStateManager.Instance.SetTaskProgress(progress.CompletedCount, progress.TotalCount);
        if (gameInfo.RuntimeConfig != null)
            room.SetRoomConfigs(gameInfo.RuntimeConfig);
        var world = MatchWorld.Current;
        if (gameInfo.Sabotage != null)
            world.SetLastRepairTime(gameInfo.Sabotage.RepairTimestamp);
        // The scene flag is checked as well as the state because on a rejoin the map can be loaded
        // while the local state is still StateUndefined; the state alone would skip bodies and
        // doors.
        if (syncGameInData && (IsInGame() || isInGameScene))
        {
            if (gameInfo.Sabotage != null)
                world.UpdateSabotagedFacilities(gameInfo.Sabotage);
            GameStateManager.Instance.SetCorpseInfo(gameInfo.DeadPlayers);
            world.UpdateAllDoorState(gameInfo.Doors);
        }
        if (syncState)
            OnRecevieGameState((ServerState)gameInfo.State, gameInfo);
    }

    public void OnRecevieGameState(ServerState state, GameInfo gameInfo)
    {
        // Updated before the switch, so everything raised below already sees whether a meeting is
        // on.
        SetIsMeeting((int)state);
        MatchWorld.Current.SetIsMeeting(isMeeting);
        // Cases with a guard run once, when the state is entered; a repeated push of the same
        // state matches no case. Cases without one run on every push, so their steps have to bear
        // repeating.
        switch (state)
        {
            case ServerState.StateInit:
                EventManager.Invoke(GameEvent.ResetCharactorAnimtor);
                MatchWorld.Current.ClearTasksStates();
                break;
            case ServerState.StatePrepareRunning when currentGameState != state:
                // Set before the event here, so listeners to the countdown already find IsCutDown
                // true.
                currentGameState = state;
                EventManager.Invoke(GameEvent.OnStateEnterGameCountDown);
                Logger.LogInfo(Tag, "游戏准备开始");
                break;
            case ServerState.StateRunning:
                OnRunning();
                break;
            case ServerState.StateMeetingPrepare when currentGameState != state:
                OnMeetingCalled(gameInfo, AudioName.State_meeting, "紧急会议");
                EventManager.Invoke(GameEvent.ShowPressMeetBtnPanel, Meeting(gameInfo).HostPlayer);
                StartMeeting(gameInfo);
                break;
            case ServerState.StateDeadFoundMeetingPrepare when currentGameState != state:
                OnMeetingCalled(gameInfo, AudioName.State_find_die, "发现尸体");
                var meeting = Meeting(gameInfo);
                EventManager.Invoke(
                    GameEvent.ShowDeadBodyReportPanel,
                    meeting.ReportDeadId,
                    meeting.HostPlayer
                );
                StartMeeting(gameInfo);
                break;
            case ServerState.StateMeetingSpeakInTurn:
                OnSpeakInTurn(gameInfo);
                break;
            case ServerState.StateMeetingSpeakFree:
                MatchWorld.Current.SetStageEndTime(Meeting(gameInfo).EndTimestamp);
                MarkReporter(gameInfo);
                EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.FreeDiscuss);
                PlaceNow(gameInfo);
                break;
            case ServerState.StateMeetingPrepareVote:
                MarkReporter(gameInfo);
                Logger.LogInfo(Tag, "准备投票阶段");
                PlaceNow(gameInfo);
                break;
            case ServerState.StateMeetingVote:
                OnVote(gameInfo);
                break;
            case ServerState.StateMeetingVoteResult:
                OnVoteResult(gameInfo);
                break;
            case ServerState.StateMeetingDone when currentGameState != state:
                OnMeetingDone(gameInfo);
                break;
            case ServerState.StateOver when currentGameState != state:
                isGameStarted = false;
                OnPushGameOver(gameInfo);
                break;
        }
        // Set after the switch because the guards compare with the previous state. Apart from the
        // countdown case, handlers called above still see the old state through IsInGame and its
        // like.
        currentGameState = state;
        // Traced with every state push (about once a second): a trace, not an error.
        Logger.LogDebug(Tag, "currentGameState:{0}", state);
        Logger.LogDebug(Tag, "当前游戏状态{0}", state);
    }

    /// <summary>
    /// Stands in an empty record for a missing meeting, so callers read default numbers and an
    /// empty vote list instead of checking for null.
    /// </summary>
    private static Meeting Meeting(GameInfo gameInfo) => gameInfo.Meeting ?? new Meeting();

    private void OnRunning()
    {
        // The start is announced once, and not on a rejoin: during a sync needSyncing is still
        // true, so the match in progress is not presented as a new one.
        if (!isGameStarted && !needSyncing)
        {
            EventManager.Invoke(GameEvent.OnStatePrepareRunning);
            isGameStarted = true;
        }
        EventManager.Invoke(GameEvent.OnDiscussStateOver);
        Logger.LogInfo(Tag, "游戏运行阶段");
    }

    private static void OnMeetingCalled(GameInfo gameInfo, string sound, string log)
    {
        Logger.LogInfo(Tag, log);
        // Existing is used so that a missing audio controller means no sound rather than an error.
        AudioController.Existing?.SoundPlay(sound, 1);
        MarkReporter(gameInfo);
        // Closes the screens a player may have open, so that they do not stay over the meeting.
        EventManager.Invoke(GameEvent.CloseMiniGame);
        EventManager.Invoke(GameEvent.HideMeetingBtnPanel);
        EventManager.Invoke(GameEvent.HideMonitoringPanel);
        EventManager.Invoke(GameEvent.HideSettingPanel);
    }

    private void StartMeeting(GameInfo gameInfo)
    {
        // An earlier timer is dropped first, so two calls in quick succession open one page. The
        // page comes three seconds later, which leaves time for the announcement panel the caller
        // has just raised.
        DisposeMeetingTimer();
        disposable = Observable
            .Timer(MeetingPageDelay)
            .Subscribe(_ => EventManager.Invoke(GameEvent.ShowDiscussPanel));
        EventManager.Invoke(GameEvent.ResetCharactorAnimtor);
        EventManager.Invoke(GameEvent.HideVentArrowTipPanel);
        MatchWorld.Current.LeaveVent();
        GameStateManager.Instance.ForceSetPlayerNetPos(gameInfo.Players, delay: true);
    }

    private void DisposeMeetingTimer()
    {
        disposable?.Dispose();
        disposable = null;
    }

    private static void OnSpeakInTurn(GameInfo gameInfo)
    {
        var meeting = Meeting(gameInfo);
        var speaker = meeting.SpeakingPlayer;
        Logger.LogInfo(Tag, "玩家发言阶段");
        Logger.LogInfo(Tag, "玩家{0}发言", speaker);
        MatchWorld.Current.SetStageEndTime(meeting.EndTimestamp);
        MarkReporter(gameInfo);
        // A speaker who is not in the roster is not marked, but the events below still go out with
        // that number.
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(speaker)?.SetIsSpeaking(true);
        // Robots have negative ids and never end their own turn.
        if (RoomMgr.Instance.GetUidByPlayerId(speaker) < 0)
            Observable
                .Timer(TimeSpan.FromSeconds(1))
                .Subscribe(_ => GameApi.RequestEndSpeak(speaker));
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.PlayerSpeak);
        EventManager.Invoke(Message.PlayerSpeakRespMsg, speaker);
        PlaceNow(gameInfo);
    }

    private static void OnVote(GameInfo gameInfo)
    {
        var meeting = Meeting(gameInfo);
        MatchWorld.Current.SetStageEndTime(meeting.EndTimestamp);
        MarkReporter(gameInfo);
        AudioController.Existing?.BGMPlay(AudioName.Bgm_chat, 0.2f);
        Logger.LogInfo(Tag, "开始投票阶段");
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.Voting);
        // This case has no guard, so each push during the voting phase hands over the votes cast
        // so far.
        GameStateManager.Instance.ReceiveVotes(meeting.Votes);
        PlaceNow(gameInfo);
    }

    private static void OnVoteResult(GameInfo gameInfo)
    {
        MarkReporter(gameInfo);
        // Copied into a list of its own, so listeners do not hold the message's repeated field.
        var votes = Meeting(gameInfo).Votes.ToList();
        EventManager.Invoke(Message.VoteResultRespMsg, votes);
        Logger.LogInfo(Tag, "投票结果阶段:{0} {1}", votes.Count, string.Join(",", votes));
        PlaceNow(gameInfo);
    }

    private static void OnMeetingDone(GameInfo gameInfo)
    {
        Logger.LogInfo(Tag, "会议结束阶段");
        if (gameInfo.Meeting is { } meeting)
        {
            MatchWorld.Current.SetEjectedPlayer(meeting.VoteDeadPlayerId);
            MatchWorld.Current.SetMeetingButtonCoolDownStart(meeting.EndTimestamp);
        }
        var self = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(
            GameStateManager.Instance.GetPlayerNum()
        );
        // Sets the local player's last kill to the server's present time, as if one had just
        // happened, whatever their role.
        self?.SetLastKillTimeStamp(NetworkManager.GetServerTimeStamp());
        // The end-of-discussion event and the vote-result event carry the same name.
        EventManager.Invoke(GameEvent.OnDiscussEnd);
        EventManager.Invoke(GameEvent.ShowVoteResultPanel);
        EventManager.Invoke(GameEvent.OnDiscussStateChange, (int)DiscussState.None);
        PlaceNow(gameInfo);
    }

    private static void MarkReporter(GameInfo gameInfo)
    {
        // The lookup can find nobody, for instance when the meeting record is missing; the
        // discussion items are refreshed all the same.
        var host = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(Meeting(gameInfo).HostPlayer);
        host?.SetIsReporter(true);
        EventManager.Invoke(GameEvent.UpdateDiscussPanelItem);
    }

    private static void PlaceNow(GameInfo gameInfo) =>
        GameStateManager.Instance.ForceSetPlayerNetPos(gameInfo.Players);

    public void OnPushGameOver(GameInfo gameInfo)
    {
        // A meeting page still pending must not open over the result.
        DisposeMeetingTimer();
        var world = MatchWorld.Current;
        // Only a client in the map scene shows a result; elsewhere just the tasks are told.
        // Clearing isInGameScene also makes OnPositionUpdated drop later positions, and
        // isShowingResult keeps a reconnect from loading over the result pages.
        if (isInGameScene)
        {
            EventManager.Invoke(GameEvent.CloseMiniGame);
            isInGameScene = false;
            isInWaitingRoomScene = false;
            isShowingResult = true;
            // The reason is stored before IsCrewWin is asked, so a part that judges the winner by
            // it has the current one.
            world.SetGameOverReasonType(gameInfo.GameResult);
            // Results 1, 3 and 4 open the reason panel and leave the game-over page to it or later
            // steps; any other value opens the page at once.
            if (gameInfo.GameResult is 1 or 3 or 4)
            {
                EventManager.Invoke(GameEvent.ShowGameOverReasonPanel, gameInfo.GameResult);
            }
            else
            {
                EventManager.Invoke(GameEvent.HideGuidePanel);
                world.ShowGameOverPage(world.IsCrewWin());
                EventManager.Invoke(GameEvent.OnGameOver);
            }
            AudioController.Existing?.SoundStop(AudioName.Task_00_urgentTask);
        }
        world.TasksOnGameOver();
    }

    public void OnPositionUpdated(RspBody body)
    {
        var positions = body.PushBody?.UpdatePosition?.Positions;
        if (positions == null)
            return;
        // Positions are used only when the scene that fits the state is loaded. In StateRunning
        // with the map still loading, isInGameScene is false and the push is dropped.
        var waiting = currentGameState is ServerState.StateInit or ServerState.StatePrepareRunning;
        if (waiting ? !isInWaitingRoomScene : !isInGameScene)
            return;
        // By index: the repeated field's enumerator is a new object each time, and this runs on every push.
        for (var i = 0; i < positions.Count; i++)
            EventManager.Invoke(GameEvent.UpdatePlayerPos, positions[i]);
    }

    public void OnPushCompleteBoardCastTask(CompleteTask complete)
    {
        // Task 4 is not announced. A missing task record passes this check and is announced with
        // id 0.
        if (!IsInGame() || complete.Task?.Id == 4)
            return;
        EventManager.Invoke(
            GameEvent.OnBoardCastTaskComplete,
            complete.PlayerId,
            complete.Task?.Id ?? 0,
            complete.MetaTask?.Id ?? 0
        );
    }

    public void OnPushPlayerBeKilled(PlayerBeenKilled killed)
    {
        // A kill that arrives outside a match, or without its victim, is ignored.
        if (!IsInGame() || killed.DeadPlayer is not { } dead)
            return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Logger.LogInfo(Tag, "玩家被杀{0}   {1}", dead.Id, dead.KilledById);
        var world = MatchWorld.Current;
        // The kill is recorded and the body added before ShowKill, so the scene work starts from
        // data that already includes this death.
        world.RecordKill(dead.Id, dead.KilledById);
        LogElapsed(watch);
        var victimIsLocal = dead.Id == GameStateManager.Instance.GetCharacterIndex();
        GameStateManager.Instance.AddCorpse(dead);
        LogElapsed(watch);
        world.ShowKill(dead, victimIsLocal);
        LogElapsed(watch);
        if (victimIsLocal)
        {
            EventManager.Invoke(GameEvent.CloseMiniGame);
            EventManager.Invoke(GameEvent.HideMonitoringPanel);
            EventManager.Invoke(GameEvent.ShowBeKilledPanel, dead.KilledById);
        }
        // The dead report no bodies.
        if (dead.Id == GameStateManager.Instance.GetPlayerNum())
            world.RemoveReportItem();
        LogElapsed(watch);
    }

    /// <summary>
    /// One stopwatch runs through the whole handler, so each figure is the time since the start:
    /// logs of 2, 5 and 9 ms mean steps of 2, 3 and 4 ms.
    /// </summary>
    private static void LogElapsed(System.Diagnostics.Stopwatch watch) =>
        Logger.LogInfo(Tag, "total: {0} ms", watch.ElapsedMilliseconds);

    public void OnPlayerUseVent(PlayerUseVent vent)
    {
        // The world gets the time of use, while the vent and the direction travel only with the
        // event.
        MatchWorld.Current.SetUseVentStamp(vent.PlayerId, vent.Timestamp);
        EventManager.Invoke(Message.PlayerUseVentMsg, vent.PlayerId, vent.VentId, vent.In);
    }

    public void OnPushDoorControl(ControlDoor door)
    {
        if (!IsInGame())
            return;
        Logger.LogInfo(Tag, "控制门推送:{0} close {1}", door.DoorId, door.Close);
        MatchWorld.Current.SetDoorRoomState(door.DoorId, door.Close);
    }

    /// <summary>
    /// A push without its privacy record makes the room public.
    /// </summary>
    public void OnPushRoomInfo(ModRoomInfo info) =>
        RoomMgr.Instance.SetPrivacy(info.ModPrivate?.Private ?? false);

    /// <summary>
    /// Raises the same event as a completed task, with the id chosen by the state: for TaskId 7,
    /// state 1 sends 7 and any other state sends 8.
    /// </summary>
    public void OnTaskStatusChanged(ChangeTaskStatus status) =>
        EventManager.Invoke(
            GameEvent.OnBoardCastTaskComplete,
            status.PlayerId,
            status.TaskState == 1 ? status.TaskId : status.TaskId + 1,
            status.MetaTaskId
        );

    public void OnPushPlayerPlayAnim(AnimInfo anim) =>
        EventManager.Invoke(GameEvent.OnBoardCastAnim, anim);

    /// <summary>
    /// The server's figure is passed on unchanged in the ping request.
    /// </summary>
    public void OnPushServerPing(long milliseconds) => GameApi.RequestServerPing(milliseconds);
}

/// <summary>The phases of a meeting as the discussion page shows them.</summary>
public enum DiscussState
{
    /// <summary>
    /// Listeners receive these values as plain integers through OnDiscussStateChange, so the
    /// numbers must stay in step with them. This one is sent when the meeting is done.
    /// </summary>
    None = 0,
    PlayerSpeak = 1,
    FreeDiscuss = 2,
    Voting = 3,
    VoteResultDisplay = 4,
}
