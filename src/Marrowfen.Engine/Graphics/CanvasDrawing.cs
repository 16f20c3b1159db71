using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.Graphics;

/// <summary>
/// Turns the engine's canvases into draws for the cameras that see their layer. Each graphic's mesh is
/// moved into world space on the CPU so that every graphic of a canvas can share one batch; a batch breaks
/// only where texture, material or mask clip change. Canvases keep their own batchers between frames.
/// </summary>
internal sealed class CanvasDrawing
{
    private readonly ConditionalWeakTable<Canvas, CanvasBatcher> _batchers = [];
    private UiVertex[] _scratch = new UiVertex[256];

    public void Draw(UISystem ui, Camera camera, RenderView view)
    {
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && camera.Sees(canvas.Node.Layer))
                Draw(canvas, view);
        }
    }

    private void Draw(Canvas canvas, RenderView view)
    {
        var batcher = _batchers.GetValue(canvas, static _ => new CanvasBatcher());
        batcher.Begin();
        var graphics = canvas.CollectGraphics();
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var vertices = CollectionsMarshal.AsSpan(g.Mesh.Vertices);
            var indices = CollectionsMarshal.AsSpan(g.Mesh.Indices);
            if (vertices.IsEmpty || indices.IsEmpty)
                continue;
            if (_scratch.Length < vertices.Length)
                _scratch = new UiVertex[Math.Max(vertices.Length, _scratch.Length * 2)];
            var world = g.Node.WorldMatrix;
            var moved = _scratch.AsSpan(0, vertices.Length);
            for (var v = 0; v < vertices.Length; v++)
            {
                moved[v] = vertices[v];
                moved[v].Position = Vector3.Transform(vertices[v].Position, world);
            }
            batcher.Add(moved, indices, g.Texture, g.Material, ClipInWorld(canvas, g));
        }
        batcher.End(view, Matrix4x4.Identity, canvas.SortOrder);
    }

    // Masks give their rectangle in canvas units; the shader clips in world units.
    private static RectF? ClipInWorld(Canvas canvas, UIGraphic graphic)
    {
        if (canvas.ClipFor(graphic) is not { } clip)
            return null;
        var a = canvas.CanvasToWorld(new Vector2(clip.X, clip.Y));
        var b = canvas.CanvasToWorld(new Vector2(clip.XMax, clip.YMax));
        return new RectF(
            MathF.Min(a.X, b.X),
            MathF.Min(a.Y, b.Y),
            MathF.Abs(b.X - a.X),
            MathF.Abs(b.Y - a.Y)
        );
    }
}
