/*
 * Recolours or multiplies the vertices of a widget's mesh after the widget has built it. Each
 * effect calls MeshEffectDriver.Run for its node late in the frame; the call that finds the
 * graphic dirty rebuilds it and applies the node's active effects in component order, so a later
 * effect works on the output of an earlier one. Shadow effects flatten the mesh into a triangle
 * stream through MeshStreams, add copies to it and write it back. Effects mark the graphic dirty
 * when enabled, because a clean one is skipped.
 */
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Brimlet
{
    /// <summary>An effect that reworks a widget's finished mesh before it is drawn.</summary>
    public interface IMeshEffect
    {
        /// <summary>
        /// Changes the mesh in place. It must be given a freshly rebuilt mesh, since an effect run
        /// on its own output would stack up.
        /// </summary>
        void ModifyMesh(UiMeshData mesh);
    }

    /// <summary>
    /// Runs a node's mesh effects after its widget rebuilds. Late in the frame, before the canvas draws, a
    /// changed widget is rebuilt here and every effect on its node reworks the fresh mesh once.
    /// </summary>
    public static class MeshEffectDriver
    {
        public static void Run(Node node)
        {
            // A clean graphic already carries its effects. Without this check a default
            // CircleOutline would turn 11 layers into 121 on its second run.
            if (node.Get<UIGraphic>() is not { IsDirty: true } graphic)
                return;
            graphic.Rebuild();
            foreach (var component in node.Components)
                if (component is IMeshEffect effect and Component { IsActiveAndEnabled: true })
                    effect.ModifyMesh(graphic.Mesh);
        }
    }

    /// <summary>Colours a widget along its height or width from a gradient, in place of its own colour.</summary>
    public sealed class TranslateColor : Component, IMeshEffect
    {
        public enum Type
        {
            Vertical = 0,
            Horizontal = 1,
        }

        public Type GradientType;
        /// <summary>
        /// Subtracted from the position, so 0.25 makes the gradient receive -0.25 to 0.75 instead
        /// of 0 to 1.
        /// </summary>
        public float Offset;

        /// <summary>Colour at a position 0 … 1 along the axis.</summary>
        public Func<float, Color> gradient = static t => Color.White;

        /// <summary>
        /// Scratch list kept between calls and used only to measure the extent; the colours go to
        /// the mesh's own vertices.
        /// </summary>
        private readonly List<UiVertex> vertexList = [];

        protected override void OnLateFrame() => MeshEffectDriver.Run(Node);

        protected override void OnEnabled() => Node.Get<UIGraphic>()?.SetDirty();

        public void ModifyMesh(UiMeshData mesh)
        {
            if (!IsActiveAndEnabled || mesh.Vertices.Count == 0)
                return;
            // Measures only vertices that some triangle uses, so a stray one can't stretch the
            // gradient.
            MeshStreams.ToStream(mesh, vertexList);
            if (vertexList.Count == 0)
                return;
            var horizontal = GradientType == Type.Horizontal;
            if (!horizontal && GradientType != Type.Vertical)
                return;
            float Axis(UiVertex v) => horizontal ? v.Position.X : v.Position.Y;
            var min = Axis(vertexList[0]);
            var max = min;
            // Min and max both start from vertex 0, so a value can pass at most one of them and
            // the else is enough.
            for (var k = vertexList.Count - 1; k >= 1; k--)
            {
                var x = Axis(vertexList[k]);
                if (x > max)
                    max = x;
                else if (x < min)
                    min = x;
            }
            var vertices = mesh.Vertices;
            for (var k = 0; k < vertices.Count; k++)
            {
                // With heights from 10 to 30, a vertex at 15 gets t = 0.25 before the offset is
                // taken off.
                var t = (Axis(vertices[k]) - min) / (max - min) - Offset;
                var vertex = vertices[k];
                vertex.Color = gradient(t).ToRgba32();
                vertices[k] = vertex;
            }
        }
    }
}

namespace Marrowfen
{
    /// <summary>Shadow-like effects over a widget's triangle stream: shifted, tinted copies drawn first.</summary>
    public class ModifiedShadow : Component, Brimlet.IMeshEffect
    {
        public Color effectColor = new(0, 0, 0, 0.5f);
        public System.Numerics.Vector2 effectDistance = new(1, -1);
        public bool useGraphicAlpha = true;

        protected override void OnLateFrame() => Brimlet.MeshEffectDriver.Run(Node);

        protected override void OnEnabled() => Node.Get<UIGraphic>()?.SetDirty();

        public void ModifyMesh(UiMeshData mesh)
        {
            if (!IsActiveAndEnabled)
                return;
            // The list is borrowed from a pool and goes back once FromStream has filled the mesh
            // from it, so ModifyVertices must not hold on to it.
            var list = ListPool<UiVertex>.Get();
            MeshStreams.ToStream(mesh, list);
            ModifyVertices(list);
            MeshStreams.FromStream(list, mesh);
            ListPool<UiVertex>.Release(list);
        }

        /// <summary>
        /// Overrides edit the stream in place and must leave whole triangles, because FromStream
        /// numbers the vertices in sequence. Earlier triangles are drawn first, so the widget's own
        /// belong at the end.
        /// </summary>
        public virtual void ModifyVertices(List<UiVertex> verts) { }

        /// <summary>Copies [start, end) to the end of the list and moves the originals by the offset, tinted.</summary>
        protected void ApplyShadowZeroAlloc(
            List<UiVertex> verts,
            Rgba32 color,
            int start,
            int end,
            float x,
            float y
        )
        {
            verts.EnsureCapacity(verts.Count + end - start);
            for (var i = start; i < end; i++)
            {
                var vertex = verts[i];
                // The copy is added before the shift and tint, so the block at the end stays as
                // the widget made it and can serve as the source of the next call.
                verts.Add(vertex);
                vertex.Position += new System.Numerics.Vector3(x, y, 0);
                // Scales the tint by the widget's own alpha, so a faded widget gets a faded
                // shadow: 128 and 128 give 128 * 128 / 255 = 64.
                var alpha = useGraphicAlpha ? (byte)(color.A * vertex.Color.A / 255) : color.A;
                vertex.Color = color with { A = alpha };
                verts[i] = vertex;
            }
        }
    }

    /// <summary>An outline of rings of shifted copies around a widget (titles, names).</summary>
    public sealed class CircleOutline : ModifiedShadow
    {
        private int m_circleCount = 2;
        private int m_firstSample = 4;
        private int m_sampleIncrement = 2;

        public int circleCount
        {
            get => m_circleCount;
            // At least one ring, since ModifyVertices divides the distance by this count. The
            // graphic is marked dirty because the rings are only redrawn on a rebuild.
            set
            {
                m_circleCount = Math.Max(1, value);
                Node.Get<UIGraphic>()?.SetDirty();
            }
        }

        public int firstSample
        {
            get => m_firstSample;
            set
            {
                m_firstSample = Math.Max(2, value);
                Node.Get<UIGraphic>()?.SetDirty();
            }
        }

        public int sampleIncrement
        {
            get => m_sampleIncrement;
            set
            {
                m_sampleIncrement = Math.Max(1, value);
                Node.Get<UIGraphic>()?.SetDirty();
            }
        }

        public override void ModifyVertices(List<UiVertex> verts)
        {
            if (!IsActiveAndEnabled)
                return;
            var n = verts.Count;
            var (c, f, s) = (circleCount, firstSample, sampleIncrement);
            // Room for all copies plus the original: c rings hold c * f + s * c * (c - 1) / 2
            // copies. The defaults give 4 + 6 = 10, so 11 * n vertices.
            verts.EnsureCapacity(((s * (c - 1) + 2 * f) * c / 2 + 1) * n);
            var dx = effectDistance.X / c;
            var dy = effectDistance.Y / c;
            var color = effectColor.ToRgba32();
            var start = 0;
            var samples = f;
            for (var ring = 1; ring <= c; ring++)
            {
                if (samples >= 1)
                {
                    var step = 2 * MathF.PI / samples;
                    // Odd rings start half a step round and even rings at 0, so neighbouring rings
                    // don't line up. Four samples in ring 1 fall at 45, 135, 225 and 315 degrees.
                    var angle = step * (ring % 2) * 0.5f;
                    var (rx, ry) = (dx * ring, dy * ring);
                    for (var k = 0; k < samples; k++)
                    {
                        ApplyShadowZeroAlloc(
                            verts,
                            color,
                            start,
                            start + n,
                            rx * MathF.Cos(angle),
                            ry * MathF.Sin(angle)
                        );
                        // Moves on to the untouched copy just appended. Each block is thus shifted
                        // and tinted once, and the last one remains the original, drawn on top.
                        start += n;
                        angle += step;
                    }
                }
                samples += s;
            }
        }
    }

    /// <summary>Between an indexed mesh and its flat triangle stream.</summary>
    internal static class MeshStreams
    {
        /// <summary>
        /// Writes one vertex per index, so shared corners are repeated: a quad of 4 vertices and 6
        /// indices becomes 6 entries. What the list held before is dropped.
        /// </summary>
        public static void ToStream(UiMeshData mesh, List<UiVertex> stream)
        {
            stream.Clear();
            foreach (var index in mesh.Indices)
                stream.Add(mesh.Vertices[index]);
        }

        /// <summary>
        /// Replaces the mesh's contents, with index i pointing at vertex i. The stream must be a
        /// separate list from the mesh's vertices, as the mesh is cleared first.
        /// </summary>
        public static void FromStream(List<UiVertex> stream, UiMeshData mesh)
        {
            mesh.Clear();
            mesh.Vertices.AddRange(stream);
            for (var i = 0; i < stream.Count; i++)
                mesh.Indices.Add(i);
        }
    }
}
