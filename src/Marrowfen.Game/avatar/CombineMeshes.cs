/*
 * Bakes many meshes into one so that a figure can be drawn by a single renderer on the root node.
 * Combine gathers the active nodes, lets Append copy each piece's vertices with bone numbers
 * rewritten to one shared bone list, then has Pack lay the textures into an atlas and rewrites the
 * texture coordinates to match. Renderers, textures, coordinate arrays and rectangles are tied
 * together only by their order, so a step that skips or reorders one must do so for the others.
 * The source nodes are switched off as they are merged, and the result goes on the root's own
 * renderer. CombineMeshs is a separate path that keeps the materials and bakes node transforms
 * into the vertices instead.
 */
using System.Diagnostics;
using System.Numerics;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Avatar;

/// <summary>
/// Merges every skinned mesh under its object into one skinned mesh with one material over a packed texture
/// atlas, when it starts and again whenever the key A goes down; <see cref="CombineMeshs"/> merges plain meshes.
/// </summary>
public sealed class CombineMeshes : Component
{
    private const string Tag = "CombineMeshes";
    public const int AtlasSize = 4096;
    /// <summary>
    /// Empty pixels kept at the atlas edges as well as between neighbours, which is why Pack limits
    /// a texture to the atlas size less two gaps.
    /// </summary>
    public const int Gap = 1;

    /// <summary>The material the merged mesh is drawn with; a copy takes the atlas.</summary>
    public Material? m;

    /// <summary>
    /// The argument has no effect: the atlas side is AtlasSize for any input.
    /// </summary>
    public static int get2Pow(int value) => AtlasSize;

    protected override void OnStart() => Combine(Node);

    protected override void OnFrame()
    {
        if (Host.Input.IsKeyDown(Key.A))
            Combine(Node);
    }

    /// <summary>
    /// Bones must be collected before the loop below switches renderer nodes off, since Collect
    /// passes over inactive nodes.
    /// </summary>
    public void Combine(Node root)
    {
        var watch = Stopwatch.StartNew();
        var transforms = new List<Node>();
        Collect(root, transforms);
        // The root's own renderer is left out because it receives the merged mesh; taking it in
        // would feed an earlier result back into the next merge.
        var renderers = root.GetAllInChildren<SkinnedMeshRenderer>()
            .Where(r => r.Node != root && r.SharedMesh is not null)
            .ToList();
        // Leaving here, before anything is switched off or replaced, keeps the root as it was.
        if (renderers.Count == 0)
            return;
        Material? merged = null;
        var textures = new List<Texture2D?>();
        var bones = new List<Node>();
        var bindPoses = new List<Matrix4x4>();
        var mesh = new Mesh(
            VertexStreams.Normals | VertexStreams.Uvs | VertexStreams.Skin,
            "Combined"
        );
        var uvs = new List<Vector2[]>();
        var indices = new List<uint>();
        foreach (var renderer in renderers)
        {
            // Made once, on the first pass: when m is not set, the first renderer's material
            // decides the look of the whole merged mesh.
            merged ??= new Material(
                m ?? renderer.SharedMaterial ?? new Material(Shader.Find(Shader.Toon)!)
            );
            var source = renderer.SharedMesh!;
            // One entry is added per renderer even when it is null, so that the rectangles from
            // Pack line up with uvs by index.
            textures.Add(renderer.SharedMaterial?.MainTexture as Texture2D);
            // Translates this piece's bone numbers into positions in the shared bones list. An
            // entry stays 0 when no collected node has the bone's name, so those vertices follow
            // the first shared bone.
            var remap = new byte[Math.Max(1, renderer.Bones.Length)];
            for (var b = 0; b < renderer.Bones.Length; b++)
            {
                var name =
                    renderer.Bones[b]?.Name
                    ?? (b < renderer.BoneNames.Length ? renderer.BoneNames[b] : "");
                // Bones are matched by name, not by reference, so pieces that carry their own
                // copies of a skeleton end up on one. With duplicate names the first node in
                // Collect's order wins.
                var found = transforms.FirstOrDefault(t => t.Name == name);
                if (found is null)
                    continue;
                var at = bones.IndexOf(found);
                // A bone new to the list gets its bind pose in the same step, which keeps bones
                // and bindPoses parallel. A later piece using the same bone reuses the pose
                // brought by the first.
                if (at < 0)
                {
                    at = bones.Count;
                    bones.Add(found);
                    bindPoses.Add(
                        b < source.BindPoses.Length ? source.BindPoses[b] : Matrix4x4.Identity
                    );
                }
                // Positions beyond the renderer's bone limit are pinned to the last slot, so the
                // number written to a vertex stays below MaxBones.
                remap[b] = (byte)Math.Min(at, SkinnedMeshRenderer.MaxBones - 1);
            }
            Append(mesh, source, remap, indices);
            // A piece without coordinates still contributes one zero per vertex; otherwise the
            // running write position further down would drift and give later pieces the wrong
            // coordinates.
            uvs.Add(
                source.Has(VertexStreams.Uvs)
                    ? source.Uvs.ToArray()
                    : new Vector2[source.VertexCount]
            );
            renderer.Node.SetActive(false);
        }
        mesh.SetIndexCount(indices.Count);
        for (var i = 0; i < indices.Count; i++)
            mesh.Indices[i] = indices[i];
        // A single range over all indices, because one material now covers every piece; the
        // sources' own sub-mesh divisions are not carried over.
        mesh.SubMeshes.Add(new SubMesh(0, indices.Count));
        mesh.BindPoses = [.. bindPoses];
        var target = root.TryGet<SkinnedMeshRenderer>(out var own)
            ? own
            : root.Add<SkinnedMeshRenderer>();
        target.SharedMesh = mesh;
        target.Bones = [.. bones];
        target.BoneNames = [.. bones.Select(b => b.Name)];
        target.SharedMaterial = merged;
        Logger.LogInfo(Tag, "合并耗时1 : " + watch.ElapsedMilliseconds + " ms");
        var atlas = new Texture2D(get2Pow(0), get2Pow(0)) { Name = "CombinedAtlas" };
        Logger.LogInfo(Tag, "合并耗时2: " + watch.ElapsedMilliseconds + " ms");
        var rects = Pack(atlas, textures);
        Logger.LogInfo(Tag, "合并耗时3: " + watch.ElapsedMilliseconds + " ms");
        // Runs on across pieces without resetting, which works because uvs holds the pieces in the
        // order Append added their vertices.
        var write = 0;
        for (var r = 0; r < uvs.Count; r++)
        {
            var rect = rects[r];
            foreach (var uv in uvs[r])
            {
                // Coordinates outside 0 to 1 would land on a neighbour's pixels in the atlas, so
                // they are held at the edge and a repeating texture no longer repeats. For a 1024
                // pixel texture placed at x = 1 in the 4096 atlas, u = 0.5 becomes 1/4096 + 0.25 *
                // 0.5, which is pixel 513.
                var u = Math.Clamp(uv.X, 0, 1);
                var v = Math.Clamp(uv.Y, 0, 1);
                mesh.Uvs[write++] = new Vector2(rect.X + rect.Z * u, rect.Y + rect.W * v);
            }
        }
        // Positions, indices and coordinates are all written by now, so the mesh and the atlas are
        // each marked once, after their last change.
        mesh.MarkChanged();
        atlas.MarkChanged();
        merged!.MainTexture = atlas;
        Logger.LogInfo(Tag, "合并耗时4: " + watch.ElapsedMilliseconds + " ms");
        root.SetActive(true);
    }

    /// <summary>
    /// Lists parents before children, depth first. An inactive node hides its whole subtree, so
    /// bones below it cannot be matched.
    /// </summary>
    private static void Collect(Node node, List<Node> into)
    {
        if (!node.ActiveSelf)
            return;
        into.Add(node);
        foreach (var child in node.Children)
            Collect(child, into);
    }

    /// <summary>
    /// Adds the source's vertices after those already present and shifts its indices by the old
    /// vertex count: with 300 vertices in place, index 5 becomes 305. Positions are copied
    /// untransformed, as the bones and bind poses place them.
    /// </summary>
    private static void Append(Mesh into, Mesh source, byte[] remap, List<uint> indices)
    {
        var start = into.VertexCount;
        into.SetVertexCount(start + source.VertexCount);
        var hasNormals = source.Has(VertexStreams.Normals);
        var hasSkin = source.Has(VertexStreams.Skin);
        for (var i = 0; i < source.VertexCount; i++)
        {
            into.Positions[start + i] = source.Positions[i];
            into.Normals[start + i] = hasNormals ? source.Normals[i] : Vector3.UnitY;
            // A source without skin data is bound fully to its bone 0, which then goes through the
            // remap like any other.
            var w = hasSkin ? source.Skin[i] : new BoneWeight4(0, 0, 0, 0, new Vector4(1, 0, 0, 0));
            into.Skin[start + i] = new BoneWeight4(
                Map(remap, w.Bone0),
                Map(remap, w.Bone1),
                Map(remap, w.Bone2),
                Map(remap, w.Bone3),
                w.Weights
            );
        }
        foreach (var index in source.Indices)
            indices.Add((uint)start + index);
    }

    /// <summary>
    /// Bone numbers beyond the piece's bone array fall back to slot 0 instead of throwing.
    /// </summary>
    private static byte Map(byte[] remap, byte bone) => bone < remap.Length ? remap[bone] : (byte)0;

    /// <summary>
    /// Packs the textures in rows with a gap between them; a renderer without a texture gets a white corner.
    /// The rectangles are (x, y, width, height) in atlas units, y up as texture coordinates are.
    /// </summary>
    private static List<Vector4> Pack(Texture2D atlas, List<Texture2D?> textures)
    {
        // Fills rows from left to right, where row is the tallest height in the current one. With
        // 1024 pixel textures x goes 1, 1026, 2051; a fourth at 3076 would need 4101 pixels, so it
        // starts a new row at y = 1026.
        var rects = new List<Vector4>();
        var white = Texture2D.Solid(Color.White, 4);
        int x = Gap,
            y = Gap,
            row = 0;
        foreach (var texture in textures)
        {
            var t = texture ?? white;
            // Larger textures are shrunk to fit, each axis on its own, by picking the nearest
            // source pixel: at 8192 wide, w is 4094 and column 1 reads source column 2.
            var w = Math.Min(t.Width, atlas.Width - 2 * Gap);
            var h = Math.Min(t.Height, atlas.Height - 2 * Gap);
            if (x + w + Gap > atlas.Width)
            {
                x = Gap;
                y += row + Gap;
                row = 0;
            }
            if (y + h + Gap > atlas.Height)
            {
                // Out of room: the rest share the last place rather than fall off the atlas.
                y = Math.Max(Gap, atlas.Height - h - Gap);
            }
            for (var py = 0; py < h; py++)
            for (var px = 0; px < w; px++)
                atlas.SetPixel(x + px, y + py, t.GetPixel(px * t.Width / w, py * t.Height / h));
            // Pixels count from the top row; texture coordinates from the bottom.
            rects.Add(
                new Vector4(
                    x / (float)atlas.Width,
                    1 - (y + h) / (float)atlas.Height,
                    w / (float)atlas.Width,
                    h / (float)atlas.Height
                )
            );
            x += w + Gap;
            row = Math.Max(row, h);
        }
        return rects;
    }

    /// <summary>Merges the plain meshes under this object into one mesh, one sub-mesh per piece, in world space.</summary>
    public void CombineMeshs()
    {
        var renderers = Node.GetAllInChildren<MeshRenderer>()
            .Where(r => r.Node != Node && r.Mesh is not null)
            .ToList();
        if (renderers.Count == 0)
            return;
        var materials = new List<Material>();
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "CombinedPlain");
        var indices = new List<uint>();
        // Vertices are brought into this node's local space, since the merged renderer sits on
        // this node and its world matrix is applied again when drawing. If the matrix cannot be
        // inverted, they stay in world coordinates.
        var toLocal = Matrix4x4.Invert(Node.WorldMatrix, out var inverse)
            ? inverse
            : Matrix4x4.Identity;
        foreach (var renderer in renderers)
        {
            materials.AddRange(renderer.SharedMaterials);
            var source = renderer.Mesh!;
            // Row vector order: the piece's world matrix first, then into this node's space. A
            // piece at x = 5 under a node at x = 2, both unrotated and unscaled, lands at x = 3.
            var matrix = renderer.Node.WorldMatrix * toLocal;
            var start = mesh.VertexCount;
            mesh.SetVertexCount(start + source.VertexCount);
            for (var i = 0; i < source.VertexCount; i++)
            {
                mesh.Positions[start + i] = Vector3.Transform(source.Positions[i], matrix);
                // Scale in the matrix changes a normal's length, hence the normalising after the
                // transform.
                mesh.Normals[start + i] = source.Has(VertexStreams.Normals)
                    ? Vector3.Normalize(Vector3.TransformNormal(source.Normals[i], matrix))
                    : Vector3.UnitY;
                mesh.Uvs[start + i] = source.Has(VertexStreams.Uvs) ? source.Uvs[i] : Vector2.Zero;
            }
            var first = indices.Count;
            foreach (var index in source.Indices)
                indices.Add((uint)start + index);
            // Covers just the indices this piece added: if the list grew from 30 to 66, the range
            // starts at 30 and holds 36.
            mesh.SubMeshes.Add(new SubMesh(first, indices.Count - first));
            renderer.Node.SetActive(false);
        }
        mesh.SetIndexCount(indices.Count);
        for (var i = 0; i < indices.Count; i++)
            mesh.Indices[i] = indices[i];
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        var target = Node.TryGet<MeshRenderer>(out var own) ? own : Node.Add<MeshRenderer>();
        target.Mesh = mesh;
        Node.SetActive(true);
        target.SharedMaterials = [.. materials];
    }
}
