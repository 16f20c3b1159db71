/*
 * Holds a triangle mesh as parallel per-vertex lists plus an index list, with operations that edit
 * it in place and return the same instance for chaining. A shape is built from AddVertex and
 * AddTriangle, then moved, welded, subdivided or smoothed. Skin and blend shapes belong after
 * that, because Subdivide clears both and AddVertex extends neither. ComputeNormals and Smooth
 * share PositionGroups, which treats vertices at one position as a single point, so texture seams
 * stay closed.
 */
using System.Numerics;

namespace Marrowfen.ContentBuild.Models;

/// <summary>Four bone influences of one vertex; indices point into the skeleton's joint list.</summary>
public record struct BoneWeights(int B0, int B1, int B2, int B3, Vector4 Weights)
{
    /// <summary>
    /// The three unused slots name bone 0 with weight 0. They add nothing, but bone 0 must exist
    /// because deforming reads all four joints.
    /// </summary>
    public static BoneWeights Rigid(int bone) => new(bone, 0, 0, 0, new Vector4(1, 0, 0, 0));
}

/// <summary>A named displacement of every vertex of a mesh (a blend shape).</summary>
public sealed record MorphTarget(string Name, Vector3[] Deltas);

/// <summary>
/// An indexed triangle mesh with the attributes the avatar models need. Shapes append into it; the
/// operations below keep every per-vertex list the same length.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<int> Indices { get; } = [];
    /// <summary>
    /// Filled directly by callers. A count equal to VertexCount is what Append, Rebuild and the
    /// glTF writer take as a skinned mesh.
    /// </summary>
    public List<BoneWeights> Skin { get; } = [];
    public List<MorphTarget> Morphs { get; } = [];

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>
    /// Returns the new vertex's index for use in AddTriangle. Without a normal the entry is zero
    /// until ComputeNormals runs.
    /// </summary>
    public int AddVertex(Vector3 position, Vector2 uv, Vector3 normal = default)
    {
        Positions.Add(position);
        Uvs.Add(uv);
        Normals.Add(normal);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Corners go counter-clockwise as seen from the front; ComputeNormals and the preview's
    /// back-face test both depend on that.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Appends another mesh. Skin and morphs are joined only when both sides carry them.</summary>
    public MeshData Append(MeshData other)
    {
        // Taken before the lists grow, since VertexCount follows Positions. Appended to a mesh of
        // 10 vertices, the other mesh's index 2 becomes 12.
        var start = VertexCount;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        Uvs.AddRange(other.Uvs);
        foreach (var i in other.Indices)
            Indices.Add(start + i);
        // An empty target passes the first test with 0 == 0, so appending a skinned mesh to a new
        // one keeps its skin. If either side lacks skin, Skin keeps its old length.
        if (Skin.Count == start && other.Skin.Count == other.VertexCount)
            Skin.AddRange(other.Skin);
        return this;
    }

    /// <summary>
    /// Indices are left alone, so a mirroring matrix turns the triangles inside out until
    /// FlipWinding is called. Translation doesn't affect normals, as TransformNormal ignores it.
    /// </summary>
    public MeshData Transform(Matrix4x4 matrix)
    {
        for (var i = 0; i < VertexCount; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], matrix);
            Normals[i] = SafeNormal(Vector3.TransformNormal(Normals[i], matrix));
        }
        return this;
    }

    public MeshData Translate(Vector3 offset) => Transform(Matrix4x4.CreateTranslation(offset));

    /// <summary>Moves every vertex through a function of its position; normals are recomputed.</summary>
    public MeshData Deform(Func<Vector3, Vector3> move)
    {
        for (var i = 0; i < VertexCount; i++)
            Positions[i] = move(Positions[i]);
        return ComputeNormals();
    }

    /// <summary>
    /// Swapping two corners reverses a triangle: (0, 1, 2) becomes (0, 2, 1). Stored normals keep
    /// their direction until ComputeNormals is run.
    /// </summary>
    public MeshData FlipWinding()
    {
        for (var i = 0; i < Indices.Count; i += 3)
            (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
        return this;
    }

    /// <summary>Area-weighted smooth normals. Vertices at one position but split for UVs share their normal.</summary>
    public MeshData ComputeNormals()
    {
        var sums = new Vector3[VertexCount];
        for (var t = 0; t < Indices.Count; t += 3)
        {
            int a = Indices[t],
                b = Indices[t + 1],
                c = Indices[t + 2];
            // The cross product is twice as long as the triangle's area, and leaving it
            // unnormalised is what gives the area weighting. A right triangle with legs 2 and 3
            // adds a vector of length 6.
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        var groups = PositionGroups(1e-5f);
        foreach (var group in groups)
        {
            var total = Vector3.Zero;
            foreach (var v in group)
                total += sums[v];
            foreach (var v in group)
                sums[v] = total;
        }
        // A vertex that belongs to no triangle has a zero sum and gets the upward fallback from
        // SafeNormal.
        for (var i = 0; i < VertexCount; i++)
            Normals[i] = SafeNormal(sums[i]);
        return this;
    }

    /// <summary>
    /// Merges vertices closer than <paramref name="epsilon"/> that also share their UV, and drops triangles
    /// that collapse. Shapes built in strips leave such duplicates along their seams and poles.
    /// </summary>
    public MeshData Weld(float epsilon = 1e-5f)
    {
        // remap leads from an old index to its new one, and keep leads from a new index back to
        // the old vertex that supplies the data.
        var remap = new int[VertexCount];
        var keep = new List<int>();
        var cells = new Dictionary<(long, long, long), List<int>>();
        for (var i = 0; i < VertexCount; i++)
        {
            // Sorting kept vertices into cells four epsilons wide limits the comparisons to one
            // cell instead of the whole mesh.
            var key = Cell(Positions[i], epsilon * 4);
            if (!cells.TryGetValue(key, out var list))
                cells[key] = list = [];
            var found = -1;
            foreach (var k in list)
            {
                // The comparison is with the kept vertex, not with others merged into it, so a
                // chain of close vertices can't creep along. The squared UV limit of 1e-8 is a
                // distance of 0.0001. The first match supplies normal, skin and deltas.
                if (
                    Vector3.DistanceSquared(Positions[keep[k]], Positions[i]) <= epsilon * epsilon
                    && Vector2.DistanceSquared(Uvs[keep[k]], Uvs[i]) < 1e-8f
                )
                {
                    found = k;
                    break;
                }
            }
            if (found < 0)
            {
                found = keep.Count;
                keep.Add(i);
                list.Add(found);
            }
            remap[i] = found;
        }
        Rebuild(keep, remap);
        return this;
    }

    /// <summary>
    /// Laplacian smoothing over the mesh's edges, holding back vertices by a weight (1 moves fully, 0 keeps).
    /// Split seam vertices move together.
    /// </summary>
    public MeshData Smooth(int iterations, float factor, Func<Vector3, float>? weight = null)
    {
        var groups = PositionGroups(1e-5f);
        var groupOf = new int[VertexCount];
        for (var g = 0; g < groups.Count; g++)
            foreach (var v in groups[g])
                groupOf[v] = g;
        // Sets, because an edge shared by two triangles is met twice and would otherwise count
        // double in the average.
        var neighbours = new HashSet<int>[groups.Count];
        for (var g = 0; g < groups.Count; g++)
            neighbours[g] = [];
        for (var t = 0; t < Indices.Count; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = groupOf[Indices[t + e]];
                var b = groupOf[Indices[t + (e + 1) % 3]];
                // An edge inside one group has no length, and would make the point its own
                // neighbour.
                if (a == b)
                    continue;
                neighbours[a].Add(b);
                neighbours[b].Add(a);
            }
        }
        var pos = groups.Select(g => Positions[g[0]]).ToArray();
        // Each pass reads pos and writes next, so the result doesn't depend on the order of the
        // groups. After the swap pos holds the latest state, also with zero iterations.
        var next = new Vector3[pos.Length];
        for (var it = 0; it < iterations; it++)
        {
            for (var g = 0; g < pos.Length; g++)
            {
                // A point without edges stays put; averaging would divide by zero.
                if (neighbours[g].Count == 0)
                {
                    next[g] = pos[g];
                    continue;
                }
                var avg = Vector3.Zero;
                foreach (var n in neighbours[g])
                    avg += pos[n];
                avg /= neighbours[g].Count;
                // The weight is asked again on each pass, at the point's current position. A
                // factor of 0.3 with a weight of 0.5 moves the point 15% of the way to its
                // neighbours' average.
                var w = factor * (weight?.Invoke(pos[g]) ?? 1f);
                next[g] = Vector3.Lerp(pos[g], avg, w);
            }
            (pos, next) = (next, pos);
        }
        for (var g = 0; g < groups.Count; g++)
            foreach (var v in groups[g])
                Positions[v] = pos[g];
        return ComputeNormals();
    }

    /// <summary>Splits every triangle into four at its edge midpoints (shared per edge), then smooths lightly.</summary>
    public MeshData Subdivide(int smoothIterations = 1)
    {
        var mid = new Dictionary<(int, int), int>();
        // Copied because AddTriangle refills Indices while the old triangles are still being read.
        var old = Indices.ToArray();
        Indices.Clear();
        for (var t = 0; t < old.Length; t += 3)
        {
            int a = old[t],
                b = old[t + 1],
                c = old[t + 2];
            int ab = Mid(a, b),
                bc = Mid(b, c),
                ca = Mid(c, a);
            // Three corner triangles and the middle one, in the same winding as the source
            // triangle.
            AddTriangle(a, ab, ca);
            AddTriangle(ab, b, bc);
            AddTriangle(ca, bc, c);
            AddTriangle(ab, bc, ca);
        }
        // The midpoints have neither weights nor deltas, so the old lists would no longer match
        // the vertex count.
        Skin.Clear();
        Morphs.Clear();
        return smoothIterations > 0 ? Smooth(smoothIterations, 0.3f) : ComputeNormals();

        int Mid(int i, int j)
        {
            // Ordering the pair lets both triangles at an edge find the same midpoint: (7, 3) and
            // (3, 7) both look up (3, 7).
            var key = i < j ? (i, j) : (j, i);
            if (mid.TryGetValue(key, out var m))
                return m;
            // The summed normal is a placeholder, replaced when Subdivide ends in Smooth or
            // ComputeNormals.
            m = AddVertex(
                (Positions[i] + Positions[j]) / 2,
                (Uvs[i] + Uvs[j]) / 2,
                Normals[i] + Normals[j]
            );
            mid[key] = m;
            return m;
        }
    }

    /// <summary>Adds a blend shape whose delta is a function of each rest position.</summary>
    public MorphTarget AddMorph(string name, Func<Vector3, Vector3> delta)
    {
        // Deltas are taken from the positions as they are now, one per vertex, so the shape should
        // be final before morphs are added.
        var deltas = new Vector3[VertexCount];
        for (var i = 0; i < VertexCount; i++)
            deltas[i] = delta(Positions[i]);
        var morph = new MorphTarget(name, deltas);
        Morphs.Add(morph);
        return morph;
    }

    /// <summary>
    /// An empty mesh gives a minimum above its maximum, which callers can use to recognise it.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public MeshData Clone()
    {
        var copy = new MeshData();
        copy.Append(this);
        // Append copies skin under a condition, so the list is reset and copied whole here. Morphs
        // follow with arrays of their own, so editing the copy leaves this mesh unchanged.
        copy.Skin.Clear();
        copy.Skin.AddRange(Skin);
        foreach (var m in Morphs)
            copy.Morphs.Add(m with { Deltas = (Vector3[])m.Deltas.Clone() });
        return copy;
    }

    private void Rebuild(List<int> keep, int[] remap)
    {
        // The new lists are completed before anything is cleared, because they read the old ones
        // and VertexCount follows Positions.
        var pos = keep.Select(i => Positions[i]).ToList();
        var nor = keep.Select(i => Normals[i]).ToList();
        var uv = keep.Select(i => Uvs[i]).ToList();
        var skin = Skin.Count == VertexCount ? keep.Select(i => Skin[i]).ToList() : null;
        var morphs = Morphs
            .Select(m => m with { Deltas = keep.Select(i => m.Deltas[i]).ToArray() })
            .ToList();
        var idx = new List<int>(Indices.Count);
        for (var t = 0; t < Indices.Count; t += 3)
        {
            int a = remap[Indices[t]],
                b = remap[Indices[t + 1]],
                c = remap[Indices[t + 2]];
            // A triangle with two corners merged into one has no area; (4, 4, 7) is dropped.
            if (a == b || b == c || a == c)
                continue;
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }
        Positions.Clear();
        Positions.AddRange(pos);
        Normals.Clear();
        Normals.AddRange(nor);
        Uvs.Clear();
        Uvs.AddRange(uv);
        Indices.Clear();
        Indices.AddRange(idx);
        Skin.Clear();
        if (skin is not null)
            Skin.AddRange(skin);
        Morphs.Clear();
        Morphs.AddRange(morphs);
    }

    /// <summary>
    /// Puts each vertex in exactly one group. The first member stands for the group in later
    /// distance tests, and cells holds group numbers rather than vertex indices.
    /// </summary>
    private List<List<int>> PositionGroups(float epsilon)
    {
        var cells = new Dictionary<(long, long, long), List<int>>();
        var groups = new List<List<int>>();
        for (var i = 0; i < VertexCount; i++)
        {
            var key = Cell(Positions[i], epsilon * 4);
            if (!cells.TryGetValue(key, out var list))
                cells[key] = list = [];
            // The default must be -1, since 0 is a valid group number.
            var found = list.FirstOrDefault(
                g =>
                    Vector3.DistanceSquared(Positions[groups[g][0]], Positions[i])
                    <= epsilon * epsilon,
                -1
            );
            if (found < 0)
            {
                found = groups.Count;
                groups.Add([]);
                list.Add(found);
            }
            groups[found].Add(i);
        }
        return groups;
    }

    /// <summary>
    /// Rounds to the nearest cell: with a size of 0.00004, an x of 0.001 falls in cell 25.
    /// </summary>
    private static (long, long, long) Cell(Vector3 p, float size) =>
        (
            (long)MathF.Round(p.X / size),
            (long)MathF.Round(p.Y / size),
            (long)MathF.Round(p.Z / size)
        );

    /// <summary>
    /// Falls back to straight up for a vector of almost no length, which would otherwise divide
    /// into NaN.
    /// </summary>
    internal static Vector3 SafeNormal(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Vector3.UnitY;
    }
}
