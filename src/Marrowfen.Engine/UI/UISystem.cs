using System.Numerics;
using Marrowfen.Engine.Platform;

namespace Marrowfen.Engine.UI;

/// <summary>
/// Delivers pointer events to canvas nodes and keeps canvases sized and drawn in order. Each frame, before
/// the frame hooks, it finds the topmost graphic under the pointer (raycast targets only, clipped by masks,
/// skipping groups that let hits through) and sends enter, exit, down, up, click, drag and scroll events to
/// the nearest receiver on the hit node or its ancestors. The node that takes a press keeps the pointer
/// until release; moving further than <see cref="DragThreshold"/> turns the press into a drag, which is
/// then no click.
/// </summary>
public sealed class UISystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Node> _hoverChain = [];
    private readonly List<Node> _newChain = [];
    private readonly List<PhysicsRaycaster> _raycasters = [];
    private readonly List<EventDispatcher> _dispatchers = [];
    private readonly PointerEvent _event = new();
    private Node? _hovered;
    private Node? _pressTarget;
    private Node? _clickTarget;
    private Node? _dragTarget;
    private Node? _selected;
    private bool _pressing;
    private bool _dragging;
    private Vector2 _pressScreen;
    private Vector2 _lastPosition;
    private Vector2? _fixedScreenSize;

    internal UISystem(EngineHost host) => _host = host;

    /// <summary>Pixels the pointer must travel after a press before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The screen in pixels: the window's, or the size set here for headless runs.</summary>
    public Vector2 ScreenSize
    {
        get =>
            _fixedScreenSize
            ?? (
                _host.Devices.Window is { } w
                    ? new Vector2(w.PixelWidth, w.PixelHeight)
                    : Canvas.LandscapeReference
            );
        set => _fixedScreenSize = value;
    }

    /// <summary>The part of the screen (pixels, from the lower left) free of notches and bars: all of a desktop window.</summary>
    public Graphics.RectF SafeArea => new(0, 0, ScreenSize.X, ScreenSize.Y);

    /// <summary>Canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The topmost node under the pointer this frame.</summary>
    public Node? Hovered => _hovered;

    public Node? Selected => _selected;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        // Stable by sort order: equal orders keep the order they were enabled in.
        var i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].SortOrder > canvas.SortOrder)
            i--;
        _canvases.Insert(i, canvas);
        canvas.Fit(ScreenSize);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Moves a registered canvas to the place its new sort order gives, after others of that order.</summary>
    internal void Reorder(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
            Register(canvas);
    }

    internal void AddRaycaster(PhysicsRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster))
            _raycasters.Add(raycaster);
    }

    internal void RemoveRaycaster(PhysicsRaycaster raycaster) => _raycasters.Remove(raycaster);

    internal void AddDispatcher(EventDispatcher dispatcher) => _dispatchers.Add(dispatcher);

    internal void RemoveDispatcher(EventDispatcher dispatcher) => _dispatchers.Remove(dispatcher);

    /// <summary>False while dispatchers exist and every one of them is disabled.</summary>
    public bool DispatchesPointer
    {
        get
        {
            if (_dispatchers.Count == 0)
                return true;
            for (var i = 0; i < _dispatchers.Count; i++)
                if (_dispatchers[i].IsActiveAndEnabled)
                    return true;
            return false;
        }
    }

    /// <summary>Sizes every canvas for the current screen and runs their layouts.</summary>
    public void Layout()
    {
        var screen = ScreenSize;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.Fit(screen);
            UI.Layout.Rebuild(canvas.Node);
        }
    }

    internal void Update()
    {
        Layout();
        var input = _host.Input;
        if (!DispatchesPointer)
        {
            Suspend();
            return;
        }
        var screen = input.PointerPosition;
        var hit = HitTest(screen, out var canvas, out var world) ?? WorldHit(screen, out world);
        Fill(screen, canvas, world);
        _event.Hovered = hit;
        UpdateHover(hit);

        if (input.IsPointerDown())
            Press(hit);
        if (_pressing)
            Move(screen);
        if (input.IsPointerUp() && _pressing)
            Release(hit);
        if (input.Wheel != Vector2.Zero && hit is not null)
        {
            _event.ScrollDelta = input.Wheel;
            Send<IScrollReceiver>(Receiver<IScrollReceiver>(hit), static (r, e) => r.OnScroll(e));
        }
        _event.ScrollDelta = default;
    }

    // Below the canvases: the nearest collider under the pointer, through the enabled physics raycasters.
    private Node? WorldHit(Vector2 screen, out Vector3 world)
    {
        world = default;
        Physics.RaycastHit? best = null;
        for (var i = 0; i < _raycasters.Count; i++)
        {
            if (!_raycasters[i].IsActiveAndEnabled)
                continue;
            if (
                _raycasters[i].Raycast(screen) is { } hit
                && (best is null || hit.Distance < best.Value.Distance)
            )
                best = hit;
        }
        if (best is not { } nearest)
            return null;
        world = nearest.Point;
        return nearest.Node;
    }

    // A press in progress ends without a click, and whatever the pointer was over is left.
    private void Suspend()
    {
        if (_pressing)
        {
            _pressing = _dragging = false;
            _event.IsDragging = false;
            _pressTarget = _clickTarget = _dragTarget = null;
            _event.Pressed = null;
        }
        UpdateHover(null);
    }

    private void Fill(Vector2 screen, Canvas? canvas, Vector3 world)
    {
        canvas ??=
            _event.Canvas is { IsAlive: true } c ? c
            : _canvases.Count > 0 ? _canvases[^1]
            : null;
        var position = canvas?.ScreenToCanvas(screen) ?? screen;
        _event.Delta = position - _lastPosition;
        _lastPosition = position;
        _event.Position = position;
        _event.ScreenPosition = screen;
        _event.Canvas = canvas;
        _event.WorldPosition = world;
        _event.Button = PointerButton.Left;
    }

    private void Press(Node? hit)
    {
        _pressing = true;
        _dragging = false;
        _pressScreen = _event.ScreenPosition;
        _event.PressPosition = _event.Position;
        _event.IsDragging = false;
        _pressTarget = hit is null
            ? null
            : Receiver<IPointerDownReceiver>(hit) ?? Receiver<IClickReceiver>(hit);
        _clickTarget = hit is null ? null : Receiver<IClickReceiver>(hit);
        _dragTarget = hit is null
            ? null
            : Receiver<IDragStartReceiver>(hit) ?? Receiver<IDragReceiver>(hit);
        _event.Pressed = _pressTarget ?? _dragTarget;
        Send<IPointerDownReceiver>(_pressTarget, static (r, e) => r.OnPointerDown(e));

        var select = hit is null ? null : Receiver<ISelectReceiver>(hit);
        if (select != _selected)
        {
            Send<ISelectReceiver>(
                _selected is { IsAlive: true } ? _selected : null,
                static (r, e) => r.OnDeselected(e)
            );
            _selected = select;
            Send<ISelectReceiver>(select, static (r, e) => r.OnSelected(e));
        }
    }

    private void Move(Vector2 screen)
    {
        if (!_dragging && Vector2.Distance(screen, _pressScreen) > DragThreshold)
        {
            _dragging = true;
            _event.IsDragging = true;
            Send<IDragStartReceiver>(_dragTarget, static (r, e) => r.OnDragStart(e));
        }
        if (_dragging && _event.Delta != Vector2.Zero)
            Send<IDragReceiver>(_dragTarget, static (r, e) => r.OnDrag(e));
    }

    private void Release(Node? hit)
    {
        _pressing = false;
        Send<IPointerUpReceiver>(_pressTarget, static (r, e) => r.OnPointerUp(e));
        if (_dragging)
            Send<IDragEndReceiver>(_dragTarget, static (r, e) => r.OnDragEnd(e));
        else if (
            _clickTarget is not null
            && hit is not null
            && Receiver<IClickReceiver>(hit) == _clickTarget
        )
            Send<IClickReceiver>(_clickTarget, static (r, e) => r.OnClick(e));
        _dragging = false;
        _event.IsDragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _event.Pressed = null;
    }

    private void UpdateHover(Node? hit)
    {
        if (hit == _hovered && (hit is null || hit.IsAlive))
            return;
        _newChain.Clear();
        for (var n = hit; n is not null; n = n.Parent)
            _newChain.Add(n);
        for (var i = 0; i < _hoverChain.Count; i++)
        {
            var old = _hoverChain[i];
            if (!_newChain.Contains(old) && old.IsAlive)
                SendAll<IPointerExitReceiver>(old, static (r, e) => r.OnPointerExit(e));
        }
        for (var i = _newChain.Count - 1; i >= 0; i--)
        {
            var n = _newChain[i];
            if (!_hoverChain.Contains(n))
                SendAll<IPointerEnterReceiver>(n, static (r, e) => r.OnPointerEnter(e));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
        _hovered = hit;
    }

    /// <summary>The topmost raycast-target graphic's node under a window-pixel point, or null.</summary>
    public Node? HitTest(Vector2 windowPixels) => HitTest(windowPixels, out _, out _);

    private Node? HitTest(Vector2 windowPixels, out Canvas? canvas, out Vector3 world)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || c.Node.Get<GraphicRaycaster>() is { Enabled: false })
                continue;
            var point = c.ScreenToWorld(windowPixels);
            if (HitIn(c.Node, point) is { } hit)
            {
                canvas = c;
                world = point;
                return hit;
            }
        }
        canvas = null;
        world = default;
        return null;
    }

    // Walks in reverse draw order: later siblings first, children before their parent.
    internal static Node? HitIn(Node node, Vector3 world)
    {
        if (!node.ActiveInHierarchy)
            return null;
        if (
            node.Get<UIMask>() is { Enabled: true } mask
            && !mask.Node.GetOrAdd<UIRect>().ContainsWorld(world)
        )
            return null;
        if (node.Get<UIGroup>() is { Enabled: true, BlocksRaycasts: false })
            return null;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (HitIn(children[i], world) is { } hit)
                return hit;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (
                components[i] is UIGraphic { RaycastTarget: true } g
                && g.IsActiveAndEnabled
                && g.Hit(world)
            )
                return node;
        return null;
    }

    /// <summary>The nearest node, from <paramref name="node"/> up, with a live, enabled receiver of <typeparamref name="T"/>.</summary>
    public static Node? Receiver<T>(Node node)
        where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return n;
        }
        return null;
    }

    private void Send<T>(Node? node, Action<T, PointerEvent> call)
        where T : class
    {
        if (node is { IsAlive: true })
            SendAll(node, call);
    }

    private void SendAll<T>(Node node, Action<T, PointerEvent> call)
        where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T receiver || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                call(receiver, _event);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
