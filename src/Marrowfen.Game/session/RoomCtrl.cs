/*
 * Turns room events into changes of the record held by RoomMgr, then opens or refreshes the pages
 * that show it. Constructing the controller resets that record and subscribes the handlers at
 * once, and OnCloseGame takes them off again. A handler that changes a setting calls RoomMgr first
 * and touches the page afterwards, so the page works from the changed record. Creating a room is
 * completed locally, ending with the player joined and the info page open. The scene handlers
 * leave the record alone and go through SessionHooks.LoadScene.
 */
using Brimlet.UI;

namespace Marrowfen;

/// <summary>
/// The room feature's controller: changes the room record on the room pages' events, opens those pages,
/// and makes the two scene moves of a room's life, into the waiting room and from it to the role reveal.
/// </summary>
public sealed class RoomCtrl
{
    private readonly RoomMgr _mgr;
    /// <summary>
    /// Handlers that take arguments are kept as delegates, so RemoveListener gets the very instance
    /// that AddListener was given.
    /// </summary>
    private readonly Action<int> _onWolf;
    private readonly Action<int> _onPlayers;
    private readonly Action<RoomPropType> _onDecrease;
    private readonly Action<RoomPropType> _onIncrease;
    private readonly Action<long> _onCreated;
    private readonly Action<string> _onStartPlay;
    private readonly Action<int, int> _onExit;

    public RoomCtrl(RoomMgr mgr)
    {
        _mgr = mgr;
        _onWolf = OnChangeRoomWolfCount;
        _onPlayers = OnChangeRoomPlayerCount;
        _onDecrease = OnRoomSettingDecrease;
        _onIncrease = OnRoomSettingIncrease;
        _onCreated = OnRoomCreated;
        _onStartPlay = OnStartPlay;
        _onExit = OnPlayerExitGame;
        // Must come after the assignments above: InitListener passes these delegate fields on, and
        // they would still be null.
        Init();
    }

    /// <summary>
    /// Already run by the constructor. Call RemoveListener before running it again, since
    /// InitListener hands over every handler without checking whether it is subscribed.
    /// </summary>
    public void Init()
    {
        _mgr.ResetRoomData();
        InitListener();
    }

    public void InitListener()
    {
        EventManager.AddListener(GameEvent.OnChangeRoomWolfCount, _onWolf);
        EventManager.AddListener(GameEvent.OnChangeRoomPlayerCount, _onPlayers);
        EventManager.AddListener(GameEvent.ShowCreateRoomPanel, OnShowCreateRoomPanel);
        EventManager.AddListener(GameEvent.ShowRoomSettingPanel, ShowRoomSettingPanel);
        EventManager.AddListener(GameEvent.RefreshRoomSetting, RefreshRoomSetting);
        EventManager.AddListener(GameEvent.OnRoomSettingDecrease, _onDecrease);
        EventManager.AddListener(GameEvent.OnRoomSettingIncrease, _onIncrease);
        EventManager.AddListener(GameEvent.OnGameOver, OnGameOver);
        EventManager.AddListener(GameEvent.OnCreateRoom, _onCreated);
        EventManager.AddListener(GameEvent.OnOwnerStartGame, SendStartGameMsg);
        EventManager.AddListener(GameEvent.OnStartPlay, _onStartPlay);
        EventManager.AddListener(GameEvent.OnSelfEnterGame, OnEnterPrepareRoom);
        EventManager.AddListener(GameEvent.OnPlayerExitGame, _onExit);
    }

    /// <summary>
    /// Mirrors InitListener pair by pair. An event added there needs its line here too, or its
    /// handler would stay subscribed after OnCloseGame.
    /// </summary>
    public void RemoveListener()
    {
        EventManager.RemoveListener(GameEvent.OnChangeRoomWolfCount, _onWolf);
        EventManager.RemoveListener(GameEvent.OnChangeRoomPlayerCount, _onPlayers);
        EventManager.RemoveListener(GameEvent.ShowCreateRoomPanel, OnShowCreateRoomPanel);
        EventManager.RemoveListener(GameEvent.ShowRoomSettingPanel, ShowRoomSettingPanel);
        EventManager.RemoveListener(GameEvent.RefreshRoomSetting, RefreshRoomSetting);
        EventManager.RemoveListener(GameEvent.OnRoomSettingDecrease, _onDecrease);
        EventManager.RemoveListener(GameEvent.OnRoomSettingIncrease, _onIncrease);
        EventManager.RemoveListener(GameEvent.OnGameOver, OnGameOver);
        EventManager.RemoveListener(GameEvent.OnCreateRoom, _onCreated);
        EventManager.RemoveListener(GameEvent.OnOwnerStartGame, SendStartGameMsg);
        EventManager.RemoveListener(GameEvent.OnStartPlay, _onStartPlay);
        EventManager.RemoveListener(GameEvent.OnSelfEnterGame, OnEnterPrepareRoom);
        EventManager.RemoveListener(GameEvent.OnPlayerExitGame, _onExit);
    }

    public void OnCloseGame() => RemoveListener();

    public void ShowCreateRoomPanel() => UIPage.ShowPage<CreateRoomPanel>(_mgr.GetMyRoomData());

    public void ShowRoomSettingPanel() => UIPage.ShowPage<RoomSettingPanel>(_mgr.GetMyRoomData());

    public void ShowRoomInfoPanel() => UIPage.ShowPage<RoomInfoPanel>(_mgr.GetMyRoomData());

    /// <summary>
    /// Touches only pages that exist and are active. The two checks are independent, so both pages
    /// refresh when both are open, and nothing happens when neither is.
    /// </summary>
    public static void RefreshRoomSettingItemByType(RoomPropType type)
    {
        if (UIPage.GetPage<RoomInfoPanel>() is { } info && info.isActive())
            info.RefreshSettingItemByType(type);
        if (UIPage.GetPage<RoomSettingPanel>() is { } settings && settings.isActive())
            settings.RefreshSettingItemByType(type);
    }

    /// <summary>A room made on this client: it becomes the player's own, with the player seated in it.</summary>
    public void SendCreateRoomMsg(int imposterCount, int playerCount)
    {
        // Both counts are stored before the record is fetched, so the page opened at the end is
        // not shown the earlier values. With no room record the method stops there: nobody joins
        // and no page opens.
        _mgr.UpdateRoomPropValue(RoomPropType.TotalWolfCount, imposterCount);
        _mgr.UpdateRoomPropValue(RoomPropType.TotalPlayerCount, playerCount);
        if (_mgr.GetMyRoomData() is { } room)
            CreateRoomRespMsg(room);
    }

    private void CreateRoomRespMsg(RoomData room)
    {
        room.isMyRoom = true;
        // Joining comes before the page opens, because ShowRoomInfoPanel fetches the record afresh
        // and should find the player in it.
        _mgr.PlayerJoinRoom(MyPlayerRecord());
        ShowRoomInfoPanel();
    }

    /// <summary>
    /// Writes userId straight to the field instead of calling SetUserId, so building the record
    /// starts no profile fetch. The room's creator gets player number 1.
    /// </summary>
    private static PlayerInfoData MyPlayerRecord()
    {
        var record = new PlayerInfoData
        {
            isSelf = true,
            userId = SessionHooks.Uid(),
            nickName = SessionHooks.NickName(),
            sex = (Sex)SessionHooks.Gender(),
            playerNum = 1,
        };
        return record;
    }

    private void OnChangeRoomWolfCount(int change)
    {
        Step(RoomPropType.TotalWolfCount, change);
        ShowCreateRoomPanel();
    }

    private void OnChangeRoomPlayerCount(int change)
    {
        Step(RoomPropType.TotalPlayerCount, change);
        ShowCreateRoomPanel();
    }

    /// <summary>
    /// Uses change only as a direction: 1 raises the setting and -1 lowers it, by whatever step
    /// RoomMgr applies. Any other value, such as 0 or 2, leaves the setting as it was, though the
    /// callers still reopen the page.
    /// </summary>
    private void Step(RoomPropType type, int change)
    {
        if (change == 1)
            _mgr.IncreaseRoomSetting(type);
        else if (change == -1)
            _mgr.DecreaseRoomSetting(type);
    }

    private void OnShowCreateRoomPanel() => ShowCreateRoomPanel();

    private static void RefreshRoomSetting() { }

    private void OnRoomSettingDecrease(RoomPropType type)
    {
        _mgr.DecreaseRoomSetting(type);
        RefreshRoomSettingItemByType(type);
    }

    private void OnRoomSettingIncrease(RoomPropType type)
    {
        _mgr.IncreaseRoomSetting(type);
        RefreshRoomSettingItemByType(type);
    }

    private void OnGameOver() => _mgr.OnGameOver();

    private static void OnRoomCreated(long gid) { }

    private static void SendStartGameMsg() { }

    private static void OnStartPlay(string scene)
    {
        // The requested scene is not loaded here. Its name is stored for later and RoleDisplay is
        // loaded in its place, so the name has to be set before LoadScene is called.
        SceneUtil.Instance.nextLoadSceneName = scene;
        GamePrepareManager.CreateLoadingPanel();
        EventManager.Invoke(GameEvent.OnWaitSceneUnLoaded);
        SessionHooks.LoadScene(SceneDef.RoleDisplay);
    }

    private static void OnEnterPrepareRoom() => SessionHooks.LoadScene(SceneDef.WaitingRoom);

    private void OnPlayerExitGame(int playerNum, int ownerNum)
    {
        // The pattern fails both for a number with no player (null) and for a player marked dead,
        // so only a living player is taken out of the room; a dead one's entry is left in place.
        if (_mgr.GetPlayerInfoDataByPlayerNum(playerNum) is { isDie: false })
            _mgr.PlayerExitRoom(playerNum);
    }
}
