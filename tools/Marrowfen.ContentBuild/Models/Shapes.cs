using System.Numerics;

namespace Marrowfen.ContentBuild.Models;

/// <summary>The solid shapes the recipes are built from. Every shape comes out welded, with normals.</summary>
public static class Shapes
{
    /// <summary>
    /// A superellipsoid: exponent 1 is an ellipsoid, smaller values square it off towards a rounded box.
    /// UV u runs around the y axis starting at +z (the front), v from top to bottom.
    /// </summary>
    public static MeshData Ellipsoid(
        Vector3 center,
        Vector3 radii,
        int segments = 24,
        int rings = 16,
        float exponent = 1f,
        float startAngle = 0
    )
    {
        var mesh = new MeshData();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var sy = SignedPow(MathF.Cos(phi), exponent);
            var sr = SignedPow(MathF.Sin(phi), exponent);
            for (var s = 0; s <= segments; s++)
            {
                var theta = startAngle + 2 * MathF.PI * s / segments;
                var x = SignedPow(MathF.Sin(theta), exponent) * sr;
                var z = SignedPow(MathF.Cos(theta), exponent) * sr;
                var p = center + new Vector3(x * radii.X, sy * radii.Y, z * radii.Z);
                mesh.AddVertex(p, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(mesh, 0, segments + 1, rings + 1, flip: false);
        return mesh.Weld().ComputeNormals();
    }

    /// <summary>
    /// Turns a profile of (radius, height) points around the y axis. A radius of zero at either end closes
    /// the shape; <paramref name="squash"/> scales the cross-section in x and z.
    /// </summary>
    public static MeshData Lathe(
        IReadOnlyList<Vector2> profile,
        int segments = 24,
        Vector2? squash = null,
        float startAngle = 0,
        float sweep = MathF.PI * 2
    )
    {
        var k = squash ?? Vector2.One;
        var mesh = new MeshData();
        var length = 0f;
        var along = new float[profile.Count];
        for (var i = 1; i < profile.Count; i++)
            along[i] = length += Vector2.Distance(profile[i], profile[i - 1]);
        for (var i = 0; i < profile.Count; i++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var theta = startAngle + sweep * s / segments;
                var p = new Vector3(
                    MathF.Sin(theta) * profile[i].X * k.X,
                    profile[i].Y,
                    MathF.Cos(theta) * profile[i].X * k.Y
                );
                mesh.AddVertex(
                    p,
                    new Vector2((float)s / segments, length > 0 ? along[i] / length : 0)
                );
            }
        }
        // Profiles run from top to bottom or bottom to top; pick the winding that faces outward.
        var downward = profile[^1].Y < profile[0].Y;
        Grid(mesh, 0, segments + 1, profile.Count, flip: !downward);
        return mesh.Weld().ComputeNormals();
    }

    /// <summary>
    /// A tube along a polyline, with a radius (x across, y up the local frame) that may vary along it.
    /// The frame is carried along the curve without twisting. Ends are capped when <paramref name="caps"/>.
    /// </summary>
    public static MeshData Sweep(
        IReadOnlyList<Vector3> path,
        Func<float, Vector2> radius,
        int segments = 12,
        bool caps = true,
        Vector3? up = null
    )
    {
        var points = Resample(path, Math.Max(path.Count, 2));
        var mesh = new MeshData();
        var tangent = Vector3.Normalize(points[1] - points[0]);
        var normal = Vector3.Cross(tangent, up ?? Vector3.UnitY);
        if (normal.LengthSquared() < 1e-6f)
            normal = Vector3.Cross(tangent, Vector3.UnitX);
        normal = Vector3.Normalize(normal);
        for (var i = 0; i < points.Count; i++)
        {
            var t = (float)i / (points.Count - 1);
            var next = i < points.Count - 1 ? points[i + 1] - points[i] : points[i] - points[i - 1];
            var newTangent = Vector3.Normalize(next);
            if (i > 0)
            {
                // Parallel transport: rotate the previous normal by the turn of the tangent.
                var axis = Vector3.Cross(tangent, newTangent);
                if (axis.LengthSquared() > 1e-10f)
                {
                    var angle = MathF.Acos(Math.Clamp(Vector3.Dot(tangent, newTangent), -1, 1));
                    normal = Vector3.Transform(
                        normal,
                        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)
                    );
                }
                tangent = newTangent;
            }
            var binormal = Vector3.Cross(tangent, normal);
            var r = radius(t);
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                var p = points[i] + normal * (MathF.Cos(a) * r.X) + binormal * (MathF.Sin(a) * r.Y);
                mesh.AddVertex(p, new Vector2((float)s / segments, t));
            }
        }
        Grid(mesh, 0, segments + 1, points.Count, flip: true);
        if (caps)
        {
            Cap(mesh, 0, segments, points[0], flip: false);
            Cap(mesh, (points.Count - 1) * (segments + 1), segments, points[^1], flip: true);
        }
        return mesh.Weld().ComputeNormals();
    }

    /// <summary>A box with rounded edges and corners.</summary>
    public static MeshData RoundedBox(
        Vector3 center,
        Vector3 halfSize,
        float roundness = 0.35f,
        int segments = 16
    ) => Ellipsoid(center, halfSize, segments, segments, Math.Clamp(roundness, 0.05f, 1f));

    /// <summary>A flat ring (torus) in the xy plane around <paramref name="center"/>.</summary>
    public static MeshData Torus(
        Vector3 center,
        float radius,
        float thickness,
        int segments = 24,
        int sides = 8
    )
    {
        var path = new List<Vector3>();
        for (var i = 0; i <= segments; i++)
        {
            var a = 2 * MathF.PI * i / segments;
            path.Add(center + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0));
        }
        return Sweep(path, _ => new Vector2(thickness), sides, caps: false, up: Vector3.UnitZ);
    }

    /// <summary>A smooth curve through control points (Catmull-Rom), for sweeps.</summary>
    public static List<Vector3> Curve(IReadOnlyList<Vector3> controls, int perSpan = 6)
    {
        var result = new List<Vector3>();
        for (var i = 0; i < controls.Count - 1; i++)
        {
            var p0 = controls[Math.Max(i - 1, 0)];
            var p1 = controls[i];
            var p2 = controls[i + 1];
            var p3 = controls[Math.Min(i + 2, controls.Count - 1)];
            for (var s = 0; s < perSpan; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, (float)s / perSpan));
        }
        result.Add(controls[^1]);
        return result;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f
            * (
                2 * p1
                + (p2 - p0) * t
                + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2
                + (3 * p1 - p0 - 3 * p2 + p3) * t3
            );
    }

    private static List<Vector3> Resample(IReadOnlyList<Vector3> path, int count)
    {
        var result = new List<Vector3>(path);
        // Drop repeated points, which would give no tangent.
        for (var i = result.Count - 1; i > 0; i--)
            if (Vector3.DistanceSquared(result[i], result[i - 1]) < 1e-12f)
                result.RemoveAt(i);
        if (result.Count < 2 || count < 2)
            throw new ArgumentException("a sweep needs two distinct points", nameof(path));
        return result;
    }

    private static void Grid(MeshData mesh, int start, int width, int height, bool flip)
    {
        for (var r = 0; r < height - 1; r++)
        {
            for (var s = 0; s < width - 1; s++)
            {
                var a = start + r * width + s;
                var b = a + 1;
                var c = a + width;
                var d = c + 1;
                if (flip)
                {
                    mesh.AddTriangle(a, b, c);
                    mesh.AddTriangle(b, d, c);
                }
                else
                {
                    mesh.AddTriangle(a, c, b);
                    mesh.AddTriangle(b, c, d);
                }
            }
        }
    }

    private static void Cap(MeshData mesh, int ringStart, int segments, Vector3 center, bool flip)
    {
        var c = mesh.AddVertex(center, new Vector2(0.5f, flip ? 1 : 0));
        for (var s = 0; s < segments; s++)
        {
            if (flip)
                mesh.AddTriangle(c, ringStart + s, ringStart + s + 1);
            else
                mesh.AddTriangle(c, ringStart + s + 1, ringStart + s);
        }
    }

    private static float SignedPow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);
}
