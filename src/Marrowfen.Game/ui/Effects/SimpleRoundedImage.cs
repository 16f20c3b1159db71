/*
 * Builds the mesh of an image whose corners are cut to quarter circles. FillMesh limits the
 * radius, lays down 12 fixed vertices, joins them into a left, a full-height middle and a right
 * strip, then adds a fan at each corner around one of the inner vertices. Texture coordinates
 * follow the same offsets as positions, so the picture is cropped at the corners, not squeezed.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet;

/// <summary>An image with rounded corners: three strips and four corner fans.</summary>
public sealed class SimpleRoundedImage : Image
{
    public const int MinTriangleNum = 1;
    public const int MaxTriangleNum = 100;

    public float Radius;
    /// <summary>
    /// Triangles per corner: 6 makes steps of 15 degrees, and 40 vertices and 30 triangles in all.
    /// </summary>
    public int TriangleNum = 6;

    protected override void FillMesh(UiMeshData mesh, RectF rect)
    {
        var sprite = ActiveSprite;
        var (left, bottom, right, top) = (rect.X, rect.Y, rect.XMax, rect.YMax);
        var uv = sprite?.Uv ?? default;
        var (uLeft, uBottom, uRight, uTop) = (uv.X, uv.Y, uv.XMax, uv.YMax);
        var color = Color.ToRgba32();

        // Capped at half of the shorter side so that opposite corners can't overlap: a radius of
        // 30 in a 100 by 40 rectangle becomes 20.
        var r = Radius;
        if (r > (right - left) / 2)
            r = (right - left) / 2;
        if (r > (top - bottom) / 2)
            r = (top - bottom) / 2;
        if (r < 0)
            r = 0;
        // The radius as a share of the drawing, used straight as a texture offset: the picture fills its texture.
        var ur = right > left ? r / (right - left) : 0;
        var vr = top > bottom ? r / (top - bottom) : 0;

        var v = mesh.Vertices;
        var start = v.Count;
        void Add(float x, float y, float u, float w) => v.Add(new(new(x, y, 0), new(u, w), color));
        // The order of these calls is fixed by the index numbers below: 0-1 left edge, 2-5 and 6-9
        // the inner columns from top to bottom, 10-11 right edge.
        Add(left, top - r, uLeft, uTop - vr);
        Add(left, bottom + r, uLeft, uBottom + vr);
        Add(left + r, top, uLeft + ur, uTop);
        Add(left + r, top - r, uLeft + ur, uTop - vr);
        Add(left + r, bottom + r, uLeft + ur, uBottom + vr);
        Add(left + r, bottom, uLeft + ur, uBottom);
        Add(right - r, top, uRight - ur, uTop);
        Add(right - r, top - r, uRight - ur, uTop - vr);
        Add(right - r, bottom + r, uRight - ur, uBottom + vr);
        Add(right - r, bottom, uRight - ur, uBottom);
        Add(right, top - r, uRight, uTop - vr);
        Add(right, bottom + r, uRight, uBottom + vr);

        var i = mesh.Indices;
        void Triangle(int a, int b, int c) => i.AddRange([start + a, start + b, start + c]);
        Triangle(1, 0, 3);
        Triangle(1, 3, 4);
        Triangle(5, 2, 6);
        Triangle(5, 6, 9);
        Triangle(8, 7, 10);
        Triangle(8, 10, 11);

        var step = MathF.PI / 2 / TriangleNum;
        var angle = 0f;
        // The centres run top right, top left, bottom left, bottom right, matching an angle that
        // grows by a quarter turn per corner.
        foreach (var centre in (ReadOnlySpan<int>)[7, 3, 4, 8])
        {
            var c = v[start + centre];
            var s = v.Count;
            for (var k = 0; k <= TriangleNum; k++)
            {
                var (cos, sin) = (MathF.Cos(angle), MathF.Sin(angle));
                v.Add(
                    new(
                        c.Position + new Vector3(r * cos, r * sin, 0),
                        c.Uv + new Vector2(ur * cos, vr * sin),
                        color
                    )
                );
                angle += step;
            }
            // The rim runs anticlockwise, so its points are taken in reverse to wind like the
            // strips.
            for (var k = 0; k < TriangleNum; k++)
                i.AddRange([start + centre, s + k + 1, s + k]);
            // The rim loop steps once past its last point; with 6 triangles this goes from 105
            // back to 90 degrees, where the next corner starts.
            angle -= step;
        }
    }
}
