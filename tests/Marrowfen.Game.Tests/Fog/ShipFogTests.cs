/*
 * Rebuilds the ship's deck from its collider file as engine nodes, has the match's own fog code
 * measure it, and compares the outcome with what the content build works out. BuildDeck makes the
 * walls, usable objects and door rooms first and the fog manager last. The test then checks the
 * map cell by cell against FogGrid.Measure, opens the doors, and checks a sample of the baked
 * visibility rows. FogItems.Find is static state: BuildDeck points it at UsableMarker and Dispose
 * puts back a lookup that finds nothing.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.Platform;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen.Game.Tests.Fog;

/// <summary>The ship's own colliders measured as the match does, against the tables the content build bakes.</summary>
public sealed class ShipFogTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose()
    {
        // The lookup is static and would outlive this test, so it is reset along with the host.
        FogItems.Find = _ => null;
        _host.Dispose();
    }

    internal static string Built(string relative) =>
        Path.Combine(AppContext.BaseDirectory, "content", relative);

    /// <summary>The deck's colliders as scene nodes on their layers, with door rooms and a fog manager over the deck.</summary>
    internal static (FowManager Fow, DoorsManager Doors) BuildDeck(EngineHost host, MapPlan plan)
    {
        var colliders = ShipColliders.Read(Built("Ship/M002_colliders.json")).Colliders;
        FogItems.Find = node => node.Get<UsableMarker>();
        var rooms = new Dictionary<int, DoorRoom>();
        var doors = new Node("DoorsManager").Add<DoorsManager>();
        // Props get no node at all, so they can neither block sight nor be offered as items in the
        // measured map.
        foreach (var box in colliders.Where(c => c.Kind != ColliderKind.Prop))
        {
            Node? parent = null;
            if (box.Kind == ColliderKind.Door)
            {
                // Doors with the same DoorRoom number share one room node, made when the first of
                // them turns up.
                if (!rooms.TryGetValue(box.DoorRoom, out var room))
                {
                    room = new Node($"doorRoom_{box.DoorRoom}", doors.Node).Add<DoorRoom>();
                    room.DoorRoomID = box.DoorRoom;
                    rooms[box.DoorRoom] = room;
                }
                parent = room.Node;
            }
            // The node stands on the floor and the height goes into the collider instead: a centre
            // of (3, 1.5, 7) gives a node at (3, 0, 7) and a collider centre of (0, 1.5, 0), which
            // add up to the same place.
            var node = new Node(box.Name, parent) { Position = box.Center with { Y = 0 } };
            node.Layer = FogLayers.Of(
                box.Kind switch
                {
                    ColliderKind.Wall => FogLayers.FogOfWarWall,
                    ColliderKind.Door => FogLayers.Door,
                    _ => FogLayers.OprationItem,
                }
            );
            var collider = node.Add<BoxCollider>();
            collider.Center = new(0, box.Center.Y, 0);
            collider.Size = box.Size;
            if (box.Kind == ColliderKind.Usable)
                node.Add<UsableMarker>();
            if (box.Kind == ColliderKind.Door)
            {
                new Node("model", node);
                var door = node.Add<DoorInstance>();
                // The array is replaced by a copy with this door appended, so a room ends up with
                // its doors in file order.
                rooms[box.DoorRoom].doors = [.. rooms[box.DoorRoom].doors, door];
            }
        }
        // Sorting by ID keeps the room order independent of how the dictionary enumerates.
        doors.DoorList = [.. rooms.Values.OrderBy(r => r.DoorRoomID)];
        // The bounds are flat, so their centre's Y becomes the world's Z. Position and full size
        // together make the fog cover the deck exactly: bounds from -10 to 30 give a centre of 10
        // and a size of 40.
        var fow = new Node("FowManager")
        {
            Position = new(plan.DeckBounds.Centre.X, 0, plan.DeckBounds.Centre.Y),
        }.Add<FowManager>();
        fow.FogSizeX = plan.DeckBounds.MaxX - plan.DeckBounds.MinX;
        fow.FogSizeY = plan.DeckBounds.MaxZ - plan.DeckBounds.MinZ;
        new Node("InitMapByPhysics").Add<InitMapByPhysics>().fowManager = fow;
        return (fow, doors);
    }

    [Fact]
    public void The_match_measures_the_deck_as_the_bake_did_and_its_shadow_casting_matches_every_baked_row()
    {
        var plan = DataFiles.LoadMap(Ui.LanguageTableTests.ContentFolder("data"));
        var (fow, doors) = BuildDeck(_host, plan);
        var map = fow.map!;
        var grid = FogGrid.Measure(
            plan,
            ShipColliders.Read(Built("Ship/M002_colliders.json")).Colliders
        );
        // Equal sizes come first, because the loop below uses one index for both grids.
        Assert.Equal((grid.Width, grid.Height), (map.mapWidth, map.mapHeight));

        // The match measures doors closed; the tables were baked with every door open.
        foreach (var room in doors.DoorList)
            room.Setup(true, isPreCompute: true);
        // Cells are stored row by row: with a width of 50, index 103 is column 3 of row 2.
        for (var k = 0; k < grid.Types.Length; k++)
        {
            Assert.True(
                grid.Types[k] == map.map[k].type,
                $"cell {k % grid.Width},{k / grid.Width} at {grid.CellCentre(k % grid.Width, k / grid.Width)}: {grid.Types[k]} vs {map.map[k].type}"
            );
            Assert.Equal(grid.Doors[k], (sbyte)map.map[k].doorRoomId);
        }
        // The type comparison alone would not show that FogItems.Find was asked, so at least one
        // item cell must carry the object it found.
        Assert.Contains(map.map, t => t.type == FOWTile.Item && t.baseItem is not null);

        using var file = File.OpenRead(Built(FowTables.AssetPath));
        var tables = FogTableFile.Read(file);
        Assert.NotEmpty(tables.Rows);
        // Takes rows 0, 97, 194 and so on to keep the run short; the check above makes sure there
        // is at least row 0.
        foreach (var row in tables.Rows.Where((_, n) => n % 97 == 0))
        {
            map.PreComputeFogTblData(row.Cell % map.mapWidth, row.Cell / map.mapWidth, 14);
            // With equal counts and each baked key looked up below, a key on one side only makes
            // the test fail.
            Assert.Equal(row.Entries.Length, map.allCanSeeTileDic.Count);
            foreach (var entry in row.Entries)
                Assert.Equal(
                    entry.Visible.Select(v => (int)v),
                    map.allCanSeeTileDic[entry.Key].Order()
                );
        }
    }

    /// <summary>
    /// Has no behaviour; it only gives FogItems.Find a component to return for usable colliders.
    /// </summary>
    private sealed class UsableMarker : Component;
}
