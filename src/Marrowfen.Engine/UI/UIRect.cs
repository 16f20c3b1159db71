using System.Numerics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.UI;

/// <summary>
/// A rectangle in its parent's rectangle, y up. The anchors (fractions of the parent's size) say which part
/// of the parent the rectangle follows; <see cref="SizeDelta"/> adds to the size the anchors span, and
/// <see cref="AnchoredPosition"/> places the pivot relative to the anchors. The node's local position stays
/// the single source of truth: setting either moves the same node, and a parent's change of size moves
/// its children so that their anchored positions stay as they were.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchorRef;
    private Vector2 _size;
    private Node? _refParent;
    private bool _refValid;

    /// <summary>Bumped whenever the size or pivot changes; graphics and layouts watch it.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value)
                return;
            var before = BeginReshape();
            _anchorMin = value;
            EndReshape(before);
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value)
                return;
            var before = BeginReshape();
            _anchorMax = value;
            EndReshape(before);
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
                return;
            var before = BeginReshape();
            _pivot = value;
            EndReshape(before);
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
                return;
            var before = BeginReshape();
            _sizeDelta = value;
            EndReshape(before);
        }
    }

    /// <summary>Where the pivot sits relative to the point the anchors give it, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = Node.LocalPosition;
            return new(p.X - _anchorRef.X, p.Y - _anchorRef.Y);
        }
        set
        {
            Sync();
            Node.LocalPosition = new(
                _anchorRef.X + value.X,
                _anchorRef.Y + value.Y,
                Node.LocalPosition.Z
            );
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var size = max - min;
        var position = min + size * _pivot;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            Sync();
            return _size;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in the node's local space: its pivot is the origin.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets one side's size, keeping the anchors (and growing around the pivot).</summary>
    public void SetSize(float width, float height)
    {
        Sync();
        var spanned = _size - _sizeDelta;
        SizeDelta = new Vector2(width, height) - spanned;
    }

    public void SetWidth(float width) => SetSize(width, Size.Y);

    public void SetHeight(float height) => SetSize(Size.X, height);

    /// <summary>Anchors all four sides to the parent's edges with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Lower-left, upper-left, upper-right and lower-right corners in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Node.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Whether a world point, dropped onto this rectangle's plane, lies inside it.</summary>
    public bool ContainsWorld(Vector3 world)
    {
        var local = Node.InverseTransformPoint(world);
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    public UIRect? ParentRect => Node.Parent?.Get<UIRect>();

    private void Sync()
    {
        if (_refValid && _refParent == Node.Parent)
            return;
        Recompute();
    }

    private void Recompute()
    {
        var parent = ParentRect;
        var pr = parent?.Rect ?? default;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        _anchorRef = new(pr.X + pr.Width * anchor.X, pr.Y + pr.Height * anchor.Y);
        _size = new(
            pr.Width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X,
            pr.Height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y
        );
        _refParent = Node.Parent;
        _refValid = true;
    }

    // Changing anchors, pivot or size keeps the anchored position; the rectangle moves around it.
    private (Vector2 Position, Vector2 Size, Vector2 Pivot) BeginReshape() =>
        (AnchoredPosition, _size, _pivot);

    private void EndReshape((Vector2 Position, Vector2 Size, Vector2 Pivot) before)
    {
        Recompute();
        AnchoredPosition = before.Position;
        if (before.Size != _size || before.Pivot != _pivot)
            Changed();
    }

    // Stretched children and graphics below follow the size the node takes under its new parent.
    internal override void OnParentChanged() => ParentChanged();

    /// <summary>The parent's rectangle changed: keep the anchored position, follow stretched anchors.</summary>
    private void ParentChanged()
    {
        if (!_refValid || _refParent != Node.Parent)
        {
            Recompute();
            Changed();
            return;
        }
        var position = AnchoredPosition;
        var oldSize = _size;
        Recompute();
        AnchoredPosition = position;
        if (oldSize != _size)
            Changed();
        else
            Version++;
    }

    private void Changed()
    {
        Version++;
        var components = Node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIGraphic graphic)
                graphic.SetDirty();
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Get<UIRect>()?.ParentChanged();
    }
}
