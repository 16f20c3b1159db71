/*
 * Drives doors as the server does, by pushing room states, and checks what follows for the door
 * model, its collider, the fog cells, the lookup key and a player caught in the doorway. OneDoor
 * builds the smallest scene for this, while DoorButton builds a bare map button whose clock the
 * tests replace. The last test instead reads the real map plan and checks where the buttons land.
 * MatchWorld and the hooks are static, so they are reset both before and after a test.
 */
using System.Numerics;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Game.Tests.Fog;

/// <summary>Doors closing and opening under the server's pushes, and the main map's door buttons.</summary>
public sealed class DoorTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    /// <summary>
    /// A bare node is enough: the push only has to move whatever LocalCharacter returns, and the
    /// tests read its position back.
    /// </summary>
    private readonly Node _player = new("me");

    public DoorTests()
    {
        MatchWorld.Reset();
        // A door button is locked while a sabotage is on, and a match an earlier test played may have left one.
        FacilitiesManager.Instance.sabotagedFacility = null;
        MapHooks.LocalCharacter = () => _player;
    }

    public void Dispose()
    {
        // The hook's lambda would otherwise keep returning this test's node. The clock goes back
        // to the network's own, since the button tests replace it.
        MapHooks.LocalCharacter = () => null;
        ControlDoorBtnItem.ServerNow = global::Game.NetWork.NetworkManager.GetServerTimeStamp;
        MatchWorld.Reset();
        _host.Dispose();
    }

    /// <summary>Door room 2 with one door at (5, 0, 0), crossed along z when <paramref name="upDown"/>.</summary>
    private DoorsManager OneDoor(bool upDown, out DoorInstance door)
    {
        var manager = new Node("DoorsManager").Add<DoorsManager>();
        var room = new Node("room", manager.Node).Add<DoorRoom>();
        room.DoorRoomID = 2;
        var leaf = new Node("door", room.Node)
        {
            Position = new(5, 0, 0),
            Layer = FogLayers.Of(FogLayers.Door),
        };
        new Node("model", leaf);
        // The box is 0.2 thin along the crossing direction and 2 wide across it. With upDown it
        // covers x from 4 to 6 and z from −0.1 to 0.1.
        var box = leaf.Add<BoxCollider>();
        box.Center = new(0, 1, 0);
        box.Size = upDown ? new(2, 2.2f, 0.2f) : new(0.2f, 2.2f, 2);
        door = leaf.Add<DoorInstance>();
        door.isUpDown = upDown;
        // Room and list are filled before the step, so the components see a complete layout when
        // they first run.
        room.doors = [door];
        manager.DoorList = [room];
        _host.Step();
        return manager;
    }

    /// <summary>
    /// The offset from the door's middle picks the side: z = 0.05 goes to 1.05 and z = −0.05 to
    /// −1.05, while exactly 0 counts as the positive side. In the last row x = 6 lies outside a box
    /// reaching only 5.1, so nothing moves.
    /// </summary>
    [Theory]
    [InlineData(true, 5.5f, 0.05f, 5.5f, 1.05f)]
    [InlineData(true, 5, -0.05f, 5, -1.05f)]
    [InlineData(true, 5, 0, 5, 1)]
    [InlineData(false, 5.05f, 0.5f, 6.05f, 0.5f)]
    [InlineData(false, 4.95f, 0.5f, 3.95f, 0.5f)]
    [InlineData(false, 6, 0.5f, 6, 0.5f)]
    public void A_closing_door_pushes_the_player_inside_it_one_unit_to_the_side_they_stand_on(
        bool upDown,
        float x,
        float z,
        float toX,
        float toZ
    )
    {
        var manager = OneDoor(upDown, out _);
        // Opened first, so that the call under test is a real change from open to closed.
        manager.SetDoorRoomState(2, close: false);
        _player.Position = new(x, 0, z);

        manager.SetDoorRoomState(2, close: true);

        Assert.True(
            Vector3.Distance(new Vector3(toX, 0, toZ), _player.Position) < 1e-4f,
            $"{_player.Position}"
        );
    }

    [Fact]
    public void Pushes_close_and_open_the_room_turning_its_cells_into_walls_and_the_key_with_them()
    {
        var manager = OneDoor(upDown: true, out var door);
        var tile = new FOWTile(FOWTile.Wall, 0, 0, null, 0);
        // Bound twice on purpose: a repeated tile must be kept once.
        door.BindTiles(tile);
        door.BindTiles(tile);
        Assert.Single(door.bindTiles);

        // The first full push opens what the server reports open, at once and without sliding.
        MatchWorld.Current.UpdateAllDoorState([new Door { Id = 2, Open = true }]);
        Assert.Equal(FOWTile.Free, tile.type);
        Assert.False(door.m_collider!.Enabled);
        // No time has run since the push, so the model can be at −2.5 only if it was placed there
        // directly.
        Assert.Equal(-2.5f, door.doorModel!.Position.Y, 3);
        Assert.Equal(0, DoorsManager.GetFowTblKey());

        MatchWorld.Current.SetDoorRoomState(2, true);
        Assert.Equal(FOWTile.Wall, tile.type);
        Assert.True(door.m_collider.Enabled);
        // The key is a bit set of closed rooms. Room 2 gives 1 << 2 = 4, and with none closed it
        // is 0.
        Assert.Equal(1 << 2, DoorsManager.GetFowTblKey());
        Assert.True(manager.HasDoorClosed());
        // Later pushes slide the model, so 0.6 s must pass before its height of 1 is checked.
        _host.RunFor(0.6f);
        Assert.Equal(1, door.doorModel.Position.Y, 3);

        MatchWorld.Current.SetDoorRoomState(2, false);
        _host.RunFor(0.6f);
        Assert.Equal(-2.5f, door.doorModel.Position.Y, 3);
        Assert.Equal(0, DoorsManager.GetFowTblKey());

        // A push for a door room the map does not have changes nothing.
        MatchWorld.Current.SetDoorRoomState(9, true);
        Assert.Equal(0, DoorsManager.GetFowTblKey());
    }

    /// <summary>
    /// Seconds are cut toward zero, so everything from 999 to −999 ms shows "0". Only at −1000 ms
    /// does the count drop below zero, which hides the text and frees the button.
    /// </summary>
    [Theory]
    // canControlTime − now in ms → text shown, clickable.
    [InlineData(1500, "1", false)]
    [InlineData(999, "0", false)]
    [InlineData(-999, "0", false)]
    [InlineData(-1000, null, true)]
    public void The_door_button_counts_whole_seconds_and_frees_itself_a_second_after_the_allowed_time(
        long ahead,
        string? text,
        bool clickable
    )
    {
        var now = 1_000_000L;
        // The lambda captures the variable, so adding to now later moves the button's clock as
        // well.
        ControlDoorBtnItem.ServerNow = () => now;
        var button = DoorButton();
        button.SetDoorInfo(new DoorData { open = true, canControlTime = now + 1500 });
        Assert.False(button.btnClick!.Interactable);

        // The allowed time lies 1500 ms after the start, so moving on by 1500 − ahead leaves
        // exactly ahead. For −1000 the clock moves 2500 ms.
        now += 1500 - ahead;
        button.CountDown();

        Assert.Equal(clickable, button.btnClick.Interactable);
        Assert.Equal(text is not null, button.txtCountDown!.Node.ActiveSelf);
        if (text is not null)
            Assert.Equal(text, button.txtCountDown.text);
    }

    [Fact]
    public void A_room_never_closed_offers_its_button_at_once_whatever_the_clock_reads()
    {
        // (0 − now) cut to 32 bits would be about 24 days ahead at this time.
        ControlDoorBtnItem.ServerNow = () => 1_767_425_600_000;
        var button = DoorButton();

        button.SetDoorInfo(new DoorData { open = true, canControlTime = 0 });

        Assert.True(button.btnClick!.Interactable);
        Assert.False(button.txtCountDown!.Node.ActiveSelf);
    }

    /// <summary>
    /// The tests never assign btnClick or txtCountDown, so the item has to find them itself. That
    /// is why the button and the named children are made before the item is added.
    /// </summary>
    private static ControlDoorBtnItem DoorButton()
    {
        var root = new Node("BtnControlDoor");
        root.Add<UIRect>();
        root.Add<MyButton>();
        new Node("fill", root).Add<UIRect>();
        new Node("txtCountDown", root).Add<MyText>();
        return root.Add<ControlDoorBtnItem>();
    }

    [Fact]
    public void On_the_ship_no_door_button_lies_over_a_sabotage_button()
    {
        var plan = Rules.DataFiles.LoadMap(Rules.DataFiles.DefaultFolder);
        foreach (var door in plan.Doors)
        {
            // First throws when a door names a room the plan lacks, so such a mismatch fails the
            // test as well.
            var room = plan.Rooms.First(a => a.Room == door.Room).Bounds;
            var spot = ShipMapParts.DoorButtonSpot(plan, room);
            Assert.True(room.Contains(spot), $"door room {door.Id}");
            // Distances are measured on the floor plane, x and z. The 0.01 allows for rounding
            // when a spot sits exactly at the required spacing.
            foreach (var facility in plan.Facilities)
                Assert.True(
                    Vector2.Distance(spot, new(facility.X, facility.Z))
                        >= ShipMapParts.ButtonSpacing - 0.01f,
                    $"door room {door.Id} and facility {facility.Id}"
                );
        }
    }
}
