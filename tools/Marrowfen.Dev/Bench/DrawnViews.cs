/*
 * Writes a text profile of what is drawn, in two passes over the host. Describe first builds the
 * view of each active camera and totals its draws and triangles by shader, then measures the
 * window share of each graphic on the active canvases and lists the largest. Triangles, ScreenArea
 * and PathOf supply the numbers and names for those lines.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// What each camera hands the device, for the pass profile: its draws and triangles by shader, and the
/// canvas graphics that cover most of the window (each costs the device every pixel it covers).
/// </summary>
internal static class DrawnViews
{
    private const int LargestGraphics = 15;

    public static void Describe(EngineHost host, TextWriter log)
    {
        var renderer = SceneRenderer.For(host);
        foreach (var camera in renderer.Cameras.Where(c => c.IsActiveAndEnabled).ToList())
        {
            var view = renderer.BuildView(camera);
            var byShader = view
                .Items.GroupBy(i => i.Material.Shader.Name)
                .Select(g => $"{g.Key} {g.Count()} draws {g.Sum(Triangles):0} triangles");
            log.WriteLine(
                $"bench: view {camera.Node.Name} ({(camera.Target is { } t ? $"{t.Width}×{t.Height}" : "window")}, {view.Effects.Count} effects): {string.Join(", ", byShader)}"
            );
        }
        var screen = host.UI.ScreenSize;
        var covers = new List<(double Share, string What)>();
        foreach (var canvas in host.UI.Canvases.Where(c => c.IsActiveAndEnabled))
        foreach (var graphic in canvas.CollectGraphics())
        {
            var area = ScreenArea(canvas, graphic);
            // Shares are added without regard to overlap: two graphics that each fill the window
            // count as 2.00, even where one hides the other.
            covers.Add(
                (
                    area / (screen.X * screen.Y),
                    $"{PathOf(graphic.Node)} ({graphic.GetType().Name}, alpha {graphic.Color.A:0.00}, {graphic.Texture?.Name ?? "no texture"})"
                )
            );
        }
        log.WriteLine(
            $"bench: canvases cover {covers.Sum(c => c.Share):0.00} windows with {covers.Count} graphics; the largest:"
        );
        foreach (var (share, what) in covers.OrderByDescending(c => c.Share).Take(LargestGraphics))
            log.WriteLine($"bench:   {share:0.000} {what}");
    }

    /// <summary>
    /// An index count of zero or less means the rest of the mesh from IndexStart: 36 indices with a
    /// start of 6 give 30 / 3 = 10 triangles.
    /// </summary>
    private static double Triangles(DrawItem item) =>
        (item.IndexCount > 0 ? item.IndexCount : item.Mesh.IndexCount - item.IndexStart) / 3.0;

    /// <summary>
    /// The area is that of the upright box round the projected vertices, so a rotated or hollow
    /// graphic counts its empty corners too.
    /// </summary>
    private static double ScreenArea(Canvas canvas, UIGraphic graphic)
    {
        var vertices = CollectionsMarshal.AsSpan(graphic.Mesh.Vertices);
        if (vertices.IsEmpty)
            return 0;
        var world = graphic.Node.WorldMatrix;
        // The box starts inside out, so the first vertex sets all four edges.
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        foreach (var v in vertices)
        {
            var p = canvas.WorldToScreen(Vector3.Transform(v.Position, world));
            (x0, y0) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y));
            (x1, y1) = (MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        var size = canvas.ScreenSize;
        // Clamping both edges cuts off what lies outside: on a screen 1000 wide, −100 to 300
        // counts as 300, and a box wholly to one side gives 0.
        var w = Math.Clamp(x1, 0, size.X) - Math.Clamp(x0, 0, size.X);
        var h = Math.Clamp(y1, 0, size.Y) - Math.Clamp(y0, 0, size.Y);
        return Math.Max(0, w) * Math.Max(0, h);
    }

    private static string PathOf(Node node)
    {
        var names = new List<string>();
        // Climbs from the node and keeps at most four names, so a/b/c/d/e is reported as b/c/d/e
        // once reversed.
        for (var n = node; n is not null && names.Count < 4; n = n.Parent)
            names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
