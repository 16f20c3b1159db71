using System.Numerics;

namespace Marrowfen.ContentBuild.Models;

/// <summary>Fills a mesh's bone influences.</summary>
public static class Skinning
{
    /// <summary>Every vertex follows one bone.</summary>
    public static MeshData Rigid(this MeshData mesh, Skeleton skeleton, string bone)
    {
        mesh.Skin.Clear();
        var w = BoneWeights.Rigid(skeleton[bone].Index);
        for (var i = 0; i < mesh.VertexCount; i++)
            mesh.Skin.Add(w);
        return mesh;
    }

    /// <summary>
    /// Weights by distance to the candidate bones' segments (bone to tail, or to its first child): nearer
    /// bones pull harder, so elbows and knees bend smoothly. <paramref name="blend"/> is the distance over
    /// which a neighbouring bone still takes a share.
    /// </summary>
    public static MeshData ByProximity(
        this MeshData mesh,
        Skeleton skeleton,
        IReadOnlyList<string> bones,
        float blend = 0.06f
    )
    {
        var segments = bones.Select(n => Segment(skeleton[n])).ToArray();
        return mesh.Paint(
            skeleton,
            p =>
            {
                var d = segments.Select(s => DistanceToSegment(p, s.A, s.B)).ToArray();
                var min = d.Min();
                return bones.Select(
                    (name, i) => (name, MathF.Exp(-MathF.Pow((d[i] - min) / blend, 2) * 2))
                );
            }
        );
    }

    /// <summary>
    /// Weights from a painting rule: any bones with any non-negative weights; the four strongest are kept
    /// and normalised.
    /// </summary>
    public static MeshData Paint(
        this MeshData mesh,
        Skeleton skeleton,
        Func<Vector3, IEnumerable<(string Bone, float Weight)>> rule
    )
    {
        mesh.Skin.Clear();
        foreach (var p in mesh.Positions)
        {
            var top = rule(p)
                .Where(w => w.Weight > 1e-4f)
                .GroupBy(w => w.Bone)
                .Select(g => (Bone: skeleton[g.Key].Index, Weight: g.Sum(w => w.Weight)))
                .OrderByDescending(w => w.Weight)
                .Take(4)
                .ToList();
            if (top.Count == 0)
                throw new InvalidOperationException($"a painting rule gave no bone at {p}");
            var sum = top.Sum(w => w.Weight);
            while (top.Count < 4)
                top.Add((top[0].Bone, 0));
            mesh.Skin.Add(
                new BoneWeights(
                    top[0].Bone,
                    top[1].Bone,
                    top[2].Bone,
                    top[3].Bone,
                    new Vector4(top[0].Weight, top[1].Weight, top[2].Weight, top[3].Weight) / sum
                )
            );
        }
        return mesh;
    }

    /// <summary>A smooth falloff: 1 at the centre, 0 from <paramref name="radius"/> on.</summary>
    public static float Falloff(Vector3 p, Vector3 center, Vector3 radius)
    {
        var d = ((p - center) / radius).Length();
        if (d >= 1)
            return 0;
        var t = 1 - d * d;
        return t * t;
    }

    private static (Vector3 A, Vector3 B) Segment(Bone bone)
    {
        var a = bone.WorldRest;
        var b = bone.Tail ?? (bone.Children.Count > 0 ? bone.Children[0].WorldRest : a);
        return (a, b);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len < 1e-12f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len, 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }
}
