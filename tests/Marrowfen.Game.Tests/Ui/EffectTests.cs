/*
 * Checks the visual effects by their numbers instead of by drawn pictures. Mesh effects are called
 * directly on small meshes, and their vertices, indices and colours are counted or compared.
 * Camera effects need frames: a test adds the component, steps the host and then reads the
 * camera's target or its chain of effect materials. The last test compares the two routes from a
 * canvas point to the window, one through the camera and one through the hit test.
 */
using System.Numerics;
using Brimlet;
using Brimlet.UI;
using Marrowfen.Desktop.Host;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Game.Tests.Ui;

[Collection(nameof(LanguageCollection))]
public sealed class EffectTests : IDisposable
{
    private readonly PageFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The last case asks for a radius far above half the height of 50, which has to be limited to
    /// fit.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(12f, 6)]
    [InlineData(500f, 4)]
    public void A_rounded_picture_has_three_strips_and_four_fans(float radius, int triangles)
    {
        var node = new Node("picture");
        node.Add<UIRect>().SizeDelta = new(200, 100);
        var image = node.Add<SimpleRoundedImage>();
        image.Radius = radius;
        image.TriangleNum = triangles;
        image.Rebuild();

        // Three strips of four corners give 12 vertices. A fan of n triangles adds n + 1 and
        // shares one with the strips, so 6 triangles make 12 + 4 * 7 = 40 vertices and (6 + 24) *
        // 3 = 90 indices.
        Assert.Equal(12 + 4 * (triangles + 1), image.Mesh.Vertices.Count);
        Assert.Equal((6 + 4 * triangles) * 3, image.Mesh.Indices.Count);
        var lowest = image.Mesh.Vertices.Min(v => v.Position.Y);
        // The rectangle is 100 high and centred on its origin, so its lower edge is at -50 for any
        // radius.
        Assert.Equal(-50f, lowest, 0.01f);
        // When the radius takes up the whole half height, no straight side is left and the first
        // two vertices meet at one height.
        if (radius > 50)
            Assert.Equal(
                image.Mesh.Vertices[0].Position.Y,
                image.Mesh.Vertices[1].Position.Y,
                0.01f
            );
    }

    [Fact]
    public void An_outline_of_a_quad_draws_ten_shifted_copies_under_the_original()
    {
        var node = new Node("title");
        var outline = node.Add<CircleOutline>();
        var mesh = new UiMeshData();
        mesh.AddQuad(new RectF(0, 0, 10, 10), RectF.Unit, new Rgba32(255, 255, 255, 255));
        // The quad is unrolled through its indices into six corners, the form in which the outline
        // writes its output.
        var original = mesh.Indices.Select(i => mesh.Vertices[i].Position).ToList();

        outline.ModifyMesh(mesh);

        // Ten copies and the original, at six vertices each, make 66. The original comes last, so
        // it is drawn over the copies.
        Assert.Equal(66, mesh.Vertices.Count);
        Assert.Equal(original, mesh.Vertices.Skip(60).Select(v => v.Position));
        Assert.All(mesh.Vertices.Take(60), v => Assert.Equal(new Rgba32(0, 0, 0, 128), v.Color));

        outline.firstSample = 1;
        outline.circleCount = 0;
        // Values that are too small are raised on assignment: 1 reads back as 2, and 0 as 1.
        Assert.Equal((2, 1), (outline.firstSample, outline.circleCount));
    }

    [Fact]
    public void A_gradient_colours_by_height_in_place_of_the_widget_colour()
    {
        var effect = new Node("bar").Add<TranslateColor>();
        // Passes the height fraction straight into red, so the red channel shows which fraction
        // each vertex received.
        effect.gradient = t => new Color(t, 0, 0, 1);
        var mesh = new UiMeshData();
        mesh.AddQuad(new RectF(0, 0, 10, 20), RectF.Unit, new Rgba32(9, 9, 9, 9));

        effect.ModifyMesh(mesh);

        // Two corners sit at fraction 0 and two at 1. A full 255 also shows that the widget's
        // colour of 9 was replaced and not multiplied in.
        Assert.Equal([0, 255, 255, 0], mesh.Vertices.Select(v => (int)v.Color.R));
    }

    [Fact]
    public void Bloom_rounds_grow_by_the_spread_and_a_supersampled_side_that_comes_to_nothing_is_100()
    {
        var bloom = new Node("camera").Add<Bloom>();
        // Three rounds by default, each 0.6 wider than the one before.
        Assert.Equal([1.0f, 1.6f, 2.2f], bloom.BlurSizes().Select(s => MathF.Round(s, 2)));
        bloom.iterations = 0;
        Assert.Empty(bloom.BlurSizes());

        var camera = new Node("main");
        camera.Add<Camera>();
        _ui.Host.UI.ScreenSize = new(1080, 2340);
        var aa = camera.Add<Antialiasing>();
        Assert.Equal((2160, 4680), aa.TargetSize());
        aa.scale = 0.0005f;
        // Each side is cut to a whole number: 1080 * 0.0005 = 0.54 becomes 0 and is replaced by
        // 100, while 2340 * 0.0005 = 1.17 becomes 1.
        Assert.Equal((100, 1), aa.TargetSize());
    }

    [Fact]
    public void Supersampling_draws_the_camera_into_a_bigger_texture_that_a_helper_camera_brings_down()
    {
        _ui.Host.UI.ScreenSize = new(1080, 2340);
        var main = new Node("main").Add<Camera>();
        // Depth and field of view are set before the effect is added, because the helper camera
        // derives its own from them.
        main.Depth = 3;
        main.FieldOfView = 40;
        var aa = main.Node.Add<Antialiasing>();
        Assert.Equal(13, aa.hideFlagDontShowSave);
        Assert.True(aa.rendering);
        var texture = Antialiasing.RenderTexture!;
        Assert.Equal(
            ("SSAARenderTarget", 2160, 4680),
            (texture.Name, texture.Width, texture.Height)
        );
        var helperNode = Antialiasing.RenderTargetCamera!;
        Assert.Equal("SSAARenderTargetCamera", helperNode.Name);
        var helper = helperNode.Get<Camera>()!;
        // The helper draws no layers itself, comes half a depth step after the main camera and
        // copies its field of view. With no target of its own, it brings the big texture to the
        // screen.
        Assert.Equal((0u, 3.5f, 40f), (helper.CullingMask, helper.Depth, helper.FieldOfView));
        Assert.Null(helper.Target);
        Assert.Same(helper, helperNode.Get<TextureRenderer>()!.c);

        _ui.Host.Step();
        // The main camera is checked for its target only after a frame has run.
        Assert.Same(texture, main.Target);

        // Turning the device: the pipeline stops for the frame and starts again at its end, rotated.
        _ui.Host.UI.ScreenSize = new(2340, 1080);
        _ui.Host.Step();
        Assert.True(aa.rendering);
        Assert.Equal(
            (4680, 2160),
            (Antialiasing.RenderTexture!.Width, Antialiasing.RenderTexture.Height)
        );
        Assert.Equal((2340, 1080), (aa.targetX, aa.targetY));
        // The restart builds a new helper and destroys the old one, so a reference kept across a
        // rotation goes stale.
        Assert.False(EngineObject.Exists(helperNode));
        Assert.True(EngineObject.Exists(Antialiasing.RenderTargetCamera));

        aa.Enabled = false;
        // Disabling must hand the camera back to the screen, or it would go on drawing into the
        // texture.
        Assert.Null(main.Target);
        Assert.False(aa.rendering);
        Assert.Null(Antialiasing.RenderTargetCamera);
    }

    [Fact]
    public void Supersampling_and_its_helper_say_so_when_their_camera_is_missing()
    {
        using var log = new Foundation.LogCapture();
        var helper = new Node("lone helper").Add<TextureRenderer>();
        Assert.False(helper.Enabled);
        var aa = new Node("no camera").Add<Antialiasing>();
        Assert.False(aa.Enabled);
        // Called by hand on a component that has already disabled itself, to reach the separate
        // message for a start without a camera.
        aa.StartAntialiasing();
        Assert.Single(log.Containing("TextureRenderer init fail! (no Camera)"));
        Assert.Single(log.Containing("no camera has no camera"));
        Assert.Single(log.Containing("Missing Camera on Object!"));
    }

    [Fact]
    public void The_grade_starts_black_for_a_fade_in_and_sits_in_the_camera_chain()
    {
        var node = new Node("UICamera");
        var camera = node.Add<Camera>();
        var grade = node.Add<BrightnessSaturationAndContrast>();
        grade.brightness = 0;
        _ui.Host.Step();
        var material = Assert.Single(camera.Effects);
        // The -1 is the fallback for a property that is not set, so a missing brightness cannot
        // pass for black.
        Assert.Equal(0f, material.GetFloat("_Brightness", -1));
        Assert.Equal(1f, material.GetFloat("_Saturation", -1));
    }

    [Fact]
    public void The_root_grade_darkens_through_the_screen_camera_and_leaves_its_chain_when_neutral()
    {
        var screen = new Node("ScreenCamera").Add<Camera>();
        // This camera draws the UI layer and the other does not, which is how the grade on the
        // root's UI camera finds the chain it belongs in.
        screen.CullingMask = 1u << UIRoot.UILayer;
        screen.Depth = 1000;
        var world = new Node("Main Camera").Add<Camera>();
        world.CullingMask = 1u; // the world's camera draws no UI
        var grade = UIRoot.Instance.uiCamera.Get<BrightnessSaturationAndContrast>()!;
        grade.brightness = 0;
        _ui.Host.Step();
        Assert.Equal(0f, Assert.Single(screen.Effects).GetFloat("_Brightness", -1));
        Assert.Empty(world.Effects);

        // At brightness 1 the grade changes nothing, and its material is taken out of the chain
        // instead of being run for no effect.
        grade.brightness = 1;
        _ui.Host.Step();
        Assert.Empty(screen.Effects);
    }

    [Fact]
    public void A_canvas_with_its_own_match_is_drawn_where_its_hit_tests_look()
    {
        // The loading page pins the root's match at 0.5 while the host's screens follow the width: at 4:3
        // the two canvases differ in size, and the root must still cover the whole window.
        _ui.Host.UI.ScreenSize = new Vector2(1280, 960);
        var screens = new Node("HostScreens") { Layer = UIRoot.UILayer }.Add<Canvas>();
        var camera = ScreenCamera.Create(screens).Node.Get<Camera>()!;
        // A target of the window's size makes the camera's screen points count in the same pixels
        // as the window.
        camera.Target = new RenderTexture(1280, 960, false);
        UIRoot.Instance.SetMatchWidthOrHeight(0.5f);
        _ui.Host.Step();

        var root = UIRoot.Instance.canvas;
        // Guards the setup: if both canvases had the same size, the comparison below would prove
        // nothing.
        Assert.NotEqual(screens.Size, root.Size);
        foreach (var at in new[] { Vector2.Zero, root.Size, root.Size * new Vector2(0.25f, 0.8f) })
        {
            var drawn = camera.WorldToScreenPoint(root.CanvasToWorld(at));
            var window = root.CanvasToScreen(at);
            Assert.Equal(window.X, drawn.X, 0.5f);
            // The camera measures Y from the bottom and the window from the top, so a window Y of
            // 0 corresponds to 960 here.
            Assert.Equal(960 - window.Y, drawn.Y, 0.5f);
        }
    }
}
