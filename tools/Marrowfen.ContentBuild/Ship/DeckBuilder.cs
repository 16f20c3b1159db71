/*
 * Turns the map plan and its dressing into one ShipModel: a tree of named nodes carrying visible
 * pieces, and a list of colliders beside it. Build runs the steps in turn, and they all add to the
 * shared _model, mostly through groups that Group creates on first use. PlaceProps must come
 * before Floors, which paints the prop footprints into the floor pictures. Stations, vents, the
 * meeting table and the consoles go through Usable, which gives node and collider the same name. A
 * builder is good for one Build call, since a second would add everything to the same model again.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Models;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>Builds the whole deck model and its colliders from the map plan and the dressing.</summary>
public sealed class DeckBuilder(
    MapPlan plan,
    ShipDressing dressing,
    TaskTable tasks,
    StationDevices devices
)
{
    // Usable objects reach above the low walls so that the fog grid's downward probe meets them first.
    public const float UsableHeight = 1.6f;

    private readonly ShipModel _model = new(new ShipNode(plan.Id));
    private readonly Dictionary<string, ShipNode> _groups = [];
    /// <summary>
    /// Worked out at construction, so Walls can be read before Build. Floors hands the same runs to
    /// the floor painter.
    /// </summary>
    private readonly List<Segment> _walls = DeckWalls.Runs(plan);

    public IReadOnlyList<Segment> Walls => _walls;

    public ShipModel Build()
    {
        var props = PlaceProps();
        Floors(props);
        WallsAndFrames();
        Doors();
        Stations();
        Vents();
        Usables();
        Cameras();
        new Seaside(plan).Build(_model.Root, Group(ShipPreview.Hull));
        return _model;
    }

    /// <summary>
    /// Finds or creates a node directly under the root. Asking twice for a name gives the same
    /// node, which is how an area's props and floor end up together.
    /// </summary>
    private ShipNode Group(string name)
    {
        if (!_groups.TryGetValue(name, out var node))
            _groups[name] = node = _model.Root.Add(new ShipNode(name));
        return node;
    }

    /// <summary>
    /// Areas with a room number above 0 are named by it; the others are told apart by their key.
    /// </summary>
    private static string GroupOf(MapArea area) =>
        area.Room > 0 ? ShipNames.Room(area.Room) : $"hall_{area.Key}";

    /// <summary>
    /// Places the dressing's props and returns their footprints on the floor, listed by area key.
    /// Areas without dressing get no entry, so Floors must allow for a missing key.
    /// </summary>
    private Dictionary<string, List<(Vector2 Min, Vector2 Max)>> PlaceProps()
    {
        var shadows = new Dictionary<string, List<(Vector2, Vector2)>>();
        // Counts solid props across the rooms, which keeps collider names distinct even when two
        // rooms hold the same kind.
        var index = 0;
        foreach (var look in dressing.Rooms)
        {
            // Throws when the dressing names a room that the plan does not have.
            var area = plan.Areas.First(a => a.Room == look.Room);
            var list = shadows[area.Key] = [];
            foreach (var prop in look.Props)
            {
                if (!Props.Recipes.TryGetValue(prop.Kind, out var recipe))
                    throw new InvalidDataException(
                        $"room {look.Room}: no prop recipe \"{prop.Kind}\""
                    );
                var kit = new Kit();
                recipe(kit);
                var placed = kit.Placed(new(prop.X, 0, prop.Z), prop.Yaw);
                Group(GroupOf(area)).Pieces.AddRange(placed);
                // Measured after the prop is turned and moved, so the box is aligned to the deck's
                // axes. Props that are not solid still leave a footprint.
                var (min, max) = Kit.Bounds(placed);
                list.Add((new(min.X, min.Z), new(max.X, max.Z)));
                // The collider is stretched down to the floor whatever the lowest piece is. A prop
                // spanning y 0.2 to 1.0 gets centre 0.5 and height 1.0, so it covers 0 to 1.0.
                if (kit.Solid)
                    _model.Colliders.Add(
                        new(
                            ColliderKind.Prop,
                            $"prop_{++index}_{prop.Kind}",
                            ((min + max) / 2) with
                            {
                                Y = max.Y / 2,
                            },
                            (max - min) with
                            {
                                Y = max.Y,
                            }
                        )
                    );
            }
        }
        return shadows;
    }

    private void Floors(Dictionary<string, List<(Vector2 Min, Vector2 Max)>> shadows)
    {
        foreach (var area in plan.Areas)
        {
            var look = dressing.Room(area.Room);
            var b = area.Bounds;
            // An area without a look of its own takes the corridor's floor and the planks pattern.
            // Prop and station footprints are joined into one list for the painter.
            var picture = FloorArt.Paint(
                b,
                look?.Floor ?? dressing.Corridor.Floor,
                look?.Pattern ?? "planks",
                _walls,
                [.. shadows.GetValueOrDefault(area.Key) ?? [], .. UsableFootprints(b)]
            );
            var surface = new Surface($"{ShipPreview.FloorPrefix}{area.Key}", Vector4.One, picture);
            Group(GroupOf(area))
                .Pieces.Add(new(Blocks.Floor(b.MinX, b.MinZ, b.MaxX, b.MaxZ, 0), surface));
        }
    }

    /// <summary>
    /// Squares of 0.9 around the stations inside the box, the same side as Usable's default
    /// footprint; a change to one calls for the other.
    /// </summary>
    private IEnumerable<(Vector2, Vector2)> UsableFootprints(Box b)
    {
        foreach (var s in plan.Stations.Where(s => b.Contains(s.Position)))
            yield return (s.Position - new Vector2(0.45f), s.Position + new Vector2(0.45f));
    }

    private void WallsAndFrames()
    {
        var walls = Group("structure");
        var h = dressing.WallHeight;
        var t = dressing.WallThickness;
        // One source for both: the visible wall is cut from the collider's own box, so what is
        // seen and what blocks stay in step.
        foreach (var collider in DeckWalls.Colliders(plan, h, t))
        {
            _model.Colliders.Add(collider);
            // The body stops 0.08 below the full height to leave room for the cap. Blocks.Box
            // takes half sizes, hence the division by 2. With h = 1 the body spans 0 to 0.92.
            walls.Pieces.Add(
                new(
                    Blocks.Box(
                        collider.Center with
                        {
                            Y = (h - 0.08f) / 2,
                        },
                        (collider.Size with { Y = h - 0.08f }) / 2
                    ),
                    Paint.Wall
                )
            );
            // Fills the remaining 0.08, from 0.92 to 1 when h = 1, and juts out 0.03 on each side.
            walls.Pieces.Add(
                new(
                    Blocks.Box(
                        collider.Center with
                        {
                            Y = h - 0.04f,
                        },
                        new Vector3(collider.Size.X / 2 + 0.03f, 0.04f, collider.Size.Z / 2 + 0.03f)
                    ),
                    Paint.WallCap
                )
            );
        }
        // Brass posts at every doorway so openings read from above.
        foreach (var o in plan.Openings)
        foreach (var end in new[] { o.Segment.A, o.Segment.B })
            walls.Pieces.Add(
                new(Blocks.Cylinder(new(end.X, 0, end.Y), t * 0.7f, h + 0.15f, 10), Paint.Brass)
            );
    }

    private void Doors()
    {
        foreach (var door in plan.Doors)
        {
            // Numbers the openings of one door from 1, so that a door with two openings gets two
            // separately named leaves.
            var leaf = 0;
            foreach (var o in plan.DoorOpenings(door.Id))
            {
                var name = ShipNames.Door(door.Id, ++leaf);
                var mid = o.Segment.Midpoint;
                var node = Group("doors")
                    .Add(new ShipNode(name) { Position = new(mid.X, 0, mid.Y) });
                // The outer node stands on the floor and this child sits 1 above it, so the
                // heights below are relative to y = 1. The panel, at -0.3 with half height 0.7,
                // spans 0 to 1.4 above the floor.
                var model = node.Add(new ShipNode(name + "_leaf") { Position = new(0, 1, 0) });
                var along = o.Segment.Length / 2;
                // IsUpDown openings run along x, the others along z; the long and the thin side
                // swap to match.
                var half = o.IsUpDown
                    ? new Vector3(along, 0.7f, 0.08f)
                    : new Vector3(0.08f, 0.7f, along);
                model.Pieces.Add(new(Blocks.Box(new(0, -0.3f, 0), half), Paint.Door));
                // Half depth 0.1 against the panel's 0.08, so the brass stands out 0.02 on both
                // faces.
                var band = o.IsUpDown
                    ? new Vector3(along, 0.06f, 0.1f)
                    : new Vector3(0.1f, 0.06f, along);
                model.Pieces.Add(new(Blocks.Box(new(0, -0.05f, 0), band), Paint.Brass));
                model.Pieces.Add(new(Blocks.Box(new(0, -0.75f, 0), band), Paint.Brass));
                // Closed doors: the box stands on the door's layer, centred at y = 1 and reaching below the floor.
                var size = o.IsUpDown
                    ? new Vector3(o.Segment.Length, 2.2f, 0.2f)
                    : new Vector3(0.2f, 2.2f, o.Segment.Length);
                // Takes full sizes, unlike Blocks.Box, and the outer node's name rather than the
                // leaf's.
                _model.Colliders.Add(new(ColliderKind.Door, name, new(mid.X, 1, mid.Y), size));
            }
        }
    }

    private void Stations()
    {
        var seen = new Dictionary<int, int>();
        foreach (var station in plan.Stations)
        {
            // Counts the stations of the same step in plan order: steps 4, 7, 4 give 1, 1, 2.
            // Reordering the plan's stations can therefore change their names.
            var occurrence = seen[station.Step] = seen.GetValueOrDefault(station.Step) + 1;
            // A station whose step is unknown, or whose mini-game has no device, stops the build
            // here instead of leaving a gap on the deck.
            var step =
                tasks.Step(station.Step)
                ?? throw new InvalidDataException($"station of unknown step {station.Step}");
            var kind =
                devices.DeviceFor(step.MinigameId)
                ?? throw new InvalidDataException($"no device for mini-game {step.MinigameId}");
            Usable(
                ShipNames.Station(station.Step, occurrence),
                kind,
                station.Position,
                FacingIntoRoom(station.Position)
            );
        }
    }

    private void Vents()
    {
        foreach (var vent in plan.Vents)
            Usable(ShipNames.Vent(vent.Id), "vent", vent.Position, 0, height: 1.2f);
    }

    private void Usables()
    {
        Usable(
            ShipNames.MeetingTable,
            "meetingTable",
            plan.MeetingTablePosition,
            0,
            footprint: 3f,
            height: 1.2f
        );
        // The consoles are optional in the plan and are given as arrays, x first and then z.
        if (plan.MonitoringConsole is { } m)
            Usable(
                ShipNames.MonitoringConsole,
                "monitoringConsole",
                new(m[0], m[1]),
                FacingIntoRoom(new(m[0], m[1])),
                footprint: 1.8f
            );
        if (plan.ThermalConsole is { } t)
            Usable(ShipNames.ThermalConsole, "thermalConsole", new(t[0], t[1]), 0, footprint: 1.2f);
    }

    /// <summary>
    /// Builds the device around the origin, because the node already carries the position. The
    /// collider is a square of full side footprint standing on the floor; yaw turns the pieces but
    /// not the collider.
    /// </summary>
    private void Usable(
        string name,
        string kind,
        Vector2 at,
        float yaw,
        float footprint = 0.9f,
        float height = UsableHeight
    )
    {
        var kit = new Kit();
        Devices.Recipes[kind](kit);
        var node = Group("usables").Add(new ShipNode(name) { Position = new(at.X, 0, at.Y) });
        node.Pieces.AddRange(kit.Placed(Vector3.Zero, yaw));
        _model.Colliders.Add(
            new(
                ColliderKind.Usable,
                name,
                new(at.X, height / 2, at.Y),
                new(footprint, height, footprint)
            )
        );
    }

    private void Cameras()
    {
        for (var i = 0; i < plan.Cameras.Count; i++)
        {
            var c = plan.Cameras[i];
            var kit = new Kit();
            Devices.Recipes["camera"](kit);
            // Added to the same kit after the recipe, so the pole turns with the camera. Cameras
            // get no collider.
            kit.Cylinder(Paint.DarkSteel, new(0, 0, -0.1f), 0.05f, 1.6f, 6);
            var node = Group("cameras")
                .Add(new ShipNode(ShipNames.Camera(i + 1)) { Position = new(c.X, 0, c.Z) });
            node.Pieces.AddRange(kit.Placed(Vector3.Zero, c.Yaw));
        }
    }

    /// <summary>The turn that points a device's front away from the nearest edge of its area.</summary>
    private float FacingIntoRoom(Vector2 p)
    {
        // A point outside every area is measured against the whole deck instead. The vector's Y is
        // the deck's z.
        var b = plan.AreaAt(p)?.Bounds ?? plan.DeckBounds;
        var edges = new (float Distance, float Yaw)[]
        {
            (p.Y - b.MinZ, 0),
            (b.MaxZ - p.Y, 180),
            (p.X - b.MinX, 90),
            (b.MaxX - p.X, 270),
        };
        // The smallest distance wins, and a tie goes to the earlier entry. In an area of x 0 to 10
        // and z 0 to 6, the point (9, 3) has distances 3, 3, 9 and 1, which gives 270.
        return edges.MinBy(e => e.Distance).Yaw;
    }
}
