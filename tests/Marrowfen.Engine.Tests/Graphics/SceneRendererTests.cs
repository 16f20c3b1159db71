/*
 * Runs the scene renderer in a headless host whose graphics device is swapped for a recorder, and
 * checks which cameras reach the device in a frame. Tests call SceneRenderer.For on the host, add
 * cameras through the shared helper, step the host once and compare the ordered view names the
 * recorder collected. What is under test is skipping: a camera may be left out when nothing it
 * draws or clears could still be seen.
 */
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.Tests.Graphics;

public sealed class SceneRendererTests : IDisposable
{
    private readonly ViewRecorder _device = new();
    private readonly EngineHost _host;

    public SceneRendererTests() =>
        _host = new EngineHost(Devices.Headless with { Graphics = _device });

    public void Dispose()
    {
        // The renderer is looked up by host, so it is released while that host is still alive.
        SceneRenderer.Release(_host);
        _host.Dispose();
    }

    /// <summary>
    /// The node's name becomes the view name the recorder stores, so it identifies the camera in
    /// the expected lists. Cameras draw in rising depth, -10 before 0, and a mask of 0 sees no
    /// layer.
    /// </summary>
    private Camera Add(string name, float depth, uint mask)
    {
        var camera = new Node(name).Add<Camera>();
        camera.Depth = depth;
        camera.CullingMask = mask;
        return camera;
    }

    // A backdrop that sees nothing and clears the window, under a scene camera; the scene camera's
    // clear, viewport or passes decide whether the backdrop's clear can still show.
    [Theory]
    [InlineData(ClearFlags.All, 1f, 0, false)]
    [InlineData(ClearFlags.Depth, 1f, 0, true)]
    [InlineData(ClearFlags.All, 0.5f, 0, true)]
    [InlineData(ClearFlags.All, 1f, 2, true)]
    public void A_camera_that_only_clears_is_drawn_unless_a_later_one_clears_all_of_it_again(
        ClearFlags sceneClear,
        float sceneWidth,
        int sceneSupersample,
        bool backdropDrawn
    )
    {
        SceneRenderer.For(_host);
        Add("backdrop", -10, 0);
        var scene = Add("scene", 0, uint.MaxValue);
        scene.Clear = sceneClear;
        // A width of 0.5 leaves half the window outside the scene's clear, so the backdrop must
        // still be drawn.
        scene.Viewport = new RectF(0, 0, sceneWidth, 1);
        // Rows holding 0 become 1, no supersampling; the row with 2 must keep the backdrop.
        scene.Supersample = Math.Max(1, sceneSupersample);

        _host.Step();

        Assert.Equal(backdropDrawn ? ["backdrop", "scene"] : ["scene"], _device.Rendered);
    }

    [Fact]
    public void A_camera_that_draws_over_its_picture_afterwards_is_drawn()
    {
        SceneRenderer.For(_host);
        // The handler does nothing; having a subscriber is enough to keep a camera that sees no
        // layer.
        Add("backdrop", -10, 0).Rendered += _ => { };
        Add("scene", 0, uint.MaxValue);

        _host.Step();

        Assert.Equal(["backdrop", "scene"], _device.Rendered);
    }

    // A scene camera under the canvases' camera, whose canvas holds one picture over the given rectangle.
    [Theory]
    [InlineData(0, 0, 320, 180, 1f, true, false)]
    [InlineData(0, 0, 400, 200, 1f, true, false)]
    [InlineData(0, 0, 320, 180, 0.9f, true, true)]
    [InlineData(0, 0, 300, 180, 1f, true, true)]
    [InlineData(0, 0, 320, 180, 1f, false, true)]
    public void Cameras_under_a_page_that_covers_the_window_with_an_opaque_picture_are_not_drawn(
        float x,
        float y,
        float width,
        float height,
        float alpha,
        bool opaquePicture,
        bool sceneDrawn
    )
    {
        const int UiLayer = 5;
        SceneRenderer.For(_host);
        _host.UI.ScreenSize = new System.Numerics.Vector2(320, 180);
        // Inverting bit 5 leaves every layer but the canvas's, so only the screen camera sees the
        // picture.
        Add("scene", 0, ~(1u << UiLayer));
        var screen = Add("screen", 10, 1u << UiLayer);
        screen.Node.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
        screen.Orthographic = true;
        screen.OrthographicSize = 90;
        // The screen camera leaves colour alone, so just the picture itself can hide the scene.
        screen.Clear = ClearFlags.Depth;
        var canvas = new Node("canvas") { Layer = UiLayer }.Add<Engine.UI.Canvas>();
        canvas.ReferenceResolution = new System.Numerics.Vector2(320, 180);
        var node = new Node("backdrop", canvas.Node) { Layer = UiLayer };
        // With anchors and pivot at zero, x and y place a corner and the size is absolute: 300
        // wide leaves 20 units uncovered, while 400 by 200 overhangs the window and still covers
        // it.
        var rect = node.Add<Engine.UI.UIRect>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new(0), new(0), new(0));
        (rect.AnchoredPosition, rect.SizeDelta) = (new(x, y), new(width, height));
        var picture = node.Add<Engine.UI.Widgets.RawImage>();
        picture.Texture = Texture2D.Solid(Color.White);
        picture.Color = Color.White with { A = alpha };
        // Opacity comes from the device's answer about the texture, so a solid white one can be
        // reported as see-through.
        _device.Opaque = opaquePicture;

        _host.Step();

        Assert.Equal(sceneDrawn ? ["scene", "screen"] : ["screen"], _device.Rendered);
    }

    private sealed class ViewRecorder : IGraphicsDevice
    {
        public List<string> Rendered { get; } = [];
        public string Description => "recorder";
        public int ScreenWidth => 320;
        public int ScreenHeight => 180;
        public int DrawCalls => 0;
        public PassTimes? Passes { get; set; }

        /// <summary>
        /// Emptied per frame, so assertions see the latest frame alone.
        /// </summary>
        public void BeginFrame() => Rendered.Clear();

        public void Render(RenderView view) => Rendered.Add(view.Name);

        public void Blit(Texture source, RenderTexture? destination, Material? material = null) { }

        public void ReadPixels(RenderTexture? source, RectI area, Span<byte> rgba) { }

        public void Finish() { }

        public bool Opaque { get; set; }

        public bool IsOpaque(Texture texture) => Opaque;

        public void Dispose() { }
    }
}
