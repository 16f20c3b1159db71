using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen;

/// <summary>
/// The fog, doors, rooms, vents and consoles of the ship scene, added to each new ship scene after the
/// deck, colliders and manager exist.
/// </summary>
public static class ShipMapParts
{
    /// <summary>The fog quad floats just above the tallest walls, under the match camera.</summary>
    public const float FogHeight = 2.6f;

    public static void Build(ShipScene ship)
    {
        var plan = ShipScene.Plan;
        var deck = plan.DeckBounds;
        var centre = new Vector3(deck.Centre.X, 0, deck.Centre.Y);

        var rooms = new Dictionary<int, RoomInfo>();
        foreach (var area in plan.Rooms)
        {
            if (
                ship.Find(ShipNames.Room(area.Room) + "_volume") is not { } volume
                || rooms.ContainsKey(area.Room)
            )
                continue;
            var info = volume.Add<RoomInfo>();
            info.roomId = area.Room;
            rooms[area.Room] = info;
        }

        var fowNode = new Node(nameof(FowManager), ship.Root) { Position = centre };
        var fow = fowNode.Add<FowManager>();
        fow.FogSizeX = deck.MaxX - deck.MinX;
        fow.FogSizeY = deck.MaxZ - deck.MinZ;

        Doors(ship, rooms);
        Items(ship);

        var fog = new Node(nameof(FowFogRenderer), ship.Root)
        {
            Position = centre with { Y = FogHeight },
        };
        fog.Add<FowFogRenderer>().fowManager = fow;
        // Measured last, once every collider and door of the scene is in place.
        new Node(nameof(InitMapByPhysics), ship.Root)
            .Add<InitMapByPhysics>()
            .fowManager = fow;
    }

    private static void Doors(ShipScene ship, Dictionary<int, RoomInfo> rooms)
    {
        var plan = ShipScene.Plan;
        var managerNode = new Node(nameof(DoorsManager), ship.Root);
        var manager = managerNode.Add<DoorsManager>();
        var list = new List<DoorRoom>();
        foreach (var door in plan.Doors)
        {
            var roomNode = new Node("doorRoom_" + door.Id, managerNode);
            var room = roomNode.Add<DoorRoom>();
            room.DoorRoomID = door.Id;
            room.bindRoom = rooms.GetValueOrDefault(door.Room);
            var area = plan.Rooms.FirstOrDefault(a => a.Room == door.Room);
            var spot = area is null ? Vector2.Zero : DoorButtonSpot(plan, area.Bounds);
            room.doorPos = new Node("doorPos", roomNode) { Position = new(spot.X, 0, spot.Y) };
            var leaves = new List<DoorInstance>();
            var leaf = 0;
            foreach (var opening in plan.DoorOpenings(door.Id))
            {
                if (ship.Find(ShipNames.Door(door.Id, ++leaf)) is not { } node)
                    continue;
                node.SetParent(roomNode, keepWorldPosition: true);
                var instance = node.Add<DoorInstance>();
                instance.DoorID = leaf;
                instance.isUpDown = opening.IsUpDown;
                leaves.Add(instance);
            }
            room.doors = [.. leaves];
            list.Add(room);
        }
        manager.DoorList = [.. list];
    }

    /// <summary>Centres apart at which a door button and a sabotage button on the main map stand clear of each other.</summary>
    public const float ButtonSpacing = 7;

    /// <summary>
    /// Where a room's door button lies on the sabotage map: its centre, or, when a facility of the room lies
    /// near it, across the room from that facility so that neither button hides the other.
    /// </summary>
    public static Vector2 DoorButtonSpot(MapPlan plan, Box room)
    {
        var centre = room.Centre;
        const float margin = 2;
        foreach (var facility in plan.Facilities)
        {
            var at = new Vector2(facility.X, facility.Z);
            if (!room.Contains(at) || Vector2.Distance(at, centre) >= ButtonSpacing)
                continue;
            var sideways = new Vector2(
                Math.Clamp(
                    at.X + (centre.X < at.X ? -ButtonSpacing : ButtonSpacing),
                    room.MinX + margin,
                    room.MaxX - margin
                ),
                centre.Y
            );
            var across = new Vector2(
                centre.X,
                Math.Clamp(
                    at.Y + (centre.Y < at.Y ? -ButtonSpacing : ButtonSpacing),
                    room.MinZ + margin,
                    room.MaxZ - margin
                )
            );
            return Vector2.Distance(sideways, at) >= Vector2.Distance(across, at)
                ? sideways
                : across;
        }
        return centre;
    }

    private static void Items(ShipScene ship)
    {
        foreach (var vent in ShipScene.Plan.Vents)
            if (ship.Find(ShipNames.Vent(vent.Id)) is { } node)
                node.Add<VentItem>().ventId = vent.Id;
        foreach (var vent in ShipScene.Plan.Vents)
        {
            if (ship.Find(ShipNames.Vent(vent.Id))?.Get<VentItem>() is not { } item)
                continue;
            item.linkedVents =
            [
                .. vent
                    .Links.Select(id => ship.Find(ShipNames.Vent(id))?.Get<VentItem>())
                    .OfType<VentItem>(),
            ];
        }
        Stations(ship);
        Facilities(ship);
        ship.Find(ShipNames.MonitoringConsole)?.Add<MonitoringItem>();
        ship.Find(ShipNames.ThermalConsole)?.Add<ThemalImagingBtnItem>();
    }

    private static void Facilities(ShipScene ship)
    {
        var root = new Node("facilities", ship.Root);
        ship.Manager.facilitiesItems =
        [
            .. ShipScene.Plan.Facilities.Select(f =>
            {
                var item = new Node("facility_" + f.Id, root)
                {
                    Position = new(f.X, 0, f.Z),
                }.Add<FacilityItem>();
                item.facilityId = f.Id;
                return item;
            }),
        ];
    }

    // The deck's station devices carry the trigger boxes that the fog lights; the stations must be those
    // nodes, gathered under the station root where the task model looks for them.
    private static void Stations(ShipScene ship)
    {
        var seen = new Dictionary<int, int>();
        foreach (var station in ShipScene.Plan.Stations)
        {
            var occurrence = seen[station.Step] = seen.GetValueOrDefault(station.Step) + 1;
            if (ship.Find(ShipNames.Station(station.Step, occurrence)) is not { } node)
                continue;
            node.SetParent(ship.TaskItemRoot, keepWorldPosition: true);
            TaskItem.Bind(node, station);
        }
    }
}
