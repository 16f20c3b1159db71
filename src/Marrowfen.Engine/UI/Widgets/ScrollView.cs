using System.Numerics;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// A content larger than its viewport, moved by dragging (coasting on after a flick) and by the wheel. The
/// content is anchored at the viewport's top left; its size decides how far it scrolls. Positions are
/// normalised with 1 at the top (vertical) and 0 at the left (horizontal).
/// </summary>
public sealed class ScrollView
    : Component,
        IDragStartReceiver,
        IDragReceiver,
        IDragEndReceiver,
        IScrollReceiver
{
    private readonly ScrollMotion _x = new();
    private readonly ScrollMotion _y = new();
    private bool _dragging;

    public Node? Viewport { get; set; }
    public Node? Content { get; set; }

    /// <summary>A handle moved and sized along a track to show the vertical position.</summary>
    public Node? VerticalBarHandle { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    public bool Inertia
    {
        get => _y.Inertia;
        set => _x.Inertia = _y.Inertia = value;
    }

    [field: NotCloned]
    public WidgetEvent<Vector2> Scrolled { get; } = new();

    [field: NotCloned]
    public WidgetEvent<PointerEvent> DragBegan { get; } = new();

    [field: NotCloned]
    public WidgetEvent<PointerEvent> DragEnded { get; } = new();

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            Measure();
            return _y.Normalized;
        }
        set
        {
            Measure();
            _y.Normalized = value;
            Apply();
        }
    }

    /// <summary>0 shows the left of the content, 1 its right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            Measure();
            return 1 - _x.Normalized;
        }
        set
        {
            Measure();
            _x.Normalized = 1 - value;
            Apply();
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public void StopMovement()
    {
        _x.BeginDrag();
        _x.EndDrag();
        _y.BeginDrag();
        _y.EndDrag();
    }

    public void OnDragStart(PointerEvent e)
    {
        if (e.Button != Platform.PointerButton.Left)
            return;
        Measure();
        _dragging = true;
        _x.BeginDrag();
        _y.BeginDrag();
        DragBegan.Invoke(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging)
            return;
        var dt = Host.Time.UnscaledDelta;
        // Dragging up pulls later content into view; dragging left does the same sideways.
        if (Horizontal)
            _x.Drag(-e.Delta.X, dt);
        if (Vertical)
            _y.Drag(e.Delta.Y, dt);
        Apply();
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (!_dragging)
            return;
        _dragging = false;
        _x.EndDrag();
        _y.EndDrag();
        DragEnded.Invoke(e);
    }

    public void OnScroll(PointerEvent e)
    {
        Measure();
        if (Vertical)
            _y.Wheel(e.ScrollDelta.Y);
        else if (Horizontal)
            _x.Wheel(-e.ScrollDelta.Y);
        Apply();
    }

    protected internal override void OnFrame()
    {
        if (_dragging)
            return;
        Measure();
        var dt = Host.Time.UnscaledDelta;
        var moved = (Horizontal && _x.Step(dt)) | (Vertical && _y.Step(dt));
        if (moved)
            Apply();
        else
            PlaceBar();
    }

    private void Measure()
    {
        if (
            Content?.Get<UIRect>() is not { } content
            || (Viewport ?? Node).Get<UIRect>() is not { } view
        )
            return;
        var size = content.Rect;
        var port = view.Rect;
        _x.Measure(size.Width, port.Width);
        _y.Measure(size.Height, port.Height);
    }

    private void Apply()
    {
        if (Content?.Get<UIRect>() is not { } content)
            return;
        var at = new Vector2(Horizontal ? -_x.Offset : 0, Vertical ? _y.Offset : 0);
        if (content.AnchoredPosition != at)
        {
            content.AnchoredPosition = at;
            Scrolled.Invoke(NormalizedPosition);
        }
        PlaceBar();
    }

    private void PlaceBar()
    {
        if (VerticalBarHandle?.Get<UIRect>() is not { } bar)
            return;
        var shown = _y.Content <= 0 ? 1 : Math.Clamp(_y.Viewport / _y.Content, 0.1f, 1);
        var top = 1 - (1 - _y.Normalized) * (1 - shown);
        // Only a real change touches the rectangle, so a resting list costs nothing per frame.
        var min = new Vector2(0, top - shown);
        var max = new Vector2(1, top);
        if (bar.AnchorMin != min)
            bar.AnchorMin = min;
        if (bar.AnchorMax != max)
            bar.AnchorMax = max;
    }
}
