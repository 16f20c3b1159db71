/*
 * Turns the plan's area boxes into wall segments, and those into collider boxes. Runs groups box
 * edges by the line they lie on, Union merges the spans on each line, and Subtract removes the
 * openings on it; Colliders calls Runs and sizes one box per result. Segments are 2D, so their Y
 * holds the plan's z. Lines are matched by exact float equality, so edges and openings meant to
 * share a wall need identical coordinates.
 */
using System.Numerics;
using Marrowfen.Rules;
using Marrowfen.Rules.Ship;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// The deck's walls as straight runs: every box edge, joined where areas share a line, with the doorways
/// cut out. Two areas that share an edge give one wall, not two.
/// </summary>
public static class DeckWalls
{
    public static List<Segment> Runs(MapPlan plan)
    {
        var lines = new Dictionary<(bool Horizontal, float Line), List<(float Lo, float Hi)>>();
        foreach (var area in plan.Areas)
        {
            var b = area.Bounds;
            Add(lines, true, b.MinZ, b.MinX, b.MaxX);
            Add(lines, true, b.MaxZ, b.MinX, b.MaxX);
            Add(lines, false, b.MinX, b.MinZ, b.MaxZ);
            Add(lines, false, b.MaxX, b.MinZ, b.MaxZ);
        }
        var runs = new List<Segment>();
        foreach (var ((horizontal, line), spans) in lines)
        {
            // An opening cuts this line only if both its ends lie exactly on it. The ends may come
            // in either order, so Order sorts them before Subtract compares them.
            var cuts = plan
                .Openings.Select(o => o.Segment)
                .Where(s =>
                    horizontal ? s.A.Y == line && s.B.Y == line : s.A.X == line && s.B.X == line
                )
                .Select(s => horizontal ? Order(s.A.X, s.B.X) : Order(s.A.Y, s.B.Y))
                .ToList();
            foreach (var (lo, hi) in Union(spans))
            foreach (var (a, b) in Subtract(lo, hi, cuts))
                runs.Add(
                    horizontal ? new(new(a, line), new(b, line)) : new(new(line, a), new(line, b))
                );
        }
        return runs;
    }

    private static void Add(
        Dictionary<(bool, float), List<(float, float)>> lines,
        bool horizontal,
        float line,
        float lo,
        float hi
    )
    {
        if (!lines.TryGetValue((horizontal, line), out var list))
            lines[(horizontal, line)] = list = [];
        list.Add((lo, hi));
    }

    private static (float, float) Order(float a, float b) => a < b ? (a, b) : (b, a);

    /// <summary>
    /// After sorting by Lo, a span can only join the last merged one. Touching counts: (0, 4) and
    /// (4, 9) become (0, 9). Max keeps the longer end when a span lies inside an earlier one.
    /// </summary>
    private static List<(float Lo, float Hi)> Union(List<(float Lo, float Hi)> spans)
    {
        var merged = new List<(float Lo, float Hi)>();
        foreach (var s in spans.OrderBy(s => s.Lo))
        {
            if (merged.Count > 0 && s.Lo <= merged[^1].Hi)
                merged[^1] = (merged[^1].Lo, MathF.Max(merged[^1].Hi, s.Hi));
            else
                merged.Add(s);
        }
        return merged;
    }

    /// <summary>
    /// Moves start past each cut and yields the gaps: 0 to 10 with cuts (2, 3) and (6, 7) gives (0,
    /// 2), (3, 6) and (7, 10). The strict comparisons keep out empty pieces, which Collider could
    /// not normalise into a direction.
    /// </summary>
    private static IEnumerable<(float, float)> Subtract(
        float lo,
        float hi,
        List<(float Lo, float Hi)> cuts
    )
    {
        var start = lo;
        foreach (var (cLo, cHi) in cuts.OrderBy(c => c.Lo))
        {
            if (cHi <= start || cLo >= hi)
                continue;
            if (cLo > start)
                yield return (start, cLo);
            start = MathF.Max(start, cHi);
        }
        if (start < hi)
            yield return (start, hi);
    }

    /// <summary>
    /// The collider boxes of every wall run. A run reaches half a thickness past its ends to close the
    /// corners, except where it ends at a doorway, which keeps its full width.
    /// </summary>
    public static List<ColliderBox> Colliders(MapPlan plan, float height, float thickness)
    {
        // Exact lookup works because Subtract passes the end of a cut through unchanged.
        var jambs = plan.Openings.SelectMany(o => new[] { o.Segment.A, o.Segment.B }).ToHashSet();
        return Runs(plan)
            .Select((run, i) => Collider(run, height, thickness, i + 1, jambs))
            .ToList();
    }

    private static ColliderBox Collider(
        Segment run,
        float height,
        float thickness,
        int index,
        HashSet<Vector2> jambs
    )
    {
        var horizontal = run.A.Y == run.B.Y;
        var dir = Vector2.Normalize(run.B - run.A);
        // With thickness 0.2, a run from x 0 to 4 with a doorway at 4 becomes -0.1 to 4: length
        // 4.1, middle 1.95.
        var a = jambs.Contains(run.A) ? run.A : run.A - dir * thickness / 2;
        var b = jambs.Contains(run.B) ? run.B : run.B + dir * thickness / 2;
        var mid = (a + b) / 2;
        var length = Vector2.Distance(a, b);
        var size = horizontal
            ? new Vector3(length, height, thickness)
            : new Vector3(thickness, height, length);
        return new ColliderBox(
            ColliderKind.Wall,
            $"wall_{index}",
            new(mid.X, height / 2, mid.Y),
            size
        );
    }
}
