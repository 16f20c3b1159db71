/*
 * Turns the tree of ship nodes into a glTF scene and saves it as one binary file. Save walks the
 * root's children through Write, which recreates each node, merges its pieces by surface and
 * stores each group as a primitive. One material dictionary is passed through the whole walk, and
 * the walk also reports the waves node by reference. Only after it has finished can Save attach
 * the looping animation to that node and write the file.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Marrowfen.ContentBuild.Models;
using Marrowfen.Rules.Ship;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// Writes the ship as a binary glTF file of static meshes: one mesh per node with one primitive per
/// material. glTF is right-handed, so x is mirrored on the way out (and the engine's loader mirrors it back).
/// </summary>
public static class ShipGltf
{
    /// <summary>The node's pieces joined per material, in glTF space.</summary>
    public static List<Piece> Merged(ShipNode node) =>
        node
            .Pieces.GroupBy(p => p.Surface)
            .Select(g =>
            {
                // The pieces are joined in a new mesh, which is then copied mirrored, so the
                // ship's own meshes stay in engine space.
                var mesh = new MeshData();
                foreach (var p in g)
                    mesh.Append(p.Mesh);
                return new Piece(ToGltf(mesh), g.Key);
            })
            .ToList();

    /// <summary>
    /// Mirrors x. The winding stays: the mirror turns the engine's clockwise fronts into the counter-clockwise
    /// fronts glTF expects, and the loader's mirror turns them back.
    /// </summary>
    public static MeshData ToGltf(MeshData mesh)
    {
        // Vertices are copied in their old order, so the indices can be taken over unchanged.
        // Normals are mirrored along with the positions, or the light would fall from the wrong
        // side.
        var copy = new MeshData();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            copy.AddVertex(p with { X = -p.X }, mesh.Uvs[i], n with { X = -n.X });
        }
        for (var t = 0; t < mesh.Indices.Count; t += 3)
            copy.AddTriangle(mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
        return copy;
    }

    /// <summary>
    /// Node positions need the same mirroring as the vertices: a node at x = 5 goes to -5. Without
    /// it, each mesh would be mirrored in place but stand on the wrong side of the ship.
    /// </summary>
    public static Vector3 ToGltf(Vector3 p) => p with { X = -p.X };

    /// <summary>
    /// waveSeconds is the length of a full drift there and back and must be above zero, since the
    /// three key times would otherwise fall together.
    /// </summary>
    public static void Save(ShipModel ship, string path, float waveSeconds = 6f)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var materials = new Dictionary<Surface, Material>();
        // Only the root's name is taken over here; geometry is written from its descendants.
        var root = scene.CreateNode(ship.Root.Name);
        Node? waves = null;
        foreach (var child in ship.Root.Children)
            Write(model, root, child, materials, ref waves);
        if (waves is not null)
        {
            // The crests drift two units along the hull and back, forever.
            var at = waves.LocalTransform.Translation;
            // The position was read from the written node, so it is already mirrored and the
            // offset of 2 applies in glTF space. With 6 seconds the keys are at 0, 3 and 6, and
            // the equal first and last values let the loop restart without a jump.
            var animation = model.CreateAnimation("water");
            animation.Extras = new JsonObject { ["loop"] = true, ["length"] = waveSeconds };
            animation.CreateTranslationChannel(
                waves,
                new Dictionary<float, Vector3>
                {
                    [0] = at,
                    [waveSeconds / 2] = at + new Vector3(2, 0, 0.3f),
                    [waveSeconds] = at,
                },
                true
            );
        }
        // The path is made absolute first because a bare file name has no directory part to
        // create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        model.SaveGLB(path);
    }

    private static void Write(
        ModelRoot model,
        Node parent,
        ShipNode source,
        Dictionary<Surface, Material> materials,
        ref Node? waves
    )
    {
        var node = parent.CreateNode(source.Name);
        // The position is relative to the parent, as in the source tree, so nesting the nodes adds
        // the offsets up.
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(
            Vector3.One,
            Quaternion.Identity,
            ToGltf(source.Position)
        );
        if (source.Name == ShipNames.Waves)
            waves = node;
        // A node that only groups others gets no mesh, as glTF requires a mesh to have at least
        // one primitive.
        if (source.Pieces.Count > 0)
        {
            var mesh = model.CreateMesh(source.Name);
            foreach (var piece in Merged(source))
                Primitive(model, mesh, piece, GltfWriter.Material(model, materials, piece.Surface));
            node.Mesh = mesh;
        }
        foreach (var child in source.Children)
            Write(model, node, child, materials, ref waves);
    }

    private static void Primitive(ModelRoot model, Mesh mesh, Piece piece, Material material)
    {
        var data = piece.Mesh;
        var prim = mesh.CreatePrimitive();
        prim.Material = material;
        prim.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        // The spans look straight into the lists' storage, so the lists must not grow while they
        // are in use.
        var position = GltfWriter.Vertices(
            model,
            CollectionsMarshal.AsSpan(data.Positions),
            DimensionType.VEC3
        );
        // glTF requires the minimum and maximum of the position accessor.
        position.UpdateBounds();
        prim.SetVertexAccessor("POSITION", position);
        prim.SetVertexAccessor(
            "NORMAL",
            GltfWriter.Vertices(model, CollectionsMarshal.AsSpan(data.Normals), DimensionType.VEC3)
        );
        // Texture coordinates are written only where a texture uses them, which keeps plain
        // coloured surfaces smaller.
        if (piece.Surface.Texture is not null)
            prim.SetVertexAccessor(
                "TEXCOORD_0",
                GltfWriter.Vertices(model, CollectionsMarshal.AsSpan(data.Uvs), DimensionType.VEC2)
            );
        // Indices are stored as 32-bit values, 12 bytes per triangle, so a merged mesh may exceed
        // the 65,536 vertices that 16 bits can address.
        var indices = data.Indices.Select(i => (uint)i).ToArray();
        var view = model.UseBufferView(
            MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(),
            0,
            null,
            0,
            BufferMode.ELEMENT_ARRAY_BUFFER
        );
        var accessor = model.CreateAccessor();
        accessor.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(accessor);
    }
}
