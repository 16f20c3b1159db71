using System.Numerics;

namespace Marrowfen.Engine.Graphics;

/// <summary>Which per-vertex streams a mesh carries beyond positions.</summary>
[Flags]
public enum VertexStreams
{
    None = 0,
    Normals = 1,
    Uvs = 2,
    Colors = 4,
    Skin = 8,
}

/// <summary>Four bone slots of one vertex; weights sum to 1.</summary>
public readonly record struct BoneWeight4(
    byte Bone0,
    byte Bone1,
    byte Bone2,
    byte Bone3,
    Vector4 Weights
);

/// <summary>A range of a mesh's indices drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>A named set of per-vertex offsets applied with a weight (0..1 here; renderers take 0..100).</summary>
public sealed record BlendShape(string Name, Vector3[] PositionDeltas, Vector3[]? NormalDeltas);

/// <summary>
/// An indexed triangle mesh. Streams live in arrays that grow by doubling, so a mesh rewritten every
/// frame with the same or fewer vertices never allocates.
/// </summary>
public sealed class Mesh : GraphicsResource
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Rgba32[] _colors = [];
    private BoneWeight4[] _skin = [];
    private uint[] _indices = [];
    private int _boundsVersion = -1;

    public Mesh(VertexStreams streams = VertexStreams.Normals | VertexStreams.Uvs, string name = "")
    {
        Streams = streams;
        Name = name;
    }

    public string Name { get; set; }
    public VertexStreams Streams { get; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Grows when a vertex or index count passes it; the device reallocates its buffers only then.</summary>
    public int VertexCapacity => _positions.Length;
    public int IndexCapacity => _indices.Length;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>The box round the vertices as they are now: worked out again after any change to the mesh.</summary>
    public (Vector3 Min, Vector3 Max) CurrentBounds
    {
        get
        {
            if (_boundsVersion != Version)
                RecalculateBounds();
            return (BoundsMin, BoundsMax);
        }
    }

    /// <summary>Inverse bind matrices, one per bone of the skin that the mesh was modelled for.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    public List<BlendShape> BlendShapes { get; } = [];

    /// <summary>Index ranges drawn with a renderer's materials in turn; empty means one part, the whole mesh.</summary>
    public List<SubMesh> SubMeshes { get; } = [];

    public bool Has(VertexStreams stream) => (Streams & stream) == stream;

    public Span<Vector3> Positions => _positions.AsSpan(0, VertexCount);
    public Span<Vector3> Normals => Stream(_normals, VertexStreams.Normals);
    public Span<Vector2> Uvs => Stream(_uvs, VertexStreams.Uvs);
    public Span<Rgba32> Colors => Stream(_colors, VertexStreams.Colors);
    public Span<BoneWeight4> Skin => Stream(_skin, VertexStreams.Skin);
    public Span<uint> Indices => _indices.AsSpan(0, IndexCount);

    private Span<T> Stream<T>(T[] array, VertexStreams stream) =>
        Has(stream) ? array.AsSpan(0, VertexCount) : [];

    /// <summary>Sets the vertex count, keeping existing vertices and growing the arrays only when needed.</summary>
    public void SetVertexCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > _positions.Length)
        {
            var capacity = Math.Max(count, _positions.Length * 2);
            Array.Resize(ref _positions, capacity);
            if (Has(VertexStreams.Normals))
                Array.Resize(ref _normals, capacity);
            if (Has(VertexStreams.Uvs))
                Array.Resize(ref _uvs, capacity);
            if (Has(VertexStreams.Colors))
                Array.Resize(ref _colors, capacity);
            if (Has(VertexStreams.Skin))
                Array.Resize(ref _skin, capacity);
        }
        VertexCount = count;
        MarkChanged();
    }

    public void SetIndexCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > _indices.Length)
            Array.Resize(ref _indices, Math.Max(count, _indices.Length * 2));
        IndexCount = count;
        MarkChanged();
    }

    /// <summary>Copies vertices and triangles in, sized to fit.</summary>
    public void SetGeometry(ReadOnlySpan<Vector3> positions, ReadOnlySpan<uint> indices)
    {
        SetVertexCount(positions.Length);
        positions.CopyTo(_positions);
        SetIndexCount(indices.Length);
        indices.CopyTo(_indices);
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        _boundsVersion = Version;
        if (VertexCount == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = new(float.MaxValue),
            max = new(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        (BoundsMin, BoundsMax) = (min, max);
    }

    /// <summary>Smooth normals from the triangles, area weighted.</summary>
    public void RecalculateNormals()
    {
        if (!Has(VertexStreams.Normals))
            return;
        var normals = Normals;
        normals.Clear();
        var positions = Positions;
        var indices = Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            var n = Vector3.Cross(
                positions[(int)b] - positions[(int)a],
                positions[(int)c] - positions[(int)a]
            );
            normals[(int)a] += n;
            normals[(int)b] += n;
            normals[(int)c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        MarkChanged();
    }

    public int FindBlendShape(string name) => BlendShapes.FindIndex(s => s.Name == name);

    /// <summary>A deep copy with its own streams, for renderers that deform a shared mesh.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Streams, Name) { BindPoses = BindPoses };
        copy.SetVertexCount(VertexCount);
        copy.SetIndexCount(IndexCount);
        Positions.CopyTo(copy.Positions);
        Normals.CopyTo(copy.Normals);
        Uvs.CopyTo(copy.Uvs);
        Colors.CopyTo(copy.Colors);
        Skin.CopyTo(copy.Skin);
        Indices.CopyTo(copy.Indices);
        copy.BlendShapes.AddRange(BlendShapes);
        copy.SubMeshes.AddRange(SubMeshes);
        copy.BoundsMin = BoundsMin;
        copy.BoundsMax = BoundsMax;
        return copy;
    }
}
