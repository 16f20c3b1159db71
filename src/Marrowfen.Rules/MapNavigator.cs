using System.Numerics;

namespace Marrowfen.Rules;

/// <summary>
/// Finds walks across the deck. Areas are convex boxes, so a straight line inside one never meets a wall;
/// a walk goes from box to box through doorways, stepping in and out of each one square to it.
/// </summary>
public sealed class MapNavigator
{
    // How far from a doorway a walk turns, inside the box on either side.
    private const float Approach = 1f;

    private readonly MapPlan _plan;
    private readonly Dictionary<string, List<int>> _openingsOf = [];

    public MapNavigator(MapPlan plan)
    {
        _plan = plan;
        for (var i = 0; i < plan.Openings.Count; i++)
        {
            var o = plan.Openings[i];
            Add(o.A, i);
            Add(o.B, i);
        }
    }

    private void Add(string area, int opening)
    {
        if (!_openingsOf.TryGetValue(area, out var list))
            _openingsOf[area] = list = [];
        list.Add(opening);
    }

    /// <summary>
    /// The points to walk through, ending at <paramref name="to"/>; null when no open way exists or either
    /// end lies off the deck.
    /// </summary>
    public List<Vector2>? FindPath(Vector2 from, Vector2 to, Func<int, bool>? doorClosed = null)
    {
        var start = _plan.AreaAt(from);
        var goal = _plan.AreaAt(to);
        if (start is null || goal is null)
            return null;
        if (start == goal)
            return [to];

        // Nodes are (opening, area): standing just inside that area beside that doorway.
        var dist = new Dictionary<(int, string), float>();
        var prev = new Dictionary<(int, string), (int, string)?>();
        var queue = new PriorityQueue<(int Opening, string Area), float>();
        foreach (var o in OpeningsOf(start.Key))
        {
            var node = (o, start.Key);
            var d = Vector2.Distance(from, Beside(o, start));
            dist[node] = d;
            prev[node] = null;
            queue.Enqueue(node, d);
        }

        (int, string)? best = null;
        var bestCost = float.MaxValue;
        while (queue.TryDequeue(out var node, out var cost))
        {
            if (cost > dist[node] || cost >= bestCost)
                continue;
            var area = _plan.Area(node.Area);
            if (area == goal)
            {
                var total = cost + Vector2.Distance(Beside(node.Opening, area), to);
                if (total < bestCost)
                {
                    bestCost = total;
                    best = node;
                }
            }
            var opening = _plan.Openings[node.Opening];
            var closed = opening.Door > 0 && doorClosed?.Invoke(opening.Door) == true;
            if (!closed)
            {
                var other = opening.A == node.Area ? opening.B : opening.A;
                Relax((node.Opening, other), cost + 2 * Approach, node);
            }
            foreach (var o in OpeningsOf(node.Area))
                if (o != node.Opening)
                    Relax(
                        (o, node.Area),
                        cost + Vector2.Distance(Beside(node.Opening, area), Beside(o, area)),
                        node
                    );
        }
        if (best is null)
            return null;

        var points = new List<Vector2> { to };
        for (var n = best; n is not null; n = prev[n.Value])
            points.Add(Beside(n.Value.Item1, _plan.Area(n.Value.Item2)));
        points.Reverse();
        // Someone already in a doorway need not step back to its approach point.
        while (points.Count > 1 && _plan.IsClearPath(from, points[1], doorClosed))
            points.RemoveAt(0);
        return points;

        void Relax((int, string) node, float cost, (int, string) from)
        {
            if (dist.TryGetValue(node, out var known) && known <= cost)
                return;
            dist[node] = cost;
            prev[node] = from;
            queue.Enqueue(node, cost);
        }
    }

    private IEnumerable<int> OpeningsOf(string area) =>
        _openingsOf.TryGetValue(area, out var list) ? list : [];

    /// <summary>The point a step inside <paramref name="area"/> square in front of a doorway.</summary>
    public Vector2 Beside(int opening, MapArea area)
    {
        var o = _plan.Openings[opening];
        var mid = o.Segment.Midpoint;
        var centre = area.Bounds.Centre;
        return o.IsUpDown
            ? mid with
            {
                Y = mid.Y + MathF.Sign(centre.Y - mid.Y) * Approach,
            }
            : mid with
            {
                X = mid.X + MathF.Sign(centre.X - mid.X) * Approach,
            };
    }
}
