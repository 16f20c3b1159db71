/*
 * Checks the UI from rectangle placement through layout, scaling and mesh building to the
 * triangles that are drawn, and then that cloned widgets are independent of their source. Tests
 * build small node trees under a canvas, set sizes and anchors, and compare positions with sums
 * worked out by hand. Rectangles measure from their parent's centre with y up, while screen points
 * have y down. Geometry can be read straight after a change, layout groups are placed by an
 * explicit rebuild, and meshes are read after the canvas has collected its graphics.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen.Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly Canvas _canvas;

    public CanvasTests()
    {
        // The same size as the landscape reference, so the scale is 1 and canvas units equal
        // pixels until a test changes the screen.
        _host.UI.ScreenSize = new(2048, 946);
        _canvas = new Node("Canvas").Add<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a rectangle under the canvas, or under the given parent. Its default anchors are at
    /// the parent's centre, which the tests that set only a position or size rely on.
    /// </summary>
    private UIRect Rect(string name, Node? parent = null)
    {
        var rect = new Node(name, parent ?? _canvas.Node).Add<UIRect>();
        return rect;
    }

    /// <summary>
    /// The parent is 400 by 200 around its centre, so it spans -200 to 200 and -100 to 100. In the
    /// second row the anchor is the top left corner (-200, 100); adding (10, -20) puts the pivot at
    /// (-190, 80), and as the pivot is the child's own top left, its lower edge is at 30. Where the
    /// anchors are apart, the size is added to the stretched span: 400 - 20 = 380.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector4> Anchors =>
        new()
        {
            // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> (x, y, w, h) of the rect in parent space
            {
                new(0.5f),
                new(0.5f),
                new(0.5f),
                Vector2.Zero,
                new(100, 50),
                new(-50, -25, 100, 50)
            },
            { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), new(-190, 30, 100, 50) },
            {
                Vector2.Zero,
                Vector2.One,
                new(0.5f),
                Vector2.Zero,
                new(-20, -40),
                new(-190, -80, 380, 160)
            },
            { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(0, 30), new(-200, -95, 400, 30) },
            {
                new(1, 0.5f),
                new(1, 0.5f),
                new(1, 0.5f),
                new(-8, 0),
                new(60, 60),
                new(132, -30, 60, 60)
            },
        };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(
        Vector2 min,
        Vector2 max,
        Vector2 pivot,
        Vector2 anchored,
        Vector2 sizeDelta,
        Vector4 expected
    )
    {
        var parent = Rect("parent");
        parent.SizeDelta = new(400, 200);
        var child = Rect("child", parent.Node);
        child.AnchorMin = min;
        child.AnchorMax = max;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right. Turning them back into parent
        // space removes the canvas placement, so the expected numbers depend on the parent's size
        // alone.
        var lowerLeft = parent.Node.InverseTransformPoint(corners[0]);
        var upperRight = parent.Node.InverseTransformPoint(corners[2]);
        Assert.Equal(expected.X, lowerLeft.X, 3);
        Assert.Equal(expected.Y, lowerLeft.Y, 3);
        Assert.Equal(expected.Z, upperRight.X - lowerLeft.X, 3);
        Assert.Equal(expected.W, upperRight.Y - lowerLeft.Y, 3);
    }

    [Fact]
    public void A_parent_resize_keeps_anchored_positions_and_stretches_stretched_children()
    {
        var parent = Rect("parent");
        parent.SizeDelta = new(400, 200);
        var corner = Rect("corner", parent.Node);
        corner.AnchorMin = corner.AnchorMax = new(1, 1);
        corner.AnchoredPosition = new(-10, -10);
        var fill = Rect("fill", parent.Node);
        fill.Stretch();
        fill.OffsetMin = new(5, 5);
        fill.OffsetMax = new(-5, -5);

        parent.SizeDelta = new(600, 300);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        // The parent's upper right corner is now at (300, 150), and the kept offset of -10 on each
        // axis gives (290, 140). The fill loses 5 on each side: 600 - 10 by 300 - 10.
        Assert.Equal(new Vector3(290, 140, 0), corner.Node.LocalPosition);
        Assert.Equal(new Vector2(590, 290), fill.Size);

        corner.Node.LocalPosition = new(0, 0, 0);
        // The link also works the other way: moving the node to the centre rewrites the anchored
        // position as the distance from the anchor, 0 - 300 and 0 - 150.
        Assert.Equal(new Vector2(-300, -150), corner.AnchoredPosition);
    }

    [Fact]
    public void A_page_moved_under_a_new_parent_stretches_its_children_and_redraws_them()
    {
        var small = Rect("small");
        small.SizeDelta = new(200, 100);
        var wide = Rect("wide");
        wide.SizeDelta = new(800, 400);
        var page = Rect("page", small.Node);
        page.Stretch();
        var fill = Rect("fill", page.Node);
        fill.Stretch();
        fill.OffsetMin = new(5, 5);
        fill.OffsetMax = new(-5, -5);
        var box = fill.Node.Add<UIBox>();
        _host.Step();
        Assert.Equal(new Vector2(190, 90), fill.Size);
        // Taken after the first layout at 190 by 90, so a different number later means that the
        // mesh was built again for the new size.
        var version = box.MeshVersion;

        // The page keeps its local values and not its world placement, so its stretch is applied
        // to the new parent. The change has to reach the grandchild too, whose own values were
        // never touched: 800 - 10 by 400 - 10.
        page.Node.SetParent(wide.Node, keepWorldPosition: false);
        _host.Step();
        _canvas.CollectGraphics();

        Assert.Equal(new Vector2(800, 400), page.Size);
        Assert.Equal(new Vector2(790, 390), fill.Size);
        Assert.NotEqual(version, box.MeshVersion);
    }

    [Theory]
    [InlineData(2048, 946, 0f, 1f)]
    [InlineData(1024, 473, 0f, 0.5f)]
    [InlineData(1920, 1080, 0f, 0.9375f)]
    [InlineData(2560, 946, 1f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6897f)]
    public void The_scaler_turns_screens_into_canvas_units(
        float w,
        float h,
        float match,
        float scale
    )
    {
        // Match 0 uses the width ratio and 1 the height ratio. In between, the blend is geometric:
        // 1280/2048 = 0.625 and 720/946 = 0.761, and the root of their product is 0.6897, where a
        // plain average would give 0.693.
        Assert.Equal(scale, Canvas.ScaleFor(new(w, h), Canvas.LandscapeReference, match), 3);
    }

    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2560, 946, 1f)]
    [InlineData(1080, 1920, 0f)]
    public void The_match_rule_follows_the_aspect(float w, float h, float match) =>
        Assert.Equal(match, Canvas.MatchFor(new(w, h), Canvas.LandscapeReference));

    [Fact]
    public void Screen_points_convert_to_canvas_units_and_back()
    {
        _host.UI.ScreenSize = new(1024, 473);
        _host.Step();
        // Half the pixels at a scale of 0.5 give the same canvas units, so layouts don't notice
        // the smaller screen.
        Assert.Equal(new Vector2(2048, 946), _canvas.Size);
        var rect = Rect("r");
        rect.AnchoredPosition = new(100, 50);
        // Canvas points count from the lower left corner: the centre (1024, 473) plus (100, 50).
        // On screen that is halved to (562, 261.5) before y is flipped, and the last check takes
        // the same point back to the rectangle's own origin.
        Assert.Equal(new Vector2(1124, 523), _canvas.WorldToCanvas(rect.Node.Position));
        // y down on screen, y up on the canvas
        Assert.Equal(new Vector2(562, 473 - 261.5f), _canvas.WorldToScreen(rect.Node.Position));
        Assert.Equal(Vector2.Zero, _canvas.ScreenToLocal(rect, new(562, 473 - 261.5f)));
    }

    [Fact]
    public void Layout_groups_place_children_and_a_fitter_wraps_them()
    {
        var row = Rect("row");
        row.SizeDelta = new(500, 100);
        var group = row.Node.Add<HorizontalLayout>();
        group.Padding = new(10, 10, 5, 5);
        group.Spacing = 20;
        group.ChildAlignment = Alignment.MiddleLeft;
        var a = Rect("a", row.Node);
        a.SizeDelta = new(50, 40);
        var b = Rect("b", row.Node);
        b.SizeDelta = new(70, 60);
        var hidden = Rect("hidden", row.Node);
        // An inactive child must take neither width nor spacing, or the fitted width below would
        // come out larger.
        hidden.Node.SetActive(false);
        var fitter = row.Node.Add<ContentSizeFitter>();
        fitter.Horizontal = FitMode.PreferredSize;

        Layout.Rebuild(row);
        // Padding, children and spacing add up to 10 + 50 + 20 + 70 + 10 = 160. Only the
        // horizontal axis is fitted, so the height stays 100.
        Assert.Equal(new Vector2(160, 100), row.Size);
        // Children are placed by their centres: the left edge at -80, the padding, then half of
        // the child's own width. The second also skips the first child and the gap, which gives
        // 35.
        Assert.Equal(new Vector3(-80 + 10 + 25, 0, 0), a.Node.LocalPosition);
        Assert.Equal(new Vector3(-80 + 10 + 50 + 20 + 35, 0, 0), b.Node.LocalPosition);

        var column = Rect("column");
        column.SizeDelta = new(200, 400);
        var vertical = column.Node.Add<VerticalLayout>();
        vertical.ControlChildWidth = true;
        vertical.ChildAlignment = Alignment.UpperCenter;
        var item = Rect("item", column.Node);
        item.SizeDelta = new(10, 30);
        item.Node.Add<LayoutElement>().PreferredWidth = 150;
        Layout.Rebuild(column);
        // With child width under the group's control, the preferred 150 replaces the child's own
        // 10. Height is not controlled and stays 30, so the centre sits 15 below the top edge at
        // 200.
        Assert.Equal(new Vector2(150, 30), item.Size);
        Assert.Equal(new Vector3(0, 200 - 15, 0), item.Node.LocalPosition);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right()
    {
        var grid = Rect("grid");
        // Three cells of 100 and two gaps of 10 need 320, so three fit in 330 and a fourth has to
        // wrap.
        grid.SizeDelta = new(330, 400);
        var layout = grid.Node.Add<GridLayout>();
        layout.CellSize = new(100, 50);
        layout.Spacing = new(10, 10);
        var cells = Enumerable.Range(0, 4).Select(i => Rect($"c{i}", grid.Node)).ToList();
        Layout.Rebuild(grid);
        Assert.Equal(new Vector3(-165 + 50, 200 - 25, 0), cells[0].Node.LocalPosition);
        // The third cell is two strides of 110 to the right of the first. The fourth returns to
        // the first column, one stride of 60 down.
        Assert.Equal(new Vector3(-165 + 50 + 220, 200 - 25, 0), cells[2].Node.LocalPosition);
        Assert.Equal(new Vector3(-165 + 50, 200 - 25 - 60, 0), cells[3].Node.LocalPosition);
        Assert.Equal(new Vector2(100, 50), cells[3].Size);
    }

    [Fact]
    public void Group_alpha_multiplies_into_the_mesh_and_unchanged_widgets_allocate_nothing()
    {
        var panel = Rect("panel");
        var group = panel.Node.Add<UIGroup>();
        for (var i = 0; i < 500; i++)
            new Node($"w{i}", panel.Node).Add<UIBox>().Color = new Color(1, 1, 1, 0.5f);
        _host.Step();
        var graphics = _canvas.CollectGraphics();
        Assert.Equal(500, graphics.Count);
        // Half of 255 is 127.5, stored as 128. With the group at 0.5 as well, the product 0.25
        // gives 63.75, stored as 64.
        Assert.Equal(128, graphics[0].Mesh.Vertices[0].Color.A);

        group.Alpha = 0.5f;
        _host.Step();
        _canvas.CollectGraphics();
        Assert.Equal(64, graphics[0].Mesh.Vertices[0].Color.A);

        // The sum of versions stands for all 500 meshes: if it hasn't changed after the idle
        // frames, none of them was rebuilt.
        var versions = graphics.Sum(g => g.MeshVersion);
        // Measures repeated frames in which nothing changes, after the alpha change above has been
        // applied, so that its rebuild isn't counted.
        var idle = Allocations.SteadyState(
            () =>
            {
                _host.Step();
                _canvas.CollectGraphics();
            },
            callsPerRound: 10
        );
        Assert.Equal(0, idle);
        Assert.Equal(versions, graphics.Sum(g => g.MeshVersion));
    }

    [Fact]
    public void Fully_transparent_graphics_are_left_out_of_the_draws_until_they_show()
    {
        var eye = new Node("eye") { LocalPosition = new Vector3(0, 0, -10) }.Add<Camera>();
        eye.Orthographic = true;
        // Each picture adds two triangles when it is drawn, which is what lets the checks below
        // count pictures.
        Image Picture(string name, Node? parent = null)
        {
            var rect = Rect(name, parent);
            rect.SizeDelta = new Vector2(100, 100);
            return rect.Node.Add<Image>();
        }
        Picture("shown");
        var hitArea = Picture("hit area");
        hitArea.Color = Color.Clear;
        // The picture in this group keeps its own colour, so it is hidden through the group's
        // alpha alone, unlike the hit area, whose own colour is clear.
        var group = Rect("faded page").Node.Add<UIGroup>();
        group.Alpha = 0;
        Picture("on the faded page", group.Node);
        var opaque = Picture("opaque material");
        opaque.Color = Color.Clear;
        opaque.Material = new Material(Shader.Find(Shader.Unlit)!);
        // Builds the camera's view anew on each call, so it reflects the latest step. Three
        // indices make one triangle.
        int Triangles() => SceneRenderer.For(_host).BuildView(eye).Items.Sum(i => i.IndexCount) / 3;
        _host.Step();

        // The shown picture and the one whose material writes colour whatever its alpha.
        Assert.Equal(4, Triangles());

        hitArea.Color = Color.White;
        group.Alpha = 0.5f;
        _host.Step();

        // The hit area and the picture on the faded page join the first two: four pictures of two
        // triangles.
        Assert.Equal(8, Triangles());
    }
}

public sealed class CanvasCloneTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_cloned_widget_draws_its_own_mesh_where_it_is_put()
    {
        var canvas = new Node("Canvas").Add<Canvas>();
        var sample = new Node("sample", canvas.Node);
        sample.Add<UIRect>().SizeDelta = new(40, 20);
        sample.Add<UIBox>().Color = Color.White;
        _host.Step();
        // The sample has a finished mesh before it is cloned, the case in which a copy could end
        // up sharing it.
        canvas.CollectGraphics();

        var row = Node.Clone(sample, canvas.Node);
        row.Get<UIRect>()!.SizeDelta = new(80, 20);
        row.Get<UIBox>()!.Color = Color.Red;
        canvas.CollectGraphics();

        var original = sample.Get<UIBox>()!.Mesh;
        var copy = row.Get<UIBox>()!.Mesh;
        Assert.NotSame(original, copy);
        Assert.Equal(-20, original.Vertices[0].Position.X);
        // Widths of 40 and 80 around a centred pivot put the left edges at -20 and -40. Sharing
        // one mesh would give both the same edge.
        Assert.Equal(-40, copy.Vertices[0].Position.X);
        // White has full green and red has none, so this would drop to 0 if recolouring the clone
        // reached the sample's mesh.
        Assert.Equal(255, original.Vertices[0].Color.G);
    }

    [Fact]
    public void A_cloned_button_has_its_own_listeners_and_recolours_its_own_caption()
    {
        var canvas = new Node("Canvas").Add<Canvas>();
        var sample = new Node("sample", canvas.Node);
        sample.Add<UIRect>().SizeDelta = new(40, 20);
        var button = sample.Add<Button>();
        var caption = new Node("caption", sample).Add<UIBox>();
        button.Caption = caption;
        button.CaptionColor = Color.White;
        button.CaptionDisabledColor = Color.Red;
        var clicks = new List<string>();
        // Added before cloning, so the click on the copy would also record "sample" if listeners
        // were carried over or shared.
        button.Clicked.AddListener(() => clicks.Add("sample"));

        var row = Node.Clone(sample, canvas.Node);
        var copy = row.Get<Button>()!;
        copy.Clicked.AddListener(() => clicks.Add("row"));
        copy.Click();
        // Disabling switches the caption to its disabled colour. That the clone's child turns red
        // and the sample's stays white shows that the caption reference was pointed at the clone's
        // own child.
        copy.Interactable = false;

        Assert.Equal(["row"], clicks);
        Assert.Equal(Color.Red, row.FindChild("caption")!.Get<UIBox>()!.Color);
        Assert.Equal(Color.White, caption.Color);
    }
}
