using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

public sealed class HudTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly List<(string Map, MainMapType Type)> _opened = [];
    private readonly Action<MainMapType> _onMap;
    private readonly Action<MainMapType> _onThermal;

    public HudTests()
    {
        _onMap = type => _opened.Add(("map", type));
        _onThermal = type => _opened.Add(("thermal", type));
        EventManager.AddListener(GameEvent.ShowMainMapPanel, _onMap);
        EventManager.AddListener(GameEvent.ShowThemalImagingPanel, _onThermal);
        RoomMgr.Instance.ResetRoomData();
        GameStateManager.Instance.SetPlayerNum(1);
    }

    public void Dispose()
    {
        EventManager.RemoveListener(GameEvent.ShowMainMapPanel, _onMap);
        EventManager.RemoveListener(GameEvent.ShowThemalImagingPanel, _onThermal);
        RoomMgr.Instance.ResetRoomData();
        GameStateManager.Instance.ClearAllDatas();
        _host.Dispose();
    }

    [Fact]
    public void The_sabotage_and_thermal_buttons_ask_for_their_maps_in_the_type_the_maps_listen_for()
    {
        RoomMgr.Instance.PlayerJoinRoom(ShipFixture.Seat(1, Vector3.Zero, Role.Imposter));
        var hud = new JoyStickPanel();

        hud.SabotageOrVent();
        hud.ThemalImaging();

        Assert.Equal([("map", MainMapType.SABOTAGE), ("thermal", MainMapType.NORMAL)], _opened);
    }
}
