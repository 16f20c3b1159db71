/*
 * Plays on the map with its fog, doors, maps and consoles installed, which the fixture does when
 * whole is true. A test raises the event or server push that the game would receive, steps the
 * engine a frame so the world and pages react, then reads the open page through UIPage.GetPage or
 * the managers directly. Room ids follow the ship's plan: 4 is the galley, 8 the saloon, 9 the
 * bridge and 14 the guest cabins. Positions in server messages are whole numbers, 100000 to one
 * world unit. Several managers are singletons that outlive a test, so changed flags are set back.
 */
using System.Numerics;
using Brimlet.UI;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Game.Tests.World;

/// <summary>The ship with its whole world: rooms announcing the player, the thermal count, a second match.</summary>
public sealed class WholeShipTests
{
    // The north promenade just above the Grand Saloon's doorway, and the saloon itself.
    private static readonly Vector3 Promenade = new(0, 0, 6);
    private static readonly Vector3 Saloon = new(3, 0, 0);
    /// <summary>
    /// Lies in room 9, and the galley point below in room 4; the thermal counts rely on both.
    /// </summary>
    private static readonly Vector3 Bridge = new(14, 0, 0);
    private static readonly Vector3 Galley = new(15, 0, 14);

    [Fact]
    public void Walking_into_a_room_and_out_again_announces_it_and_nobody_else_does()
    {
        using var ship = new ShipFixture(
            whole: true,
            (1, Promenade, Role.Crewmate, false),
            (2, Saloon, Role.Crewmate, false)
        );
        var heard = new List<string>();
        // Enter and exit go into one list, so their order is checked along with their number.
        Action<int> enter = id => heard.Add($"in {id}");
        Action<int> exit = id => heard.Add($"out {id}");
        EventManager.AddListener(GameEvent.EnterRoom, enter);
        EventManager.AddListener(GameEvent.ExitRoom, exit);
        try
        {
            // At four units a second this walks from z = 6 to about z = 2, through the doorway
            // into the saloon, and the same hold downwards brings the player back out.
            ship.Hold(1f, Key.Up);
            Assert.Equal(8, ShipScene.RoomAt(ship.Me.Node.Position));
            // Someone else walking from the saloon onto the bridge says nothing.
            for (var i = 0; i < 30; i++)
            {
                // The last push is at x = 3 + 29 * 0.4 = 14.6, past the bridge's 14, so the other
                // player really does change rooms.
                ShipFixture.Push(2, Saloon.X + i * 0.4f, Saloon.Z);
                ship.Host.Step();
            }
            ship.Hold(1f, Key.Down);

            // The exact list also proves the other player's walk added nothing.
            Assert.Equal(["in 8", "out 8"], heard);
        }
        finally
        {
            // Listeners sit in a static registry and would go on hearing later tests' rooms.
            EventManager.RemoveListener(GameEvent.EnterRoom, enter);
            EventManager.RemoveListener(GameEvent.ExitRoom, exit);
        }
    }

    [Fact]
    public void The_thermal_map_counts_the_living_and_the_bodies_of_each_room_and_hides_them_when_blocked()
    {
        using var ship = new ShipFixture(
            whole: true,
            (1, Promenade, Role.Crewmate, false),
            (2, Bridge, Role.Crewmate, false),
            (3, Bridge + new Vector3(1, 0, 0), Role.Imposter, false),
            (4, Galley, Role.Crewmate, false),
            // Dead: one lies in the galley, one has no body left and counts nowhere.
            (5, Bridge, Role.Crewmate, true),
            (6, Bridge, Role.Crewmate, true),
            (7, Galley, Role.Crewmate, false),
            (8, Galley, Role.Crewmate, false)
        );
        // Seat can make only living or dead players, so these two states are set on the records
        // once the ship is built.
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(7)!.playerState = PlayerState.InVent;
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(8)!.playerState = PlayerState.AliveExit;
        // A dead record alone has no body on the map. This corpse lies at (15, 13), in the galley,
        // though seat 5's record still says the bridge; seat 6 gets no corpse.
        GameStateManager.Instance.AddCorpse(
            new DeadPlayer
            {
                Id = 5,
                Position = new Position { X = 15 * 100000, Z = 13 * 100000 },
            }
        );

        EventManager.Invoke(GameEvent.ShowThemalImagingPanel, MainMapType.NORMAL);
        ship.Host.Step();
        var page = UIPage.GetPage<ThemalImagingPanel>()!;

        // Seats 2 and 3 count on the bridge whatever their role, while the dead seats 5 and 6,
        // whose records are also there, do not.
        Assert.Equal(2, page.playerInRoomCount[9]);
        // Seat 4 and the corpse make two, so just one of seats 7 and 8 is counted; the total alone
        // does not tell which.
        Assert.Equal(3, page.playerInRoomCount[4]);
        Assert.Equal(0, page.playerInRoomCount[8]);
        Assert.Equal(14, page.playerCountDetails.Count);
        // The heads drawn must agree with the number: a counter's spare heads are switched off, so
        // only active ones are counted.
        Assert.Equal(3, page.playerCountDetails[4].Children.Count(h => h.ActiveSelf));

        // Someone walks out of the galley: the next count, 1.5 s on, has one head fewer there.
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(4)!.Position = Promenade;
        ship.Host.RunFor(1.6f);
        Assert.Equal(2, page.playerInRoomCount[4]);

        TasksMgr.Instance.SetCanDoTask(false);
        // Despite its name the event carries whether tasks can be done, the same value as the
        // flag: false blocks and true frees.
        EventManager.Invoke(GameEvent.OnCanNotDoTask, false);
        Assert.All(
            page.playerCountDetails.Values.SelectMany(c => c.Children),
            head => Assert.False(head.ActiveSelf)
        );
        // TasksMgr outlives the ship, so the block is lifted again for later tests.
        TasksMgr.Instance.SetCanDoTask(true);
        EventManager.Invoke(GameEvent.OnCanNotDoTask, true);
    }

    [Fact]
    public void The_thermal_map_places_its_counters_on_the_picture_without_the_map_camera_drawing()
    {
        using var ship = new ShipFixture(whole: true, (1, Promenade, Role.Crewmate, false));
        // Looks at the renderer's cameras afresh on each call, so the same check serves before,
        // during and after the main map.
        bool MapCameraDraws() =>
            SceneRenderer
                .For(ship.Host)
                .Cameras.Any(c => c == MiniMapCtrl.Instance!.mainMapCamera && c.IsActiveAndEnabled);

        EventManager.Invoke(GameEvent.ShowThemalImagingPanel, MainMapType.NORMAL);
        ship.Host.Step();
        var thermal = UIPage.GetPage<ThemalImagingPanel>()!;

        // The counters need the map camera's view to find their places, but the camera must not
        // cost a drawn frame for it.
        Assert.False(MapCameraDraws());
        Assert.All(
            thermal.playerCountDetails.Values,
            counter =>
            {
                Assert.InRange(
                    counter.LocalPosition.X,
                    -MainMapPanel.MapWidth / 2,
                    MainMapPanel.MapWidth / 2
                );
                // The picture is centred 80 below the page's middle, so the vertical range is
                // shifted by -80 and the horizontal one is not.
                Assert.InRange(
                    counter.LocalPosition.Y,
                    -80 - MainMapPanel.MapHeight / 2,
                    -80 + MainMapPanel.MapHeight / 2
                );
            }
        );

        thermal.Hide();
        EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.NORMAL);
        ship.Host.Step();
        Assert.True(MapCameraDraws());
        UIPage.GetPage<MainMapPanel>()!.Hide();
        // No frame is stepped after Hide, so the camera has to stop within that call.
        Assert.False(MapCameraDraws());
    }

    [Fact]
    public void The_main_map_names_every_room_in_its_place_on_the_picture()
    {
        using var ship = new ShipFixture(whole: true, (1, Promenade, Role.Crewmate, false));

        EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.NORMAL);
        ship.Host.Step();
        var page = UIPage.GetPage<MainMapPanel>()!;

        Assert.All(
            page.roomNames,
            r => Assert.NotEmpty(r.Label.GetInChildren<Marrowfen.Engine.UI.Widgets.Label>()!.Text)
        );
        // ToDictionary throws on a repeated room id, so the count of 14 below means 14 different
        // rooms.
        var names = page.roomNames.ToDictionary(r => r.Room.roomId, r => r.Label.LocalPosition);
        Assert.Equal(14, names.Count);
        Assert.All(
            names.Values,
            at =>
            {
                Assert.InRange(at.X, -MainMapPanel.MapWidth / 2, MainMapPanel.MapWidth / 2);
                Assert.InRange(
                    at.Y,
                    -80 - MainMapPanel.MapHeight / 2,
                    -80 + MainMapPanel.MapHeight / 2
                );
            }
        );
        // The galley and the guest cabins lie on opposite sides of the promenades; the saloon between them.
        var (galley, saloon, cabins) = (names[4], names[8], names[14]);
        Assert.True(MathF.Abs(galley.Y - cabins.Y) > 250, $"galley {galley}, cabins {cabins}");
        Assert.InRange(saloon.Y, MathF.Min(galley.Y, cabins.Y), MathF.Max(galley.Y, cabins.Y));

        // Opened again, the same labels stand where they stood.
        page.Hide();
        EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.NORMAL);
        ship.Host.Step();
        // Labels added a second time on reopening would make 28.
        Assert.Equal(14, page.roomNames.Count);

        // On the sabotage map every name is whole and none lies under a sabotage or door button.
        var doors = DoorsManager.Instance!;
        // No server sends door states here, so each door room is entered as open by hand before
        // the sabotage map is built.
        foreach (var room in doors.DoorList)
            doors.doorDataList[room.DoorRoomID] = new DoorData
            {
                id = room.DoorRoomID,
                open = true,
            };
        // The page is closed first so that the next event opens it anew as the sabotage map.
        page.Hide();
        EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.SABOTAGE);
        ship.Host.Step();
        Assert.NotEmpty(page.btnSabotages);
        Assert.NotEmpty(page.btnDoors);
        // A door button marks the door itself: the names make way for it, not the other way round.
        var camera = MiniMapMgr.Instance.GetMainMapCamera()!;
        // Takes each door's world position through the map camera to the picture, using the room's
        // node where no door position is set. The sequences are compared in order, so buttons must
        // follow DoorList.
        Assert.Equal(
            doors.DoorList.Select(room =>
                page.ConvertCameraScreenposToMainMapPos(
                    camera.WorldToScreenPoint(room.doorPos?.Position ?? room.Node.Position)
                )
            ),
            page.btnDoors.Select(button => button.LocalPosition)
        );
        List<Node> buttons = [.. page.btnSabotages, .. page.btnDoors];
        foreach (var (_, pill) in page.roomNames)
        {
            var label = pill.GetInChildren<Marrowfen.Engine.UI.Widgets.Label>()!;
            // A label whose text wants more width than its box has would be cut off.
            Assert.True(
                label.PreferredWidth <= label.Node.Get<Marrowfen.Engine.UI.UIRect>()!.SizeDelta.X,
                $"{label.Text} is cut"
            );
            // The whole pill is tested against the buttons, not just its text, and the message
            // lists every button position to show which one is in the way.
            Assert.False(
                buttons.Exists(button => MainMapPanel.Overlap(button, pill)),
                $"{label.Text} at {pill.LocalPosition} lies under a button at "
                    + string.Join(", ", buttons.Select(b => b.LocalPosition))
            );
        }
    }

    [Fact]
    public void A_meeting_closes_a_map_opened_on_deck_but_not_one_opened_from_the_meeting()
    {
        using var ship = new ShipFixture(whole: true, (1, Promenade, Role.Imposter, false));
        try
        {
            EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.SABOTAGE);
            ship.Host.Step();
            var page = UIPage.GetPage<MainMapPanel>()!;
            Assert.True(page.isActive());

            // Going from no discussion to PlayerSpeak is the start of a meeting, which closes the
            // page and clears its sabotage buttons.
            DiscussMgr.Instance.SetDiscussState(DiscussState.PlayerSpeak);
            ship.Host.Step();
            Assert.False(page.isActive());
            Assert.Empty(page.btnSabotages);

            EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.NORMAL);
            ship.Host.Step();
            // The meeting is already running, so moving on to the vote must leave alone a map
            // opened during it.
            DiscussMgr.Instance.SetDiscussState(DiscussState.Voting);
            ship.Host.Step();
            Assert.True(page.isActive());
        }
        finally
        {
            // DiscussMgr is shared between tests, and a meeting left on would affect the next one.
            DiscussMgr.Instance.SetDiscussState(DiscussState.None);
        }
    }

    [Fact]
    public void A_kill_leaves_the_body_where_the_victim_fell_and_makes_them_a_ghost()
    {
        using var ship = new ShipFixture(
            whole: true,
            (1, Promenade, Role.Imposter, false),
            (2, Promenade + new Vector3(1, 0, 0), Role.Crewmate, false)
        );
        NetWorkDataManager.Instance.OnRecevieGameState(
            Gameserver.GameState.StateRunning,
            new GameInfo()
        );
        ship.Host.Step();
        // The body is there before anyone dies, only switched off; the kill has to place it and
        // switch it on.
        Assert.False(ship.Manager.FindCorpseByID(2)!.ActiveSelf);

        // The pushed position is (100000, 600000) / 100000 = (1, 6), the victim's own seat beside
        // the killer, and the body is expected there exactly.
        NetWorkDataManager.Instance.OnPushPlayerBeKilled(
            new PlayerBeenKilled
            {
                DeadPlayer = new DeadPlayer
                {
                    Id = 2,
                    KilledById = 1,
                    Position = new Position { X = 100000, Z = 600000 },
                },
            }
        );
        ship.Host.Step();

        var body = ship.Manager.FindCorpseByID(2)!;
        Assert.True(body.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 0, 6), body.Position);
        var victim = ship.Manager.GetPlayerByNum(2)!;
        Assert.True(victim.IsGhost);
        Assert.Equal(WorldLayers.Ghost, victim.Node.Layer);
        // The living do not see ghosts.
        Assert.False(victim.model!.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_match_in_the_same_process_has_its_own_fog_doors_markers_and_cameras()
    {
        using var ship = new ShipFixture(
            whole: true,
            (1, Promenade, Role.Crewmate, false),
            (2, Promenade + new Vector3(3, 0, 0), Role.Crewmate, false)
        );
        ship.Host.RunFor(1);
        // These properties read whatever is current, so the first match's objects are kept here to
        // compare with the second's.
        var first = (ship.Manager, FowManager.Existing, DoorsManager.Instance);
        // ToList keeps hold of the first match's cameras even if the monitoring's own list
        // changes.
        var firstCameras = PlayWorld.Monitoring!.Cameras.ToList();

        // The match ends, the ship goes and the next match loads it again.
        ship.Host.Scenes.Load("ashore");
        ship.Host.Step();
        // A destroyed engine object is still a non-null reference in the list, so Exists is asked
        // instead of a null check.
        Assert.All(firstCameras, c => Assert.False(EngineObject.Exists(c)));
        Assert.Null(DoorsManager.Instance);
        ship.Host.Scenes.Load(SceneDef.M002);
        ship.Host.RunFor(1);

        Assert.NotSame(first.Manager, ship.Manager);
        Assert.NotSame(first.Item2, FowManager.Existing);
        Assert.NotSame(first.Item3, DoorsManager.Instance);

        // Fog: the other player in sight is seen, and one behind a wall is not.
        var cell = new int[2];
        // The first point is where seat 2 stands, in the open three units from the local player.
        // The array is a buffer for the call, reused for the second.
        Assert.True(FowManager.CheckIsVisible(3, 0, 6, cell));
        Assert.False(FowManager.CheckIsVisible(0, 0, -14, cell));

        // Doors: the server's list opens the new ship's doors, and a push closes one door room again.
        var doors = DoorsManager.Instance!;
        doors.UpdateAllDoorState([
            .. ShipScene.Plan.Doors.Select(d => new Door { Id = d.Id, Open = true }),
        ]);
        // The door list is taken in first and then applied to the doors, so the sync comes before
        // the check.
        doors.SyncDoorPerformance();
        Assert.False(doors.HasDoorClosed());
        // One closed room is enough for HasDoorClosed to turn true.
        doors.SetDoorRoomState(4, close: true);
        Assert.True(doors.HasDoorClosed());

        // Markers follow the new characters on the new minimap.
        var markers = ship
            .Host.Scenes.FindNode(MiniMapCtrl.MiniMapNodeName)!
            .Children.Where(c => c.Name.StartsWith("MiniMapPlayerPoint", StringComparison.Ordinal))
            .ToList();
        // One marker per seated player; counting just the active ones leaves out any that are
        // switched off.
        Assert.Equal(2, markers.Count(m => m.ActiveSelf));

        // Facilities: the new ship's, in the plan's order, on the maps once each.
        var plan = ShipScene.Plan.Facilities;
        Assert.Equal(
            plan.Select(f => f.Id),
            Enumerable.Range(0, plan.Count).Select(ship.Manager.GetFacilityId)
        );
        // Facilities still registered from the first match would push this count above the plan's.
        Assert.Equal(plan.Count, MiniMapMgr.Instance.GetFacilitiesCount());
        Assert.Equal(new Vector3(plan[1].X, 0, plan[1].Z), MiniMapMgr.Instance.GetFacilityPos(1));

        // Cameras: four new ones, off until the console opens.
        var cameras = PlayWorld.Monitoring.Cameras;
        Assert.Equal(4, cameras.Count);
        Assert.All(cameras, c => Assert.True(EngineObject.Exists(c)));
        EventManager.Invoke(GameEvent.ShowMonitoringPanel);
        ship.Host.Step();
        // The console's event must reach the new cameras, not the destroyed ones of the first
        // match.
        Assert.All(cameras, c => Assert.True(c.Node.ActiveSelf));
        // Closes the console again before the ship is taken down.
        EventManager.Invoke(GameEvent.HideMonitoringPanel);
    }
}
