using Brimlet.UI;

namespace Marrowfen;

/// <summary>The lobby's state: the nick name typed and the rooms to list.</summary>
public sealed class HomeData
{
    public string? nickName;
    public List<RoomData>? roomItemDatas;
}

/// <summary>Owns the lobby state.</summary>
public sealed class HomeMgr : Singleton<HomeMgr>
{
    public HomeData data = new();

    private HomeMgr() { }

    public HomeData GetData() => data;

    public HomeData GetSinglePlayHomeData() => UpdateHomeData();

    public HomeData UpdateHomeData()
    {
        data.nickName = LobbyPlayer.GetNickName();
        return data;
    }

    public void SetRoomsInfo(List<RoomData>? rooms) => data.roomItemDatas = rooms;

    public List<RoomData>? GetRoomDatas() => data.roomItemDatas;

    public RoomData? GetRoomDataByIndex(int index) =>
        index >= 0 && data.roomItemDatas is { } rooms && index < rooms.Count ? rooms[index] : null;

    public void OnRoomRefreshed()
    {
        if (UIPage.GetPage<HomePanel>() is { } page && page.isActive())
            page.RefreshRoomList();
    }

    public void OnCloseGame() { }
}

/// <summary>
/// The lobby's controller: opens the lobby's start page and room page, joins a listed room, and starts
/// every client on its way to the map when the server's game turns to running.
/// </summary>
public sealed class HomeCtrl
{
    private readonly HomeMgr mgr;
    private readonly Action<string, int, long> _onJoin;

    public HomeCtrl(HomeMgr mgr)
    {
        this.mgr = mgr;
        _onJoin = OnTryJoinRoom;
        Init();
    }

    public void Init()
    {
        EventManager.AddListener(GameEvent.OnShowGameStartPanel, OnShowGameStartPanel);
        EventManager.AddListener(GameEvent.OnShowHomeUI, OnShowHomeUI);
        EventManager.AddListener(GameEvent.OnStatePrepareRunning, OnStatePrepareRunning);
        EventManager.AddListener(GameEvent.OnRoomRefreshed, OnRoomRefreshed);
        EventManager.AddListener(GameEvent.OnTryJoinRoom, _onJoin);
        EventManager.AddListener(GameEvent.OnInputNickName, LobbyPlayer.SetNickName);
    }

    public void OnCloseGame()
    {
        EventManager.RemoveListener(GameEvent.OnShowGameStartPanel, OnShowGameStartPanel);
        EventManager.RemoveListener(GameEvent.OnShowHomeUI, OnShowHomeUI);
        EventManager.RemoveListener(GameEvent.OnStatePrepareRunning, OnStatePrepareRunning);
        EventManager.RemoveListener(GameEvent.OnRoomRefreshed, OnRoomRefreshed);
        EventManager.RemoveListener(GameEvent.OnTryJoinRoom, _onJoin);
        EventManager.RemoveListener(GameEvent.OnInputNickName, LobbyPlayer.SetNickName);
    }

    private static void OnShowGameStartPanel() => UIPage.ShowPage<GameStartPanel>();

    private void OnShowHomeUI()
    {
        mgr.data.nickName = LobbyPlayer.GetNickName();
        UIPage.ShowPage<HomePanel>(mgr.data);
    }

    private static void OnStatePrepareRunning() =>
        EventManager.Invoke(GameEvent.OnStartPlay, SceneDef.M002);

    private void OnRoomRefreshed()
    {
        if (UIPage.GetPage<HomePanel>() is { } page && page.isActive())
            page.RefreshRoomList();
    }

    private static void OnTryJoinRoom(string host, int port, long gid) =>
        Game.NetWork.NetworkManager.JoinGame(host, port, gid);
}

/// <summary>
/// The local player's name and role as the lobby and the room pages read and change them; the play world
/// may take these over with its own record of the local player.
/// </summary>
public static class LobbyPlayer
{
    private static string? _typedName;
    private static Role _role = Role.None;

    public static Func<string> GetNickName { get; set; } =
        () => _typedName ?? SessionHooks.NickName();
    public static Action<string> SetNickName { get; set; } = name => _typedName = name;
    public static Func<Role> GetRole { get; set; } = () => _role;
    public static Action<Role> SetRole { get; set; } = role => _role = role;

    /// <summary>Forgets the typed name and the role; for tests that start a fresh process.</summary>
    internal static void ResetForTests() => (_typedName, _role) = (null, Role.None);
}
