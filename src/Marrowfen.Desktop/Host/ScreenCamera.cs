using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;

namespace Marrowfen.Desktop.Host;

/// <summary>
/// The orthographic camera that shows the canvases on the window: one canvas in height, in front of the
/// canvases at the origin (each scaled to fill it), kept across scenes so that pages and the host's screens
/// are seen in every scene.
/// It draws last and keeps what the scenes' own cameras drew beneath; a backdrop camera that sees nothing
/// clears the window first, for scenes that have no camera of their own.
/// </summary>
public sealed class ScreenCamera : Component
{
    public const float BackdropDepth = -1000;
    public const float ScreenDepth = 1000;

    private Camera _camera = null!;

    /// <summary>The canvas whose size the view follows; every canvas is fitted to the same window.</summary>
    public Canvas? Follow { get; set; }

    public static ScreenCamera Create(Canvas follow)
    {
        var node = new Node("ScreenCamera") { LocalPosition = new(0, 0, -100) };
        node.KeepAcrossScenes();
        var backdrop = new Node("ScreenBackdrop") { Tag = GenLoadingVideoPlayer.MainCameraTag };
        backdrop.KeepAcrossScenes();
        var clear = backdrop.Add<Camera>();
        clear.CullingMask = 0;
        clear.Depth = BackdropDepth;
        var camera = node.Add<ScreenCamera>();
        camera.Follow = follow;
        return camera;
    }

    protected override void OnCreated()
    {
        _camera = Node.Add<Camera>();
        _camera.Orthographic = true;
        _camera.CullingMask = 1u << UIRoot.UILayer;
        _camera.Clear = ClearFlags.Depth;
        _camera.Depth = ScreenDepth;
    }

    protected override void OnLateFrame()
    {
        if (Follow is not { } follow || follow.Size.Y <= 0)
            return;
        _camera.OrthographicSize = follow.Size.Y / 2;
        var canvases = Host.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (_camera.Sees(canvases[i].Node.Layer))
                FillView(canvases[i], follow.Size.Y);
    }

    // Each canvas picks its own scale from the window (a page may pin the match between width and height), so
    // their sizes in canvas units differ. A top-level canvas is scaled to the view's height, so that it covers
    // the window just as its hit tests, which map the window onto the canvas, assume.
    private static void FillView(Canvas canvas, float viewHeight)
    {
        if (canvas.Size.Y <= 0 || HasCanvasAbove(canvas.Node))
            return;
        var scale = viewHeight / canvas.Size.Y;
        var wanted = MathF.Abs(scale - 1) < 1e-4f ? Vector3.One : new Vector3(scale);
        if (canvas.Node.LocalScale != wanted)
            canvas.Node.LocalScale = wanted;
    }

    private static bool HasCanvasAbove(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.Get<Canvas>() is not null)
                return true;
        return false;
    }
}
