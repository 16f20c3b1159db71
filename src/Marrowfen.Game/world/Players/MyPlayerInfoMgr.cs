using Avatar;

namespace Marrowfen;

/// <summary>
/// The local player's own roster record from start-up on, before any room exists: role, sex and nick name.
/// Once in a room, the record is the roster's own, so what is read here is the server's.
/// </summary>
public sealed class MyPlayerInfoMgr : Singleton<MyPlayerInfoMgr>
{
    public const string NickNameKey = SaveKey.PlayerNickNameKey;

    private PlayerInfoData _myPlayerInfoData = null!;

    private MyPlayerInfoMgr() { }

    protected override void InitSingleton()
    {
        _myPlayerInfoData = new PlayerInfoData
        {
            isSelf = true,
            sex = Sex.Boy,
            userId = 0,
            role = Role.Crewmate,
            playerSkinData = AvatarPitchStorage.AvatarSkin,
        };
        var store = PlayerPrefs.Store;
        if (!store.HasKey(NickNameKey))
        {
            store.SetString(NickNameKey, GameConst.defaultNickName);
            store.Save();
        }
        _myPlayerInfoData.nickName = store.GetString(NickNameKey, GameConst.defaultNickName);
    }

    /// <summary>The roster's own record once the local player sits in a room, else the one held from start-up.</summary>
    public PlayerInfoData GetMyPlayerInfoData()
    {
        var num = GameStateManager.Instance.GetPlayerNum();
        if (num > 0 && RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(num) is { isSelf: true } own)
            _myPlayerInfoData = own;
        return _myPlayerInfoData;
    }

    public Role GetRole() => GetMyPlayerInfoData().role;

    public Sex GetSex() => GetMyPlayerInfoData().sex;

    public string GetNickName() => GetMyPlayerInfoData().nickName;

    public void SetRole(Role role) => GetMyPlayerInfoData().role = role;

    public void SetNickName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return;
        _myPlayerInfoData.nickName = name;
        PlayerPrefs.Store.SetString(NickNameKey, name);
        PlayerPrefs.Store.Save();
    }

    public void UpdateMyPlayerInfoData(PlayerInfoData? record)
    {
        if (record is not null)
            _myPlayerInfoData = record;
    }

    public void OnCloseGame() { }

    /// <summary>Forgets the held record; for tests that start a fresh process.</summary>
    internal static void ResetForTests() => Instance.InitSingleton();
}

/// <summary>Keeps the nick name the home page's name field sends.</summary>
public sealed class MyPlayerInfoCtrl : Singleton<MyPlayerInfoCtrl>
{
    private MyPlayerInfoMgr _mgr = null!;
    private readonly Action<string> _onInputNickName;

    private MyPlayerInfoCtrl() => _onInputNickName = OnInputNickName;

    protected override void InitSingleton()
    {
        _mgr = MyPlayerInfoMgr.Instance;
        EventManager.AddListener(GameEvent.OnInputNickName, _onInputNickName);
    }

    private void OnInputNickName(string name)
    {
        if (!string.IsNullOrEmpty(name))
            _mgr.SetNickName(name);
    }

    public void OnLaunchLoaded() { }

    public void OnHomeLoaded() { }

    public void OnCloseGame() =>
        EventManager.RemoveListener(GameEvent.OnInputNickName, _onInputNickName);
}
