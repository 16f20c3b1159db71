/*
 * Tests the ship's plan against its built colliders and counts what a player could not walk to or
 * use. Run loads the data and prints the problems that Check gathers. Check first floods a fine
 * walking grid outward from the meeting table, then measures a coarser fog grid, and puts each
 * station, vent and console through both. The walking grid also supplies the standing places from
 * which SightCheck casts sight, so a change to walking changes the visibility results as well.
 */
using System.Numerics;
using System.Text.Json;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen.Dev;

/// <summary>
/// Checks the ship as built: every station, vent and spawn can be walked to from the meeting table by a
/// character of radius 0.3 through the doorways, and every usable object of the plan is offered: it has a
/// model and collider, a task or a function, a fog cell on which it is the first thing met, and that cell
/// lit by the match's own shadow casting from some place in reach where a character can stand.
/// </summary>
public static class ShipLint
{
    public const float Radius = 0.3f;
    /// <summary>
    /// Measured on the floor from a standing place to the object's planned position, not to the
    /// edge of its collider.
    /// </summary>
    public const float UseReach = 2.12f;
    public const float VentReach = 1f;
    private const float Cell = 0.1f;

    /// <summary>The widest sight in fog cells: 7 units at half a unit a cell.</summary>
    private const float SightCells = 14;

    /// <summary>Going straight from the thermal console to another object leaves a crewmate's use button hidden.</summary>
    public const float ThermalClearance = 4.3f;

    public static int Run(string root)
    {
        var colliders = Path.Combine(root, "artifacts", "content", "Ship", "M002_colliders.json");
        // A missing build counts as one problem, so lint fails rather than passing a ship it never
        // looked at.
        if (!File.Exists(colliders))
        {
            Console.WriteLine("lint: ship: no built colliders; build the content first");
            return 1;
        }
        var plan = DataFiles.LoadMap(Path.Combine(root, "content", "data"));
        var tasks = DataFiles.LoadTasks(Path.Combine(root, "content", "data"));
        var devices = Devices(Path.Combine(root, "content", "ship", "stations.json"));
        var problems = Check(plan, tasks, devices, ShipColliders.Read(colliders).Colliders);
        foreach (var p in problems)
            Console.WriteLine($"lint: ship: {p}");
        return problems.Count;
    }

    /// <summary>
    /// The keys of the "devices" object are the mini-game ids that have a device. A key that is not
    /// a whole number throws and ends the run.
    /// </summary>
    private static HashSet<int> Devices(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc
            .RootElement.GetProperty("devices")
            .EnumerateObject()
            .Select(p => int.Parse(p.Name))
            .ToHashSet();
    }

    public static List<string> Check(
        MapPlan plan,
        TaskTable tasks,
        IReadOnlySet<int> devices,
        IReadOnlyList<ColliderBox> colliders
    )
    {
        var problems = new List<string>();
        var walk = new WalkGrid(plan, colliders);
        var reached = walk.Reach(plan.MeetingTablePosition);
        var usable = colliders
            .Where(c => c.Kind == ColliderKind.Usable)
            .Select(c => c.Name)
            .ToHashSet();
        var fog = FogGrid.Measure(plan, colliders);
        // Cells that meet nothing hold null, which OfType drops, leaving the names that are met
        // first in at least one cell.
        var firstHits = fog.Items.OfType<string>().ToHashSet();
        var sight = new SightCheck(fog);

        // Reports only the first reason that applies, because each test relies on the one before:
        // an object without a collider cannot be met first, and one met first nowhere has no cell
        // to see.
        void Offered(string name, string what, Vector2 at, float reach)
        {
            if (!usable.Contains(name))
                problems.Add($"{what} has no model or collider \"{name}\"");
            else if (!firstHits.Contains(name))
                problems.Add($"{what} is never offered: no fog cell meets \"{name}\" first");
            else if (!sight.SeenFromAny(name, walk.StandingPoints(reached, at, reach)))
                problems.Add(
                    $"{what} is never offered: no place in reach sees a cell of \"{name}\""
                );
        }

        var seen = new Dictionary<int, int>();
        foreach (var s in plan.Stations)
        {
            // Stations that share a step are numbered from 1 in plan order, so the second one for
            // a step asks for ordinal 2. Reordering them in the plan changes which collider name
            // each one expects.
            var name = ShipNames.Station(s.Step, seen[s.Step] = seen.GetValueOrDefault(s.Step) + 1);
            var what = $"station {name} at ({s.X}, {s.Z})";
            var step = tasks.Step(s.Step);
            if (step is null)
                problems.Add($"{what} plays step {s.Step}, which no task has");
            else if (!devices.Contains(step.MinigameId))
                problems.Add($"{what} plays mini-game {step.MinigameId}, which has no device");
            // Separate from the sight test below, which also fails when there is no standing
            // place; a station that is cut off can therefore yield two problems.
            if (!walk.CanReach(reached, s.Position, UseReach))
                problems.Add($"{what} cannot be walked to from the meeting table");
            Offered(name, what, s.Position, UseReach);
        }
        foreach (var v in plan.Vents)
        {
            var what = $"vent {v.Id} at ({v.X}, {v.Z})";
            if (v.Links.Count == 0 || v.Links.Any(l => plan.Vent(l) is null))
                problems.Add($"{what} links to no vent, or to one that does not exist");
            if (!walk.CanReach(reached, v.Position, VentReach))
                problems.Add($"{what} cannot be walked to from the meeting table");
            Offered(ShipNames.Vent(v.Id), what, v.Position, VentReach);
        }
        // Reach 0 asks for the spawn point itself, which StandingPoints widens to one cell. The
        // message counts spawns from 1.
        for (var i = 0; i < plan.Spawns.Count; i++)
            if (!walk.CanReach(reached, new(plan.Spawns[i][0], plan.Spawns[i][1]), 0))
                problems.Add($"spawn {i + 1} cannot be walked to from the meeting table");
        // No walking test is needed here, since the flood starts at the free cell nearest to the
        // table.
        Offered(ShipNames.MeetingTable, "the meeting table", plan.MeetingTablePosition, UseReach);
        if (plan.MonitoringConsole is { } m)
        {
            Offered(ShipNames.MonitoringConsole, "the camera console", new(m[0], m[1]), UseReach);
            if (!walk.CanReach(reached, new(m[0], m[1]), UseReach))
                problems.Add("the camera console cannot be walked to from the meeting table");
        }
        if (plan.ThermalConsole is { } t)
        {
            var console = new Vector2(t[0], t[1]);
            Offered(ShipNames.ThermalConsole, "the thermal console", console, UseReach);
            if (!walk.CanReach(reached, console, UseReach))
                problems.Add("the thermal console cannot be walked to from the meeting table");
            // Distances run between centres on the floor, and exactly 4.3 passes. As 4.3 exceeds
            // twice UseReach (4.24), no place is within UseReach of both centres.
            foreach (
                var other in colliders.Where(c =>
                    c.Kind == ColliderKind.Usable && c.Name != ShipNames.ThermalConsole
                )
            )
                if (
                    Vector2.Distance(console, new(other.Center.X, other.Center.Z))
                    < ThermalClearance
                )
                    problems.Add(
                        $"the thermal console stands within {ThermalClearance} units of \"{other.Name}\""
                    );
        }
        return problems;
    }

    /// <summary>
    /// Where a character's centre may stand, on a fine grid: on a walkable area and at least the
    /// character's radius from every wall and large prop. Doors count as open.
    /// </summary>
    public sealed class WalkGrid
    {
        private readonly Box _bounds;
        private readonly int _w;
        private readonly int _h;
        /// <summary>
        /// One flag a cell, row by row: cell (i, j) is at i + j * _w. The arrays that Reach returns
        /// use the same layout, so they fit only the grid that made them.
        /// </summary>
        private readonly bool[] _free;

        public WalkGrid(MapPlan plan, IReadOnlyList<ColliderBox> colliders)
        {
            _bounds = plan.DeckBounds;
            // Rounded up so that a partial last cell is still covered: a deck 10.05 wide gets 101
            // columns.
            _w = (int)MathF.Ceiling((_bounds.MaxX - _bounds.MinX) / Cell);
            _h = (int)MathF.Ceiling((_bounds.MaxZ - _bounds.MinZ) / Cell);
            _free = new bool[_w * _h];
            // Walkable areas are marked before the obstacles are applied, because Block only ever
            // clears cells; in the other order this loop would free them again.
            for (var j = 0; j < _h; j++)
            for (var i = 0; i < _w; i++)
                _free[i + j * _w] = plan.AreaAt(Centre(i, j)) is not null;
            foreach (
                var c in colliders.Where(c => c.Kind is ColliderKind.Wall or ColliderKind.Prop)
            )
                Block(c);
        }

        /// <summary>
        /// The Y of these floor vectors holds the world's Z.
        /// </summary>
        private Vector2 Centre(int i, int j) =>
            new(_bounds.MinX + (i + 0.5f) * Cell, _bounds.MinZ + (j + 0.5f) * Cell);

        private void Block(ColliderBox c)
        {
            // Only cells inside the box grown by the radius can be too close, so the scan is
            // limited to those and clamped to the grid. FloorDistance then decides, and a centre
            // exactly 0.3 away stays free.
            int i0 = Math.Max(0, (int)((c.Min.X - Radius - _bounds.MinX) / Cell)),
                i1 = Math.Min(_w - 1, (int)((c.Max.X + Radius - _bounds.MinX) / Cell)),
                j0 = Math.Max(0, (int)((c.Min.Z - Radius - _bounds.MinZ) / Cell)),
                j1 = Math.Min(_h - 1, (int)((c.Max.Z + Radius - _bounds.MinZ) / Cell));
            for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
                if (c.FloorDistance(Centre(i, j)) < Radius)
                    _free[i + j * _w] = false;
        }

        /// <summary>Every free cell connected to the free cell nearest to <paramref name="from"/>.</summary>
        public bool[] Reach(Vector2 from)
        {
            var reached = new bool[_free.Length];
            // The table's own position may be blocked, hence the nearest free cell. At least one
            // cell must be free, or MinBy throws.
            var start = Enumerable
                .Range(0, _free.Length)
                .Where(k => _free[k])
                .MinBy(k => Vector2.DistanceSquared(Centre(k % _w, k / _w), from));
            var queue = new Queue<int>([start]);
            reached[start] = true;
            while (queue.TryDequeue(out var k))
            {
                int i = k % _w,
                    j = k / _w;
                // Steps go to the four side neighbours only, so two free cells that touch just at
                // a corner are not joined.
                foreach (
                    var (di, dj) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)]
                )
                {
                    int ni = i + di,
                        nj = j + dj;
                    // Without this test a step right from the last column would give the index of
                    // the next row's first cell.
                    if (ni < 0 || nj < 0 || ni >= _w || nj >= _h)
                        continue;
                    var n = ni + nj * _w;
                    if (_free[n] && !reached[n])
                    {
                        // Marked when queued, not when taken out, so no cell enters the queue
                        // twice.
                        reached[n] = true;
                        queue.Enqueue(n);
                    }
                }
            }
            return reached;
        }

        /// <summary>The reached places within <paramref name="reach"/> of a target, one per half-unit square.</summary>
        public IEnumerable<Vector2> StandingPoints(bool[] reached, Vector2 target, float reach)
        {
            // At least one cell wide, so a reach of 0 still finds the point's own cell, whose
            // centre is at most 0.071 away.
            var r = Math.Max(reach, Cell);
            var seen = new HashSet<(int, int)>();
            int i0 = Math.Max(0, (int)((target.X - r - _bounds.MinX) / Cell)),
                i1 = Math.Min(_w - 1, (int)((target.X + r - _bounds.MinX) / Cell)),
                j0 = Math.Max(0, (int)((target.Y - r - _bounds.MinZ) / Cell)),
                j1 = Math.Min(_h - 1, (int)((target.Y + r - _bounds.MinZ) / Cell));
            for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
            {
                var p = Centre(i, j);
                // The square is recorded last, so a cell that is unreached or too far does not use
                // it up. Centres at x 3.25 and 3.45 share key 6, and only the first is returned,
                // which spares a sight computation for each.
                if (
                    reached[i + j * _w]
                    && Vector2.Distance(p, target) <= r
                    && seen.Add(((int)(p.X * 2), (int)(p.Y * 2)))
                )
                    yield return p;
            }
        }

        /// <summary>True when a reached cell lies within <paramref name="reach"/> (or the point's own cell).</summary>
        public bool CanReach(bool[] reached, Vector2 target, float reach) =>
            StandingPoints(reached, target, reach).Any();
    }

    /// <summary>The match's shadow casting over the measured grid, every door open.</summary>
    private sealed class SightCheck
    {
        private readonly FogGrid _grid;
        private readonly FOWMap _map;

        public SightCheck(FogGrid grid)
        {
            _grid = grid;
            // Copies the grid's flat list of cell types into the two-dimensional array that
            // InitMap takes. The door array stays all null, so no door is handed to the map.
            var types = new int[grid.Width, grid.Height];
            for (var j = 0; j < grid.Height; j++)
            for (var i = 0; i < grid.Width; i++)
                types[i, j] = grid.Types[grid.Index(i, j)];
            _map = new FOWMap(grid.Width, grid.Height);
            _map.InitMap(
                types,
                new Marrowfen.Engine.Component?[grid.Width, grid.Height],
                new DoorInstance?[grid.Width, grid.Height]
            );
        }

        public bool SeenFromAny(string item, IEnumerable<Vector2> places)
        {
            foreach (var place in places)
            {
                // A place for which the grid gives no cell is skipped.
                if (_grid.CellOf(place) is not var (i, j))
                    continue;
                // One map serves all places, so the fog is renewed before each computation. The
                // visible tiles are indices into the grid's Items, and the first one holding the
                // item ends the search.
                _map.FreshFog();
                _map.ComputeFog(i, j, SightCells);
                foreach (var k in _map.canSeeTileDic)
                    if (_grid.Items[k] == item)
                        return true;
            }
            return false;
        }
    }
}
