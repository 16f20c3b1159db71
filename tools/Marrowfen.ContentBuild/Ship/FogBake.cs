using Marrowfen.Rules.Ship;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// Bakes the fog tables: for every cell a viewer can stand in, the cells lit by shadow casting with every
/// door open, then once more for each combination of the door rooms seen from there, closed.
/// </summary>
public static class FogBake
{
    /// <summary>The widest sight in cells (7 units at half a unit a cell).</summary>
    public const float Range = 14;

    public static FogTableFile Bake(FogGrid grid, float range = Range)
    {
        var viewers = Enumerable
            .Range(0, grid.Width * grid.Height)
            .Where(k => grid.Standable[k])
            .ToArray();
        var rows = new FogTableRow[viewers.Length];
        Parallel.For(
            0,
            viewers.Length,
            () => new ShadowCaster(grid),
            (n, _, caster) =>
            {
                rows[n] = Row(grid, caster, viewers[n], range);
                return caster;
            },
            _ => { }
        );
        return new FogTableFile
        {
            Width = grid.Width,
            Height = grid.Height,
            Tile = grid.Tile,
            OriginX = grid.Origin.X,
            OriginZ = grid.Origin.Y,
            Rows = rows,
        };
    }

    private static FogTableRow Row(FogGrid grid, ShadowCaster caster, int cell, float range)
    {
        int px = cell % grid.Width,
            py = cell / grid.Width;
        var open = caster.Lit(px, py, range, 0);
        var rooms = new List<int>();
        foreach (var k in open)
            if (grid.Doors[k] >= 0 && !rooms.Contains(grid.Doors[k]))
                rooms.Add(grid.Doors[k]);
        var entries = new List<FogTableEntry> { new(0, open) };
        var keys = new HashSet<int> { 0 };
        foreach (var combination in Combinations(rooms).Skip(1))
        {
            var key = combination.Sum(id => 1 << id);
            if (!keys.Add(key))
                continue;
            entries.Add(new((short)key, caster.Lit(px, py, range, key)));
        }
        return new FogTableRow((short)cell, [.. entries]);
    }

    /// <summary>Every subset of the rooms, the empty one first, each room doubling the list in order.</summary>
    public static List<List<int>> Combinations(IReadOnlyList<int> rooms)
    {
        var result = new List<List<int>> { new() };
        foreach (var room in rooms)
            result = result.SelectMany(c => new[] { c, [.. c, room] }).ToList();
        return result;
    }
}

/// <summary>
/// Shadow casting over the fog grid: every cell of the viewer's circle starts lit, then each wall cell
/// in range, nearest first, darkens itself and the farther cells that lie within its shadow's angle.
/// Door cells of closed door rooms count as walls.
/// </summary>
public sealed class ShadowCaster(FogGrid grid)
{
    private readonly List<(int Index, int Dx, int Dy, int D2)> _range = new(1024);
    private readonly List<(int Dx, int Dy, int D2)> _walls = new(512);
    private readonly bool[] _lit = new bool[grid.Width * grid.Height];

    /// <summary>The lit cells, ascending, of a viewer at (px, py) with a range in cells.</summary>
    public short[] Lit(int px, int py, float range, int closedKey)
    {
        _range.Clear();
        _walls.Clear();
        var r2 = (int)(range * range);
        var wallReach = (int)range * range;
        for (var dx = (int)-range; dx <= range; dx++)
        {
            for (var dy = (int)-range; dy <= range; dy++)
            {
                int x = px + dx,
                    y = py + dy;
                if (x < 0 || y < 0 || x >= grid.Width || y >= grid.Height)
                    continue;
                var d2 = dx * dx + dy * dy;
                var k = grid.Index(x, y);
                if (d2 <= r2)
                {
                    _range.Add((k, dx, dy, d2));
                    _lit[k] = true;
                }
                if ((dx, dy) != (0, 0) && d2 <= wallReach && IsWall(k, closedKey))
                    _walls.Add((dx, dy, d2));
            }
        }
        _range.Sort((a, b) => a.D2.CompareTo(b.D2));
        _walls.Sort((a, b) => a.D2.CompareTo(b.D2));
        foreach (var (ox, oy, od2) in _walls)
        {
            var own = grid.Index(px + ox, py + oy);
            _lit[own] = false;
            // Cells after the wall in distance order; the first one not nearer than the wall starts the run.
            var start = FirstNotNearer(od2);
            for (var n = start; n < _range.Count; n++)
            {
                var (k, tx, ty, _) = _range[n];
                if (_lit[k] && FogShadow.Hidden(ox, oy, tx, ty))
                    _lit[k] = false;
            }
        }
        var lit = new List<short>(_range.Count);
        foreach (var (k, _, _, _) in _range)
            if (_lit[k])
                lit.Add((short)k);
        foreach (var (k, _, _, _) in _range)
            _lit[k] = false;
        lit.Sort();
        return [.. lit];
    }

    private bool IsWall(int k, int closedKey) =>
        grid.Types[k] == FogGrid.Wall
        || (grid.Doors[k] >= 0 && (closedKey & (1 << grid.Doors[k])) != 0);

    private int FirstNotNearer(int d2)
    {
        int lo = 0,
            hi = _range.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_range[mid].D2 < d2)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}
