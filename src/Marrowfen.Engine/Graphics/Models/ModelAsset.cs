using System.Numerics;

namespace Marrowfen.Engine.Graphics.Models;

/// <summary>One node of a loaded model: name, parent, rest pose and what it carries.</summary>
public sealed record ModelNode(
    string Name,
    int Parent,
    Vector3 Translation,
    Quaternion Rotation,
    Vector3 Scale,
    int Mesh,
    int Skin,
    float[] MorphWeights
);

/// <summary>A mesh with the model's material index for each of its sub-meshes.</summary>
public sealed record ModelMesh(Mesh Mesh, int[] Materials);

/// <summary>A skin: the joint nodes (indices into <see cref="ModelAsset.Nodes"/>) in bind-pose order.</summary>
public sealed record ModelSkin(string Name, int[] Joints, string[] JointNames);

public enum ChannelTarget
{
    Translation = 0,
    Rotation = 1,
    Scale = 2,
    MorphWeights = 3,
}

public enum KeyInterpolation
{
    Linear = 0,
    Step = 1,

    /// <summary>Hermite curves through the keys, with an in and an out tangent per key.</summary>
    CubicSpline = 2,
}

/// <summary>
/// Keys for one property of one node. Vector keys hold translation or scale (X, Y, Z) or a rotation
/// (X, Y, Z, W); morph keys hold <see cref="WeightsPerKey"/> weights (0..1) per time. Cubic-spline
/// channels also hold, per key, its in and then its out tangent (<see cref="VectorTangents"/> two per
/// key, <see cref="WeightTangents"/> two runs of <see cref="WeightsPerKey"/> per key).
/// </summary>
public sealed record AnimationChannel(
    string NodeName,
    int Node,
    ChannelTarget Target,
    KeyInterpolation Interpolation,
    float[] Times,
    Vector4[] Vectors,
    float[] Weights,
    int WeightsPerKey,
    Vector4[]? VectorTangents = null,
    float[]? WeightTangents = null
)
{
    public Vector3 SampleVector3(float time)
    {
        var v = SampleVector4(time, rotation: false);
        return new Vector3(v.X, v.Y, v.Z);
    }

    public Quaternion SampleRotation(float time)
    {
        var v = SampleVector4(time, rotation: true);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Writes the morph weights at <paramref name="time"/>, 0..1 each.</summary>
    public void SampleWeights(float time, Span<float> weights)
    {
        var (a, b, t) = Find(time);
        var n = Math.Min(weights.Length, WeightsPerKey);
        var cubic = Cubic(a, b, t, WeightTangents, WeightsPerKey);
        for (var i = 0; i < n; i++)
        {
            var wa = Weights[a * WeightsPerKey + i];
            var wb = Weights[b * WeightsPerKey + i];
            weights[i] = cubic
                ? Hermite(
                    wa,
                    WeightTangents![(2 * a + 1) * WeightsPerKey + i],
                    wb,
                    WeightTangents[2 * b * WeightsPerKey + i],
                    t,
                    Times[b] - Times[a]
                )
                : wa + (wb - wa) * t;
        }
    }

    private Vector4 SampleVector4(float time, bool rotation)
    {
        var (a, b, t) = Find(time);
        if (a == b || t == 0)
            return Vectors[a];
        if (Cubic(a, b, t, VectorTangents))
        {
            var v = Hermite(
                Vectors[a],
                VectorTangents![2 * a + 1],
                Vectors[b],
                VectorTangents[2 * b],
                t,
                Times[b] - Times[a]
            );
            return rotation && v != Vector4.Zero ? Vector4.Normalize(v) : v;
        }
        if (!rotation)
            return Vector4.Lerp(Vectors[a], Vectors[b], t);
        var q = Quaternion.Slerp(
            new Quaternion(Vectors[a].X, Vectors[a].Y, Vectors[a].Z, Vectors[a].W),
            new Quaternion(Vectors[b].X, Vectors[b].Y, Vectors[b].Z, Vectors[b].W),
            t
        );
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private bool Cubic<T>(int a, int b, float t, T[]? tangents, int stride = 1) =>
        Interpolation == KeyInterpolation.CubicSpline
        && a != b
        && t > 0
        && tangents is not null
        && tangents.Length >= 2 * Times.Length * stride;

    // Tangents are per second, so they scale with the gap between the two keys.
    private static float Hermite(float p0, float m0, float p1, float m1, float t, float dt)
    {
        var (h00, h10, h01, h11) = HermiteBasis(t);
        return h00 * p0 + h10 * dt * m0 + h01 * p1 + h11 * dt * m1;
    }

    private static Vector4 Hermite(
        Vector4 p0,
        Vector4 m0,
        Vector4 p1,
        Vector4 m1,
        float t,
        float dt
    )
    {
        var (h00, h10, h01, h11) = HermiteBasis(t);
        return h00 * p0 + h10 * dt * m0 + h01 * p1 + h11 * dt * m1;
    }

    private static (float, float, float, float) HermiteBasis(float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1, t3 - 2 * t2 + t, -2 * t3 + 3 * t2, t3 - t2);
    }

    private (int A, int B, float T) Find(float time)
    {
        if (Times.Length == 0)
            return (0, 0, 0);
        if (time <= Times[0])
            return (0, 0, 0);
        var last = Times.Length - 1;
        if (time >= Times[last])
            return (last, last, 0);
        var i = Array.BinarySearch(Times, time);
        if (i >= 0)
            return (i, i, 0);
        var b = ~i;
        var a = b - 1;
        if (Interpolation == KeyInterpolation.Step)
            return (a, a, 0);
        return (a, b, (time - Times[a]) / (Times[b] - Times[a]));
    }
}

/// <summary>A named animation: its length in seconds and its channels.</summary>
public sealed record AnimationClipData(string Name, float Length, AnimationChannel[] Channels);

/// <summary>
/// A model as the engine holds it: nodes, meshes, materials, skins and clips, with no scene objects yet.
/// <see cref="Instantiate"/> builds a node tree with renderers from it.
/// </summary>
public sealed class ModelAsset
{
    public required string Name { get; init; }
    public required IReadOnlyList<ModelNode> Nodes { get; init; }
    public required IReadOnlyList<int> Roots { get; init; }
    public required IReadOnlyList<ModelMesh> Meshes { get; init; }
    public required IReadOnlyList<Material> Materials { get; init; }
    public required IReadOnlyList<ModelSkin> Skins { get; init; }
    public required IReadOnlyList<AnimationClipData> Clips { get; init; }

    public AnimationClipData? FindClip(string name) => Clips.FirstOrDefault(c => c.Name == name);

    /// <summary>
    /// Builds the model's nodes under a new node named after the model, with a mesh renderer or a skinned
    /// mesh renderer (bones bound, blend-shape weights set from the file) on each node that has a mesh.
    /// Renderers share the model's materials and meshes.
    /// </summary>
    public Node Instantiate(Node? parent = null)
    {
        var root = new Node(Name, parent);
        var made = new Node[Nodes.Count];
        for (var i = 0; i < Nodes.Count; i++)
            Make(i, root, made);
        for (var i = 0; i < Nodes.Count; i++)
            Attach(Nodes[i], made[i], made);
        return root;
    }

    private Node Make(int index, Node root, Node[] made)
    {
        if (made[index] is { } existing)
            return existing;
        var n = Nodes[index];
        var parent = n.Parent >= 0 ? Make(n.Parent, root, made) : root;
        var node = new Node(n.Name, parent)
        {
            LocalPosition = n.Translation,
            LocalRotation = n.Rotation,
            LocalScale = n.Scale,
        };
        made[index] = node;
        return node;
    }

    private void Attach(ModelNode n, Node node, Node[] made)
    {
        if (n.Mesh < 0)
            return;
        var mesh = Meshes[n.Mesh];
        var materials = mesh.Materials.Select(m => Materials[m]).ToArray();
        if (n.Skin < 0 && mesh.Mesh.BlendShapes.Count == 0)
        {
            var renderer = node.Add<MeshRenderer>();
            renderer.Mesh = mesh.Mesh;
            renderer.SharedMaterials = materials;
            return;
        }
        var skinned = node.Add<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh.Mesh;
        skinned.SharedMaterials = materials;
        if (n.Skin >= 0)
        {
            var skin = Skins[n.Skin];
            skinned.Bones = skin.Joints.Select(j => (Node?)made[j]).ToArray();
            skinned.BoneNames = skin.JointNames;
            skinned.RootBone = skin.Joints.Length > 0 ? made[skin.Joints[0]] : null;
        }
        for (var i = 0; i < n.MorphWeights.Length; i++)
            skinned.SetBlendShapeWeight(i, n.MorphWeights[i] * 100);
    }
}
