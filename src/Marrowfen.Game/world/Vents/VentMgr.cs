using Game.NetWork;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>The vent state: whether the local player is inside, its vent, and when each player last used one.</summary>
public sealed class VentMgr : Singleton<VentMgr>
{
    /// <summary>Another player's jump is shown only this long after the server reported it.</summary>
    public const long ShowAnimMillis = 3000;

    private ReactiveProperty<bool>? _isVenting = new(false);
    private readonly Dictionary<int, long> _ventStampDic = [];
    private Dictionary<int, VentItem>? _ventItemDic;
    public int _curVentId = -1;

    private VentMgr() { }

    public void SetVentingState(bool venting) => GetReactivePropIsVenting().Value = venting;

    public bool IsVenting() => _isVenting?.Value ?? false;

    public ReactiveProperty<bool> GetReactivePropIsVenting() => _isVenting ??= new(false);

    public void SetUseVentStamp(int playerNum, long stamp) => _ventStampDic[playerNum] = stamp;

    public long GetLastStamp(int playerNum) => _ventStampDic.GetValueOrDefault(playerNum);

    public VentItem? GetVentItemByVentId(int ventId)
    {
        if (_ventItemDic is null)
        {
            _ventItemDic = [];
            foreach (var vent in EngineHost.Current.Scenes.FindComponents<VentItem>())
                _ventItemDic.TryAdd(vent.ventId, vent);
        }
        return _ventItemDic.TryGetValue(ventId, out var found) && EngineObject.Exists(found)
            ? found
            : null;
    }

    /// <summary>Whether another player's jump is recent, outside a meeting and in the local player's sight.</summary>
    public bool CheckCanShowVentAnim(int playerNum)
    {
        if (!_ventStampDic.TryGetValue(playerNum, out var stamp) || MapMeeting.IsMeeting())
            return false;
        if (NetworkManager.GetServerTimeStamp() - stamp >= ShowAnimMillis)
            return false;
        if (
            GameStateManager.Instance.GetCharacterControllerById(playerNum)
            is not BaseCharaterController character
        )
            return false;
        return character.Node.Get<FogOfWarStalker>() is { } stalker
            && stalker.CheckInSelfPlayerView();
    }

    public void OnGameSceneUnloaded()
    {
        SetVentingState(false);
        _ventStampDic.Clear();
        _ventItemDic = null;
        _curVentId = -1;
    }

    public void ResetVentState() => SetVentingState(false);

    public void SetVentId(int id) => _curVentId = id;

    public int GetVentId() => _curVentId;
}

/// <summary>The synchroniser's vent calls: the stamps of vent pushes and the local player's state.</summary>
public sealed class VentWorld : IMatchWorld
{
    public void SetUseVentStamp(int playerId, long timestamp) =>
        VentMgr.Instance.SetUseVentStamp(playerId, timestamp);

    public void LeaveVent()
    {
        VentMgr.Instance.SetVentingState(false);
        VentMgr.Instance._curVentId = -1;
    }

    public void SetVentState(bool venting, int ventId)
    {
        VentMgr.Instance.SetVentingState(venting);
        VentMgr.Instance._curVentId = ventId;
    }
}
