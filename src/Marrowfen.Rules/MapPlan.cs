using System.Numerics;
using System.Text.Json.Serialization;

namespace Marrowfen.Rules;

/// <summary>
/// One deck of the ship: walkable boxes joined by doorways. Walls are every box edge that no doorway
/// opens, so the plan holds each fact once and the meshes, colliders, pictures and robots' paths all
/// follow from it.
/// </summary>
public sealed class MapPlan
{
    /// <summary>Text ids of the room names: this base plus the room id.</summary>
    public const int RoomNameTextBase = 13900;

    public required string Id { get; init; }

    /// <summary>minX, minZ, maxX, maxZ of the whole deck.</summary>
    public required float[] Bounds { get; init; }
    public required List<MapArea> Areas { get; init; }
    public required List<MapOpening> Openings { get; init; }
    public required List<MapDoor> Doors { get; init; }
    public required List<MapVent> Vents { get; init; }
    public required List<MapStation> Stations { get; init; }
    public required List<MapFacility> Facilities { get; init; }
    public required float[] MeetingTable { get; init; }

    /// <summary>Where players stand at the start and around the table in meetings; seat n takes n − 1.</summary>
    public required List<float[]> Spawns { get; init; }

    /// <summary>The security cameras, in the order the console shows them.</summary>
    public List<MapCamera> Cameras { get; init; } = [];

    /// <summary>Where the camera console stands (x, z), if the deck has one.</summary>
    public float[]? MonitoringConsole { get; init; }

    /// <summary>Where the thermal console stands (x, z), if the deck has one.</summary>
    public float[]? ThermalConsole { get; init; }

    private IReadOnlyList<Segment>? _walls;

    [JsonIgnore]
    public Box DeckBounds => Box.FromArray(Bounds);

    [JsonIgnore]
    public IEnumerable<MapArea> Rooms => Areas.Where(a => a.Room > 0);

    [JsonIgnore]
    public Vector2 MeetingTablePosition => new(MeetingTable[0], MeetingTable[1]);

    public Vector2 Spawn(int seat) => Point(Spawns, seat);

    private static Vector2 Point(List<float[]> points, int seat)
    {
        var p = points[(seat - 1) % points.Count];
        return new Vector2(p[0], p[1]);
    }

    public MapArea? AreaAt(Vector2 p) => Areas.FirstOrDefault(a => a.Bounds.Contains(p));

    /// <summary>The room id under a point, 0 in corridors and outside the deck.</summary>
    public int RoomAt(Vector2 p) => AreaAt(p)?.Room ?? 0;

    public MapArea Area(string key) => Areas.First(a => a.Key == key);

    public MapVent? Vent(int id) => Vents.FirstOrDefault(v => v.Id == id);

    /// <summary>Every wall piece: box edges with the doorways cut out.</summary>
    [JsonIgnore]
    public IReadOnlyList<Segment> Walls => _walls ??= BuildWalls();

    /// <summary>Door leaves: the doorways that a door room closes.</summary>
    public IEnumerable<MapOpening> DoorOpenings(int doorId) =>
        Openings.Where(o => o.Door == doorId);

    /// <summary>True when walking straight from a to b passes no wall and no doorway that is shut.</summary>
    public bool IsClearPath(Vector2 a, Vector2 b, Func<int, bool>? doorClosed = null)
    {
        var path = new Segment(a, b);
        foreach (var wall in Walls)
            if (path.Intersects(wall))
                return false;
        if (doorClosed is null)
            return true;
        foreach (var opening in Openings)
            if (opening.Door > 0 && doorClosed(opening.Door) && path.Intersects(opening.Segment))
                return false;
        return true;
    }

    private List<Segment> BuildWalls()
    {
        var walls = new List<Segment>();
        foreach (var area in Areas)
        {
            var b = area.Bounds;
            AddEdge(walls, new(b.MinX, b.MinZ), new(b.MaxX, b.MinZ), area.Key);
            AddEdge(walls, new(b.MaxX, b.MinZ), new(b.MaxX, b.MaxZ), area.Key);
            AddEdge(walls, new(b.MaxX, b.MaxZ), new(b.MinX, b.MaxZ), area.Key);
            AddEdge(walls, new(b.MinX, b.MaxZ), new(b.MinX, b.MinZ), area.Key);
        }
        return walls;
    }

    // Cuts the openings of one area that lie on this edge out of it; what is left is wall.
    private void AddEdge(List<Segment> walls, Vector2 from, Vector2 to, string areaKey)
    {
        var horizontal = from.Y == to.Y;
        var lo = horizontal ? Math.Min(from.X, to.X) : Math.Min(from.Y, to.Y);
        var hi = horizontal ? Math.Max(from.X, to.X) : Math.Max(from.Y, to.Y);
        var line = horizontal ? from.Y : from.X;
        var cuts = Openings
            .Where(o => o.A == areaKey || o.B == areaKey)
            .Select(o => o.Segment)
            .Where(s =>
                horizontal ? s.A.Y == line && s.B.Y == line : s.A.X == line && s.B.X == line
            )
            .Select(s =>
                horizontal
                    ? (Math.Min(s.A.X, s.B.X), Math.Max(s.A.X, s.B.X))
                    : (Math.Min(s.A.Y, s.B.Y), Math.Max(s.A.Y, s.B.Y))
            )
            .OrderBy(c => c.Item1)
            .ToList();
        var start = lo;
        foreach (var (cutLo, cutHi) in cuts)
        {
            if (cutLo > start)
                walls.Add(Piece(horizontal, line, start, Math.Min(cutLo, hi)));
            start = Math.Max(start, cutHi);
        }
        if (start < hi)
            walls.Add(Piece(horizontal, line, start, hi));
    }

    private static Segment Piece(bool horizontal, float line, float lo, float hi) =>
        horizontal ? new(new(lo, line), new(hi, line)) : new(new(line, lo), new(line, hi));
}

/// <summary>A walkable box: a room (id 1 and up) or a corridor (room 0).</summary>
public sealed class MapArea
{
    public required string Key { get; init; }
    public int Room { get; init; }
    public string Name { get; init; } = "";

    /// <summary>minX, minZ, maxX, maxZ.</summary>
    public required float[] Box { get; init; }

    [JsonIgnore]
    public Box Bounds => Rules.Box.FromArray(Box);
}

/// <summary>A doorway on the shared edge of two areas, shut by door room <see cref="Door"/> when above 0.</summary>
public sealed class MapOpening
{
    public required string A { get; init; }
    public required string B { get; init; }
    public required float[] From { get; init; }
    public required float[] To { get; init; }
    public int Door { get; init; }

    [JsonIgnore]
    public Segment Segment => new(new(From[0], From[1]), new(To[0], To[1]));

    /// <summary>True when the doorway is crossed along z, that is, it lies on a line of constant z.</summary>
    [JsonIgnore]
    public bool IsUpDown => From[1] == To[1];
}

/// <summary>A door room: the doors of one room that an imposter closes together.</summary>
public sealed class MapDoor
{
    public int Id { get; init; }
    public int Room { get; init; }
}

public sealed class MapVent
{
    public int Id { get; init; }
    public float X { get; init; }
    public float Z { get; init; }

    /// <summary>The vents one can move on to from this one.</summary>
    public List<int> Links { get; init; } = [];

    [JsonIgnore]
    public Vector2 Position => new(X, Z);
}

/// <summary>A place where one step of a task is played.</summary>
public sealed class MapStation
{
    public int Step { get; init; }
    public int Room { get; init; }
    public float X { get; init; }
    public float Z { get; init; }
    public int Capacity { get; init; } = 1;

    [JsonIgnore]
    public Vector2 Position => new(X, Z);
}

/// <summary>A fixed security camera looking down at the deck; yaw 0 faces +z.</summary>
public sealed class MapCamera
{
    public float X { get; init; }
    public float Z { get; init; }
    public float Yaw { get; init; }
}

/// <summary>A sabotage target; its repair task is <see cref="Task"/>.</summary>
public sealed class MapFacility
{
    public int Id { get; init; }
    public int Task { get; init; }
    public float X { get; init; }
    public float Z { get; init; }
}
