/*
 * Turns match events into two wishes, microphone and speaker, and into a block list for the voice
 * room. Init subscribes the handlers; the phase handlers set the meeting flags and call
 * SetMicState and SetSpeakerState, which drive TeamAudioManager or, during a game, try to join a
 * room. UpdateAudioAllList rebuilds the roster of the other players, and UpdateRangeAudio goes
 * through it once a second on the map to decide who is heard. Both end in AddAudioBlackList and
 * AddAudioWhiteList, where the voice service has to agree before the lists change.
 */
using System.Globalization;
using System.Numerics;
using Game.NetWork;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// Decides, phase by phase, whether the local player's microphone sends and speaker plays, which voice room
/// they are in and whom of that room they hear: everyone but their own mutes in the waiting room, those in
/// sight and in range on the map, the speaker in a speaking turn, the living in free discussion and nobody
/// during the vote. Every block and unblock of the voice service goes through the two list operations here.
/// </summary>
public sealed class AudioLogicManager : MonoSingleton<AudioLogicManager>, IMatchWorld
{
    private const string Tag = nameof(AudioLogicManager);

    /// <summary>
    /// The wishes now in force, static so that MicSpeakerRoot can draw its icons without a manager.
    /// SetMicState and SetSpeakerState keep one rule: a microphone that is on needs a speaker that
    /// is on.
    /// </summary>
    public static bool savedMicState;
    public static bool savedSpeakerState;

    /// <summary>
    /// The meeting flags. The handlers set at most one of the three at a time; with none set,
    /// UpdateMeetingTeamAudio leaves the lists as they are.
    /// </summary>
    public bool isPlayerSpeak;
    public int playerSpeakNum;
    public bool isFreeSpeak;
    public bool isVote;
    /// <summary>
    /// The wishes put aside while a phase mutes the player. OnStartPlay and KeepMeetingWishes copy
    /// them from the saved pair, and the next map load, free discussion or meeting end applies them
    /// again.
    /// </summary>
    public bool tempMicState = true;
    public bool tempSpeakerState = true;
    public readonly List<string> audioAllList = [];
    public readonly List<string> audioWhiteList = [];
    /// <summary>
    /// Ids the policy has blocked at the voice service. AddAudioBlackList relies on this list and
    /// does not ask again, so an id may be here only while the service blocks it.
    /// </summary>
    public readonly List<string> audioBlackList = [];
    /// <summary>
    /// Ids the player muted by hand. They outlast roster updates and ClearAudioAllList, and win
    /// over sight, range and meeting turns.
    /// </summary>
    public readonly List<string> myAudioBlackList = [];

    private bool _inited;

    // The wishes of the meeting under way are kept: whichever of its events comes first keeps them.
    private bool _meetingWishesKept;
    private IDisposable? _hearing;
    private IDisposable? _attached;

    /// <summary>The voice room client the policy drives.</summary>
    private static TeamAudioManager Room => TeamAudioManager.Instance;

    protected override void OnCreated() => Node.KeepAcrossScenes();

    protected override void OnStart()
    {
        savedMicState = true;
        savedSpeakerState = true;
        UpdateRangeAudio();
        _hearing = Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(_ => UpdateRangeAudio());
    }

    protected override void OnDestroyed()
    {
        _hearing?.Dispose();
        _attached?.Dispose();
        Unsubscribe();
        if (TeamAudioManager.Existing is { } room && room.IsRoomEnter())
            room.ExitRoom();
    }

    public void Init()
    {
        // A second call must not subscribe again, or each event would run its handler twice. Every
        // listener added below has its removal in Unsubscribe; a new one needs a line in both.
        if (_inited)
            return;
        _inited = true;
        EventManager.AddListener(GameEvent.OnReturnHomeScene, CheckExitAudioRoom);
        EventManager.AddListener(GameEvent.OnRoomDataLoaded, OnRoomDataLoaded);
        EventManager.AddListener(GameEvent.OnGameSceneLoaded, OnGameSceneLoaded);
        EventManager.AddListener<string>(GameEvent.OnStartPlay, OnStartPlay);
        EventManager.AddListener(GameEvent.ShowDiscussPanel, OnShowDiscussPanel);
        EventManager.AddListener(GameEvent.HideDiscussPanel, OnHideDiscussPanel);
        EventManager.AddListener<int>(GameEvent.OnDiscussStateChange, OnDiscussStateChange);
        EventManager.AddListener<int>(Message.PlayerSpeakRespMsg, OnPlayerSpeakMsg);
        EventManager.AddListener(GameEvent.OnPlayerRoomInfoChanged, UpdateAudioAllList);
        EventManager.AddListener(AudioEvent.JoinRoomSuccess, OnJoinRoomSuccess);
        EventManager.AddListener<int>(AudioEvent.JoinRoomFailue, OnJoinRoomFailue);
        EventManager.AddListener(AudioEvent.ExitRoomComplete, OnExitRoomComplete);
        EventManager.AddListener<int, string[]>(AudioEvent.PlayerSpeakStart, OnSpeakStart);
        EventManager.AddListener<int, string[]>(AudioEvent.PlayerSpeakEnd, OnSpeakEnd);
        EventManager.AddListener<bool>(GameEvent.OnMicClick, SetMicState);
        EventManager.AddListener<bool>(GameEvent.OnSpeakerClick, SetSpeakerState);
        // The synchroniser reaches the voice room through the match world (going home, kicks, room changes).
        _attached = MatchWorld.Attach(this);
    }

    private void Unsubscribe()
    {
        if (!_inited)
            return;
        _inited = false;
        EventManager.RemoveListener(GameEvent.OnReturnHomeScene, CheckExitAudioRoom);
        EventManager.RemoveListener(GameEvent.OnRoomDataLoaded, OnRoomDataLoaded);
        EventManager.RemoveListener(GameEvent.OnGameSceneLoaded, OnGameSceneLoaded);
        EventManager.RemoveListener<string>(GameEvent.OnStartPlay, OnStartPlay);
        EventManager.RemoveListener(GameEvent.ShowDiscussPanel, OnShowDiscussPanel);
        EventManager.RemoveListener(GameEvent.HideDiscussPanel, OnHideDiscussPanel);
        EventManager.RemoveListener<int>(GameEvent.OnDiscussStateChange, OnDiscussStateChange);
        EventManager.RemoveListener<int>(Message.PlayerSpeakRespMsg, OnPlayerSpeakMsg);
        EventManager.RemoveListener(GameEvent.OnPlayerRoomInfoChanged, UpdateAudioAllList);
        EventManager.RemoveListener(AudioEvent.JoinRoomSuccess, OnJoinRoomSuccess);
        EventManager.RemoveListener<int>(AudioEvent.JoinRoomFailue, OnJoinRoomFailue);
        EventManager.RemoveListener(AudioEvent.ExitRoomComplete, OnExitRoomComplete);
        EventManager.RemoveListener<int, string[]>(AudioEvent.PlayerSpeakStart, OnSpeakStart);
        EventManager.RemoveListener<int, string[]>(AudioEvent.PlayerSpeakEnd, OnSpeakEnd);
        EventManager.RemoveListener<bool>(GameEvent.OnMicClick, SetMicState);
        EventManager.RemoveListener<bool>(GameEvent.OnSpeakerClick, SetSpeakerState);
    }

    void IMatchWorld.ExitAudioRoom() => CheckExitAudioRoom();

    // ---- public operations ----

    public void CheckExitAudioRoom()
    {
        if (!Room.IsRoomEnter())
            return;
        Logger.LogInfo(Tag, "离开语音房");
        Room.ExitRoom();
    }

    public void OnGameOver()
    {
        MatchTuning.logString += "游戏结束\n";
        CheckExitAudioRoom();
    }

    public void BanAudio()
    {
        SetMicState(false);
        SetSpeakerState(false);
    }

    public bool CheckInMyAudioBlackList(string openId) => myAudioBlackList.Contains(openId);

    public bool CheckInAudioBlackList(string openId) => audioBlackList.Contains(openId);

    public bool IsDead()
    {
        var index = GameStateManager.Instance.GetCharacterIndex();
        return RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(index)?.isDie ?? false;
    }

    public int GetVolumeByUid(string openId) => Room.GetVolumeByUid(openId);

    public void ClearAudioAllList()
    {
        MatchTuning.logString += "清理名单\n";
        audioAllList.Clear();
        audioWhiteList.Clear();
        audioBlackList.Clear();
    }

    public int PlayEffect(int soundId, string filePath, bool loop, float volume) =>
        Room.PlayEffect(soundId, filePath, loop, volume);

    public int StopEffect(int soundId) => Room.StopEffect(soundId);

    public int StopAllEffects() => Room.StopAllEffects();

    public int SetEffectVolume(float volume) => Room.SetEffectVolume(volume);

    // ---- phases ----

    private void OnRoomDataLoaded()
    {
        MatchTuning.logString += "进入等待房间\n";
        _meetingWishesKept = false;
        CheckJoinAudioRoom(TEAM_TYPE.Public);
        // Both wishes go on in the waiting room, whatever the last match left. Until the room is
        // entered they are held in the saved fields, and OnJoinRoomSuccess applies them.
        SetMicState(true);
        SetSpeakerState(true);
    }

    private void OnGameSceneLoaded()
    {
        CheckJoinAudioRoom(TEAM_TYPE.Public);
        // Microphone first and speaker second brings back any pair that keeps the rule. With
        // (false, true) the first call leaves the speaker alone and the second turns it on.
        SetMicState(tempMicState);
        SetSpeakerState(tempSpeakerState);
    }

    private void OnStartPlay(string _)
    {
        _meetingWishesKept = false;
        // Copied before the mute, which overwrites the saved pair; the other way round the map
        // would open muted. OnGameSceneLoaded applies the copies.
        tempMicState = savedMicState;
        tempSpeakerState = savedSpeakerState;
        SetMicState(false);
        SetSpeakerState(false);
    }

    /// <summary>
    /// Keeps the wishes the player brought into the meeting, once. The page opens on a client timer after the
    /// meeting is called while the server's first turn, phase and vote come on its own clock, and each of
    /// them mutes: on a client that lags, keeping at the page's opening would keep that mute instead.
    /// </summary>
    private void KeepMeetingWishes()
    {
        if (_meetingWishesKept)
            return;
        _meetingWishesKept = true;
        tempMicState = savedMicState;
        tempSpeakerState = savedSpeakerState;
    }

    private void OnShowDiscussPanel()
    {
        MatchTuning.logString += "会议开始\n";
        // Must come before the two mutes below. If another player's turn came first with (true,
        // true) saved, that pair was kept then; copying now would take (false, true) and end the
        // meeting with the microphone off.
        KeepMeetingWishes();
        SetMicState(false);
        SetSpeakerState(false);
    }

    private void OnHideDiscussPanel()
    {
        MatchTuning.logString += "会议结束\n";
        // The next meeting starts with no flag set and copies the wishes anew. Wishes changed
        // during this one are in the saved pair only and give way to the kept ones.
        isPlayerSpeak = false;
        isFreeSpeak = false;
        isVote = false;
        _meetingWishesKept = false;
        SetMicState(tempMicState);
        SetSpeakerState(tempSpeakerState);
    }

    private void OnDiscussStateChange(int state)
    {
        // None does not mute, so there is nothing to keep yet. States without a case below leave
        // the flags and the microphone as they were.
        if ((DiscussState)state != DiscussState.None)
            KeepMeetingWishes();
        switch ((DiscussState)state)
        {
            case DiscussState.FreeDiscuss:
                isPlayerSpeak = false;
                isVote = false;
                isFreeSpeak = true;
                MatchTuning.logString += "自由讨论阶段\n";
                // The dead may listen but not talk: with kept wishes (true, true) a dead player
                // ends with (false, true). The kept pair is used because an earlier turn or vote
                // may have overwritten the saved one.
                SetMicState(!IsDead() && tempMicState);
                SetSpeakerState(tempSpeakerState);
                break;
            case DiscussState.Voting:
            case DiscussState.VoteResultDisplay:
                isPlayerSpeak = false;
                isFreeSpeak = false;
                isVote = true;
                MatchTuning.logString += "投票阶段，全员关麦\n";
                SetMicState(false);
                SetSpeakerState(false);
                break;
        }
    }

    private void OnPlayerSpeakMsg(int num)
    {
        KeepMeetingWishes();
        if (!isPlayerSpeak)
        {
            isFreeSpeak = false;
            isVote = false;
            isPlayerSpeak = true;
        }
        playerSpeakNum = num;
        MatchTuning.logString += "轮到" + Number(num) + "号说话，开启麦克风\n";
        if (num == GameStateManager.Instance.GetCharacterIndex())
        {
            AudioController.Existing?.SoundPlay(AudioName.State_my_turn, 1, false, false, null, 1);
            MatchTuning.logString += "轮到自己说话，开启麦克风\n";
            Logger.LogInfo(Tag, "轮到自己说话，开启麦克风");
            SetMicState(true);
        }
        else
            SetMicState(false);
        // A turn overrides the kept wishes: everyone listens even if their speaker was off, and
        // the player whose turn it is gets an open microphone, which has already switched the
        // speaker on.
        SetSpeakerState(true);
    }

    // ---- wishes ----

    public void SetMicState(bool micState)
    {
        savedMicState = micState;
        // SetSpeakerState(false) in turn switches the microphone off. The two methods call each
        // other only in these directions, true here and false there, so the calls stop after one
        // step.
        if (micState)
            SetSpeakerState(true);
        // In a room the wish takes effect now. Outside one, during a game, it prompts a join, so a
        // failed join is tried again at the next change.
        if (Room.IsRoomEnter())
        {
            Logger.LogInfo(
                Tag,
                "AudioLogicmanager SetMicState:" + (savedMicState ? "True" : "False")
            );
            Room.SetMic(savedMicState);
        }
        else if (InGame())
            CheckJoinAudioRoom(TEAM_TYPE.Public);
        GameApi.UploadAttr(savedSpeakerState);
    }

    public void SetSpeakerState(bool speakerState)
    {
        savedSpeakerState = speakerState;
        if (!speakerState)
            SetMicState(false);
        if (Room.IsRoomEnter())
            Room.SetSpeaker(savedSpeakerState);
        else if (InGame())
            CheckJoinAudioRoom(TEAM_TYPE.Public);
    }

    private static bool InGame() => NetWorkDataManager.Existing?.IsInGame() ?? false;

    private void CheckJoinAudioRoom(TEAM_TYPE teamType)
    {
        var room = Room;
        if (!room.sdkInited)
        {
            Logger.LogInfo(Tag, "初始化语音SDK");
            // Without a voice layer there is no room to enter; the match plays on silently.
            if (!room.InitSDK(NetworkManager.Uid))
                return;
        }
        var gameId = NetworkManager.GetGameId();
        var roomId = gameId.ToString(CultureInfo.InvariantCulture);
        if (room.IsRoomEnter())
        {
            // Both must match. The joined room's name outlives an exit, which is why it is
            // compared only after IsRoomEnter.
            if (room.GetInSameRoom(gameId) && room.GetInSameTeam(teamType))
                return;
            // The order matters: ExitRoom clears the wanted room, and SetNeedChangeTeam then
            // stores the new one. When the exit is complete, TeamAudioManager finds it and enters;
            // swapped, the player would leave and join nothing.
            room.ExitRoom();
            room.SetNeedChangeTeam(roomId, teamType);
            return;
        }
        room.EnterRoom(roomId, teamType);
    }

    // ---- voice room events ----

    private void OnJoinRoomSuccess()
    {
        var joined = Room.currentJoinedRoom;
        Logger.LogInfo(Tag, "加入语音房:" + joined);
        MatchTuning.logString += "加入语音房：" + joined + "\n";
        Room.SetMic(savedMicState);
        Room.SetSpeaker(savedSpeakerState);
    }

    private void OnJoinRoomFailue(int code) => Logger.LogInfo(Tag, "玩家加入语音房失败");

    private void OnExitRoomComplete()
    {
        var joined = Room.currentJoinedRoom;
        Logger.LogInfo(Tag, "退出语音房:" + joined);
        MatchTuning.logString += "退出语音房：" + joined + "\n";
    }

    private void OnSpeakStart(int count, string[] openIds) => SetSpeaking(openIds, true);

    private void OnSpeakEnd(int count, string[] openIds) => SetSpeaking(openIds, false);

    private static void SetSpeaking(string[]? openIds, bool speaking)
    {
        // The ids arrive as plain uids, already freed of the voice service's offset, so they
        // compare directly with the roster; ids not in it are ignored.
        if (RoomMgr.Instance.GetAllPlayerInfoData() is not { } roster || openIds is null)
            return;
        foreach (var id in openIds)
            roster.Find(p => UidText(p) == id)?.SetIsSpeaking(speaking);
    }

    // ---- roster ----

    public void UpdateAudioAllList()
    {
        audioAllList.Clear();
        var self = NetworkManager.Uid.ToString(CultureInfo.InvariantCulture);
        var onMap = OnMap();
        foreach (var player in RoomMgr.Instance.GetAllPlayerInfoData() ?? [])
        {
            var id = UidText(player);
            if (id == self)
                continue;
            audioAllList.Add(id);
            // On the map everyone starts blocked and UpdateRangeAudio lets in those who may be
            // heard; elsewhere only the player's own mutes block.
            if (onMap || myAudioBlackList.Contains(id))
                AddAudioBlackList(id);
            else
                AddAudioWhiteList(id);
        }
        // Runs after the rebuild, because Prune compares with audioAllList. White-listed ids are
        // not blocked at the service, so they need no unblock.
        Prune(audioWhiteList, unblock: false);
        Prune(audioBlackList, unblock: true);
    }

    // A departed player is unblocked as they leave the list, or they would stay silent when they come back
    // (the roster lists them as heard again without asking the service); the user's own mutes stay blocked.
    private void Prune(List<string> list, bool unblock)
    {
        // Backwards, since RemoveAt shifts the later entries down and a forward loop would skip
        // one.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var id = list[i];
            if (audioAllList.Contains(id))
                continue;
            if (unblock && !myAudioBlackList.Contains(id))
                Room.RemoveAudioBlackList(id);
            list.RemoveAt(i);
            MatchTuning.logString += "移出玩家：" + id + "\n";
        }
    }

    // ---- hearing pass ----

    public void UpdateRangeAudio()
    {
        if (!OnMap() || audioAllList.Count == 0)
            return;
        var my = GameStateManager.Instance.GetPlayerNum();
        var selfDead = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(my)?.isDie ?? false;
        var meeting = NetWorkDataManager.Existing?.GetIsMeeting() ?? false;
        // A copy, so that a change to the roster list during the pass cannot break the loop.
        foreach (var openid in audioAllList.ToArray())
        {
            // The player's own mute is settled first and overrides all that follows.
            if (myAudioBlackList.Contains(openid))
            {
                AddAudioBlackList(openid);
                continue;
            }
            if (
                !long.TryParse(
                    openid,
                    NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture,
                    out var uid
                )
            )
            {
                Logger.LogError(Tag, "openid TryParse error");
                continue;
            }
            var other = RoomMgr.Instance.GetPlayerIdByUid(uid);
            // Below 1 there is no player for this uid; the entry stays as it was until a later
            // pass.
            if (other < 1)
                continue;
            var otherDead = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(other)?.isDie ?? false;
            if (meeting)
                UpdateMeetingTeamAudio(openid, otherDead);
            else if (selfDead || otherDead)
                UpdateDeadTeamAudio(openid, my, other, selfDead, otherDead);
            else
                UpdateFogTeamAudio(openid, my, other);
        }
    }

    private void UpdateMeetingTeamAudio(string openid, bool otherDead)
    {
        if (isPlayerSpeak)
        {
            // The speaker's number becomes a uid text to match the form of the list. On the local
            // player's own turn no id matches, because the roster list leaves them out, so the
            // others are blocked.
            var speaker = RoomMgr
                .Instance.GetUidByPlayerId(playerSpeakNum)
                .ToString(CultureInfo.InvariantCulture);
            Hear(openid, openid == speaker);
        }
        else if (isFreeSpeak)
            Hear(openid, !otherDead);
        else if (isVote)
            AddAudioBlackList(openid);
    }

    private void UpdateDeadTeamAudio(
        string openid,
        int my,
        int other,
        bool selfDead,
        bool otherDead
    )
    {
        // Reached when at least one of the two is dead. Self dead: the other is heard by distance,
        // without the sight test. Self alive and the other dead: blocked, so the living do not
        // hear the dead.
        if (selfDead || !otherDead)
            SetDistanceAudio(openid, my, other);
        else
            AddAudioBlackList(openid);
    }

    private void UpdateFogTeamAudio(string openid, int my, int other)
    {
        // No character, or no stalker on it, leaves this player's entry unchanged instead of
        // blocking them.
        if (GameStateManager.Instance.GetCharacterControllerById(other) is not Component character)
            return;
        if (character.Node.Get<FogOfWarStalker>() is not { } stalker)
        {
            Logger.LogError(Tag, "fogOfWarStalker == null");
            return;
        }
        var visible =
            MatchTuning.GetRangePosType() == 1
                ? stalker.CheckInSelfPlayerView()
                : stalker.NetCheckInSelfPlayerView();
        if (visible)
            SetDistanceAudio(openid, my, other);
        else
            AddAudioBlackList(openid);
    }

    private void SetDistanceAudio(string openid, int my, int other)
    {
        // A missing position on either side blocks, rather than leaving an old decision in place.
        if (Position(my) is not { } mine || Position(other) is not { } theirs)
        {
            AddAudioBlackList(openid);
            return;
        }
        // Strictly less: with a range of 10, someone at 9.9 is heard and someone at exactly 10 is
        // not.
        Hear(openid, Vector3.Distance(mine, theirs) < MatchTuning.audioRange);
    }

    private static Vector3? Position(int playerNum)
    {
        if (
            GameStateManager.Instance.GetCharacterControllerById(playerNum)
            is not Component character
        )
            return null;
        return MatchTuning.GetRangePosType() == 1
            ? character.Node.Position
            : RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum)?.Position;
    }

    private void Hear(string openid, bool heard)
    {
        if (heard)
            AddAudioWhiteList(openid);
        else
            AddAudioBlackList(openid);
    }

    // ---- blocking and hearing ----

    public void AddAudioBlackList(string openId)
    {
        if (IsSelf(openId))
            return;
        // An id already listed costs no service call, so the pass may repeat this each second. If
        // the service refuses, neither list changes and the next pass asks again.
        if (!audioBlackList.Contains(openId))
        {
            if (!Room.AddAudioBlackList(openId))
                return;
            audioBlackList.Add(openId);
        }
        audioWhiteList.Remove(openId);
    }

    public void AddAudioWhiteList(string openId)
    {
        if (IsSelf(openId))
            return;
        // The mirror of AddAudioBlackList: lift the block first, then move the id. A refusal keeps
        // it black-listed, so the lists go on showing what the service does.
        if (audioBlackList.Contains(openId))
        {
            if (!Room.RemoveAudioBlackList(openId))
                return;
            audioBlackList.Remove(openId);
        }
        if (!audioWhiteList.Contains(openId))
            audioWhiteList.Add(openId);
    }

    public void AddMyAudioBlackList(string openId)
    {
        if (IsSelf(openId) || myAudioBlackList.Contains(openId))
            return;
        // Asks the service even if the policy blocks the id already. audioBlackList is left to the
        // next hearing pass or roster update, which see the mute and add the id.
        if (!Room.AddAudioBlackList(openId))
            return;
        myAudioBlackList.Add(openId);
        audioWhiteList.Remove(openId);
    }

    /// <summary>
    /// Lifts the user's mute. On the map the service keeps blocking the player and the policy lists them as
    /// blocked, so the next hearing pass decides by sight, range and death whether they are heard.
    /// </summary>
    public void RemoveMyAudioBlackList(string openId, bool isDie)
    {
        if (IsSelf(openId) || !myAudioBlackList.Contains(openId))
            return;
        var onMap = OnMap();
        if (!isDie && !onMap && !Room.RemoveAudioBlackList(openId))
            return;
        myAudioBlackList.Remove(openId);
        if (onMap)
        {
            // Without this entry AddAudioWhiteList would find no block to lift, and the player
            // would stay silent after the hearing pass let them in.
            if (!audioBlackList.Contains(openId))
                audioBlackList.Add(openId);
            audioWhiteList.Remove(openId);
        }
        else
        {
            // Heard again: an id sits in one list only, or the next map would find it "blocked" already
            // and never ask the service to block it.
            audioBlackList.Remove(openId);
            if (!audioWhiteList.Contains(openId))
                audioWhiteList.Add(openId);
        }
    }

    private static bool OnMap() => NetWorkDataManager.Existing?.IsInGameScene() ?? false;

    private static bool IsSelf(string openId) =>
        openId == NetworkManager.Uid.ToString(CultureInfo.InvariantCulture);

    private static string UidText(PlayerInfoData player) =>
        player.userId.ToString(CultureInfo.InvariantCulture);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
