/*
 * Drives a headless host with simulated pointer input and checks which nodes hear which events,
 * and in what order. Button and Crate place targets whose Spy writes into the shared _log, so
 * events from several nodes stay in one sequence. Pointer feeds one input and steps the host; the
 * test then compares the log or asks the UI what is hit or hovered. Positions are canvas units
 * from the lower left of a 2048 x 946 canvas. xUnit builds a new instance for each test, so host,
 * canvas and log start fresh.
 */
using System.Numerics;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Physics;
using Marrowfen.Engine.Platform;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly EngineHost _host = new(Devices.Headless);
    private readonly Canvas _canvas;
    private readonly List<string> _log = [];

    public PointerEventTests()
    {
        // Half the reference size: one pixel is two canvas units.
        _host.UI.ScreenSize = new(1024, 473);
        _canvas = new Node("Canvas").Add<Canvas>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Turns each receiver call into a line of node name and event, such as "ok down". Drag-start,
    /// drag and scroll lines also carry one number from the event, so that a test can check it.
    /// </summary>
    private sealed class Spy
        : Component,
            IPointerEnterReceiver,
            IPointerExitReceiver,
            IPointerDownReceiver,
            IPointerUpReceiver,
            IClickReceiver,
            IDragStartReceiver,
            IDragReceiver,
            IDragEndReceiver,
            IScrollReceiver,
            ISelectReceiver
    {
        public List<string> Log = [];

        private void Note(string what, PointerEvent e) => Log.Add($"{Name} {what}");

        public void OnPointerEnter(PointerEvent e) => Note("enter", e);

        public void OnPointerExit(PointerEvent e) => Note("exit", e);

        public void OnPointerDown(PointerEvent e) => Note("down", e);

        public void OnPointerUp(PointerEvent e) => Note("up", e);

        public void OnClick(PointerEvent e) => Note("click", e);

        public void OnDragStart(PointerEvent e) => Note($"drag-start {e.PressPosition.X}", e);

        /// <summary>
        /// Delta is the canvas distance since the previous pointer position: moving from 500 to 540
        /// and on to 900 logs 40, then 360.
        /// </summary>
        public void OnDrag(PointerEvent e) => Note($"drag {e.Delta.X}", e);

        public void OnDragEnd(PointerEvent e) => Note("drag-end", e);

        public void OnScroll(PointerEvent e) => Note($"scroll {e.ScrollDelta.Y}", e);

        public void OnSelected(PointerEvent e) => Note("selected", e);

        public void OnDeselected(PointerEvent e) => Note("deselected", e);
    }

    /// <summary>A box of 200 x 100 canvas units centred at canvas point (x, y) from the lower left.</summary>
    private Node Button(string name, float x, float y, Node? parent = null, bool spy = true)
    {
        var node = new Node(name, parent ?? _canvas.Node);
        var rect = node.Add<UIRect>();
        rect.SizeDelta = new(200, 100);
        // Position takes a world point, so x and y name the same canvas point whether the node
        // hangs from the canvas or from another button.
        node.Position = _canvas.CanvasToWorld(new(x, y));
        node.Add<UIBox>();
        if (spy)
            node.Add<Spy>().Log = _log;
        return node;
    }

    private void Pointer(float canvasX, float canvasY, bool? down = null)
    {
        var screen = _canvas.CanvasToScreen(new(canvasX, canvasY));
        // A button event carries its own position, so a press needs no move before it and still
        // brings the enter event first. When down is null, just a move is sent.
        if (down is { } d)
            _host.Input.PointerButton(PointerButton.Left, d, screen.X, screen.Y);
        else
            _host.Input.PointerMoved(screen.X, screen.Y);
        _host.Step();
    }

    [Fact]
    public void A_tap_gives_enter_down_up_click_and_select()
    {
        Button("ok", 500, 500);
        Pointer(510, 500);
        Pointer(510, 500, down: true);
        // The release lies 2 canvas units, or one pixel, from the press on each axis. That is too
        // short for a drag, so a click still follows.
        Pointer(512, 502, down: false);
        Pointer(1500, 100);
        Assert.Equal(["ok enter", "ok down", "ok selected", "ok up", "ok click", "ok exit"], _log);
    }

    [Fact]
    public void A_drag_is_captured_by_the_pressed_node_and_is_no_click()
    {
        Button("wheel", 500, 500);
        var other = Button("other", 900, 500);
        Pointer(500, 500, down: true);
        Pointer(540, 500); // 20 px: past the drag threshold
        // Hover and capture are separate: "other" covers x from 800 to 1000 and gets the enter,
        // while the drag stays with the pressed node.
        Pointer(900, 500); // over the other node, still the wheel's drag
        Pointer(900, 500, down: false);
        Assert.Equal(
            [
                "wheel enter",
                "wheel down",
                "wheel selected",
                "wheel drag-start 500",
                "wheel drag 40",
                "wheel exit",
                "other enter",
                "wheel drag 360",
                "wheel up",
                "wheel drag-end",
            ],
            _log
        );
        Assert.Same(other, _host.UI.Hovered);
    }

    [Fact]
    public void Hits_skip_non_targets_groups_that_let_through_and_whatever_a_mask_hides()
    {
        var back = Button("back", 500, 500);
        // This node and the glass below lie on top of back at the same point, so back is found
        // only if the hit test passes through both.
        var cover = Button("cover", 500, 500, spy: false);
        cover.Get<UIBox>()!.RaycastTarget = false;
        Assert.Same(back, _host.UI.HitTest(_canvas.CanvasToScreen(new(500, 500))));

        var glass = Button("glass", 500, 500, spy: false);
        glass.Add<UIGroup>().BlocksRaycasts = false;
        Assert.Same(back, _host.UI.HitTest(_canvas.CanvasToScreen(new(500, 500))));

        var viewport = Button("viewport", 1500, 500, spy: false);
        viewport.Add<UIMask>();
        var row = Button("row", 1500, 500, viewport);
        row.Get<UIRect>()!.SizeDelta = new(200, 400); // pokes out above and below the viewport
        Assert.Same(row, _host.UI.HitTest(_canvas.CanvasToScreen(new(1500, 520))));
        // At y = 650 the point is inside the row, which spans 300 to 700, but outside the
        // viewport's 450 to 550, so the mask removes the hit.
        Assert.Null(_host.UI.HitTest(_canvas.CanvasToScreen(new(1500, 650))));
    }

    [Fact]
    public void Events_reach_the_nearest_receiver_above_the_hit_and_the_wheel_scrolls_it()
    {
        var list = Button("list", 500, 500);
        var label = Button("label", 500, 500, list, spy: false);
        Pointer(500, 500);
        _host.Input.InjectWheel(0, 3);
        _host.Step();
        Assert.Equal(["list enter", "list scroll 3"], _log);
        // Hovered is the node that was hit, not the one that heard the event: the label has no
        // Spy, so its events climb to the list.
        Assert.Same(label, _host.UI.Hovered);
    }

    [Fact]
    public void Pressing_elsewhere_moves_the_selection()
    {
        Button("a", 300, 300);
        Button("b", 800, 300);
        Pointer(300, 300, down: true);
        Pointer(300, 300, down: false);
        Pointer(800, 300, down: true);
        Assert.Contains("a deselected", _log);
        Assert.Equal("b selected", _log[^1]);
    }

    // A camera at the origin looking along +z at a crate five units away, behind the middle of the canvas.
    private Node Crate()
    {
        new Node("camera").Add<Camera>();
        var crate = new Node("crate") { Position = new(0, 0, 5) };
        crate.Add<BoxCollider>();
        crate.Add<Spy>().Log = _log;
        return crate;
    }

    private void Tap(float canvasX, float canvasY)
    {
        Pointer(canvasX, canvasY, down: true);
        Pointer(canvasX, canvasY, down: false);
        // Moving to the corner makes the target hear its exit and leaves the pointer away from it
        // before the next tap.
        Pointer(10, 10);
    }

    [Fact]
    public void Scene_objects_take_taps_through_the_physics_raycaster_where_no_widget_covers_them()
    {
        Crate();
        Tap(1024, 473);
        Assert.Empty(_log); // no raycaster: the world hears nothing

        new Node("events").Add<PhysicsRaycaster>();
        Tap(1024, 473);
        Assert.Equal(
            [
                "crate enter",
                "crate down",
                "crate selected",
                "crate up",
                "crate click",
                "crate exit",
            ],
            _log
        );

        _log.Clear();
        Button("cover", 1024, 473);
        Tap(1024, 473);
        Assert.DoesNotContain("crate click", _log);
        Assert.Contains("cover click", _log);

        _log.Clear();
        // Without a GraphicRaycaster the canvas takes hits, as the tap on the cover has shown.
        // Adding a disabled one turns that off, so the tap reaches the crate although the cover is
        // still there.
        _canvas.Node.Add<GraphicRaycaster>().Enabled = false; // the canvas lets the pointer through
        Tap(1024, 473);
        Assert.Contains("crate click", _log);
        Assert.DoesNotContain("cover click", _log);
    }

    [Fact]
    public void A_canvas_raised_after_it_was_enabled_takes_the_taps_it_is_drawn_over()
    {
        Button("below", 500, 500);
        var upper = new Node("Upper").Add<Canvas>();
        _host.Step();
        Button("above", 500, 500, upper.Node);
        // Both canvases are already enabled when the order changes, so the list has to follow the
        // new value. It runs from back to front, and the last canvas takes the tap.
        _canvas.SortOrder = 10;
        Assert.Equal([upper, _canvas], _host.UI.Canvases);

        Pointer(510, 500, down: true);
        Pointer(510, 500, down: false);
        Assert.Contains("below click", _log);
        Assert.DoesNotContain("above click", _log);
    }

    [Fact]
    public void With_every_dispatcher_disabled_no_pointer_event_is_sent()
    {
        Button("ok", 500, 500);
        var dispatcher = new Node("EventSystem").Add<EventDispatcher>();
        Pointer(500, 500);
        dispatcher.Enabled = false;
        Tap(500, 500);
        // The tap's press and release leave no line while the dispatcher is off; the exit of the
        // node that was hovered is still logged.
        Assert.Equal(["ok enter", "ok exit"], _log);

        dispatcher.Enabled = true;
        Tap(500, 500);
        Assert.Contains("ok click", _log);
    }
}
