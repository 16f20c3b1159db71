/*
 * Packs UI triangles into one growing mesh, with a list of index ranges that each become one draw.
 * A frame runs Begin, then adds in drawing order, then End, which passes the ranges to a view. The
 * adding methods share one path: WriteVertices appends the vertices, ReserveIndices claims index
 * room, the caller fills in indices shifted to where its vertices landed, and Extend lengthens the
 * last batch or opens a new one. The public counts mark the used front part of the buffers, which
 * may be longer and hold old data behind it.
 */
using System.Numerics;

namespace Marrowfen.Engine.Graphics;

/// <summary>One canvas vertex: position in canvas units (y up), texture coordinate and tint.</summary>
public struct UiVertex(Vector3 position, Vector2 uv, Rgba32 color)
{
    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Rgba32 Color = color;
}

/// <summary>
/// Gathers the canvas's triangles, in draw order, into one shared mesh and cuts it into as few draws as the
/// order allows: a new draw starts only where the texture, material or clip rectangle changes. The mesh
/// and batch list are reused, so an unchanged canvas allocates nothing frame after frame.
/// </summary>
public sealed class CanvasBatcher
{
    private readonly Mesh _mesh = new(VertexStreams.Uvs | VertexStreams.Colors, "canvas");
    /// <summary>
    /// Only the first BatchCount entries belong to the current frame; those after them are left
    /// from earlier ones.
    /// </summary>
    private Batch[] _batches = new Batch[16];

    public CanvasBatcher(Material? material = null)
    {
        DefaultMaterial = material ?? new Material(Shader.Find(Shader.UI)!, "canvas");
    }

    /// <summary>
    /// Replaces a null material before batches are compared, so passing null and passing this
    /// material explicitly can share a draw.
    /// </summary>
    public Material DefaultMaterial { get; }

    public int BatchCount { get; private set; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public Mesh Mesh => _mesh;

    /// <summary>
    /// Resets the counts alone. Mesh and batch array keep their size, and the next adds overwrite
    /// the old contents from the start.
    /// </summary>
    public void Begin()
    {
        BatchCount = 0;
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds triangles; indices count from the first of <paramref name="vertices"/>.</summary>
    public void Add(
        ReadOnlySpan<UiVertex> vertices,
        ReadOnlySpan<int> indices,
        Texture? texture,
        Material? material = null,
        RectF? clip = null
    )
    {
        // Returning before anything is reserved keeps empty batches out of the list.
        if (vertices.IsEmpty || indices.IsEmpty)
            return;
        var baseVertex = WriteVertices(vertices);
        var start = ReserveIndices(indices.Length);
        var target = _mesh.Indices.Slice(start, indices.Length);
        // With 10 vertices already stored, the caller's indices 0, 1, 2 become 10, 11, 12.
        for (var i = 0; i < indices.Length; i++)
            target[i] = (uint)(baseVertex + indices[i]);
        Extend(texture, material ?? DefaultMaterial, clip, start, indices.Length);
    }

    /// <summary>Adds a triangle list: every three vertices make one triangle (text's six per character).</summary>
    public void AddTriangles(
        ReadOnlySpan<UiVertex> vertices,
        Texture? texture,
        Material? material = null,
        RectF? clip = null
    )
    {
        if (vertices.Length < 3)
            return;
        // Leftover vertices that make no whole triangle are dropped: 8 vertices give 6.
        var count = vertices.Length - vertices.Length % 3;
        var baseVertex = WriteVertices(vertices[..count]);
        var start = ReserveIndices(count);
        var target = _mesh.Indices.Slice(start, count);
        for (var i = 0; i < count; i++)
            target[i] = (uint)(baseVertex + i);
        Extend(texture, material ?? DefaultMaterial, clip, start, count);
    }

    /// <summary>Adds quads given as four corners each (lower-left, upper-left, upper-right, lower-right).</summary>
    public void AddQuads(
        ReadOnlySpan<UiVertex> corners,
        Texture? texture,
        Material? material = null,
        RectF? clip = null
    )
    {
        // Integer division drops an unfinished quad: 11 corners give 2 quads, so 8 vertices and 12
        // indices.
        var quads = corners.Length / 4;
        if (quads == 0)
            return;
        var baseVertex = WriteVertices(corners[..(quads * 4)]);
        var start = ReserveIndices(quads * 6);
        var target = _mesh.Indices.Slice(start, quads * 6);
        for (var q = 0; q < quads; q++)
        {
            // The two triangles share the diagonal from corner 0 to corner 2. For the second quad
            // on an empty mesh v is 4, giving 4, 5, 6 and 6, 7, 4.
            var v = (uint)(baseVertex + q * 4);
            var t = target.Slice(q * 6, 6);
            (t[0], t[1], t[2], t[3], t[4], t[5]) = (v, v + 1, v + 2, v + 2, v + 3, v);
        }
        Extend(texture, material ?? DefaultMaterial, clip, start, quads * 6);
    }

    /// <summary>A rectangle with a UV rectangle and a tint.</summary>
    public void AddRect(
        RectF rect,
        RectF uv,
        Rgba32 color,
        Texture? texture,
        Material? material = null,
        RectF? clip = null
    )
    {
        // The corners must stay in the order AddQuads expects, with each UV corner matching its
        // position corner.
        Span<UiVertex> corners =
        [
            new(new(rect.X, rect.Y, 0), new(uv.X, uv.Y), color),
            new(new(rect.X, rect.YMax, 0), new(uv.X, uv.YMax), color),
            new(new(rect.XMax, rect.YMax, 0), new(uv.XMax, uv.YMax), color),
            new(new(rect.XMax, rect.Y, 0), new(uv.XMax, uv.Y), color),
        ];
        AddQuads(corners, texture, material, clip);
    }

    /// <summary>Hands the batches to a view as draw items with the canvas's world matrix.</summary>
    public void End(RenderView view, Matrix4x4 world, int sortOrder = 0)
    {
        // The version goes up once, after all writes, so the device sees that its uploaded copy is
        // out of date.
        _mesh.MarkChanged();
        for (var i = 0; i < BatchCount; i++)
        {
            // The items share the mesh and carry only index ranges, so the batcher must not be
            // refilled until the view has been drawn.
            ref var b = ref _batches[i];
            view.Add(
                new DrawItem(_mesh, b.Material, world)
                {
                    IndexStart = b.IndexStart,
                    IndexCount = b.IndexCount,
                    Texture = b.Texture,
                    Clip = b.Clip,
                    HasClip = b.HasClip,
                    SortOrder = sortOrder,
                }
            );
        }
    }

    /// <summary>
    /// Appends the vertices and returns the position of the first, which callers add to their
    /// indices.
    /// </summary>
    private int WriteVertices(ReadOnlySpan<UiVertex> vertices)
    {
        var baseVertex = VertexCount;
        VertexCount += vertices.Length;
        // Growth takes the whole capacity at once, so later adds seldom resize: needing 120 with a
        // capacity of 256 sets 256, needing 300 sets 300. The spans below are fetched afterwards
        // so that they cover the new length.
        if (VertexCount > _mesh.VertexCount)
            _mesh.SetVertexCount(Math.Max(VertexCount, _mesh.VertexCapacity));
        var positions = _mesh.Positions;
        var uvs = _mesh.Uvs;
        var colors = _mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            positions[baseVertex + i] = vertices[i].Position;
            uvs[baseVertex + i] = vertices[i].Uv;
            colors[baseVertex + i] = vertices[i].Color;
        }
        return baseVertex;
    }

    /// <summary>
    /// Claims the next run of indices and returns its start. Callers must slice the mesh's indices
    /// after this call, since it may have to lengthen them.
    /// </summary>
    private int ReserveIndices(int count)
    {
        var start = IndexCount;
        IndexCount += count;
        if (IndexCount > _mesh.IndexCount)
            _mesh.SetIndexCount(Math.Max(IndexCount, _mesh.IndexCapacity));
        return start;
    }

    /// <summary>
    /// Compares with the last batch only, because joining an earlier one would change the drawing
    /// order: textures A, B, A make three batches.
    /// </summary>
    private void Extend(Texture? texture, Material material, RectF? clip, int start, int count)
    {
        if (BatchCount > 0)
        {
            ref var last = ref _batches[BatchCount - 1];
            if (
                last.Texture == texture
                && last.Material == material
                && last.HasClip == clip.HasValue
                && (!clip.HasValue || last.Clip == clip.Value)
                && last.IndexStart + last.IndexCount == start
            )
            {
                // The ref local writes into the array element itself; a plain local would change
                // only a copy of the struct.
                last.IndexCount += count;
                return;
            }
        }
        if (BatchCount == _batches.Length)
            Array.Resize(ref _batches, _batches.Length * 2);
        _batches[BatchCount++] = new Batch
        {
            Texture = texture,
            Material = material,
            Clip = clip ?? default,
            HasClip = clip.HasValue,
            IndexStart = start,
            IndexCount = count,
        };
    }

    /// <summary>
    /// One draw's state and its range in the shared index buffer. Clip has meaning only when
    /// HasClip is true.
    /// </summary>
    private struct Batch
    {
        public Texture? Texture;
        public Material Material;
        public RectF Clip;
        public bool HasClip;
        public int IndexStart;
        public int IndexCount;
    }
}
