/*
 * Keeps one RoomData object, made by ResetRoomData; until that call the getters answer null or a
 * default and the setters change no room state. Server player lists enter through
 * UpdatePlayerInfoData, which runs MergePlayer per player, stores the result with PlayerJoinRoom
 * and tells the rest of the game through EventManager. Settings are written through
 * UpdateRoomPropValue, whether they come from the defaults, the server or a step up or down, and
 * are marked there against the bounds that InitRoomPropConfig loaded. Load the bounds before
 * ResetRoomData, or the defaults have nothing to be copied from.
 */
using System.Numerics;
using Game.NetWork;
using Gameserver;

namespace Marrowfen;

/// <summary>
/// The single owner of the room the player sits in: the roster, rebuilt from every full game information, and
/// the room settings with their configured bounds.
/// </summary>
public sealed class RoomMgr : Singleton<RoomMgr>
{
    private const string Tag = "RoomMgr";
    /// <summary>
    /// Positions arrive multiplied by this factor, so a wire X of 250000 becomes 2.5 in the scene.
    /// </summary>
    private const float WireScale = 100000f;

    /// <summary>
    /// Null until ResetRoomData assigns it, and never set back to null afterwards, so code that has
    /// seen a room may rely on it staying.
    /// </summary>
    private RoomData? _myRoomData;
    /// <summary>
    /// Bounds by setting, null before the first load. Rows are shared with the table and are not
    /// changed here.
    /// </summary>
    private Dictionary<RoomPropType, RoomPropConfig>? _roomPropConfigDic;

    /// <summary>The rows of the room-setting bounds from the configuration tables.</summary>
    public static Func<IEnumerable<RoomPropConfig?>> PropConfigs { get; set; } =
        () => RoomPropTable.Rows;

    private RoomMgr() { }

    protected override void InitSingleton() => InitRoomPropConfig();

    public void Init() => InitRoomPropConfig();

    public RoomData? GetMyRoomData() => _myRoomData;

    public List<PlayerInfoData>? GetAllPlayerInfoData() => _myRoomData?.playerInfoDatas;

    /// <summary>
    /// Reuses the existing object and list instead of replacing them, so a caller that kept the
    /// list from GetAllPlayerInfoData sees it emptied. The game id becomes -1, and the settings
    /// return to their defaults last, because UpdateRoomPropValue needs the room object to exist.
    /// </summary>
    public void ResetRoomData()
    {
        _myRoomData ??= new RoomData();
        _myRoomData.isMyRoom = false;
        _myRoomData.gameId = -1;
        _myRoomData.roomName = SessionHooks.NickName();
        _myRoomData.curPlayerCount = 0;
        _myRoomData.playerInfoDatas ??= [];
        _myRoomData.playerInfoDatas.Clear();
        ResetRoomPropValue();
    }

    public void SetRoomId(long gid)
    {
        if (_myRoomData != null)
            _myRoomData.gameId = gid;
    }

    public void SetRoomPlayerCount(int count)
    {
        if (_myRoomData != null)
            _myRoomData.curPlayerCount = count;
    }

    public bool CheckIsMyRoom() => _myRoomData?.isMyRoom ?? false;

    /// <summary>
    /// The event is raised with the uid passed in, whether or not a room object exists to store it.
    /// </summary>
    public void SetOwnerUid(long uid)
    {
        _myRoomData?.SetOwnerUid(uid);
        EventManager.Invoke(GameEvent.OnOwnerChanged, uid);
    }

    public long GetOwnerUid() => _myRoomData?.ownerUid ?? 0;

    public void SetPrivacy(bool isPrivate)
    {
        _myRoomData?.SetPrivacy(isPrivate);
        EventManager.Invoke(GameEvent.OnRoomPrivacyChanged, isPrivate);
    }

    public bool GetPrivacy() => _myRoomData?.isPrivacy ?? false;

    /// <summary>
    /// Player numbers act as the roster's key: PlayerJoinRoom replaces on a match, so the first hit
    /// is the one wanted. Null means no room or no such player.
    /// </summary>
    public PlayerInfoData? GetPlayerInfoDataByPlayerNum(int playerNum) =>
        _myRoomData?.playerInfoDatas.Find(p => p.playerNum == playerNum);

    /// <summary>
    /// Answers 0 when there is no room or nobody has this uid, so callers must treat 0 as not
    /// found.
    /// </summary>
    public int GetPlayerIdByUid(long uid) =>
        _myRoomData?.playerInfoDatas.Find(p => p.userId == uid)?.playerNum ?? 0;

    public long GetUidByPlayerId(int playerNum) =>
        GetPlayerInfoDataByPlayerNum(playerNum)?.userId ?? 0;

    /// <summary>
    /// An unknown player number also reads as crewmate, so this cannot be used to test whether a
    /// player exists.
    /// </summary>
    public Role GetPlayerRole(int playerNum) =>
        GetPlayerInfoDataByPlayerNum(playerNum)?.role ?? Role.Crewmate;

    public List<object>? GetPlayerTasks(int playerNum) =>
        GetPlayerInfoDataByPlayerNum(playerNum)?.taskInfos;

    /// <summary>
    /// The list holds plain objects; entries that are not TaskInfo are passed over, and a null list
    /// answers false.
    /// </summary>
    public static bool IsPlayerHasTask(List<object>? tasks, int taskId) =>
        tasks?.Exists(t => t is TaskInfo task && task.taskId == taskId) == true;

    /// <summary>Whether the player stands inside the match scene's area of that room.</summary>
    public bool isPlayerInRoom(int playerNum, int roomId)
    {
        // Needs both a roster record and a running engine host; without either the answer is
        // false.
        if (
            GetPlayerInfoDataByPlayerNum(playerNum) is not { } record
            || Marrowfen.Engine.EngineHost.CurrentOrNull is not { } host
        )
            return false;
        // Several areas may carry the same room id, and standing in one of them is enough. The
        // position tested is the one stored by the last merge, in scene units.
        return host
            .Scenes.FindComponents<RoomInfo>()
            .Any(area => area.roomId == roomId && area.Contains(record.Position));
    }

    /// <summary>A roster for a local game without a server: robots beside the local player.</summary>
    public void InitFreePlayPlayerInfoData()
    {
        Logger.LogInfo(Tag, "初始化本地玩家数据");
        if (
            _myRoomData?.playerInfoDatas == null
            || GetRoomPropDataByType(RoomPropType.TotalPlayerCount) is not { } total
        )
            return;
        // Starts at 1 and numbers robots from 2, leaving number 1 free. With a total of 10 it adds
        // nine robots, numbered 2 to 10, and marks k = 1, 4 and 7 (numbers 2, 5 and 8) as dead. A
        // total of 1 or less adds none.
        for (var k = 1; k < (int)total.propValue; k++)
            PlayerJoinRoom(
                new PlayerInfoData
                {
                    isSelf = false,
                    sex = Sex.Boy,
                    userId = k,
                    playerNum = k + 1,
                    nickName = "NPC_" + k,
                    isReporter = false,
                    isDie = (k - 1) % 3 == 0,
                    role = Role.Crewmate,
                }
            );
    }

    /// <summary>
    /// Counts crewmates alone; imposters are left out although they may be alive.
    /// </summary>
    public int GetAlivePlayerCount() =>
        _myRoomData?.playerInfoDatas.Count(p => p.role == Role.Crewmate && p.IsPlayerStillInGame())
        ?? 0;

    /// <summary>
    /// Tests the death flag directly, unlike the crewmate count, which asks IsPlayerStillInGame.
    /// </summary>
    public int GetImposterRemainNum() =>
        _myRoomData?.playerInfoDatas.Count(p => p.role == Role.Imposter && !p.isDie) ?? 0;

    /// <summary>Adds a record, or replaces the one with its player number in place (then answers false).</summary>
    public bool PlayerJoinRoom(PlayerInfoData record)
    {
        // False also covers a missing roster, so it does not prove that a record was replaced. The
        // record is stored by reference, and later changes to it show in the roster.
        var list = _myRoomData?.playerInfoDatas;
        if (list == null)
            return false;
        Logger.LogDebug(Tag, "RoomMgr添加玩家数据：{0}", record.playerSkinData);
        var at = list.FindIndex(p => p.playerNum == record.playerNum);
        if (at >= 0)
        {
            list[at] = record;
            return false;
        }
        list.Add(record);
        return true;
    }

    public void PlayerExitRoom(int playerNum)
    {
        // An unknown number or a missing roster gives -1 and changes nothing. No event is raised
        // from here.
        var list = _myRoomData?.playerInfoDatas;
        var at = list?.FindLastIndex(p => p.playerNum == playerNum) ?? -1;
        if (at >= 0)
            list!.RemoveAt(at);
    }

    /// <summary>After a match: everyone back to crewmate, and those who left the game gone.</summary>
    public void ClearExitPlayers()
    {
        var list = _myRoomData?.playerInfoDatas;
        if (list == null)
            return;
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            list[i].role = Role.Crewmate;
            if (!list[i].IsPlayerStillInGame())
                list.RemoveAt(i);
        }
    }

    /// <summary>Merges the server's player list into the roster.</summary>
    public void UpdatePlayerInfoData(IReadOnlyList<Player> players)
    {
        Logger.LogDebug(
            Tag,
            "room {0} list {1} players {2}",
            _myRoomData == null,
            _myRoomData?.playerInfoDatas == null,
            players.Count
        );
        // Without a roster the list is dropped and none of the events below are raised.
        if (_myRoomData?.playerInfoDatas == null)
            return;
        foreach (var player in players)
        {
            // The failing player is logged and the exception passed on. Players merged before it
            // stay merged, while the later ones and the events after the loop are skipped.
            try
            {
                MergePlayer(player);
            }
            catch (Exception e)
            {
                Logger.LogError(Tag, "merge of player {0} failed: {1}", player.Id, e);
                throw;
            }
        }
        // Raised once, after the whole list is merged, so listeners see the complete roster.
        EventManager.Invoke(GameEvent.OnPlayerRoomInfoChanged);
        var list = _myRoomData.playerInfoDatas;
        // Players the server no longer lists are announced here but not removed by this method.
        // Going backwards keeps the index valid if a listener removes the current entry through
        // PlayerExitRoom. An empty server list announces everyone in the roster.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var num = list[i].playerNum;
            if (!Seats(players, num))
                EventManager.Invoke(GameEvent.OnPlayerExitGame, num, -1);
        }
    }

    private static bool Seats(IReadOnlyList<Player> players, int playerNum)
    {
        for (var i = 0; i < players.Count; i++)
            if (players[i].Id == playerNum)
                return true;
        return false;
    }

    private void MergePlayer(Player player)
    {
        // A known player's record is updated in place, so references held elsewhere stay current;
        // a new one joins the roster only at PlayerJoinRoom below.
        var record = GetPlayerInfoDataByPlayerNum(player.Id) ?? new PlayerInfoData();
        record.isSelf = player.Uid == NetworkManager.Uid;
        // Both values must be read before the uid is overwritten, since they decide whether the
        // host is told the user's name again.
        var previousUid = record.userId;
        var fresh = !_myRoomData!.playerInfoDatas.Contains(record);
        record.playerNum = player.Id;
        record.SetUserId(player.Uid);
        if (player.UserInfo is { } info)
        {
            record.nickName = info.NickName;
            record.sex = info.Gender == 2 ? Sex.Girl : Sex.Boy;
        }
        else
        {
            record.nickName = player.Name;
            record.sex = Sex.Boy;
        }
        // Tells the host for a new record or when the seat passed to another user. A changed nick
        // name alone does not trigger it.
        if (fresh || previousUid != player.Uid)
            SessionHooks.UpdateUserName(player.Uid, record.nickName);
        // Every merge clears the reporter mark, whatever it was before.
        record.isReporter = false;
        record.playerState = (PlayerState)player.State;
        record.SetIsDie(record.playerState);
        record.role = (Role)player.Role;
        if (record.isSelf)
            GameStateManager.Instance.SetPlayerNum(player.Id);
        // A missing position is replaced by an empty one so the reads below, including the tick,
        // need no null check. Height is fixed at 0.
        var position = player.Position ?? new Position();
        record.Position = new Vector3(position.X / WireScale, 0, position.Z / WireScale);
        MatchWorld.Current.MergeTasks(record, player.Tasks);
        // State that exists once per client is taken from the local player's entry alone. It
        // follows SetIsDie, because it passes on the death flag.
        if (record.isSelf)
        {
            GameStateManager.Instance.SetSelfPlayerState(record.isDie);
            MatchWorld.Current.SetMeetingRemainCount(player.HostMeetingLeftCount);
            Logger.LogDebug(Tag, "同步网络tick{0}", position.Tick);
            // The local counter is set one past the server's tick: 41 gives 42.
            NetworkManager.tickId = position.Tick + 1;
            MatchWorld.Current.SetVentState(player.InVentId != -1, player.InVentId);
        }
        record.lastKillTimeStamp = player.KillTimestamp;
        record.meetingRemainCount = player.HostMeetingLeftCount;
        record.OnDataUpdated();
        record.SetVentId(player.InVentId);
        var leave = player.ExtraState == 1;
        // Fires on a change in either direction, so listeners must read isLeave to tell leaving
        // from coming back.
        if (leave != record.isLeave)
        {
            record.isLeave = leave;
            EventManager.Invoke(GameEvent.OnPlayerLeave, player.Id);
        }
        // Must precede the join event, so that a listener looking up the number finds the record.
        PlayerJoinRoom(record);
        Logger.LogDebug(Tag, "玩家：{0} playerState:{1}", player.Id, player.State);
        if (record.IsPlayerStillInGame())
            EventManager.Invoke(GameEvent.OnPlayerJoinRoom, player.Id);
        // Sits inside the per-player merge, so during a match it runs after each merged player,
        // not once per list.
        if (GameContext.CurrentGameState == GameState.Gaming)
            MatchWorld.Current.InitTasks();
    }

    public void OnGameOver() => AudioController.Existing?.SoundStop(AudioName.Task_00_urgentTask);

    public void OnCloseGame() { }

    /// <summary>Reads the bounds again from the tables, so a reloaded table replaces the old rows.</summary>
    public void InitRoomPropConfig()
    {
        // Starts from an empty dictionary, so rows gone from the table disappear. If two rows name
        // the same setting the first one wins, and null rows are skipped.
        _roomPropConfigDic = [];
        foreach (var row in PropConfigs())
            if (row != null)
                _roomPropConfigDic.TryAdd(row.roomPropType, row);
    }

    public void ResetRoomPropValue()
    {
        if (_roomPropConfigDic == null)
            return;
        // Settings without a bounds row keep their present value.
        foreach (var (type, bounds) in _roomPropConfigDic)
            UpdateRoomPropValue(type, bounds.defaultValue);
    }

    /// <summary>
    /// Stores the value as given, without clamping; StepRoomSetting clamps before it calls. Does
    /// nothing when there is no room.
    /// </summary>
    public void UpdateRoomPropValue(RoomPropType type, float value)
    {
        if (_myRoomData == null)
            return;
        _myRoomData.roomPropDic ??= [];
        if (!_myRoomData.roomPropDic.TryGetValue(type, out var data))
        {
            data = new RoomPropData();
            _myRoomData.roomPropDic[type] = data;
        }
        data.propType = type;
        data.propValue = value;
        // With no bounds row the value is still stored, but the label id and limit marks stay as
        // they were.
        if (GetRoomPropConfigByType(type) is not { } bounds)
            return;
        data.nameId = bounds.nameId;
        // Exact float comparison: a value beyond a limit sets neither mark.
        data.isMinValue = value == bounds.minValue;
        data.isMaxValue = value == bounds.maxValue;
    }

    public RoomPropConfig? GetRoomPropConfigByType(RoomPropType type) =>
        _roomPropConfigDic?.GetValueOrDefault(type);

    public RoomPropData? GetRoomPropDataByType(RoomPropType type) =>
        _myRoomData?.roomPropDic?.GetValueOrDefault(type);

    public void IncreaseRoomSetting(RoomPropType type) => StepRoomSetting(type, +1);

    public void DecreaseRoomSetting(RoomPropType type) => StepRoomSetting(type, -1);

    private void StepRoomSetting(RoomPropType type, int direction)
    {
        if (GetRoomPropConfigByType(type) is not { } bounds)
            return;
        if (GetRoomPropDataByType(type) is not { } data)
            return;
        // Already at the limit in this direction means no write at all.
        var atBound = direction > 0 ? bounds.maxValue : bounds.minValue;
        if (data.propValue == atBound)
            return;
        // A step that overshoots lands on the limit itself: 9 with step 2 and maximum 10 gives 11,
        // clamped to 10. That makes the exact comparisons with the bounds hold afterwards.
        var next = Math.Clamp(
            data.propValue + direction * bounds.step,
            bounds.minValue,
            bounds.maxValue
        );
        UpdateRoomPropValue(type, next);
    }

    /// <summary>
    /// Writes two settings into the present room and makes no new object, so the result is null
    /// unless ResetRoomData ran before.
    /// </summary>
    public RoomData? CreateRoom(int imposterCount, int playerCount)
    {
        UpdateRoomPropValue(RoomPropType.TotalWolfCount, imposterCount);
        UpdateRoomPropValue(RoomPropType.TotalPlayerCount, playerCount);
        return _myRoomData;
    }

    /// <summary>Copies the server's runtime settings; speaking, free-speech and voting times become seconds.</summary>
    public void SetRoomConfigs(RuntimeConfig config)
    {
        (RoomPropType Type, float Value)[] rows =
        [
            (RoomPropType.TotalPlayerCount, config.PlayerCount),
            (RoomPropType.TotalWolfCount, config.ImposterCount),
            (RoomPropType.DiscussCount, config.EmergencyMeetingCount),
            (RoomPropType.DiscussCoolDown, config.EmergencyMeetingCDMs),
            (RoomPropType.PlayerSpeakTime, config.MeetingSpeakTimeMs / 1000),
            (RoomPropType.FreeSpeakTime, config.MeetingFreeSpeakTimeMs / 1000),
            (RoomPropType.VotingTime, config.MeetingVoteTimeMs / 1000),
            (RoomPropType.ShowVoteResultTime, config.MeetingVoteShowTimeMs),
            (RoomPropType.MoveSpeed, config.PlayerMoveSpeed),
            (RoomPropType.CivilianViewRange, config.PlayerGoodVision),
            (RoomPropType.WolfViewRange, config.PlayerImposterVision),
            (RoomPropType.KillingCoolDown, config.ImposterKillCDMs),
            (RoomPropType.KillingRange, config.ImposterKillRange),
            (RoomPropType.LongTaskCount, config.TaskLongCount),
            (RoomPropType.ShortTaskCount, config.TaskShortCount),
            (RoomPropType.CommonTaskCount, config.TaskCommonCount),
            (RoomPropType.CloseDoorTime, config.DoorCloseDurationMs),
            (RoomPropType.CloseDoorCoolDown, config.DoorCloseCDMs),
            (RoomPropType.FixMachineLimitTime, config.SabotageFacilityRepairDuration),
            (RoomPropType.DestructCoolDown, config.SabotageFacilityCDMs),
            (RoomPropType.DestructTotalTimes, config.SabotageFacilityCount),
            (RoomPropType.HangUpTimeMs, config.HangUpTimeMs),
        ];
        // Server values are taken unclamped, and a speaking time of 30000 ms is stored as 30.
        // TaskInteractionVisible, RemoveNotFoundDeadBody and CameraHeight have no row above and
        // keep their value.
        foreach (var (type, value) in rows)
            UpdateRoomPropValue(type, value);
    }
}
