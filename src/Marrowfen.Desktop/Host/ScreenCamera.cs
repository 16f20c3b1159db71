using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;

namespace Marrowfen.Desktop.Host;

/// <summary>
/// The orthographic camera that shows the canvases on the window: one canvas in height, in front of the
/// canvases at the origin, kept across scenes so that pages and the host's screens are seen in every scene.
/// </summary>
public sealed class ScreenCamera : Component
{
    private Camera _camera = null!;

    /// <summary>The canvas whose size the view follows; every canvas is fitted to the same window.</summary>
    public Canvas? Follow { get; set; }

    public static ScreenCamera Create(Canvas follow)
    {
        var node = new Node("ScreenCamera") { LocalPosition = new(0, 0, -100) };
        node.KeepAcrossScenes();
        var camera = node.Add<ScreenCamera>();
        camera.Follow = follow;
        return camera;
    }

    protected override void OnCreated()
    {
        _camera = Node.Add<Camera>();
        _camera.Orthographic = true;
        _camera.CullingMask = 1u << UIRoot.UILayer;
    }

    protected override void OnLateFrame()
    {
        if (Follow is { } canvas && canvas.Size.Y > 0)
            _camera.OrthographicSize = canvas.Size.Y / 2;
    }
}
