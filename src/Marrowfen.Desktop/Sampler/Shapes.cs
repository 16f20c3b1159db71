/*
 * Generates the sampler's box, floor and ball meshes, each centred on its own origin. Every method
 * sets the geometry's size before it writes normals and texture coordinates. The triangles share
 * one winding: the cross product of the edges from the first corner to the second and to the third
 * points outward, or up for the plane, and a new shape has to keep to it.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Desktop.Sampler;

/// <summary>Simple meshes for the sampler.</summary>
internal static class Shapes
{
    public static Mesh Box(float size)
    {
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "box");
        // Four vertices for each of six faces: corners are not shared, because each face needs its
        // own normal and texture coordinates.
        mesh.SetVertexCount(24);
        mesh.SetIndexCount(36);
        var h = size / 2;
        Vector3[] normals =
        [
            Vector3.UnitX,
            -Vector3.UnitX,
            Vector3.UnitY,
            -Vector3.UnitY,
            Vector3.UnitZ,
            -Vector3.UnitZ,
        ];
        for (var f = 0; f < 6; f++)
        {
            var n = normals[f];
            // Any axis not parallel to n will do; with a parallel one the cross product below
            // would be zero and the face would collapse.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            Vector3[] corners = [n - u - v, n + u - v, n + u + v, n - u + v];
            for (var c = 0; c < 4; c++)
            {
                mesh.Positions[f * 4 + c] = corners[c] * h;
                mesh.Normals[f * 4 + c] = n;
                // Runs (0,0), (1,0), (1,1), (0,1), in step with the corners above.
                mesh.Uvs[f * 4 + c] = new Vector2(c is 1 or 2 ? 1 : 0, c >= 2 ? 1 : 0);
            }
            var i = mesh.Indices.Slice(f * 6, 6);
            var b = (uint)(f * 4);
            (i[0], i[1], i[2], i[3], i[4], i[5]) = (b, b + 1, b + 2, b, b + 2, b + 3);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Mesh Plane(float size)
    {
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "plane");
        var h = size / 2;
        mesh.SetGeometry(
            [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            [0, 1, 2, 0, 2, 3]
        );
        mesh.Normals.Fill(Vector3.UnitY);
        mesh.Uvs[1] = Vector2.UnitY;
        mesh.Uvs[2] = Vector2.One;
        mesh.Uvs[3] = Vector2.UnitX;
        return mesh;
    }

    /// <summary>
    /// Both counts are divisors, so they must be at least 1. The defaults give 21 * 13 = 273
    /// vertices and 1440 indices.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 20, int rings = 12)
    {
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs, "sphere");
        mesh.SetVertexCount((segments + 1) * (rings + 1));
        mesh.SetIndexCount(segments * rings * 6);
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            // Goes one past the last segment: the extra column lies on the first but has u = 1
            // instead of 0, so a texture does not run backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var n = new Vector3(
                    MathF.Sin(polar) * MathF.Cos(a),
                    MathF.Cos(polar),
                    MathF.Sin(polar) * MathF.Sin(a)
                );
                var i = r * (segments + 1) + s;
                mesh.Positions[i] = n * radius;
                mesh.Normals[i] = n;
                mesh.Uvs[i] = new Vector2(s / (float)segments, 1 - r / (float)rings);
            }
        }
        var k = 0;
        var idx = mesh.Indices;
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            // The extra column makes b = a + 1 valid without wrapping. Rings run downward here, so
            // c and d lie below a and b. At each pole a ring shrinks to a point, and one triangle
            // of each quad there has practically no area.
            uint a = (uint)(r * (segments + 1) + s),
                b = a + 1;
            uint c = a + (uint)(segments + 1),
                d = c + 1;
            (idx[k], idx[k + 1], idx[k + 2], idx[k + 3], idx[k + 4], idx[k + 5]) = (
                a,
                b,
                d,
                a,
                d,
                c
            );
            k += 6;
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
