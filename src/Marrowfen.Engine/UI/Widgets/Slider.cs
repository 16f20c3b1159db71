using System.Numerics;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// A value picked along a track by pressing or dragging. The fill stretches from the track's start to the
/// value and the handle sits at it. <see cref="Changed"/> fires for every change, also one made by code.
/// </summary>
public sealed class Slider : Selectable, IDragReceiver, IDragStartReceiver, ICloneAware
{
    // A copy needs a value of its own: a shared one would announce the copy's changes to the original.
    [NotCloned]
    private readonly SliderValue _value = new();

    public void OnCloned(Component original, CloneMap map)
    {
        if (original is not Slider from)
            return;
        _value.WholeNumbers = from._value.WholeNumbers;
        _value.Min = from._value.Min;
        _value.Max = from._value.Max;
        _value.SetWithoutNotify(from._value.Value);
    }

    public Slider() =>
        _value.Changed += v =>
        {
            Place();
            Changed.Invoke(v);
        };

    [field: NotCloned]
    public WidgetEvent<float> Changed { get; } = new();

    public SliderDirection Direction { get; set; }

    /// <summary>Stretched from the start to the value.</summary>
    public Node? Fill { get; set; }

    /// <summary>Anchored at the value.</summary>
    public Node? Handle { get; set; }

    public float Min
    {
        get => _value.Min;
        set => _value.Min = value;
    }

    public float Max
    {
        get => _value.Max;
        set => _value.Max = value;
    }

    public bool WholeNumbers
    {
        get => _value.WholeNumbers;
        set => _value.WholeNumbers = value;
    }

    public float Value
    {
        get => _value.Value;
        set => _value.Value = value;
    }

    public float NormalizedValue
    {
        get => _value.Normalized;
        set => _value.Normalized = value;
    }

    public void SetValueWithoutNotify(float value)
    {
        _value.SetWithoutNotify(value);
        Place();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Place();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable && e.Button == Platform.PointerButton.Left)
            Follow(e);
    }

    public void OnDragStart(PointerEvent e) => Follow(e);

    public void OnDrag(PointerEvent e) => Follow(e);

    private void Follow(PointerEvent e)
    {
        if (!IsInteractable || Node.Get<UIRect>() is not { } track)
            return;
        // A drag may leave every graphic, so place the pointer on the canvas's plane from its canvas position.
        var world = e.Canvas is { } canvas ? canvas.CanvasToWorld(e.Position) : e.WorldPosition;
        var local = Node.InverseTransformPoint(world);
        var r = track.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        NormalizedValue = vertical
            ? SliderValue.ShareAt(local.Y, r.Y, r.Height, Direction)
            : SliderValue.ShareAt(local.X, r.X, r.Width, Direction);
    }

    private void Place()
    {
        var t = _value.Normalized;
        var (axis, reversed) = Direction switch
        {
            SliderDirection.RightToLeft => (0, true),
            SliderDirection.BottomToTop => (1, false),
            SliderDirection.TopToBottom => (1, true),
            _ => (0, false),
        };
        if (Fill?.Get<UIRect>() is { } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed)
                SetAxis(ref min, axis, 1 - t);
            else
                SetAxis(ref max, axis, t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (Handle?.Get<UIRect>() is { } handle)
        {
            var at = reversed ? 1 - t : t;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
