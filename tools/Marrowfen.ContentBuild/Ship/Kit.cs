using System.Numerics;
using Marrowfen.ContentBuild.Models;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>
/// Collects the pieces of one prop or device in its own frame (front towards +z, floor at y = 0), then
/// places them in the world with a turn about y.
/// </summary>
public sealed class Kit
{
    public List<Piece> Pieces { get; } = [];

    /// <summary>Flat props (rugs, the pool) are walked over; the rest block movement.</summary>
    public bool Solid { get; set; } = true;

    public Kit Add(Surface surface, MeshData mesh)
    {
        Pieces.Add(new Piece(mesh, surface));
        return this;
    }

    public Kit Box(Surface s, Vector3 center, Vector3 half) => Add(s, Blocks.Box(center, half));

    public Kit Round(Surface s, Vector3 center, Vector3 half, float roundness = 0.3f) =>
        Add(s, Shapes.RoundedBox(center, half, roundness, 12));

    public Kit Cylinder(Surface s, Vector3 bottom, float radius, float height, int segments = 16) =>
        Add(s, Blocks.Cylinder(bottom, radius, height, segments));

    public Kit Ball(Surface s, Vector3 center, Vector3 radii) =>
        Add(s, Shapes.Ellipsoid(center, radii, 14, 10));

    /// <summary>A ring standing upright and turned by <paramref name="yaw"/>, or lying on the floor when <paramref name="flat"/>.</summary>
    public Kit Ring(
        Surface s,
        Vector3 center,
        float radius,
        float thickness,
        float yaw = 0,
        bool flat = false
    )
    {
        var ring = Shapes.Torus(Vector3.Zero, radius, thickness, flat ? 48 : 20, 6);
        var lie = flat ? Matrix4x4.CreateRotationX(MathF.PI / 2) : Matrix4x4.Identity;
        return Add(s, ring.Transform(lie * Blocks.Yaw(yaw) * Matrix4x4.CreateTranslation(center)));
    }

    /// <summary>The pieces turned by <paramref name="yaw"/> degrees (0 faces +z, 90 faces +x) and moved.</summary>
    public List<Piece> Placed(Vector3 position, float yaw)
    {
        var m = Blocks.Yaw(yaw) * Matrix4x4.CreateTranslation(position);
        return Pieces.Select(p => p with { Mesh = p.Mesh.Clone().Transform(m) }).ToList();
    }

    public static (Vector3 Min, Vector3 Max) Bounds(IEnumerable<Piece> pieces)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in pieces)
        {
            var (a, b) = p.Mesh.Bounds();
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min, max);
    }
}

/// <summary>Hard-edged solids that the rounded toolkit shapes do not cover: walls, floors, planks.</summary>
public static class Blocks
{
    /// <summary>A turn about y in the game's sense: yaw 90 takes +z to +x.</summary>
    public static Matrix4x4 Yaw(float degrees)
    {
        var a = degrees * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(a);
        return new Matrix4x4(cos, 0, -sin, 0, 0, 1, 0, 0, sin, 0, cos, 0, 0, 0, 0, 1);
    }

    /// <summary>A box with flat faces; each face has its own four corners so the edges stay sharp.</summary>
    public static MeshData Box(Vector3 center, Vector3 half)
    {
        var mesh = new MeshData();
        Face(mesh, center, half, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(mesh, center, half, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(mesh, center, half, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(mesh, center, half, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(mesh, center, half, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(mesh, center, half, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return mesh;
    }

    // One face with outward normal n = u × v, wound counter-clockwise seen from outside.
    private static void Face(MeshData mesh, Vector3 c, Vector3 h, Vector3 n, Vector3 u, Vector3 v)
    {
        var centre = c + n * h;
        var du = u * h;
        var dv = v * h;
        var a = mesh.AddVertex(centre - du - dv, new(0, 1), n);
        var b = mesh.AddVertex(centre + du - dv, new(1, 1), n);
        var cc = mesh.AddVertex(centre + du + dv, new(1, 0), n);
        var d = mesh.AddVertex(centre - du + dv, new(0, 0), n);
        mesh.AddTriangle(a, b, cc);
        mesh.AddTriangle(a, cc, d);
    }

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>, with flat caps.</summary>
    public static MeshData Cylinder(Vector3 bottom, float radius, float height, int segments)
    {
        var mesh = new MeshData();
        var top = mesh.AddVertex(
            bottom + new Vector3(0, height, 0),
            new(0.5f, 0.5f),
            Vector3.UnitY
        );
        var low = mesh.AddVertex(bottom, new(0.5f, 0.5f), -Vector3.UnitY);
        var ring = new int[segments * 4];
        for (var s = 0; s < segments; s++)
        {
            var (sin, cos) = MathF.SinCos(2 * MathF.PI * s / segments);
            var d = new Vector3(sin, 0, cos);
            var p = bottom + d * radius;
            var uv = new Vector2((float)s / segments, 0);
            ring[s * 4] = mesh.AddVertex(p + new Vector3(0, height, 0), uv, Vector3.UnitY);
            ring[s * 4 + 1] = mesh.AddVertex(p + new Vector3(0, height, 0), uv, d);
            ring[s * 4 + 2] = mesh.AddVertex(p, uv, d);
            ring[s * 4 + 3] = mesh.AddVertex(p, uv, -Vector3.UnitY);
        }
        for (var s = 0; s < segments; s++)
        {
            var n = (s + 1) % segments;
            mesh.AddTriangle(top, ring[s * 4], ring[n * 4]);
            mesh.AddTriangle(ring[s * 4 + 1], ring[s * 4 + 2], ring[n * 4 + 2]);
            mesh.AddTriangle(ring[s * 4 + 1], ring[n * 4 + 2], ring[n * 4 + 1]);
            mesh.AddTriangle(low, ring[n * 4 + 3], ring[s * 4 + 3]);
        }
        return mesh;
    }

    /// <summary>A flat rectangle facing up, with UVs over the picture laid on it (top row at high z).</summary>
    public static MeshData Floor(float minX, float minZ, float maxX, float maxZ, float y)
    {
        var mesh = new MeshData();
        var a = mesh.AddVertex(new(minX, y, minZ), new(0, 1), Vector3.UnitY);
        var b = mesh.AddVertex(new(maxX, y, minZ), new(1, 1), Vector3.UnitY);
        var c = mesh.AddVertex(new(maxX, y, maxZ), new(1, 0), Vector3.UnitY);
        var d = mesh.AddVertex(new(minX, y, maxZ), new(0, 0), Vector3.UnitY);
        mesh.AddTriangle(a, d, c);
        mesh.AddTriangle(a, c, b);
        return mesh;
    }
}
