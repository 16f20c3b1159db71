using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Physics;
using Marrowfen.Rules;

namespace Marrowfen.Dev.Autoplay;

/// <summary>
/// Walks around what stands on the deck. The map plan's rooms are open boxes, but the client's deck has
/// furniture, the pool and door frames in them; a player sees those and walks round them. This grid is drawn
/// from the solid boxes the character collides with, and searched eight ways, as the arrow keys walk.
/// </summary>
public sealed class DeckPaths(EngineHost host, MapPlan plan)
{
    private const float Cell = 0.5f;

    // What the character collides with: boxes above its step and below its head.
    private const float StepHeight = 0.05f;
    private const float Height = 2.2f;

    // Cells beside something solid are walked only when there is no roomier way.
    private const float TightCost = 4;
    private const float LookAgain = 3;

    private static readonly (int Dx, int Dy)[] Ways =
    [
        (1, 0),
        (-1, 0),
        (0, 1),
        (0, -1),
        (1, 1),
        (1, -1),
        (-1, 1),
        (-1, -1),
    ];

    private readonly Box _deck = plan.DeckBounds;
    private bool[]? _solid;
    private int _width;
    private int _height;
    private float _feet;

    /// <summary>The points to walk through to <paramref name="to"/>, or null when nothing leads there.</summary>
    public List<Vector2>? FindPath(Vector2 from, Vector2 to, float feet)
    {
        if (_solid is null || MathF.Abs(feet - _feet) > 0.5f)
            Draw(feet);
        if (Free(CellOf(from)) is not { } start || Free(CellOf(to)) is not { } goal)
            return null;
        if (Search(start, goal) is not { } cells)
            return null;
        var path = Corners(cells);
        path.Add(to);
        return path;
    }

    /// <summary>Looks again at the deck around a character that got stuck: a door may have shut there.</summary>
    public void Reseen(Vector2 around)
    {
        if (_solid is null)
            return;
        var (cx, cy) = CellOf(around);
        var reach = (int)MathF.Ceiling(LookAgain / Cell);
        for (var y = Math.Max(0, cy - reach); y <= Math.Min(_height - 1, cy + reach); y++)
        for (var x = Math.Max(0, cx - reach); x <= Math.Min(_width - 1, cx + reach); x++)
            _solid[x + y * _width] = false;
        Mark(CellMin(cx - reach, cy - reach), CellMin(cx + reach + 1, cy + reach + 1));
    }

    private void Draw(float feet)
    {
        _feet = feet;
        _width = (int)MathF.Ceiling((_deck.MaxX - _deck.MinX) / Cell);
        _height = (int)MathF.Ceiling((_deck.MaxZ - _deck.MinZ) / Cell);
        _solid = new bool[_width * _height];
        Mark(new Vector2(_deck.MinX, _deck.MinZ), new Vector2(_deck.MaxX, _deck.MaxZ));
    }

    // Marks the cells of the window that a solid box overlaps.
    private void Mark(Vector2 windowMin, Vector2 windowMax)
    {
        foreach (var box in host.Scenes.FindComponents<BoxCollider>())
        {
            if (box.IsTrigger || !box.IsActiveAndEnabled)
                continue;
            var (min, max) = box.Bounds;
            if (max.Y <= _feet + StepHeight || min.Y >= _feet + Height)
                continue;
            var lo = Vector2.Max(new Vector2(min.X, min.Z), windowMin);
            var hi = Vector2.Min(new Vector2(max.X, max.Z), windowMax);
            if (lo.X >= hi.X || lo.Y >= hi.Y)
                continue;
            var (x0, y0) = CellOf(lo);
            var (x1, y1) = CellOf(hi);
            for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                _solid![x + y * _width] = true;
        }
    }

    private (int X, int Y) CellOf(Vector2 p) =>
        (
            Math.Clamp((int)((p.X - _deck.MinX) / Cell), 0, _width - 1),
            Math.Clamp((int)((p.Y - _deck.MinZ) / Cell), 0, _height - 1)
        );

    private Vector2 CellMin(int x, int y) => new(_deck.MinX + x * Cell, _deck.MinZ + y * Cell);

    private Vector2 Centre((int X, int Y) c) =>
        new(_deck.MinX + (c.X + 0.5f) * Cell, _deck.MinZ + (c.Y + 0.5f) * Cell);

    private bool Solid(int x, int y) =>
        x < 0 || y < 0 || x >= _width || y >= _height || _solid![x + y * _width];

    private bool Tight(int x, int y)
    {
        foreach (var (dx, dy) in Ways)
            if (Solid(x + dx, y + dy))
                return true;
        return false;
    }

    // The nearest open cell, for a point that stands in a device or against a wall.
    private (int X, int Y)? Free((int X, int Y) c)
    {
        for (var r = 0; r <= 6; r++)
        {
            (int, int)? best = null;
            var bestD = int.MaxValue;
            for (var y = c.Y - r; y <= c.Y + r; y++)
            for (var x = c.X - r; x <= c.X + r; x++)
            {
                if (Math.Max(Math.Abs(x - c.X), Math.Abs(y - c.Y)) != r || Solid(x, y))
                    continue;
                var d = (x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y);
                if (d < bestD)
                    (best, bestD) = ((x, y), d);
            }
            if (best is not null)
                return best;
        }
        return null;
    }

    private List<(int X, int Y)>? Search((int X, int Y) start, (int X, int Y) goal)
    {
        var cost = new Dictionary<(int, int), float> { [start] = 0 };
        var from = new Dictionary<(int, int), (int, int)>();
        var open = new PriorityQueue<(int X, int Y), float>();
        open.Enqueue(start, 0);
        while (open.TryDequeue(out var c, out _))
        {
            if (c == goal)
                return Trace(from, goal);
            foreach (var (dx, dy) in Ways)
            {
                var n = (X: c.X + dx, Y: c.Y + dy);
                // A diagonal step never cuts the corner of something solid.
                if (
                    Solid(n.X, n.Y)
                    || (dx != 0 && dy != 0 && (Solid(c.X + dx, c.Y) || Solid(c.X, c.Y + dy)))
                )
                    continue;
                var step = (dx != 0 && dy != 0 ? 1.414f : 1f) * (Tight(n.X, n.Y) ? TightCost : 1);
                var g = cost[c] + step;
                if (cost.TryGetValue(n, out var known) && known <= g)
                    continue;
                cost[n] = g;
                from[n] = c;
                open.Enqueue(n, g + Vector2.Distance(new(n.X, n.Y), new(goal.X, goal.Y)));
            }
        }
        return null;
    }

    private static List<(int X, int Y)> Trace(
        Dictionary<(int, int), (int, int)> from,
        (int X, int Y) goal
    )
    {
        var cells = new List<(int X, int Y)> { goal };
        for (var c = goal; from.TryGetValue(c, out var p); c = p)
            cells.Add(p);
        cells.Reverse();
        return cells;
    }

    // Only the cells where the walk turns: between them it keeps one heading, one set of keys.
    private List<Vector2> Corners(List<(int X, int Y)> cells)
    {
        var path = new List<Vector2>();
        for (var i = 1; i < cells.Count; i++)
        {
            var turn =
                i == cells.Count - 1
                || (cells[i + 1].X - cells[i].X, cells[i + 1].Y - cells[i].Y)
                    != (cells[i].X - cells[i - 1].X, cells[i].Y - cells[i - 1].Y);
            if (turn)
                path.Add(Centre(cells[i]));
        }
        return path;
    }
}
