/*
 * Turns a parsed glTF file into the engine's nodes, meshes, materials, skins and clips. LoadFile
 * does it all in one call; LoadGlb runs Read and then Load, which callers may also call apart to
 * parse on one thread and build on another. Both ways end in Convert, which makes its lists in the
 * file's logical order, so that an index from the file is also the position in the matching list.
 * The x mirror has to reach positions, normals, morph offsets, node poses, bind matrices and
 * animation keys alike, or the parts of a model would no longer fit together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Gltf = SharpGLTF.Schema2;

namespace Marrowfen.Engine.Graphics.Models;

/// <summary>
/// Reads glTF 2.0 (.gltf with its files, or .glb) into a <see cref="ModelAsset"/>. glTF is right-handed;
/// the engine is left-handed, so x is mirrored: a model that faces +Z in the file faces +z here, and its
/// left hand stays its left hand. Texture v is turned so that 0 is the bottom of the picture.
/// A file that cannot be read gives null and a log line, never an exception.
/// </summary>
public static class GltfLoader
{
    /// <summary>
    /// A missing file gives null without a log line; a file that fails to parse or convert gives
    /// null with one.
    /// </summary>
    public static ModelAsset? LoadFile(string path)
    {
        try
        {
            // Convert runs inside the try as well, because broken data may first show when its
            // accessors are read.
            return File.Exists(path)
                ? Convert(Gltf.ModelRoot.Load(path, null), Path.GetFileNameWithoutExtension(path))
                : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"model {path} could not be read: {e.Message}");
            return null;
        }
    }

    // The program's model files are written by the content build through the same library, which checks each
    // file as it writes it; checking it again on every load took a third of a second of the start to home.
    private static readonly Gltf.ReadSettings s_ownFiles = new()
    {
        Validation = SharpGLTF.Validation.ValidationMode.Skip,
    };

    /// <summary>A model file of the program's own content, as bytes.</summary>
    public static ModelAsset? LoadGlb(byte[] glb, string name) =>
        Read(glb, name) is { } file ? Load(file) : null;

    /// <summary>
    /// Reads a model file of the program's own content without making anything of the engine's, so any thread
    /// may do it; <see cref="Load"/> then makes the model on the engine's thread.
    /// </summary>
    public static ModelFile? Read(byte[] glb, string name)
    {
        // Running out of memory is let through to the caller, since it says nothing about the
        // file.
        try
        {
            return new ModelFile(Gltf.ModelRoot.ParseGLB(glb, s_ownFiles), name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"model {name} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The file is not used up: a second call builds another asset with its own meshes, materials
    /// and textures.
    /// </summary>
    public static ModelAsset? Load(ModelFile file)
    {
        try
        {
            return Convert(file.Root, file.Name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"model {file.Name} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// An exception in any step goes up to the caller's catch, so a model comes out whole or not at
    /// all.
    /// </summary>
    private static ModelAsset Convert(Gltf.ModelRoot model, string name)
    {
        // Shared by the materials of this one conversion, keyed by image index, so two materials
        // with the same picture get the same texture object.
        var textures = new Dictionary<int, Texture2D?>();
        var materials = model.LogicalMaterials.Select(m => ConvertMaterial(m, textures)).ToList();
        // The default material goes after the file's own, so their indices do not shift: with
        // three materials in the file, the fallback is index 3.
        var fallback = materials.Count;
        materials.Add(new Material(Shader.Find(Shader.Toon)!, "default"));

        // The list must be built here and not lazily, because the bind-pose step below writes to
        // these same mesh objects.
        var meshes = model.LogicalMeshes.Select(m => ConvertMesh(m, fallback)).ToList();
        var nodes = model.LogicalNodes.Select(ConvertNode).ToList();
        var skins = model
            .LogicalSkins.Select(s =>
            {
                // Joint order matters: the bone numbers in the vertices and the bind poses on the
                // mesh both count along this list, not along the model's nodes.
                var joints = Enumerable
                    .Range(0, s.JointsCount)
                    .Select(i => s.GetJoint(i).Joint)
                    .ToArray();
                return new ModelSkin(
                    s.Name ?? "",
                    [.. joints.Select(j => j.LogicalIndex)],
                    [.. joints.Select(j => j.Name ?? "")]
                );
            })
            .ToList();
        // Bind poses travel with the mesh; a mesh shared by two skins takes the first.
        foreach (var node in model.LogicalNodes)
            if (
                node.Mesh is { } mesh
                && node.Skin is { } skin
                && meshes[mesh.LogicalIndex].Mesh.BindPoses.Length == 0
            )
                meshes[mesh.LogicalIndex].Mesh.BindPoses =
                [
                    .. Enumerable
                        .Range(0, skin.JointsCount)
                        .Select(i => Mirror(skin.GetJoint(i).InverseBindMatrix)),
                ];
        // Without a default scene, the nodes that have no parent serve as roots.
        var roots = (
            model.DefaultScene?.VisualChildren
            ?? model.LogicalNodes.Where(n => n.VisualParent is null)
        )
            .Select(n => n.LogicalIndex)
            .ToList();
        return new ModelAsset
        {
            Name = name,
            Nodes = nodes,
            Roots = roots,
            Meshes = meshes,
            Materials = materials,
            Skins = skins,
            Clips = [.. model.LogicalAnimations.Select(ConvertClip)],
        };
    }

    private static ModelNode ConvertNode(Gltf.Node n)
    {
        var t = n.LocalTransform;
        // Weights set on the node win over the mesh's defaults; with neither, the array is empty
        // and Instantiate sets no blend-shape weights.
        var weights = n.MorphWeights is { Count: > 0 } w
            ? w.ToArray()
            : n.Mesh?.MorphWeights?.ToArray() ?? [];
        // Scale is not mirrored, because a stretch along x is the same on either side of the
        // mirror. A missing parent, mesh or skin becomes -1, which Instantiate and its helpers
        // test for by sign. The made-up name must match the one in ConvertClip, or a channel would
        // name a node that does not exist.
        return new ModelNode(
            n.Name ?? $"node{n.LogicalIndex}",
            n.VisualParent?.LogicalIndex ?? -1,
            Mirror(t.Translation),
            Mirror(t.Rotation),
            t.Scale,
            n.Mesh?.LogicalIndex ?? -1,
            n.Skin?.LogicalIndex ?? -1,
            weights
        );
    }

    private static Material ConvertMaterial(
        Gltf.Material source,
        Dictionary<int, Texture2D?> textures
    )
    {
        var shader = Shader.Find(source.Unlit ? Shader.Unlit : Shader.Toon)!;
        var material = new Material(shader, source.Name ?? "") { DoubleSided = source.DoubleSided };
        // The constructor has already copied blend and queue from the shader, and the two are
        // separate values, so blended materials replace both. Other alpha modes, MASK included,
        // keep the shader's.
        if (source.Alpha == Gltf.AlphaMode.BLEND)
        {
            material.Blend = BlendMode.Alpha;
            material.RenderQueue = 3000;
        }
        // Without a base colour the material keeps the constructor's white and has no main
        // texture; the blend settings above still hold.
        if (source.FindChannel("BaseColor") is not { } channel)
            return material;
        var c = channel.Color;
        material.Color = new Color(c.X, c.Y, c.Z, c.W);
        if (channel.Texture?.PrimaryImage is { } image)
        {
            // TryGetValue also finds a stored null, so a picture that could not be decoded is not
            // tried again for the next material.
            if (!textures.TryGetValue(image.LogicalIndex, out var texture))
            {
                texture = Texture2D.Decode(image.Content.Content.Span);
                if (texture is not null)
                    texture.Name = image.Name ?? "";
                textures[image.LogicalIndex] = texture;
            }
            material.MainTexture = texture;
        }
        return material;
    }

    /// <summary>
    /// Joins the triangle primitives of a glTF mesh into one engine mesh, with one sub-mesh for
    /// each. The first pass finds the streams and total sizes, the second fills them at running
    /// offsets.
    /// </summary>
    private static ModelMesh ConvertMesh(Gltf.Mesh source, int fallbackMaterial)
    {
        // Strips, fans, lines and points are dropped. A mesh left with no primitives still gives
        // an empty ModelMesh, so later meshes keep their index.
        var primitives = source
            .Primitives.Where(p => p.DrawPrimitiveType == Gltf.PrimitiveType.TRIANGLES)
            .ToList();
        // The mesh gets a stream if any primitive has it; primitives without it are filled with a
        // default in the second pass or left at zero.
        var streams = VertexStreams.None;
        foreach (var p in primitives)
        {
            if (p.GetVertexAccessor("NORMAL") is not null)
                streams |= VertexStreams.Normals;
            if (p.GetVertexAccessor("TEXCOORD_0") is not null)
                streams |= VertexStreams.Uvs;
            if (p.GetVertexAccessor("COLOR_0") is not null)
                streams |= VertexStreams.Colors;
            if (p.GetVertexAccessor("JOINTS_0") is not null)
                streams |= VertexStreams.Skin;
        }
        // Normals are added whatever the file holds, since they are either copied or worked out at
        // the end.
        var mesh = new Mesh(streams | VertexStreams.Normals, source.Name ?? "");
        var vertexCount = primitives.Sum(p => p.GetVertexAccessor("POSITION")?.Count ?? 0);
        var indexCount = primitives.Sum(p => p.GetIndices().Count);
        // Counts are set before filling because the mesh's spans reach only as far as its counts;
        // writing beyond them would throw.
        mesh.SetVertexCount(vertexCount);
        mesh.SetIndexCount(indexCount);
        // The smallest count is taken so that each shape exists in all primitives: 5 and 3 targets
        // give 3 shapes. Min throws on an empty list, hence the test.
        var targets = primitives.Count == 0 ? 0 : primitives.Min(p => p.MorphTargetsCount);
        // Each shape's array covers the whole joined mesh and starts at zero, so vertices that a
        // target does not mention stay where they are.
        var positionDeltas = Enumerable
            .Range(0, targets)
            .Select(_ => new Vector3[vertexCount])
            .ToArray();
        var normalDeltas = Enumerable
            .Range(0, targets)
            .Select(_ => new Vector3[vertexCount])
            .ToArray();
        var materials = new List<int>();
        int vertexBase = 0,
            indexBase = 0;
        var needsNormals = false;
        foreach (var p in primitives)
        {
            var positions = p.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (positions is null)
                continue;
            for (var i = 0; i < positions.Count; i++)
                mesh.Positions[vertexBase + i] = Mirror(positions[i]);
            if (p.GetVertexAccessor("NORMAL")?.AsVector3Array() is { } normals)
                for (var i = 0; i < normals.Count; i++)
                    mesh.Normals[vertexBase + i] = Mirror(normals[i]);
            else
                needsNormals = true;
            if (mesh.Has(VertexStreams.Uvs))
            {
                // A v of 0.25 becomes 0.75. A primitive without coordinates keeps (0, 0).
                var uvs = p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                for (var i = 0; uvs is not null && i < uvs.Count; i++)
                    mesh.Uvs[vertexBase + i] = new Vector2(uvs[i].X, 1 - uvs[i].Y);
            }
            if (mesh.Has(VertexStreams.Colors))
            {
                // The 1 is the alpha for colours stored without one. Primitives that have no
                // colours get white instead of the array's zeros.
                var colors = p.GetVertexAccessor("COLOR_0")?.AsColorArray(1);
                for (var i = 0; i < positions.Count; i++)
                    mesh.Colors[vertexBase + i] = colors is null
                        ? Rgba32.White
                        : Color.FromVector4(colors[i]).ToRgba32();
            }
            if (mesh.Has(VertexStreams.Skin))
                CopySkin(p, mesh.Skin.Slice(vertexBase, positions.Count));
            // Offsets are directions, so they take the same mirror as the positions they are added
            // to.
            for (var t = 0; t < targets; t++)
            {
                var target = p.GetMorphTargetAccessors(t);
                if (target.TryGetValue("POSITION", out var dp))
                    Mirror(dp.AsVector3Array(), positionDeltas[t].AsSpan(vertexBase));
                if (target.TryGetValue("NORMAL", out var dn))
                    Mirror(dn.AsVector3Array(), normalDeltas[t].AsSpan(vertexBase));
            }
            var indices = p.GetIndices();
            // File indices count from the primitive's own first vertex and a SubMesh holds no
            // vertex offset, so the base is added here: after a primitive of 100 vertices, index 7
            // becomes 107.
            for (var i = 0; i < indices.Count; i++)
                mesh.Indices[indexBase + i] = (uint)(vertexBase + indices[i]);
            mesh.SubMeshes.Add(new SubMesh(indexBase, indices.Count));
            // Added in step with SubMeshes, so entry i is the material of sub-mesh i.
            materials.Add(p.Material?.LogicalIndex ?? fallbackMaterial);
            vertexBase += positions.Count;
            indexBase += indices.Count;
        }
        var names = TargetNames(source, targets);
        // Shapes keep the target order, because node weights and morph channels address them by
        // position, not by name.
        for (var t = 0; t < targets; t++)
            mesh.BlendShapes.Add(new BlendShape(names[t], positionDeltas[t], normalDeltas[t]));
        // Waits until the loop is done, because the calculation runs over all positions and
        // indices of the joined mesh.
        if (needsNormals)
            mesh.RecalculateNormals();
        // Comes after the normals, which mark the mesh as changed; bounds taken earlier could
        // count as stale in CurrentBounds.
        mesh.RecalculateBounds();
        return new ModelMesh(mesh, [.. materials]);
    }

    /// <summary>
    /// Reads the first set of four influences per vertex. The joint numbers are positions in the
    /// skin's joint list.
    /// </summary>
    private static void CopySkin(Gltf.MeshPrimitive p, Span<BoneWeight4> skin)
    {
        var joints = p.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
        var weights = p.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
        if (joints is null || weights is null)
            return;
        for (var i = 0; i < skin.Length; i++)
        {
            var j = joints[i];
            var w = weights[i];
            var sum = w.X + w.Y + w.Z + w.W;
            // Weights are scaled to sum to 1: (0.5, 0.3, 0, 0) sums to 0.8 and becomes (0.625,
            // 0.375, 0, 0). A sum of zero cannot be divided by, so the first bone takes the full
            // weight.
            skin[i] = new BoneWeight4(
                (byte)j.X,
                (byte)j.Y,
                (byte)j.Z,
                (byte)j.W,
                sum > 0 ? w / sum : new Vector4(1, 0, 0, 0)
            );
        }
    }

    // Blend-shape names are not part of glTF proper; exporters keep them in the mesh's extras.
    private static string[] TargetNames(Gltf.Mesh mesh, int count)
    {
        // The result has exactly count names, as ConvertMesh indexes it by target. With three
        // targets and two listed names, the third is called shape2.
        var names = new string[count];
        var listed = mesh.Extras?["targetNames"] as JsonArray;
        for (var i = 0; i < count; i++)
            names[i] =
                listed is not null && i < listed.Count && listed[i]?.GetValue<string>() is { } n
                    ? n
                    : $"shape{i}";
        return names;
    }

    private static AnimationClipData ConvertClip(Gltf.Animation animation)
    {
        var channels = new List<AnimationChannel>();
        foreach (var channel in animation.Channels)
        {
            // A channel without a target node has nothing to move and is left out, as is one whose
            // path has no case below.
            if (channel.TargetNode is not { } node)
                continue;
            var nodeName = node.Name ?? $"node{node.LogicalIndex}";
            switch (channel.TargetNodePath)
            {
                case Gltf.PropertyPath.translation:
                case Gltf.PropertyPath.scale:
                {
                    // Translation and scale are both Vector3 samplers and share this branch; they
                    // differ only in the mirror and the target.
                    var sampler =
                        channel.TargetNodePath == Gltf.PropertyPath.translation
                            ? channel.GetTranslationSampler()
                            : channel.GetScaleSampler();
                    var mirror = channel.TargetNodePath == Gltf.PropertyPath.translation;
                    var keys = Keys(sampler);
                    var target = mirror ? ChannelTarget.Translation : ChannelTarget.Scale;
                    // Tangents go through the same mapping as the values. The mirror is linear, so
                    // a speed of +2 along x becomes -2, in keeping with the mirrored path.
                    channels.Add(
                        new AnimationChannel(
                            nodeName,
                            node.LogicalIndex,
                            target,
                            Mode(sampler.InterpolationMode),
                            [.. keys.Select(k => k.Time)],
                            [
                                .. keys.Select(k =>
                                    mirror
                                        ? new Vector4(Mirror(k.Value), 0)
                                        : new Vector4(k.Value, 0)
                                ),
                            ],
                            [],
                            0,
                            Tangents(
                                sampler,
                                v => mirror ? new Vector4(Mirror(v), 0) : new Vector4(v, 0)
                            )
                        )
                    );
                    break;
                }
                case Gltf.PropertyPath.rotation:
                {
                    var sampler = channel.GetRotationSampler();
                    var keys = Keys(sampler);
                    channels.Add(
                        new AnimationChannel(
                            nodeName,
                            node.LogicalIndex,
                            ChannelTarget.Rotation,
                            Mode(sampler.InterpolationMode),
                            [.. keys.Select(k => k.Time)],
                            [
                                .. keys.Select(k => Mirror(k.Value))
                                    .Select(q => new Vector4(q.X, q.Y, q.Z, q.W)),
                            ],
                            [],
                            0,
                            Tangents(
                                sampler,
                                q =>
                                {
                                    // A tangent is a rate of change and not a unit rotation, but
                                    // it takes the same sign changes; SampleRotation normalizes
                                    // after blending.
                                    var m = Mirror(q);
                                    return new Vector4(m.X, m.Y, m.Z, m.W);
                                }
                            )
                        )
                    );
                    break;
                }
                case Gltf.PropertyPath.weights:
                {
                    var sampler = channel.GetMorphSampler();
                    var keys = Keys(sampler);
                    // The first key sets the number of weights per key, and longer keys are cut to
                    // it. No keys gives 0 and empty arrays.
                    var per = keys.Count > 0 ? keys[0].Value.Length : 0;
                    // Weights lie flat, key after key: with 3 per key, shape 1 of key 2 is at 2 *
                    // 3 + 1 = 7. Cubic tangents hold two such runs per key, in before out, which
                    // is the layout SampleWeights reads.
                    channels.Add(
                        new AnimationChannel(
                            nodeName,
                            node.LogicalIndex,
                            ChannelTarget.MorphWeights,
                            Mode(sampler.InterpolationMode),
                            [.. keys.Select(k => k.Time)],
                            [],
                            [.. keys.SelectMany(k => k.Value.Take(per))],
                            per,
                            null,
                            sampler.InterpolationMode == Gltf.AnimationInterpolationMode.CUBICSPLINE
                                ?
                                [
                                    .. sampler
                                        .GetCubicKeys()
                                        .SelectMany(k =>
                                            k.Value.TangentIn.Take(per)
                                                .Concat(k.Value.TangentOut.Take(per))
                                        ),
                                ]
                                : null
                        )
                    );
                    break;
                }
            }
        }
        return new AnimationClipData(
            animation.Name ?? $"clip{animation.LogicalIndex}",
            animation.Duration,
            [.. channels]
        );
    }

    /// <summary>
    /// Puts key k's in tangent at 2k and its out tangent at 2k + 1. Between keys 1 and 2,
    /// SampleVector4 therefore reads element 3 (out of key 1) and element 4 (into key 2). Other
    /// interpolations give null.
    /// </summary>
    private static Vector4[]? Tangents<T>(
        Gltf.IAnimationSampler<T> sampler,
        Func<T, Vector4> map
    ) =>
        sampler.InterpolationMode == Gltf.AnimationInterpolationMode.CUBICSPLINE
            ?
            [
                .. sampler
                    .GetCubicKeys()
                    .SelectMany(k => new[] { map(k.Value.TangentIn), map(k.Value.TangentOut) }),
            ]
            : null;

    /// <summary>
    /// Cubic keys carry their value between two tangents, so only the middle part is taken here;
    /// Tangents walks the same keys in the same order. A list is returned because callers go
    /// through it more than once.
    /// </summary>
    private static List<(float Time, T Value)> Keys<T>(Gltf.IAnimationSampler<T> sampler) =>
        sampler.InterpolationMode == Gltf.AnimationInterpolationMode.CUBICSPLINE
            ? [.. sampler.GetCubicKeys().Select(k => (k.Key, k.Value.Value))]
            : [.. sampler.GetLinearKeys().Select(k => (k.Key, k.Value))];

    /// <summary>
    /// Anything that is neither step nor cubic is played as linear.
    /// </summary>
    private static KeyInterpolation Mode(Gltf.AnimationInterpolationMode mode) =>
        mode switch
        {
            Gltf.AnimationInterpolationMode.STEP => KeyInterpolation.Step,
            Gltf.AnimationInterpolationMode.CUBICSPLINE => KeyInterpolation.CubicSpline,
            _ => KeyInterpolation.Linear,
        };

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Goes with the vector mirror: turning a mirrored vector by the mirrored rotation equals
    /// mirroring the turned vector. Turns about x stay as they are, turns about y and z reverse:
    /// (0, 0.707, 0, 0.707) becomes (0, -0.707, 0, 0.707).
    /// </summary>
    private static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    private static void Mirror(IReadOnlyList<Vector3> source, Span<Vector3> target)
    {
        // Stops at the shorter of the two, as the caller's span runs from the primitive's first
        // vertex to the end of the joined array.
        for (var i = 0; i < source.Count && i < target.Length; i++)
            target[i] = Mirror(source[i]);
    }

    // S · M · S with S the x mirror: row and column x change sign, their shared corner does not.
    private static Matrix4x4 Mirror(Matrix4x4 m)
    {
        // The matrix is a struct passed by value, so the caller's copy stays unchanged. M41, the x
        // translation, changes sign, while M11 is on both the row and the column and stays.
        // Mirroring an inverse gives the inverse of the mirrored matrix, so inverse bind matrices
        // can be passed directly.
        m.M12 = -m.M12;
        m.M13 = -m.M13;
        m.M14 = -m.M14;
        m.M21 = -m.M21;
        m.M31 = -m.M31;
        m.M41 = -m.M41;
        return m;
    }
}

/// <summary>A model file that has been read but not yet made into a model.</summary>
public sealed class ModelFile
{
    internal ModelFile(Gltf.ModelRoot root, string name) => (Root, Name) = (root, name);

    /// <summary>
    /// Holds the whole parsed file in memory for as long as this object is kept.
    /// </summary>
    internal Gltf.ModelRoot Root { get; }
    public string Name { get; }
}
