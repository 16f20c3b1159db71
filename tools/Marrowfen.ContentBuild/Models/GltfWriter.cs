/*
 * Turns an in-memory model into a glTF node tree and saves it as one binary file. Build works in a
 * fixed order: wrapper nodes, bones, markers, skin, mesh parts, then clips. Later steps find the
 * nodes of earlier ones by wrapper name, bone index or part name, so the order can't be shuffled.
 * BuildMesh packs vertex data through Vertices, Material reuses a material for equal surfaces, and
 * WriteClip turns keyed tracks into animation channels on the bone and mesh nodes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models;

/// <summary>
/// Writes a <see cref="ModelAsset"/> as a binary glTF file. Buffers and accessors are laid out here:
/// one buffer view per attribute, one skin over the whole skeleton (joint i is bone i), blend-shape names in
/// the mesh's "targetNames" extra, and marker tags in the node's "tag" extra.
/// </summary>
public static class GltfWriter
{
    public static void Save(ModelAsset asset, string path)
    {
        var model = Build(asset);
        // The path is made absolute first because a bare file name has an empty directory part,
        // which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        model.SaveGLB(path);
    }

    public static ModelRoot Build(ModelAsset asset)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        Node? top = null;
        var wrappers = new Dictionary<string, Node>();
        // Each wrapper becomes a child of the one before it, so wrappers A and B give A > B and
        // leave top at B, the innermost. With no wrappers top stays null and nodes go straight
        // into the scene.
        foreach (var wrapper in asset.Wrappers)
            wrappers[wrapper] = top = top is null
                ? scene.CreateNode(wrapper)
                : top.CreateNode(wrapper);
        // The tag needs an outermost wrapper to sit on; without wrappers it is not written.
        if (asset.RootTag is not null && asset.Wrappers.Count > 0)
            wrappers[asset.Wrappers[0]].Extras = new JsonObject { ["tag"] = asset.RootTag };

        var nodes = new Node[asset.Skeleton.Bones.Count];
        // A parent bone must come before its children in the list, because a child is created from
        // nodes[parent index], which is still null until the parent has been visited.
        foreach (var bone in asset.Skeleton.Bones)
        {
            var node = bone.Parent is not null
                ? nodes[bone.Parent.Index].CreateNode(bone.Name)
                : top?.CreateNode(bone.Name) ?? scene.CreateNode(bone.Name);
            // Bones rest with no rotation and unit scale. That lets WriteClip write rotation and
            // scale keys unchanged as the node's local values.
            node.LocalTransform = new AffineTransform(
                Vector3.One,
                Quaternion.Identity,
                bone.Offset
            );
            nodes[bone.Index] = node;
        }

        foreach (var marker in asset.Markers)
        {
            // A marker hangs from a bone, or from one of the nodes above the skeleton (whose rest is the origin).
            var onWrapper = wrappers.TryGetValue(marker.ParentBone, out var holder);
            // A wrapper wins over a bone of the same name; the skeleton is searched when no
            // wrapper matches.
            var parent = onWrapper ? null : asset.Skeleton[marker.ParentBone];
            var node = onWrapper
                ? holder!.CreateNode(marker.Name)
                : nodes[parent!.Index].CreateNode(marker.Name);
            // Because no node above is rotated or scaled at rest, the local offset is a plain
            // subtraction. A marker at height 1.5 on a bone resting at 1.2 gets a local height of
            // 0.3.
            node.LocalTransform = new AffineTransform(
                Vector3.One,
                Quaternion.Identity,
                marker.WorldPosition - (parent?.WorldRest ?? Vector3.Zero)
            );
            if (marker.Tag is not null)
                node.Extras = new JsonObject { ["tag"] = marker.Tag };
        }

        var skin = model.CreateSkin(asset.Name);
        // The inverse bind matrices come from the joints' current world transforms, so the bones
        // must already stand in their rest pose here. Identity says the vertices are in model
        // space. The array order makes joint i bone i, which the vertex skin indices rely on.
        skin.BindJoints(Matrix4x4.Identity, nodes);

        var materials = new Dictionary<Surface, Material>();
        var meshNodes = new Dictionary<string, Node>();
        foreach (var part in asset.Parts)
        {
            // A part's Parent must name a wrapper, not a bone; an unknown name throws. With no
            // Parent the part hangs from the innermost wrapper, or from the scene.
            var holder = part.Parent is not null ? wrappers[part.Parent] : top;
            var node = holder?.CreateNode(part.Name) ?? scene.CreateNode(part.Name);
            node.Mesh = BuildMesh(model, part, Material(model, materials, part.Surface));
            node.Skin = skin;
            // Kept by part name so that WriteClip can aim morph channels at this node; part names
            // should therefore be unique.
            meshNodes[part.Name] = node;
        }

        foreach (var clip in asset.Clips)
            WriteClip(model, asset, clip, nodes, meshNodes);
        return model;
    }

    private static Mesh BuildMesh(ModelRoot model, MeshPart part, Material material)
    {
        var data = part.Mesh;
        // The loop below reads one skin entry per vertex. A mesh that was subdivided after
        // skinning ends up here, since Subdivide clears the skin.
        if (data.Skin.Count != data.VertexCount)
            throw new InvalidOperationException($"mesh {part.Name} is not skinned");
        var mesh = model.CreateMesh(part.Name);
        var prim = mesh.CreatePrimitive();
        prim.Material = material;
        prim.DrawPrimitiveType = PrimitiveType.TRIANGLES;

        var position = Vertices(
            model,
            CollectionsMarshal.AsSpan(data.Positions),
            DimensionType.VEC3
        );
        // glTF requires minimum and maximum values on position accessors, so the bounds must be
        // filled in before saving.
        position.UpdateBounds();
        prim.SetVertexAccessor("POSITION", position);
        prim.SetVertexAccessor(
            "NORMAL",
            Vertices(model, CollectionsMarshal.AsSpan(data.Normals), DimensionType.VEC3)
        );
        prim.SetVertexAccessor(
            "TEXCOORD_0",
            Vertices(model, CollectionsMarshal.AsSpan(data.Uvs), DimensionType.VEC2)
        );

        // Four joint indices per vertex lie side by side, so vertex 2 owns slots 8 to 11. Bone
        // indices have to fit in 16 bits.
        var joints = new ushort[data.VertexCount * 4];
        var weights = new Vector4[data.VertexCount];
        for (var i = 0; i < data.VertexCount; i++)
        {
            var s = data.Skin[i];
            joints[i * 4] = (ushort)s.B0;
            joints[i * 4 + 1] = (ushort)s.B1;
            joints[i * 4 + 2] = (ushort)s.B2;
            joints[i * 4 + 3] = (ushort)s.B3;
            weights[i] = s.Weights;
        }
        // Joints bypass Vertices because that helper writes floats, while these are unsigned
        // 16-bit integers.
        var jointView = model.UseBufferView(
            MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(),
            0,
            null,
            0,
            BufferMode.ARRAY_BUFFER
        );
        var jointAccessor = model.CreateAccessor();
        jointAccessor.SetVertexData(
            jointView,
            0,
            data.VertexCount,
            new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false)
        );
        prim.SetVertexAccessor("JOINTS_0", jointAccessor);
        prim.SetVertexAccessor("WEIGHTS_0", Vertices(model, weights.AsSpan(), DimensionType.VEC4));

        // The element size has to match the 32-bit index encoding declared on the accessor below.
        var indices = data.Indices.Select(i => (uint)i).ToArray();
        var indexView = model.UseBufferView(
            MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(),
            0,
            null,
            0,
            BufferMode.ELEMENT_ARRAY_BUFFER
        );
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(indexAccessor);

        if (data.Morphs.Count > 0)
        {
            for (var m = 0; m < data.Morphs.Count; m++)
            {
                // Targets hold displacements from the rest position, one for each vertex in the
                // same order as POSITION.
                var delta = Vertices(model, data.Morphs[m].Deltas.AsSpan(), DimensionType.VEC3);
                delta.UpdateBounds();
                prim.SetMorphTargetAccessors(
                    m,
                    new Dictionary<string, Accessor> { ["POSITION"] = delta }
                );
            }
            // One zero per target, so the mesh rests unmorphed until a clip drives it.
            mesh.SetMorphWeights(new float[data.Morphs.Count]);
            mesh.Extras = new JsonObject
            {
                ["targetNames"] = new JsonArray(
                    data.Morphs.Select(m => (JsonNode)m.Name).ToArray()
                ),
            };
        }
        return mesh;
    }

    /// <summary>
    /// Copies the values into a tightly packed buffer view of their own and describes them as
    /// floats. T must be laid out as exactly the floats that dimension names: ten Vector3 values
    /// with VEC3 give 120 bytes, 12 per element. Nothing here checks the match.
    /// </summary>
    internal static Accessor Vertices<T>(
        ModelRoot model,
        ReadOnlySpan<T> values,
        DimensionType dimension
    )
        where T : unmanaged
    {
        var view = model.UseBufferView(
            MemoryMarshal.AsBytes(values).ToArray(),
            0,
            null,
            0,
            BufferMode.ARRAY_BUFFER
        );
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(
            view,
            0,
            values.Length,
            new AttributeFormat(dimension, EncodingType.FLOAT, false)
        );
        return accessor;
    }

    internal static Material Material(
        ModelRoot model,
        Dictionary<Surface, Material> cache,
        Surface surface
    )
    {
        // Surface is a record, so two separate instances with equal name, colour, texture and
        // blend flag share one material.
        if (cache.TryGetValue(surface, out var found))
            return found;
        var material = model.CreateMaterial(surface.Name);
        material.InitializePBRMetallicRoughness();
        material.DoubleSided = false;
        // Transparency follows the Blend flag alone. An OPAQUE material ignores alpha, even when
        // the colour or the picture has some.
        material.Alpha = surface.Blend ? AlphaMode.BLEND : AlphaMode.OPAQUE;
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = surface.Color;
        if (surface.Texture is not null)
        {
            var image = model.CreateImage(surface.Name);
            using var data = surface.Texture.Encode(SKEncodedImageFormat.Png, 100);
            // ToArray copies the encoded bytes out before the Skia data is disposed at the end of
            // this block.
            image.Content = new MemoryImage(data.ToArray());
            baseColor.SetTexture(
                0,
                image,
                null,
                TextureWrapMode.CLAMP_TO_EDGE,
                TextureWrapMode.CLAMP_TO_EDGE,
                TextureMipMapFilter.LINEAR_MIPMAP_LINEAR,
                TextureInterpolationFilter.LINEAR
            );
        }
        var metal = material.FindChannel("MetallicRoughness")!.Value;
        metal.SetFactor("MetallicFactor", 0);
        metal.SetFactor("RoughnessFactor", 0.9f);
        cache[surface] = material;
        return material;
    }

    private static void WriteClip(
        ModelRoot model,
        ModelAsset asset,
        Clip clip,
        Node[] nodes,
        Dictionary<string, Node> meshNodes
    )
    {
        var animation = model.CreateAnimation(clip.Name);
        // glTF animations have no field for looping or for a nominal length, so both travel as
        // extras.
        animation.Extras = new JsonObject { ["loop"] = clip.Loop, ["length"] = clip.Length };
        foreach (var (bone, track) in clip.Rotations)
            animation.CreateRotationChannel(nodes[asset.Skeleton[bone].Index], Keys(track), true);
        foreach (var (bone, track) in clip.Translations)
        {
            var b = asset.Skeleton[bone];
            // A glTF translation channel replaces the node's translation, while the clip stores
            // movement relative to rest. An offset of 0.4 with a key of 0.1 must be written as
            // 0.5, or the bone would jump to its parent.
            animation.CreateTranslationChannel(
                nodes[b.Index],
                track.Keys.ToDictionary(k => k.Key, k => b.Offset + k.Value),
                true
            );
        }
        foreach (var (bone, track) in clip.Scales)
            animation.CreateScaleChannel(nodes[asset.Skeleton[bone].Index], Keys(track), true);
        if (clip.Morphs.Count == 0)
            return;
        // Morph tracks drive the first part that has blend shapes. First throws when no part has
        // any, which is why clips without morph tracks return above.
        var face = asset.Parts.First(p => p.Mesh.Morphs.Count > 0);
        var names = face.Mesh.Morphs.Select(m => m.Name).ToList();
        // A morph key carries the weights of all shapes at once, so the key times of the tracks
        // are merged. One track with keys at 0 and 1 and another with a key at 0.5 give 0, 0.5 and
        // 1, and each track is sampled at the times it lacks.
        var times = clip.Morphs.Values.SelectMany(t => t.Keys.Keys).Distinct().Order().ToList();
        var pose = times.ToDictionary(
            t => t,
            t =>
            {
                var weights = new float[names.Count];
                // Position in names equals the target index set in BuildMesh. A shape the mesh
                // doesn't have gives index -1 and throws. Clip weights run 0 to 100, glTF weights
                // 0 to 1, so 50 becomes 0.5.
                foreach (var (shape, value) in clip.Sample(t).Morphs)
                    weights[names.IndexOf(shape)] = value / 100f;
                return SparseWeight8.Create(weights);
            }
        );
        animation.CreateMorphChannel(meshNodes[face.Name], pose, names.Count, true);
    }

    private static Dictionary<float, T> Keys<T>(Track<T> track) =>
        track.Keys.ToDictionary(k => k.Key, k => k.Value);
}
