/*
 * Holds the mutable state of a room and its players. Voice, vote and vent state sit in
 * ReactiveProperty holders that notify their subscribers; the other fields change silently until
 * someone calls OnDataUpdated. SetUserId does more than store: it may request a profile, whose
 * answer returns through SetPlayerSkinData and prompts a corpse check in GameStateManager.
 * RoomData keeps its counts, player list and setting dictionary side by side, and whoever changes
 * one must update the others.
 */
using System.Numerics;
using R3;

namespace Marrowfen;

public enum Role
{
    /// <summary>
    /// Zero, hence the role of a new PlayerInfoData until SetRole is called.
    /// </summary>
    None = 0,
    Crewmate = 1,
    Imposter = 2,
}

/// <summary>One player of the room, shared by the roster, the player's character and the list rows.</summary>
public sealed class PlayerInfoData
{
    public bool isSelf;
    public Sex sex;
    public long userId;
    public int playerNum;
    public string nickName = "";
    public object? smallHeadIcon;
    public object? bigHeadIcon;
    public bool hasRefreshedIcon;
    public bool isReporter;
    public bool isDie;
    public Role role;
    public long lastKillTimeStamp;
    public int meetingRemainCount;
    /// <summary>
    /// Assigning a value equal to the current one notifies nobody, so subscribers hear only real
    /// changes.
    /// </summary>
    public ReactiveProperty<bool> isSpeaking = new(false);
    public ReactiveProperty<bool> isVoted = new(false);
    public ReactiveProperty<int> ventId = new(-1);
    public Gameserver.PlayerState playerState;
    public List<object> taskInfos = [];
    public bool isLeave;

    /// <summary>The player's saved look; null until fetched.</summary>
    public object? playerSkinData;
    public Vector3 Position;
    public Action? OnDataUpdate;

    public void SetIsSelf(bool value) => isSelf = value;

    public void SetSex(Sex value) => sex = value;

    public void SetPlayerNum(int value) => playerNum = value;

    public void SetNickName(string value) => nickName = value;

    public void SetSmallHeadIcon(object? value) => smallHeadIcon = value;

    public void SetBigHeadIcon(object? value) => bigHeadIcon = value;

    public void SetHasRefreshedIcon(bool value) => hasRefreshedIcon = value;

    public void SetIsReporter(bool value) => isReporter = value;

    public void SetIsDie(bool value) => isDie = value;

    /// <summary>
    /// Leaving counts as dead here: AliveExit gives true just as Dead does, while InVent gives
    /// false. Only isDie changes; playerState needs its own SetPlayerState call.
    /// </summary>
    public void SetIsDie(Gameserver.PlayerState state) =>
        isDie =
            state
                is Gameserver.PlayerState.Dead
                    or Gameserver.PlayerState.AliveExit
                    or Gameserver.PlayerState.DeadExit;

    public void SetIsLeave(bool value) => isLeave = value;

    public void SetRole(Role value) => role = value;

    public void SetLastKillTimeStamp(long value) => lastKillTimeStamp = value;

    public void SetMeetingRemainCount(int value) => meetingRemainCount = value;

    public void SetPlayerState(Gameserver.PlayerState value) => playerState = value;

    public Gameserver.PlayerState GetPlayerState() => playerState;

    public void SetTasksInfo(List<object> value) => taskInfos = value;

    public List<object> GetTasksInfos() => taskInfos;

    /// <summary>
    /// Replaces the former callback instead of adding to it; null detaches it.
    /// </summary>
    public void SetOnDataUpdate(Action? value) => OnDataUpdate = value;

    /// <summary>
    /// Stores the user id. A seat handed to another user drops the former user's look and head pictures, so
    /// that the new user's are fetched instead of showing the old ones.
    /// </summary>
    public void SetUserId(long uid)
    {
        if (uid != userId)
        {
            playerSkinData = null;
            smallHeadIcon = null;
            bigHeadIcon = null;
            hasRefreshedIcon = false;
        }
        // Set before the fetch, because the callback compares userId with the uid it captured; an
        // answer arriving at once would otherwise be dropped. If the seat passes from user 5 to
        // user 7, the late answer for 5 finds 7 and is ignored.
        userId = uid;
        // Setting the same id again costs nothing once a look is stored, but asks again while it
        // is still null.
        if (playerSkinData == null)
            SessionHooks.FetchProfile(
                uid,
                skin =>
                {
                    // A late answer for a user who no longer holds this seat is dropped.
                    if (userId == uid)
                        SetPlayerSkinData(skin);
                }
            );
    }

    public void SetPlayerSkinData(object? skin)
    {
        playerSkinData = skin;
        // Uses the seat number held when the look arrives, so playerNum should be set before
        // SetUserId starts the fetch.
        GameStateManager.Instance.CheckUnLoadCorpse(playerNum);
    }

    public void SetIsSpeaking(bool value) => isSpeaking.Value = value;

    public void SetIsVoted(bool value)
    {
        // Replaces a holder that was set to null. Subscriptions made on an earlier holder do not
        // carry over.
        isVoted ??= new(false);
        isVoted.Value = value;
    }

    public void SetVentId(int value)
    {
        ventId ??= new(-1);
        ventId.Value = value;
    }

    /// <summary>
    /// Differs from isDie: a Dead player is still in the game, while both exit states are not.
    /// </summary>
    public bool IsPlayerStillInGame() =>
        playerState
            is Gameserver.PlayerState.Init
                or Gameserver.PlayerState.Alive
                or Gameserver.PlayerState.Dead
                or Gameserver.PlayerState.InVent;

    public bool CanKill()
    {
        var coolDown = RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.KillingCoolDown);
        // Subtracts before narrowing to float, so rounding affects the small difference and not
        // the large timestamps.
        var elapsed = (float)(Game.NetWork.NetworkManager.GetServerTimeStamp() - lastKillTimeStamp);
        // The comparison is strict and unconverted, so propValue must be in the server timestamp's
        // unit: with 30, an elapsed 30 is refused and 31 allowed. A missing setting counts as 0.
        return (coolDown?.propValue ?? 0f) < elapsed;
    }

    public void OnDataUpdated() => OnDataUpdate?.Invoke();
}

/// <summary>The room the player sits in; the same type serves as an entry of the lobby's room list.</summary>
public sealed class RoomData
{
    public bool isMyRoom;
    public long gameId = -1;
    public string roomName = "";
    public int curPlayerCount;
    public int totalPlayerCount;
    public int imposterCount;
    public List<PlayerInfoData> playerInfoDatas = [];
    public Dictionary<int, long> playerCtrlDic = [];
    public string gameServerIp = "";
    public int gameServerPort;
    public long ownerUid;
    public bool isPrivacy;
    public Gameserver.PlayerState playerState;
    public Dictionary<RoomPropType, RoomPropData> roomPropDic = [];

    public void SetIsMyRoom(bool value) => isMyRoom = value;

    public void SetGameId(long value) => gameId = value;

    public void SetRoomName(string value) => roomName = value;

    public void SetImposterCount(int value) => imposterCount = value;

    public void SetTotalPlayerCount(int value) => totalPlayerCount = value;

    public void SetServerIp(string value) => gameServerIp = value;

    public void SetServerPort(int value) => gameServerPort = value;

    public void SetCurPlayerCount(int value) => curPlayerCount = value;

    /// <summary>
    /// Keeps the caller's list itself, not a copy, so later changes to it show here. curPlayerCount
    /// is not adjusted.
    /// </summary>
    public void SetPlayerInfoDatas(List<PlayerInfoData> value) => playerInfoDatas = value;

    public void SetRoomPropDic(Dictionary<RoomPropType, RoomPropData> value) => roomPropDic = value;

    public void SetOwnerUid(long value) => ownerUid = value;

    public long GetOwnerUid() => ownerUid;

    public void SetPrivacy(bool value) => isPrivacy = value;

    public bool GetPrivacy() => isPrivacy;
}
