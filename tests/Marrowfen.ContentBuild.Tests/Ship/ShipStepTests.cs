using System.Numerics;
using Marrowfen.ContentBuild.Ship;
using Marrowfen.ContentBuild.Tests.Models;
using Marrowfen.Engine.Graphics.Models;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen.ContentBuild.Tests.Ship;

/// <summary>The ship is built once into a scratch folder and shared by the tests below.</summary>
public sealed class ShipBuild : IDisposable
{
    public string Output { get; } = Path.Combine(Path.GetTempPath(), $"ship-{Guid.NewGuid():N}");
    public ContentContext Context { get; }
    public MapPlan Plan { get; } = DataFiles.LoadMap(AvatarModelTests.ContentRoot("data"));

    public ShipBuild()
    {
        Context = new ContentContext(AvatarModelTests.ContentRoot(""), Output);
        new ShipStep().Run(Context);
    }

    public string File(string relative) => Path.Combine(Output, relative);

    public void Dispose() => Directory.Delete(Output, recursive: true);
}

public sealed class ShipStepTests(ShipBuild ship) : IClassFixture<ShipBuild>
{
    [Fact]
    public void A_second_run_builds_nothing_and_a_changed_plan_rebuilds_every_output()
    {
        var context = new ContentContext(ship.Context.SourceRoot, ship.Output);
        new ShipStep().Run(context);
        Assert.Equal(0, context.Built);
        var pictures =
            MapMarkers.All().Count()
            + MapMarkers.Arrows().Count()
            + MapMarkers.Facilities().Count();
        Assert.Equal(6 + pictures, context.Skipped);

        // An output older than the plan counts as stale; the others stay.
        var model = ship.File(ShipStep.ModelPath);
        File.SetLastWriteTimeUtc(model, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var again = new ContentContext(ship.Context.SourceRoot, ship.Output);
        new ShipStep().Run(again);
        Assert.Equal(1, again.Built);
        Assert.True(File.GetLastWriteTimeUtc(model).Year > 2000);
    }

    [Fact]
    public void The_deck_loads_with_the_engine_and_names_every_door_station_vent_and_console()
    {
        var asset = GltfLoader.LoadFile(ship.File(ShipStep.ModelPath));
        Assert.NotNull(asset);
        var nodes = asset.Nodes.ToDictionary(n => n.Name);

        var seen = new Dictionary<int, int>();
        foreach (var s in ship.Plan.Stations)
        {
            var name = ShipNames.Station(s.Step, seen[s.Step] = seen.GetValueOrDefault(s.Step) + 1);
            Assert.True(nodes.ContainsKey(name), name);
            // The loader mirrors x back, so a node sits at its plan position.
            Assert.Equal(new Vector3(s.X, 0, s.Z), World(asset, nodes[name]));
        }
        foreach (var v in ship.Plan.Vents)
            Assert.True(nodes[ShipNames.Vent(v.Id)].Mesh >= 0);
        Assert.Contains(ShipNames.MeetingTable, nodes.Keys);
        Assert.Contains(ShipNames.MonitoringConsole, nodes.Keys);
        Assert.Contains(ShipNames.ThermalConsole, nodes.Keys);
        for (var i = 1; i <= ship.Plan.Cameras.Count; i++)
            Assert.Contains(ShipNames.Camera(i), nodes.Keys);

        // Each doorway of a door room is a leaf that moves on its own: node at floor height, model child above.
        foreach (var door in ship.Plan.Doors)
        {
            var leaves = ship.Plan.DoorOpenings(door.Id).Count();
            Assert.True(leaves > 0);
            for (var leaf = 1; leaf <= leaves; leaf++)
            {
                var node = nodes[ShipNames.Door(door.Id, leaf)];
                Assert.Equal(0, node.Translation.Y);
                var model = nodes[ShipNames.Door(door.Id, leaf) + "_leaf"];
                Assert.Equal(1, model.Translation.Y);
                Assert.True(model.Mesh >= 0);
            }
        }
        // Static geometry is merged: one node per room, each with its floor and at least three prop materials.
        foreach (var room in ship.Plan.Rooms)
        {
            var node = nodes[ShipNames.Room(room.Room)];
            Assert.True(asset.Meshes[node.Mesh].Materials.Length >= 4, $"room {room.Room}");
        }
        Assert.Contains(asset.Clips, c => c.Name == "water");
    }

    [Fact]
    public void Every_usable_object_has_a_fog_cell_on_which_it_is_met_first_and_walls_block_sight()
    {
        var colliders = ShipColliders.Read(ship.File(ShipStep.CollidersPath)).Colliders;
        var grid = FogGrid.Measure(ship.Plan, colliders);
        Assert.Equal(160 * 80, grid.Width * grid.Height);
        var items = grid.Items.OfType<string>().ToHashSet();
        foreach (var usable in colliders.Where(c => c.Kind == ColliderKind.Usable))
            Assert.Contains(usable.Name, items);
        // A wall between two rooms is a wall cell; the middle of a doorway is free and carries its door room.
        var door = ship.Plan.Openings.First(o => o.Door > 0);
        var cell = grid.CellOf(door.Segment.Midpoint)!.Value;
        Assert.Equal(door.Door, grid.Doors[grid.Index(cell.I, cell.J)]);
        var wall = grid.CellOf(new Vector2(-25, 8))!.Value;
        Assert.Equal(FogGrid.Wall, grid.Types[grid.Index(wall.I, wall.J)]);
    }

    [Fact]
    public void The_fog_tables_read_back_with_a_row_per_standing_cell_and_a_key_per_door_room_in_sight()
    {
        using var file = File.OpenRead(ship.File(ShipStep.FogTablesPath));
        var tables = FogTableFile.Read(file);
        Assert.Equal((160, 80, 0.5f), (tables.Width, tables.Height, tables.Tile));
        Assert.All(tables.Rows, r => Assert.Equal(0, r.Entries[0].Key));
        Assert.All(
            tables.Rows.SelectMany(r => r.Entries),
            e => Assert.True(e.Visible.SequenceEqual(e.Visible.Order()))
        );

        // Standing in a doorway of door room 1 sees that door; closing it hides the far room.
        var grid = new
        {
            tables.Width,
            tables.Tile,
            Origin = new Vector2(tables.OriginX, tables.OriginZ),
        };
        var doorway = ship.Plan.DoorOpenings(1).First().Segment.Midpoint + new Vector2(0, -1.5f);
        var i = (int)((doorway.X - grid.Origin.X + 40) / grid.Tile);
        var j = (int)((doorway.Y - grid.Origin.Y + 20) / grid.Tile);
        var row = tables.Rows.Single(r => r.Cell == i + j * grid.Width);
        var open = row.Entries.Single(e => e.Key == 0).Visible;
        var closed = row.Entries.Single(e => e.Key == 1 << 1).Visible;
        Assert.True(closed.Length < open.Length);
        Assert.Subset(open.ToHashSet(), closed.ToHashSet());
    }

    // The map picture is read against player positions: a render turned or mirrored the wrong way would
    // put the piano where the beds are.
    [Fact]
    public void The_map_picture_draws_each_prop_over_its_place_on_the_plan()
    {
        var source = ship.Context.SourceRoot;
        var ship3d = new DeckBuilder(
            ship.Plan,
            ShipDressing.Load(Path.Combine(source, "ship/rooms.json")),
            DataFiles.LoadTasks(Path.Combine(source, "data")),
            StationDevices.Load(Path.Combine(source, "ship/stations.json"))
        ).Build();
        var size = MapPicture.Size(ship.Plan);
        using var layer = ShipPreview.Plan(ship3d, ship.Plan, size.Width, size.Height);
        var props = ship3d.Colliders.Where(c => c.Kind == ColliderKind.Prop).ToList();
        var drawn = props.Count(p =>
        {
            var at = MapPicture.Pixel(ship.Plan, new Vector2(p.Center.X, p.Center.Z));
            return layer.GetPixel((int)at.X, (int)at.Y).Alpha > 200;
        });
        Assert.True(drawn > props.Count * 0.9, $"{drawn} of {props.Count} props over their place");
    }

    // Two steps writing one file leave whichever ran last, so the picture would change with build order.
    [Fact]
    public void No_picture_the_ship_draws_is_also_an_svg_of_the_content()
    {
        var svgs = Directory
            .EnumerateFiles(ship.Context.SourceRoot, "*.svg", SearchOption.AllDirectories)
            .Select(f =>
                Path.ChangeExtension(Path.GetRelativePath(ship.Context.SourceRoot, f), ".png")
                    .Replace('\\', '/')
            )
            .ToHashSet();
        var drawn = MapMarkers
            .All()
            .Select(m => MapMarkers.Folder + m.Name + ".png")
            .Concat(MapMarkers.Arrows().Select(m => MapMarkers.ArrowFolder + m.Name + ".png"))
            .Concat(
                MapMarkers.Facilities().Select(m => MapMarkers.FacilityFolder + m.Name + ".png")
            )
            .Append(ShipStep.CrewMapPath)
            .Append(ShipStep.ImposterMapPath);
        Assert.DoesNotContain(drawn, svgs.Contains);
    }

    // The engine draws a triangle's front where its winding turns clockwise to the eye, which is the side
    // its normal points to; a model written the other way round shows the inside of every wall and floor.
    // A few slivers at the poles of the rounded shapes lean the other way and are too small to matter.
    [Fact]
    public void The_deck_and_the_lounge_load_with_their_faces_turned_out()
    {
        var lounge = Path.Combine(ship.Output, "lounge");
        new Lounge.LoungeStep().Run(new ContentContext(ship.Context.SourceRoot, lounge));
        foreach (
            var path in new[]
            {
                ship.File(ShipStep.ModelPath),
                Path.Combine(lounge, Lounge.LoungeStep.ModelPath),
            }
        )
        {
            var asset = GltfLoader.LoadFile(path)!;
            int outward = 0,
                total = 0;
            foreach (var mesh in asset.Meshes.Select(m => m.Mesh))
            {
                var p = mesh.Positions;
                var n = mesh.Normals;
                var index = mesh.Indices;
                for (var t = 0; t + 2 < index.Length; t += 3)
                {
                    var (a, b, c) = ((int)index[t], (int)index[t + 1], (int)index[t + 2]);
                    var front = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                    if (front.LengthSquared() < 1e-12f)
                        continue;
                    total++;
                    if (Vector3.Dot(front, n[a] + n[b] + n[c]) > 0)
                        outward++;
                }
            }
            Assert.True(outward > total * 0.9, $"{path}: {outward} of {total} faces turned out");
        }
    }

    private static Vector3 World(Engine.Graphics.Models.ModelAsset asset, ModelNode node)
    {
        var p = node.Translation;
        for (var parent = node.Parent; parent >= 0; parent = asset.Nodes[parent].Parent)
            p += asset.Nodes[parent].Translation;
        return p;
    }
}
