/*
 * Renders small scenes through a GL device into a 128 × 128 texture and compares pixels read back
 * from it with expected colours. A typical test sets up a camera, adds nodes or a view
 * contributor, steps the host so that a frame is drawn, then samples the target. Canvas tests use
 * a camera on layer 5 where one unit is one pixel; scene tests use one placed five units back on
 * the z axis. The devices come from a shared fixture, while the host and target belong to a single
 * test, so the GL context has to be current before the first step.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.Text;

namespace Marrowfen.Engine.Tests.Graphics;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because they
/// draw through the same window and context.
/// </summary>
[Collection("gl")]
public sealed class RendererPixelTests(GlFixture gl) : IDisposable
{
    private const int Size = 128;
    private static readonly Color Background = new(0, 0, 0.5f, 1);
    private readonly EngineHost _host = new(gl.Devices);
    private readonly RenderTexture _target = new(Size, Size);

    // GL contexts belong to a thread, and the test runner may move between threads.
    private readonly bool _current = MakeCurrent(gl);

    /// <summary>
    /// It returns a value only so that a field initialiser can call it, which makes the context
    /// current on the constructing thread before the test body runs.
    /// </summary>
    private static bool MakeCurrent(GlFixture gl)
    {
        ((Marrowfen.Engine.Sdl.SdlWindow)gl.Devices.Window!).MakeCurrent();
        return true;
    }

    public void Dispose()
    {
        // The renderer is looked up by its host, so it is released while that host still exists.
        SceneRenderer.Release(_host);
        _host.Dispose();
    }

    /// <summary>
    /// An orthographic size of 64 is half the target's height, so one unit is one pixel with the
    /// origin at the centre. Canvas point (x, y) lands on pixel (64 + x, 64 - y). Contributors and
    /// canvas nodes must be on layer 5 to pass the mask.
    /// </summary>
    private Camera UiCamera()
    {
        var camera = new Node("ui") { Layer = 5 }.Add<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Size / 2f;
        camera.CullingMask = 1u << 5;
        camera.Target = _target;
        camera.BackgroundColor = Background;
        return camera;
    }

    /// <summary>
    /// Looks along +z from z = -5, so a square at the origin covers the centre of the target and a
    /// smaller z is nearer. The default mask admits every layer.
    /// </summary>
    private Camera WorldCamera(uint mask = uint.MaxValue)
    {
        var node = new Node("eye") { LocalPosition = new Vector3(0, 0, -5) };
        var camera = node.Add<Camera>();
        camera.CullingMask = mask;
        camera.Target = _target;
        camera.BackgroundColor = Background;
        return camera;
    }

    /// <summary>
    /// Reads a single pixel, with y counted down from the top edge; without a source it reads the
    /// test's own target.
    /// </summary>
    private Rgba32 Pixel(int x, int yFromTop, RenderTexture? source = null)
    {
        Span<byte> p = stackalloc byte[4];
        gl.Devices.Graphics!.ReadPixels(source ?? _target, new RectI(x, yFromTop, 1, 1), p);
        return new Rgba32(p[0], p[1], p[2], p[3]);
    }

    /// <summary>
    /// Compares red, green and blue, each within the tolerance out of 255. Alpha is left out, so a
    /// wrong alpha does not fail here.
    /// </summary>
    private static void AssertNear(Color expected, Rgba32 actual, int tolerance = 8)
    {
        var e = expected.ToRgba32();
        Assert.True(
            Math.Abs(e.R - actual.R) <= tolerance
                && Math.Abs(e.G - actual.G) <= tolerance
                && Math.Abs(e.B - actual.B) <= tolerance,
            $"expected {e}, read {actual}"
        );
    }

    /// <summary>
    /// Draws a 50 × 50 rectangle covering pixels 4 to 54 across and 14 to 64 down, plus text in the
    /// lower right quarter. Tests that sample (30, 40) or (30, 25) read the rectangle. Passing an
    /// empty text leaves just the rectangle.
    /// </summary>
    private sealed class Panel(Color color, string text) : IViewContributor
    {
        private readonly CanvasBatcher _batcher = new();
        private readonly TextMesh _text = new();

        public int Layer => 5;

        public void Contribute(Camera camera, RenderView view)
        {
            _batcher.Begin();
            // Canvas units are pixels here, origin at the centre of the target.
            _batcher.AddRect(new RectF(-60, 0, 50, 50), RectF.Unit, color.ToRgba32(), null);
            _text.Layout(
                text,
                new TextSettings(FontSize: 40),
                new RectF(0, -64, 64, 60),
                Color.White
            );
            _batcher.AddTriangles(_text.Vertices, _text.Texture);
            // The shift to z = 1 puts the batch in front of the camera, which stands at the
            // origin.
            _batcher.End(view, Matrix4x4.CreateTranslation(0, 0, 1));
        }
    }

    [Fact]
    public void A_canvas_quad_and_its_text_reach_the_pixels()
    {
        UiCamera();
        SceneRenderer.For(_host).AddContributor(new Panel(Color.Red, "■"));
        _host.Step();

        AssertNear(Color.Red, Pixel(30, 40));
        AssertNear(Background, Pixel(120, 5));
        var textArea = new byte[64 * 60 * 4];
        // The text rectangle starts at canvas (0, -64) and is 64 × 60, so its top edge at y = -4
        // is pixel row 68.
        gl.Devices.Graphics!.ReadPixels(_target, new RectI(64, 68, 64, 60), textArea);
        // Counting bright pixels avoids depending on the exact glyph shape; the blue background
        // cannot pass, since its red and green are zero.
        var whiteish = 0;
        for (var i = 0; i < textArea.Length; i += 4)
            if (textArea[i] > 200 && textArea[i + 1] > 200 && textArea[i + 2] > 200)
                whiteish++;
        Assert.True(whiteish > 200, $"{whiteish} text pixels");
    }

    /// <summary>
    /// Draws many small rectangles from one texture and then one label from the glyph atlas, so the
    /// whole batch needs just two textures however many widgets there are.
    /// </summary>
    private sealed class Widgets(int count) : IViewContributor
    {
        private readonly CanvasBatcher _batcher = new();
        private readonly Texture2D _atlas = Texture2D.Solid(Color.White, 8);
        private readonly TextMesh _label = new();

        public int Layer => 5;

        public void Contribute(Camera camera, RenderView view)
        {
            // Layout is repeated only when the glyph atlas has made it stale, which keeps steady
            // frames free of layout work.
            if (_label.IsStale(GlyphAtlas.Shared))
                _label.Layout(
                    "500",
                    new TextSettings(FontSize: 12),
                    new RectF(0, 0, 40, 20),
                    Color.White
                );
            _batcher.Begin();
            // Sixty to a row and one unit apart, so the 4 × 4 squares overlap; the test is about
            // batching and not about the picture.
            for (var i = 0; i < count; i++)
                _batcher.AddRect(
                    new RectF(i % 60 - 60, i / 60 - 60, 4, 4),
                    RectF.Unit,
                    Rgba32.White,
                    _atlas
                );
            _batcher.AddTriangles(_label.Vertices, _label.Texture);
            _batcher.End(view, Matrix4x4.CreateTranslation(0, 0, 1));
        }
    }

    [Fact]
    public void Five_hundred_unchanged_widgets_draw_in_a_handful_of_calls_without_allocating()
    {
        UiCamera();
        SceneRenderer.For(_host).AddContributor(new Widgets(500));
        // The first frames create the renderer's buffers and glyphs, which must be done before
        // allocations are measured.
        for (var i = 0; i < 3; i++)
            _host.Step();

        var scene = SceneRenderer.For(_host);
        var device = gl.Devices.Graphics!;
        var camera = scene.Cameras[0];
        // The view is built and rendered directly, leaving the rest of the host's step out of the
        // measurement.
        var allocated = Allocations.SteadyState(
            () =>
            {
                device.BeginFrame();
                device.Render(scene.BuildView(camera));
            },
            callsPerRound: 10
        );

        Assert.InRange(SceneRenderer.For(_host).LastDrawCalls, 1, 4);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Five_hundred_unchanged_canvas_widgets_draw_in_a_handful_of_calls_without_allocating()
    {
        // Canvas graphics lie at z = 0, so the camera is moved back by one to have them in front
        // of it. Equal screen size and reference resolution keep one canvas unit at one pixel.
        UiCamera().Node.LocalPosition = new Vector3(0, 0, -1);
        _host.UI.ScreenSize = new Vector2(Size, Size);
        var canvasNode = new Node("Canvas") { Layer = 5 };
        canvasNode.Add<Engine.UI.Canvas>().ReferenceResolution = new Vector2(Size, Size);
        var sheet = new Engine.UI.Widgets.Sprite(Texture2D.Solid(Color.White, 8), name: "sheet");
        // Places widget i in a grid of 25 columns with a pitch of 5 and a size of 4, so neighbours
        // do not touch. Widget 27, for example, is column 2, row 1, at (-50, -55).
        T Widget<T>(Node parent, int i)
            where T : Engine.UI.UIGraphic, new()
        {
            var node = new Node($"w{i}", parent) { Layer = 5 };
            var rect = node.Add<Engine.UI.UIRect>();
            (rect.AnchoredPosition, rect.SizeDelta) = (
                new Vector2(i % 25 * 5 - 60, i / 25 * 5 - 60),
                new Vector2(4, 4)
            );
            return node.Add<T>();
        }
        // Grouped as pages are: plain boxes, pictures from one sheet, then labels on the glyph atlas.
        for (var i = 0; i < 250; i++)
            Widget<Engine.UI.UIBox>(canvasNode, i).Color = Color.Red;
        for (var i = 250; i < 450; i++)
            Widget<Engine.UI.Widgets.Image>(canvasNode, i).Sprite = sheet;
        for (var i = 450; i < 500; i++)
        {
            var label = Widget<Engine.UI.Widgets.Label>(canvasNode, i);
            label.FontSize = 4;
            label.Text = "7";
        }
        for (var i = 0; i < 3; i++)
            _host.Step();
        Assert.Equal(500, canvasNode.Get<Engine.UI.Canvas>()!.CollectGraphics().Count);

        // Here the whole step is measured, so updating and collecting the unchanged canvas must
        // not allocate either.
        var allocated = Allocations.SteadyState(_host.Step, callsPerRound: 10);

        Assert.InRange(SceneRenderer.For(_host).LastDrawCalls, 1, 4);
        Assert.Equal(0, allocated);
        // Widget 0 is a red box at (-60, -60), which is pixel (64 - 60, 64 + 60).
        AssertNear(Color.Red, Pixel(4, 124));
    }

    [Fact]
    public void Canvas_graphics_draw_through_the_ui_camera_and_masks_clip_them()
    {
        UiCamera().Node.LocalPosition = new Vector3(0, 0, -1);
        _host.UI.ScreenSize = new Vector2(Size, Size);
        var canvasNode = new Node("Canvas") { Layer = 5 };
        var canvas = canvasNode.Add<Engine.UI.Canvas>();
        canvas.ReferenceResolution = new Vector2(Size, Size);
        // Anchors both corners to the middle of the parent, so the position is an offset from the
        // parent's centre and the size is absolute.
        Engine.UI.UIBox Box(Node parent, Vector2 at, Vector2 size, Color color)
        {
            var node = new Node("box", parent) { Layer = 5 };
            var rect = node.Add<Engine.UI.UIRect>();
            (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta) = (
                new(0.5f),
                new(0.5f),
                at,
                size
            );
            var box = node.Add<Engine.UI.UIBox>();
            box.Color = color;
            return box;
        }
        Box(canvasNode, new Vector2(-30, 0), new Vector2(40, 40), Color.Red);
        // The mask covers pixels 74 to 114 across and 44 to 84 down. Its own white graphic is
        // hidden, so it acts only as a clip.
        var mask = Box(canvasNode, new Vector2(30, 0), new Vector2(40, 40), Color.White);
        mask.Node.Add<Engine.UI.UIMask>().ShowGraphic = false;
        // Unclipped, this strip would span pixels 54 to 134 across, and (60, 64) would be green.
        // The mask cuts it back to 74, so that pixel must show the background.
        Box(mask.Node, Vector2.Zero, new Vector2(80, 20), Color.Green);
        _host.Step();

        AssertNear(Color.Red, Pixel(34, 64));
        AssertNear(Color.Green, Pixel(94, 64));
        AssertNear(Background, Pixel(60, 64));
        AssertNear(Background, Pixel(94, 40));
    }

    [Fact]
    public void What_a_camera_tells_it_drew_can_be_drawn_over_before_the_next_camera_draws()
    {
        var first = WorldCamera();
        // One opaque red pixel, set through the red and alpha bytes of its RGBA data.
        var red = new Texture2D(1, 1);
        red.Pixels[0] = 255;
        red.Pixels[3] = 255;
        var told = 0;
        // The handler paints over the camera's own target, so the red pixel read after the step
        // proves both that it ran and that its drawing was kept.
        first.Rendered += device =>
        {
            told++;
            device.Blit(red, first.Target);
        };
        _host.Step();
        Assert.Equal(1, told);
        AssertNear(new Color(1, 0, 0, 1), Pixel(10, 10));

        // A later camera that clears draws over it, so the drawing came in between.
        var later = WorldCamera();
        // The greater depth makes this camera draw second into the same target. If the handler
        // waited until all cameras were done, its red would end on top of the green.
        later.Depth = 1;
        later.BackgroundColor = new Color(0, 1, 0, 1);
        _host.Step();
        AssertNear(new Color(0, 1, 0, 1), Pixel(10, 10));
    }

    [Fact]
    public void Brightness_zero_on_a_camera_turns_its_picture_black()
    {
        var camera = UiCamera();
        SceneRenderer.For(_host).AddContributor(new Panel(Color.White, "x"));
        // Grading comes first and hands black to the bloom, which then has nothing bright to
        // spread. With two effects in the chain, the result of the last must still reach the
        // target.
        var grade = new Material(Shader.Find(Shader.Grade)!);
        grade.SetFloat("_Brightness", 0);
        camera.Effects.Add(grade);
        camera.Effects.Add(new Material(Shader.Find(Shader.Bloom)!));
        _host.Step();

        AssertNear(Color.Black, Pixel(30, 40));
        // This pixel lies outside the panel, so the effect has to darken the background as well.
        AssertNear(Color.Black, Pixel(120, 5));
    }

    [Fact]
    public void A_passes_targets_of_a_size_no_longer_drawn_are_let_go_and_the_drawn_size_kept()
    {
        var camera = UiCamera();
        SceneRenderer.For(_host).AddContributor(new Panel(Color.White, "x"));
        camera.Effects.Add(new Material(Shader.Find(Shader.Grade)!));
        // This step makes the pass create temporary targets at the full size before the camera
        // switches to the smaller one.
        _host.Step();
        using var smaller = new RenderTexture(Size / 2, Size / 2);
        camera.Target = smaller;
        // Temporaries are kept for some frames after their last use, so the loop runs long enough
        // for the old size to be dropped.
        for (var frame = 0; frame < 310; frame++)
            _host.Step();

        // The name filter is needed because the test's own target is also alive and has the full
        // width that must be absent.
        var sizes = GraphicsResource
            .Live()
            .OfType<RenderTexture>()
            .Where(t => t.Name == "temporary")
            .Select(t => t.Width)
            .ToList();
        Assert.DoesNotContain(Size, sizes);
        Assert.Contains(Size / 2, sizes);
    }

    /// <summary>
    /// White has a luminance of 1. It exceeds 0.6 and glows after three rounds, stays sharp with
    /// zero rounds, and does not exceed a threshold of 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 3, true)]
    [InlineData(0.6f, 0, false)]
    [InlineData(1f, 3, false)]
    public void Bloom_spreads_parts_above_its_threshold_over_its_rounds(
        float threshold,
        int iterations,
        bool glows
    )
    {
        var camera = UiCamera();
        SceneRenderer.For(_host).AddContributor(new Panel(Color.White, ""));
        var bloom = new Material(Shader.Find(Shader.Bloom)!);
        bloom.SetFloat("_LuminanceThreshold", threshold);
        bloom.SetFloat("_Iterations", iterations);
        bloom.SetFloat("_BlurSpread", 0.6f);
        bloom.SetFloat("_DownSample", 2);
        camera.Effects.Add(bloom);
        _host.Step();

        // Six pixels right of the white panel: only a blurred glow reaches it.
        var beside = Pixel(60, 25);
        // The background has no red, so red above 8 can only be glow. The comparison binds before
        // the equality: the test is whether (R > 8) matches the expected flag.
        Assert.True(beside.R > 8 == glows, $"read {beside}");
        AssertNear(Color.White, Pixel(30, 25));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(12, false)]
    public void A_camera_draws_only_the_layers_in_its_mask(int layer, bool seen)
    {
        // The mask has only bit 0 set, so layer 0 passes and layer 12 does not.
        WorldCamera(mask: 1u << 0);
        var box = new Node("box") { Layer = layer };
        var renderer = box.Add<MeshRenderer>();
        renderer.Mesh = Quad();
        renderer.SharedMaterial = new Material(Shader.Find(Shader.Unlit)!) { Color = Color.Green };
        _host.Step();

        if (seen)
            AssertNear(Color.Green, Pixel(Size / 2, Size / 2));
        else
            AssertNear(Background, Pixel(Size / 2, Size / 2));
    }

    [Fact]
    public void See_through_surfaces_blend_far_to_near_and_solid_ones_hide_what_is_behind_whatever_the_order()
    {
        WorldCamera();
        void Square(string name, float z, Color color, bool transparent)
        {
            var renderer = new Node(name)
            {
                LocalPosition = new Vector3(0, 0, z),
            }.Add<MeshRenderer>();
            renderer.Mesh = Quad();
            renderer.SharedMaterial = new Material(Shader.Find(Shader.Unlit)!)
            {
                Color = color,
                Blend = transparent ? BlendMode.Alpha : BlendMode.Opaque,
                RenderQueue = transparent ? 3000 : 2000,
            };
        }
        // Handed over nearest first: the order of the draw list decides nothing.
        Square("near glass", 0, new Color(1, 0, 0, 0.5f), true);
        Square("far glass", 1, new Color(0, 1, 0, 0.5f), true);
        Square("near wall", 2, Color.White, false);
        Square("far wall", 3, Color.Black, false);
        // The near wall must hide the black one although it was handed over first. Blending then
        // gives green over white = (0.5, 1, 0.5), and red over that = (0.75, 0.5, 0.25). Blending
        // the near pane first would give (0.5, 0.75, 0.25) instead.
        _host.Step();

        // The far pane over the white wall, then the near pane over both.
        AssertNear(new Color(0.75f, 0.5f, 0.25f, 1), Pixel(Size / 2, Size / 2));
    }

    [Fact]
    public void A_material_or_global_changed_between_frames_draws_with_its_new_value()
    {
        WorldCamera();
        var material = new Material(Shader.Find(Shader.Unlit)!) { Color = Color.Red };
        // Both squares are 2 wide and share one material, so they overlap at the centre, and a
        // single change has to reach both.
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            var renderer = new Node("square")
            {
                LocalPosition = new Vector3(x, 0, 0),
            }.Add<MeshRenderer>();
            renderer.Mesh = Quad();
            renderer.SharedMaterial = material;
        }
        _host.Step();
        AssertNear(Color.Red, Pixel(Size / 2, Size / 2));

        material.Color = Color.Green;
        _host.Step();
        AssertNear(Color.Green, Pixel(Size / 2, Size / 2));

        // A value the material leaves to the globals follows them.
        Material.SetGlobalFloat("_alpha", 0);
        // The material sets no "_alpha" of its own, so the global zero applies, and alpha blending
        // turns that into an invisible square.
        material.Blend = BlendMode.Alpha;
        try
        {
            _host.Step();
            AssertNear(Background, Pixel(Size / 2, Size / 2));
        }
        finally
        {
            // The globals are static and outlive this test, so a value left behind would make
            // later tests draw with it.
            ShaderGlobals.Floats.Remove("_alpha");
        }
    }

    [Fact]
    public void A_skinned_mesh_follows_its_bone_and_its_blend_shape()
    {
        var camera = WorldCamera();
        camera.Orthographic = true;
        camera.OrthographicSize = 4;
        var mesh = Quad(skinned: true);
        // One offset per vertex: at full weight the square moves up by 2 units, or 32 pixels.
        mesh.BlendShapes.Add(
            new BlendShape("up", [.. Enumerable.Repeat(new Vector3(0, 2, 0), 4)], null)
        );
        var bone = new Node("hand");
        var node = new Node("body");
        var renderer = node.Add<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        // The mesh's bone index 0 refers to this single entry. The body node itself stays at the
        // origin, so movement can come only from the bone or the blend shape.
        renderer.Bones = [bone];
        renderer.SharedMaterial = new Material(Shader.Find(Shader.Unlit)!) { Color = Color.Green };
        // 8 units across 128 pixels: one unit is 16 pixels.
        _host.Step();
        AssertNear(Color.Green, Pixel(64, 64));

        // A shift of 2.5 units is 40 pixels, which moves the square to columns 88 to 120 and
        // uncovers the centre.
        bone.LocalPosition = new Vector3(2.5f, 0, 0);
        _host.Step();
        AssertNear(Background, Pixel(64, 64));
        AssertNear(Color.Green, Pixel(64 + 40, 64));

        // Weights run to 100 for the full offset. The square now covers rows 16 to 48, so row 72,
        // which it covered before, shows the background again.
        renderer.SetBlendShapeWeight("up", 100);
        _host.Step();
        AssertNear(Background, Pixel(64 + 40, 64 + 8));
        AssertNear(Color.Green, Pixel(64 + 40, 64 - 32));
    }

    /// <summary>
    /// Half a turn about the vertical axis shows the camera the back of the square, which is culled
    /// unless the material is double-sided.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_double_sided_material_shows_the_back_of_its_faces(bool doubleSided)
    {
        WorldCamera();
        var node = new Node("leaf")
        {
            LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0),
        };
        var renderer = node.Add<MeshRenderer>();
        renderer.Mesh = Quad();
        renderer.SharedMaterial = new Material(Shader.Find(Shader.Unlit)!)
        {
            Color = Color.Green,
            DoubleSided = doubleSided,
        };
        _host.Step();

        AssertNear(doubleSided ? Color.Green : Background, Pixel(Size / 2, Size / 2));
    }

    /// <summary>
    /// Red is reserved for the colour shown through other objects. The white shade and clear rim
    /// keep the remaining shading from adding a hue that the checks could mistake for it.
    /// </summary>
    private static Material SeeThrough(Color color)
    {
        var material = new Material(Shader.Find(Shader.Toon)!) { Color = color };
        material.SetColor("_XRayColor", Color.Red);
        material.SetColor("_ShadeColor", Color.White);
        material.SetColor("_RimColor", Color.Clear);
        return material;
    }

    /// <summary>
    /// Has the same corners as the plain square, but also normals pointing at the camera for the
    /// lit figure material. The size is a scale, so the square is 2 × size units wide.
    /// </summary>
    private static Node Box(string name, Material material, Vector3 at, float size = 1)
    {
        var node = new Node(name) { LocalPosition = at, LocalScale = new Vector3(size) };
        var renderer = node.Add<MeshRenderer>();
        var mesh = new Mesh(VertexStreams.Normals | VertexStreams.Uvs);
        mesh.SetGeometry(
            [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)],
            [0, 1, 2, 0, 2, 3]
        );
        mesh.Normals.Fill(-Vector3.UnitZ);
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return node;
    }

    [Fact]
    public void A_figure_shows_through_a_wall_but_never_through_its_own_parts()
    {
        var camera = WorldCamera();
        camera.Orthographic = true;
        camera.OrthographicSize = 4;
        // One unit is 16 pixels. The figure's arm stands in front of its body, and is drawn first.
        var figure = SeeThrough(Color.Green);
        Box("arm", figure, new Vector3(0, 0, 0), 0.5f);
        // The body spans pixels 32 to 96 and the arm 56 to 72. The body lies behind the arm, so a
        // see-through pass that ignored whose part is in front would tint the arm red.
        Box("body", figure, new Vector3(0, 0, 1), 2);
        // A wall drawn after the figure covers its right half.
        Box(
            "wall",
            new Material(Shader.Find(Shader.Unlit)!) { Color = Color.White },
            new Vector3(2, 0, -1),
            1
        );
        _host.Step();

        var onArm = Pixel(Size / 2, Size / 2);
        var onBody = Pixel(Size / 2 - 24, Size / 2);
        Assert.True(onArm.R < 40 && onArm.G > 100, $"arm reads {onArm}");
        Assert.True(onBody.R < 40 && onBody.G > 100, $"body reads {onBody}");
        // Pixel 88 lies where the wall (80 to 112) overlaps the body. Plain wall would read white,
        // so the low green shows that the figure's red came through.
        var behindWall = Pixel(Size / 2 + 24, Size / 2);
        Assert.True(
            behindWall.R > 200 && behindWall.G < 200,
            $"behind the wall reads {behindWall}"
        );
        // Pixel 104 is still on the wall but beyond the body's edge at 96, so nothing may show
        // through.
        var wallAlone = Pixel(Size / 2 + 40, Size / 2);
        AssertNear(Color.White, wallAlone);
    }

    [Fact]
    public void Picture_read_back_encodes_as_a_png_of_the_same_pixels()
    {
        UiCamera();
        SceneRenderer.For(_host).AddContributor(new Panel(Color.Red, ""));
        _host.Step();
        var rgba = new byte[Size * Size * 4];
        gl.Devices.Graphics!.ReadPixels(_target, new RectI(0, 0, Size, Size), rgba);

        // Encoding and decoding must be lossless, since the comparison below allows no tolerance.
        var decoded = Texture2D.Decode(Texture2D.FromRgba(Size, Size, rgba).EncodePng());

        Assert.NotNull(decoded);
        // It also pins the row order: if the picture were flipped, (30, 40) would hold what was at
        // row 87, which is background.
        Assert.Equal(Pixel(30, 40), decoded.GetPixel(30, 40));
    }

    /// <summary>
    /// Stretches a texture over the whole target, so the left texel of a 2 × 1 picture fills
    /// columns 0 to 63 and the right one the rest.
    /// </summary>
    private sealed class Picture(Texture2D texture) : IViewContributor
    {
        private readonly CanvasBatcher _batcher = new();

        public int Layer => 5;

        public void Contribute(Camera camera, RenderView view)
        {
            _batcher.Begin();
            _batcher.AddRect(
                new RectF(-64, -64, 128, 128),
                RectF.Unit,
                Color.White.ToRgba32(),
                texture
            );
            _batcher.End(view, Matrix4x4.CreateTranslation(0, 0, 1));
        }
    }

    [Fact]
    public void A_picture_from_a_file_draws_after_its_pixels_are_released_and_again_after_a_lost_upload()
    {
        var source = new Texture2D(2, 1);
        source.SetPixel(0, 0, new Rgba32(255, 0, 0, 255));
        source.SetPixel(1, 0, new Rgba32(0, 255, 0, 255));
        // Going through PNG bytes gives a texture that can be decoded again later, unlike the
        // source, which was filled by hand.
        var picture = Texture2D.Decode(source.EncodePng())!;
        // Point sampling keeps the two texels from blending, so each half has a pure colour.
        picture.Filter = FilterMode.Point;
        UiCamera();
        SceneRenderer.For(_host).AddContributor(new Picture(picture));

        _host.Step();
        // The first draw uploads the pixels, after which the copy in memory is dropped.
        Assert.False(picture.HasPixelsInMemory);
        AssertNear(Color.Red, Pixel(20, 64));
        AssertNear(Color.Green, Pixel(108, 64));

        // A device that lost its copy decodes the pixels again to upload them; so does what reads them back.
        picture.DeviceState!.Dispose();
        // Clearing the state after disposing it makes the next draw treat the picture as not
        // uploaded.
        picture.DeviceState = null;
        _host.Step();
        AssertNear(Color.Green, Pixel(108, 64));
        Assert.False(picture.HasPixelsInMemory);
        Assert.Equal(new Rgba32(0, 255, 0, 255), picture.GetPixel(1, 0));

        // A picture made in memory has no other copy and keeps its pixels.
        SceneRenderer.For(_host).AddContributor(new Picture(source));
        _host.Step();
        Assert.True(source.HasPixelsInMemory);
    }

    // A 2 × 2 square facing the camera (which looks along +z), centred on the origin.
    private static Mesh Quad(bool skinned = false)
    {
        var mesh = new Mesh(VertexStreams.Uvs | (skinned ? VertexStreams.Skin : 0));
        // The corners run so that the front face looks towards -z, where the world camera stands.
        mesh.SetGeometry(
            [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)],
            [0, 1, 2, 0, 2, 3]
        );
        if (skinned)
        {
            // The full weight goes to the first slot, bone 0. With an identity bind pose, a bone
            // at the origin leaves the square where it is.
            mesh.Skin.Fill(new BoneWeight4(0, 0, 0, 0, new Vector4(1, 0, 0, 0)));
            mesh.BindPoses = [Matrix4x4.Identity];
        }
        return mesh;
    }
}
