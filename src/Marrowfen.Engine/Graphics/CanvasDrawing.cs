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

    /// <summary>
    /// Whether a canvas this camera sees lays a wholly opaque picture over all of the camera's viewport: an
    /// untinted rectangle in the canvas's own material whose picture the device holds with full alpha.
    /// What other cameras drew there before cannot show through it.
    /// </summary>
    public static bool Covers(UISystem ui, Camera camera, IGraphicsDevice device)
    {
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !camera.Sees(canvas.Node.Layer))
                continue;
            var graphics = canvas.CollectGraphics();
            for (var g = 0; g < graphics.Count; g++)
                if (CoversView(canvas, graphics[g], camera, device))
                    return true;
        }
        return false;
    }

    private static bool CoversView(
        Canvas canvas,
        UIGraphic graphic,
        Camera camera,
        IGraphicsDevice device
    )
    {
        var vertices = CollectionsMarshal.AsSpan(graphic.Mesh.Vertices);
        if (vertices.Length != 4 || graphic.Mesh.Indices.Count != 6 || graphic.Material is not null)
            return false;
        if (graphic.Texture is { } texture && !device.IsOpaque(texture))
            return false;
        var (tw, th) = camera.TargetSize();
        var vp = camera.Viewport;
        float left = vp.X * tw,
            bottom = vp.Y * th,
            right = vp.XMax * tw,
            top = vp.YMax * th;
        var world = graphic.Node.WorldMatrix;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var v = 0; v < 4; v++)
        {
            if (vertices[v].Color.A != 255)
                return false;
            var p = camera.WorldToScreenPoint(Vector3.Transform(vertices[v].Position, world));
            corners[v] = new Vector2(p.X, p.Y);
        }
        // The quad's two triangles (0, 1, 2) and (2, 3, 0) fill an upright rectangle when its corners go
        // round it: 0 and 2 opposite, 1 and 3 opposite.
        var indices = graphic.Mesh.Indices;
        if (indices[0] != 0 || indices[1] != 1 || indices[2] != 2 || indices[3] != 2)
            return false;
        if (indices[4] != 3 || indices[5] != 0)
            return false;
        if (!Opposite(corners[0], corners[2]) || !Opposite(corners[1], corners[3]))
            return false;
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        foreach (var c in corners)
        {
            (x0, x1) = (MathF.Min(x0, c.X), MathF.Max(x1, c.X));
            (y0, y1) = (MathF.Min(y0, c.Y), MathF.Max(y1, c.Y));
        }
        foreach (var c in corners)
            if (!Near(c.X, x0) && !Near(c.X, x1) || !Near(c.Y, y0) && !Near(c.Y, y1))
                return false;
        return x0 <= left
            && y0 <= bottom
            && x1 >= right
            && y1 >= top
            && canvas.ClipFor(graphic) is null;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.5f;

    private static bool Opposite(Vector2 a, Vector2 b) => !Near(a.X, b.X) && !Near(a.Y, b.Y);

    private void Draw(Canvas canvas, RenderView view)
    {
        var batcher = _batchers.GetValue(canvas, static _ => new CanvasBatcher());
        batcher.Begin();
        var graphics = canvas.CollectGraphics();
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.IsInvisible && g.Material is null or { IsTransparent: true })
                continue;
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
