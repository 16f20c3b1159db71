/*
 * Follows requests from the game's controls to a server on loopback. The constructor seats the
 * local player, gives it a character and connects; a test then triggers a control and reads the
 * decoded request with Next. To show that an action sends nothing, a test follows it with one that
 * does send: requests arrive in order, so a stray one would be read first. The vent state and the
 * character lookup are static or shared, so they are set up and put back around each test.
 */
using System.Numerics;
using Game.NetWork;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.UI;
using Marrowfen.Game.Tests.Net;
using Marrowfen.Game.Tests.Session;

namespace Marrowfen.Game.Tests.World;

/// <summary>What the imposter's vents, door buttons and sabotage buttons send to a game server on loopback.</summary>
public sealed class RequestTests : IDisposable
{
    /// <summary>
    /// The player's number in the room. The user id that requests carry in their head is
    /// ModuleUnderTest.Me.
    /// </summary>
    private const int Me = 3;
    private readonly ModuleUnderTest _module = new();
    private readonly LoopbackTcpPeer _server = new();
    private readonly CustomCharaterController _character;

    public RequestTests()
    {
        // A state push in an earlier test may have left the local player in a vent.
        VentMgr.Instance.OnGameSceneUnloaded();
        RoomMgr.Instance.PlayerJoinRoom(
            new PlayerInfoData
            {
                playerNum = Me,
                isSelf = true,
                userId = ModuleUnderTest.Me,
            }
        );
        GameStateManager.Instance.SetPlayerNum(Me);
        _character = new Node("me")
        {
            Position = new(5.5f, 0, -17.25f),
            EulerAngles = new(0, 90, 0),
        }.Add<CustomCharaterController>();
        // Looked up again on each call, so once the node is destroyed the controller is told there
        // is no character.
        VentCtrl.LocalCharacter = () => EngineObject.Exists(_character) ? _character : null;
        NetworkManager.ConnectGame("127.0.0.1", _server.Port);
        // The connection completes only while the module is pumped, so this must come before a
        // test sends anything.
        _module.PumpUntil(() => NetworkManager.GameServer!.Connection!.isConnected, "the link");
        // A request that never comes then fails the read after ten seconds instead of hanging the
        // test run.
        _server.Accept().ReceiveTimeout = 10000;
    }

    public void Dispose()
    {
        // The lookup is static and would otherwise keep pointing at this test's character.
        VentCtrl.LocalCharacter = () => GamingManager.Existing?.playerController;
        VentMgr.Instance.OnGameSceneUnloaded();
        _module.Dispose();
        _server.Dispose();
    }

    /// <summary>The next request of one operation the server reads, skipping binds and heartbeats.</summary>
    private ReqBody Next(int operation)
    {
        while (true)
        {
            var head = _server.ReadRequest(out var body);
            if (head.Type != operation)
                continue;
            Assert.Equal(ModuleUnderTest.Me, head.Uid);
            return body;
        }
    }

    private static VentItem Vent(int id)
    {
        var vent = new Node("vent_" + id).Add<VentItem>();
        vent.ventId = id;
        return vent;
    }

    [Fact]
    public void Entering_moving_and_leaving_a_vent_send_the_vent_and_where_the_imposter_stands()
    {
        var ctrl = VentCtrl.Instance;

        // Outside a vent, jumping out asks nothing; the first request is the way in.
        ctrl.SendCancelVentMsg();
        ctrl.SendEnterVentMsg(Vent(4));
        var enter = Next(10).UseVent;
        Assert.Equal((4, true), (enter.VentId, enter.In));
        Assert.Equal(
            (550000, -1725000, 90000),
            (enter.Position.X, enter.Position.Z, enter.Position.Angle)
        );

        // Moving on through an arrow is the same request for the linked vent.
        ctrl.SendVentMsg(Vent(6));
        var move = Next(10).UseVent;
        Assert.Equal((6, true), (move.VentId, move.In));

        // Sending a request does not by itself put the player in the vent; that state is set here
        // by hand. Without it the cancel would ask nothing, like the one at the start of the test.
        VentMgr.Instance.SetVentId(6);
        ctrl.SendCancelVentMsg();
        var leave = Next(10).UseVent;
        Assert.Equal((6, false), (leave.VentId, leave.In));

        // Without the local character nothing goes out.
        _character.Node.DestroyNow();
        ctrl.SendEnterVentMsg(Vent(5));
        VentCtrl.LocalCharacter = () => new Node("again").Add<CustomCharaterController>();
        ctrl.SendEnterVentMsg(Vent(7));
        // The request for vent 5 was made without a character. Reading 7 next proves it was never
        // sent.
        Assert.Equal(7, Next(10).UseVent.VentId);
    }

    [Fact]
    public void The_use_button_at_a_vent_asks_the_server_to_let_the_imposter_in_and_out_again()
    {
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(Me)!.role = Role.Imposter;
        // The controller is shared between tests, so this is paired with OnGameUnloaded in the
        // finally block, even when an assertion fails.
        VentCtrl.Instance.OnGameLoaded();
        var hud = new JoyStickPanel { myController = _character, _operationItem = Vent(4) };
        try
        {
            hud.Operate();
            var enter = Next(10).UseVent;
            Assert.Equal((4, true), (enter.VentId, enter.In));

            // Inside, as the server's information has it, the same button is the way out.
            new VentWorld().SetVentState(true, 4);
            hud.Operate();
            var leave = Next(10).UseVent;
            Assert.Equal((4, false), (leave.VentId, leave.In));
        }
        finally
        {
            VentCtrl.Instance.OnGameUnloaded();
        }
    }

    [Fact]
    public void A_door_button_asks_to_close_the_door_room_bound_to_its_room()
    {
        var manager = new Node("DoorsManager").Add<DoorsManager>();
        var room = new Node("doorRoom_4", manager.Node).Add<DoorRoom>();
        room.DoorRoomID = 4;
        var bridge = new Node("room_9");
        bridge.Add<BoxCollider>().IsTrigger = true;
        // The button knows only room 9 and the request must name door 4, so the link runs from the
        // button's room id through bindRoom to DoorRoomID.
        room.bindRoom = bridge.Add<RoomInfo>();
        room.bindRoom.roomId = 9;
        manager.DoorList = [room];

        // No door room is bound to room 0, so this press must send nothing. The first door request
        // read below therefore has to come from the second press.
        DoorButton(0).CloseDoor();
        DoorButton(9).CloseDoor();

        Assert.Equal(4, Next(7).ControlDoor.DoorId);
    }

    [Fact]
    public void A_sabotage_button_asks_to_sabotage_its_facility()
    {
        // Facility 0 sends nothing, which is why the first sabotage request read is the one for
        // facility 2.
        SabotageButton(0).Sabotage();
        SabotageButton(2).Sabotage();

        Assert.Equal(2, Next(3).Sabotage.FacilityId);
    }

    /// <summary>
    /// The rect and the button are added first, so they are already on the node when the item is
    /// added.
    /// </summary>
    private static ControlDoorBtnItem DoorButton(int roomId)
    {
        var node = new Node("BtnControlDoor");
        node.Add<UIRect>();
        node.Add<MyButton>();
        var button = node.Add<ControlDoorBtnItem>();
        button.SetRoomId(roomId);
        return button;
    }

    private static SabotageBtnItem SabotageButton(int facilityId)
    {
        var node = new Node("BtnSabotage");
        node.Add<UIRect>();
        node.Add<MyButton>();
        var button = node.Add<SabotageBtnItem>();
        button.facilityId = facilityId;
        return button;
    }
}
