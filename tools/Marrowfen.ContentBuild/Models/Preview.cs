/*
 * Draws skinned triangle meshes into a bitmap on the CPU. Render clears the shared depth, id and
 * colour buffers, draws the opaque meshes, inks outlines from depth and id, lays the blended
 * meshes over them, and lets Resolve shrink the result. Draw poses a mesh through Deform, projects
 * it, and colours the pixels that pass the depth test with Shade. The buffers belong to the
 * instance and are reused by the next Render, so one renderer can't serve two renders at the same
 * time.
 */
using System.Numerics;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Models;

/// <summary>One skinned mesh placed for drawing: its joint matrices and a tint over its surface.</summary>
public sealed record DrawMesh(
    MeshData Mesh,
    Surface Surface,
    Matrix4x4[] Joints,
    Vector4 Tint,
    IReadOnlyDictionary<string, float>? Morphs = null
);

/// <summary>A look-at camera with a vertical field of view; <paramref name="Up"/> is y unless given.</summary>
public readonly record struct PreviewCamera(
    Vector3 Eye,
    Vector3 Target,
    float FieldOfView = 30f,
    Vector3? Up = null
);

/// <summary>
/// A small software rasteriser for the content build's preview sheets and item icons: toon bands, a rim
/// light, and ink outlines found from depth and object edges. Drawn at twice the size, then reduced.
/// </summary>
public sealed class PreviewRenderer
{
    /// <summary>
    /// Points from the surface towards the light, so a positive dot product with a normal means
    /// lit.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.6f));
    private readonly int _w;
    private readonly int _h;
    /// <summary>
    /// Distance along the view direction of the nearest opaque surface; float.MaxValue where
    /// nothing was drawn.
    /// </summary>
    private readonly float[] _depth;
    /// <summary>
    /// Position of the covering mesh in the opaque list, or -1 for background. Outline uses it to
    /// tell objects apart.
    /// </summary>
    private readonly int[] _id;
    /// <summary>
    /// Colour in 0 to 1, with W as coverage: 0 is empty, 1 is solid.
    /// </summary>
    private readonly Vector4[] _color;

    public PreviewRenderer(int width, int height)
    {
        _w = width * 2;
        _h = height * 2;
        _depth = new float[_w * _h];
        _id = new int[_w * _h];
        _color = new Vector4[_w * _h];
    }

    public SKBitmap Render(
        IReadOnlyList<DrawMesh> meshes,
        PreviewCamera camera,
        SKColor? background = null
    )
    {
        Array.Fill(_depth, float.MaxValue);
        Array.Fill(_id, -1);
        Array.Fill(_color, Vector4.Zero);
        // Looking straight up or down needs an Up of its own, because y is then parallel to the
        // view line and gives no sideways axis.
        var view = Matrix4x4.CreateLookAt(camera.Eye, camera.Target, camera.Up ?? Vector3.UnitY);
        // A narrow lens from far away (a plan seen straight down) needs the far plane beyond the target.
        var far = MathF.Max(100f, Vector3.Distance(camera.Eye, camera.Target) * 2);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(
            camera.FieldOfView * MathF.PI / 180,
            (float)_w / _h,
            0.05f,
            far
        );
        // A mesh counts as blended if either its tint or its surface lets light through; the
        // second list is the exact opposite of the first.
        var opaque = meshes.Where(m => m.Tint.W >= 0.999f && !m.Surface.Blend).ToList();
        var blended = meshes.Where(m => !(m.Tint.W >= 0.999f && !m.Surface.Blend)).ToList();
        for (var i = 0; i < opaque.Count; i++)
            Draw(opaque[i], i, view, proj, camera.Eye, blend: false);
        // Runs between the two groups because blended meshes write neither depth nor id. They get
        // no ink of their own and tint the outlines behind them.
        Outline();
        // Blended meshes aren't sorted by depth, so where they overlap, the later one in the list
        // is laid on top.
        for (var i = 0; i < blended.Count; i++)
            Draw(blended[i], opaque.Count + i, view, proj, camera.Eye, blend: true);
        return Resolve(background ?? SKColors.Transparent);
    }

    /// <summary>Skinned and morphed world positions and normals of a mesh.</summary>
    public static (Vector3[] Positions, Vector3[] Normals) Deform(DrawMesh item)
    {
        // Morphs come before skinning because the deltas are given in the rest pose. Positions are
        // copied first, so the mesh itself stays unchanged.
        var mesh = item.Mesh;
        var pos = new Vector3[mesh.VertexCount];
        var nor = new Vector3[mesh.VertexCount];
        for (var i = 0; i < mesh.VertexCount; i++)
            pos[i] = mesh.Positions[i];
        if (item.Morphs is not null)
        {
            foreach (var morph in mesh.Morphs)
            {
                // Weights run from 0 to 100, so 50 adds half of each delta. Shapes without an
                // entry stay at rest.
                if (!item.Morphs.TryGetValue(morph.Name, out var w) || w == 0)
                    continue;
                for (var i = 0; i < pos.Length; i++)
                    pos[i] += morph.Deltas[i] * (w / 100f);
            }
        }
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var s = mesh.Skin[i];
            // Blends the four joint matrices by weight. They must take a vertex from its rest
            // position to its posed one, and the weights should add up to 1, or the mesh shrinks
            // or grows.
            var m =
                item.Joints[s.B0] * s.Weights.X
                + item.Joints[s.B1] * s.Weights.Y
                + item.Joints[s.B2] * s.Weights.Z
                + item.Joints[s.B3] * s.Weights.W;
            var n = mesh.Normals[i];
            pos[i] = Vector3.Transform(pos[i], m);
            nor[i] = MeshData.SafeNormal(Vector3.TransformNormal(n, m));
        }
        // The stored normals describe the unmorphed shape, so a non-zero weight calls for new
        // ones. The skinned normals serve as the fallback.
        if (item.Morphs is not null && item.Morphs.Values.Any(v => v != 0))
            nor = RecomputeNormals(mesh, pos, nor);
        return (pos, nor);
    }

    /// <summary>Face normals summed per vertex; enough for a picture of a morphed face.</summary>
    private static Vector3[] RecomputeNormals(MeshData mesh, Vector3[] pos, Vector3[] fallback)
    {
        var sums = new Vector3[pos.Length];
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Count; t += 3)
        {
            var n = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
            sums[idx[t]] += n;
            sums[idx[t + 1]] += n;
            sums[idx[t + 2]] += n;
        }
        // Vertices whose faces cancel out or have no area keep the skinned normal instead of
        // dividing by zero.
        for (var i = 0; i < sums.Length; i++)
            sums[i] = sums[i].LengthSquared() > 1e-20f ? Vector3.Normalize(sums[i]) : fallback[i];
        return sums;
    }

    private void Draw(
        DrawMesh item,
        int id,
        Matrix4x4 view,
        Matrix4x4 proj,
        Vector3 eye,
        bool blend
    )
    {
        var (pos, nor) = Deform(item);
        var clip = new Vector4[pos.Length];
        // Row-vector order: a point meets the view matrix first, then the projection.
        var vp = view * proj;
        for (var i = 0; i < pos.Length; i++)
            clip[i] = Vector4.Transform(new Vector4(pos[i], 1), vp);
        var idx = item.Mesh.Indices;
        var uvs = item.Mesh.Uvs;
        for (var t = 0; t < idx.Count; t += 3)
        {
            int a = idx[t],
                b = idx[t + 1],
                c = idx[t + 2];
            // W is the distance in front of the eye. Triangles aren't cut at the near plane; one
            // with a corner closer than 0.05 is dropped whole, which keeps the division by W well
            // defined.
            if (clip[a].W < 0.05f || clip[b].W < 0.05f || clip[c].W < 0.05f)
                continue;
            var sa = Screen(clip[a]);
            var sb = Screen(clip[b]);
            var sc = Screen(clip[c]);
            var area = Edge(sa, sb, sc);
            // Front faces wind counter-clockwise in the model, clockwise once y points down on screen.
            if (area >= 0)
                continue;
            // The pixel box around the triangle, cut to the buffer so that the index below stays
            // in range.
            var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
            var maxX = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
            var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
            var maxY = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
            for (var y = minY; y <= maxY; y++)
            {
                for (var x = minX; x <= maxX; x++)
                {
                    // Samples at the pixel's centre.
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Area is negative here, so dividing by it makes the three weights positive
                    // inside the triangle. They add up to 1, each belonging to the corner opposite
                    // its edge.
                    var w0 = Edge(sb, sc, p) / area;
                    var w1 = Edge(sc, sa, p) / area;
                    var w2 = Edge(sa, sb, p) / area;
                    if (w0 < 0 || w1 < 0 || w2 < 0)
                        continue;
                    // Perspective-correct interpolation.
                    var ia = w0 / clip[a].W;
                    var ib = w1 / clip[b].W;
                    var ic = w2 / clip[c].W;
                    var sum = ia + ib + ic;
                    // The reciprocal of W, not W itself, varies evenly across the screen. Halfway
                    // between corners at distances 2 and 4, sum is 0.25 + 0.125 = 0.375 and the
                    // depth 2.67, not 3.
                    var depth = 1 / sum;
                    var k = y * _w + x;
                    // At equal depth the pixel drawn first stays. Blended meshes are tested
                    // against opaque depth too, so solid objects in front hide them.
                    if (depth >= _depth[k])
                        continue;
                    var n = MeshData.SafeNormal((nor[a] * ia + nor[b] * ib + nor[c] * ic) / sum);
                    var wp = (pos[a] * ia + pos[b] * ib + pos[c] * ic) / sum;
                    var uv = (uvs[a] * ia + uvs[b] * ib + uvs[c] * ic) / sum;
                    var colour = Shade(item, n, wp, uv, eye);
                    // Mixes over what is there and returns to the loop without touching depth, so
                    // further blended layers behind or in front still show.
                    if (blend)
                    {
                        var alpha = colour.W;
                        _color[k] = new Vector4(
                            Vector3.Lerp(
                                new Vector3(_color[k].X, _color[k].Y, _color[k].Z),
                                new(colour.X, colour.Y, colour.Z),
                                alpha
                            ),
                            MathF.Max(_color[k].W, alpha)
                        );
                        continue;
                    }
                    // Opaque surfaces use texture alpha as a cut-out: below one half the pixel is
                    // left open before depth is written, so whatever lies behind can show. The
                    // rest becomes fully solid.
                    if (colour.W < 0.5f)
                        continue;
                    _depth[k] = depth;
                    _id[k] = id;
                    _color[k] = colour with { W = 1 };
                }
            }
        }
    }

    private static Vector4 Shade(DrawMesh item, Vector3 n, Vector3 wp, Vector2 uv, Vector3 eye)
    {
        var baseColor = item.Surface.Color * item.Tint;
        if (item.Surface.Texture is { } tex)
            baseColor *= Sample(tex, uv);
        // The bands below come to 0.74 in shadow, 0.88 for values between -0.08 and 0.3, and 1.0
        // above 0.42.
        var lambert = Vector3.Dot(n, Light);
        // Three toon bands with soft steps between them.
        var band =
            0.74f + 0.14f * Smooth(-0.2f, -0.08f, lambert) + 0.12f * Smooth(0.3f, 0.42f, lambert);
        var toView = Vector3.Normalize(eye - wp);
        // Nearly 0 where the surface faces the viewer, up to 0.35 where it is seen edge-on. The
        // last factor below fades it out on the side turned from the light, reaching zero at a
        // lambert of -0.3.
        var rim = MathF.Pow(1 - Math.Clamp(Vector3.Dot(n, toView), 0, 1), 3) * 0.35f;
        var rgb =
            new Vector3(baseColor.X, baseColor.Y, baseColor.Z) * band
            + new Vector3(1f, 0.93f, 0.8f) * rim * Smooth(0f, 0.3f, lambert + 0.3f);
        return new Vector4(Vector3.Clamp(rgb, Vector3.Zero, Vector3.One), baseColor.W);
    }

    /// <summary>
    /// Keeps unpacked pixels per bitmap, shared by all renderers, and lets an entry go once its
    /// bitmap is collected. A bitmap changed after its first use still shows the earlier pixels.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<
        SKBitmap,
        Vector4[]
    > Texels = new();

    private static Vector4 Sample(SKBitmap tex, Vector2 uv)
    {
        var texels = Texels.GetValue(
            tex,
            t => t.Pixels.Select(c => new Vector4(c.Red, c.Green, c.Blue, c.Alpha) / 255f).ToArray()
        );
        // Takes the nearest texel without filtering. With a width of 64, a u of 1 gives 64 and is
        // clamped to 63. Row 0 is the top of the picture, at v = 0.
        var x = Math.Clamp((int)(uv.X * tex.Width), 0, tex.Width - 1);
        var y = Math.Clamp((int)(uv.Y * tex.Height), 0, tex.Height - 1);
        return texels[y * tex.Width + x];
    }

    /// <summary>Ink where depth jumps or one object meets another or the background.</summary>
    private void Outline()
    {
        var ink = new Vector4(0.16f, 0.11f, 0.12f, 1);
        var marks = new bool[_w * _h];
        // The outermost pixels are skipped so that the neighbour offsets stay inside the buffer
        // and don't wrap to another row.
        for (var y = 1; y < _h - 1; y++)
        {
            for (var x = 1; x < _w - 1; x++)
            {
                var k = y * _w + x;
                var id = _id[k];
                var d = _depth[k];
                // The four direct neighbours and two along one diagonal.
                foreach (var o in (ReadOnlySpan<int>)[1, -1, _w, -_w, _w + 1, -_w - 1])
                {
                    var j = k + o;
                    var other = _id[j];
                    // No ink between two background pixels, or within one object while depth
                    // differs by less than 4%: at depth 5 a step of 0.2 or more counts as an edge.
                    if (other == id && (id < 0 || MathF.Abs(_depth[j] - d) < 0.04f * d))
                        continue;
                    // The nearer side keeps its colour; the ink goes on the farther pixel or the background.
                    if (id < 0 || (other >= 0 && _depth[j] < d))
                    {
                        marks[k] = true;
                        break;
                    }
                }
            }
        }
        // Ink is applied after the scan because it changes depth, which the scan still compares.
        for (var k = 0; k < marks.Length; k++)
        {
            if (!marks[k])
                continue;
            _color[k] = ink;
            // Keeps ink on the background behind real geometry, so a blended mesh can still be
            // drawn over it.
            if (_id[k] < 0)
                _depth[k] = float.MaxValue / 2;
        }
    }

    private SKBitmap Resolve(SKColor background)
    {
        var w = _w / 2;
        var h = _h / 2;
        var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new SKColor[w * h];
        var bg =
            new Vector4(background.Red, background.Green, background.Blue, background.Alpha) / 255f;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var sum = Vector4.Zero;
                var cover = 0f;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        // Colours are weighted by coverage before averaging. Two red and two empty
                        // samples give pure red at half coverage rather than a darkened red.
                        var c = _color[(y * 2 + dy) * _w + x * 2 + dx];
                        sum += new Vector4(c.X, c.Y, c.Z, 1) * c.W;
                        cover += c.W;
                    }
                }
                var a = cover / 4;
                var rgb = cover > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / cover : Vector3.Zero;
                // With a fully transparent background the colour stays unmixed and coverage
                // becomes the alpha. With other backgrounds the colour is mixed over it and the
                // pixel comes out opaque.
                var outRgb = Vector3.Lerp(new Vector3(bg.X, bg.Y, bg.Z), rgb, bg.W > 0 ? a : 1);
                var outA = bg.W > 0 ? 1 : a;
                pixels[y * w + x] = (
                    new SKColor(
                        (byte)(outRgb.X * 255),
                        (byte)(outRgb.Y * 255),
                        (byte)(outRgb.Z * 255),
                        (byte)(outA * 255)
                    )
                );
            }
        }
        bitmap.Pixels = pixels;
        return bitmap;
    }

    /// <summary>
    /// Maps -1..1 after the division by W to pixels, flipping y: a y of 1 lands on row 0 and an x
    /// of 0 on the middle column.
    /// </summary>
    private Vector2 Screen(Vector4 c) =>
        new((c.X / c.W * 0.5f + 0.5f) * _w, (0.5f - c.Y / c.W * 0.5f) * _h);

    /// <summary>
    /// Twice the signed area of the triangle a, b, p. The sign tells on which side of the line from
    /// a to b the point lies, which serves both the facing test and the pixel weights.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) =>
        (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 with flat ends; a quarter of the way gives about 0.16. The two
    /// edges must differ.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
