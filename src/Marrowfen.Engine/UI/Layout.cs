using System.Numerics;

namespace Marrowfen.Engine.UI;

/// <summary>What a node would like to measure; text and images provide it, <see cref="LayoutElement"/> overrides it.</summary>
public interface ILayoutSource
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>Overrides the sizes layouts read for its node, or takes the node out of layouts.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative values leave the node's own measure in place.</summary>
    public float PreferredWidth = -1;
    public float PreferredHeight = -1;
    public float MinWidth = -1;
    public float MinHeight = -1;
    public bool IgnoreLayout;
}

public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sets its node's size to what its content prefers, along the axes asked.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode Horizontal;
    public FitMode Vertical;
}

/// <summary>Arranges the node's active children (those without <see cref="LayoutElement.IgnoreLayout"/>).</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    public Alignment ChildAlignment = Alignment.UpperLeft;

    /// <summary>When set, the group sets its children's width (height) to their preferred size.</summary>
    public bool ControlChildWidth;
    public bool ControlChildHeight;

    /// <summary>The size this group needs for its children as they prefer to be.</summary>
    internal abstract Vector2 Preferred(List<Node> children);

    internal abstract void Arrange(UIRect self, List<Node> children);

    /// <summary>Where along an axis a block of <paramref name="used"/> sits inside <paramref name="free"/> for this alignment.</summary>
    protected static float Align(float free, float used, int third) =>
        third switch
        {
            0 => 0f,
            1 => (free - used) * 0.5f,
            _ => free - used,
        };

    protected int ColumnThird => (int)ChildAlignment % 3;

    protected int RowThird => (int)ChildAlignment / 3;

    /// <summary>Places a child's rectangle with its top-left corner at (<paramref name="left"/>, <paramref name="top"/>) from the group's top-left.</summary>
    protected static void Place(
        UIRect self,
        UIRect child,
        float left,
        float top,
        float width,
        float height,
        bool setWidth,
        bool setHeight
    )
    {
        // Children are laid out from the parent's top-left corner, so their anchors go there too.
        if (child.AnchorMin != new Vector2(0, 1) || child.AnchorMax != new Vector2(0, 1))
        {
            child.AnchorMin = new(0, 1);
            child.AnchorMax = new(0, 1);
        }
        var size = child.Size;
        var w = setWidth ? width : size.X;
        var h = setHeight ? height : size.Y;
        if (w != size.X || h != size.Y)
            child.SetSize(w, h);
        var pivot = child.Pivot;
        var position = new Vector2(left + w * pivot.X, -top - h * (1 - pivot.Y));
        if (child.AnchoredPosition != position)
            child.AnchoredPosition = position;
    }
}

/// <summary>A row or a column of children; the two differ only in the axis they stack along.</summary>
public abstract class LinearLayout : LayoutGroup
{
    public float Spacing;

    /// <summary>True when children stack left to right, false when top to bottom.</summary>
    private protected abstract bool StacksAcross { get; }

    internal override Vector2 Preferred(List<Node> children)
    {
        float along = 0,
            side = 0;
        foreach (var c in children)
        {
            var p = Layout.PreferredSize(c);
            along += Along(p);
            side = MathF.Max(side, Side(p));
        }
        along += Spacing * Math.Max(0, children.Count - 1);
        var size = StacksAcross ? new Vector2(along, side) : new Vector2(side, along);
        return size + new Vector2(Padding.Horizontal, Padding.Vertical);
    }

    internal override void Arrange(UIRect self, List<Node> children)
    {
        var inner = self.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        _sizes.Clear();
        var used = Spacing * Math.Max(0, children.Count - 1);
        foreach (var c in children)
        {
            var current = c.Get<UIRect>()!.Size;
            var p = Layout.PreferredSize(c);
            var s = new Vector2(
                ControlChildWidth ? p.X : current.X,
                ControlChildHeight ? p.Y : current.Y
            );
            _sizes.Add(s);
            used += Along(s);
        }
        var (alongThird, sideThird) = StacksAcross
            ? (ColumnThird, RowThird)
            : (RowThird, ColumnThird);
        var (alongStart, sideStart) = StacksAcross
            ? (Padding.Left, Padding.Top)
            : (Padding.Top, Padding.Left);
        var along = alongStart + Align(Along(inner), used, alongThird);
        for (var i = 0; i < children.Count; i++)
        {
            var s = _sizes[i];
            var side = sideStart + Align(Side(inner), Side(s), sideThird);
            var (left, top) = StacksAcross ? (along, side) : (side, along);
            Place(
                self,
                children[i].Get<UIRect>()!,
                left,
                top,
                s.X,
                s.Y,
                ControlChildWidth,
                ControlChildHeight
            );
            along += Along(s) + Spacing;
        }
    }

    private float Along(Vector2 v) => StacksAcross ? v.X : v.Y;

    private float Side(Vector2 v) => StacksAcross ? v.Y : v.X;

    [NotCloned]
    private readonly List<Vector2> _sizes = [];
}

public sealed class HorizontalLayout : LinearLayout
{
    private protected override bool StacksAcross => true;
}

public sealed class VerticalLayout : LinearLayout
{
    private protected override bool StacksAcross => false;
}

/// <summary>Cells of one size, filled row by row (left to right, top to bottom).</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int Columns;

    /// <summary>
    /// Aligns the cells as a full row would be, so a list shorter than a row starts where a longer one does
    /// instead of standing alone in the middle.
    /// </summary>
    public bool AlignFullRows;

    private int ShownColumns(int columns, int count) =>
        AlignFullRows ? columns : Math.Min(columns, count);

    private int ColumnsFor(float width, int count)
    {
        if (Columns > 0)
            return Columns;
        var fit = (int)
            MathF.Floor(
                (width - Padding.Horizontal + Spacing.X) / (CellSize.X + Spacing.X) + 1e-4f
            );
        return Math.Clamp(fit, 1, Math.Max(1, count));
    }

    internal override Vector2 Preferred(List<Node> children)
    {
        var n = children.Count;
        var self = Node.Get<UIRect>();
        var columns = Columns > 0 ? Columns : ColumnsFor(self?.Width ?? 0, n);
        var rows = n == 0 ? 0 : (n + columns - 1) / columns;
        var shownColumns = ShownColumns(columns, n);
        return new(
            Padding.Horizontal
                + shownColumns * CellSize.X
                + Math.Max(0, shownColumns - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y
        );
    }

    internal override void Arrange(UIRect self, List<Node> children)
    {
        var n = children.Count;
        var columns = ColumnsFor(self.Width, n);
        var rows = n == 0 ? 0 : (n + columns - 1) / columns;
        var shownColumns = ShownColumns(columns, n);
        var usedW = shownColumns * CellSize.X + Math.Max(0, shownColumns - 1) * Spacing.X;
        var usedH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var inner = self.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        var x0 = Padding.Left + Align(inner.X, usedW, ColumnThird);
        var y0 = Padding.Top + Align(inner.Y, usedH, RowThird);
        for (var i = 0; i < n; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(
                self,
                children[i].Get<UIRect>()!,
                x0 + col * (CellSize.X + Spacing.X),
                y0 + row * (CellSize.Y + Spacing.Y),
                CellSize.X,
                CellSize.Y,
                true,
                true
            );
        }
    }
}

/// <summary>Runs layout groups and size fitters.</summary>
public static class Layout
{
    [ThreadStatic]
    private static Stack<List<Node>>? t_lists;

    /// <summary>
    /// Lays out <paramref name="root"/>'s subtree now: sizes are measured bottom-up, then fitters and groups
    /// place things top-down. Read sizes straight after this call.
    /// </summary>
    public static void Rebuild(Node root)
    {
        if (!root.IsAlive)
            return;
        Apply(root, isRoot: true);
    }

    public static void Rebuild(UIRect rect) => Rebuild(rect.Node);

    // An inactive root is laid out when asked (a page measured before it shows); inactive children are not.
    private static void Apply(Node node, bool isRoot = false)
    {
        if (!isRoot && !node.ActiveSelf)
            return;
        var rect = node.Get<UIRect>();
        if (rect is not null)
        {
            // Fitted children first: a parent group reads their sizes.
            var children = node.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf)
                    Fit(children[i]);
            Fit(node);
            if (node.Get<LayoutGroup>() is { Enabled: true } group)
            {
                var list = Rent();
                LaidOutChildren(node, list);
                group.Arrange(rect, list);
                Return(list);
            }
        }
        var kids = node.Children;
        for (var i = 0; i < kids.Count; i++)
            Apply(kids[i]);
    }

    private static void Fit(Node node)
    {
        if (
            node.Get<ContentSizeFitter>() is not { Enabled: true } fitter
            || node.Get<UIRect>() is not { } rect
        )
            return;
        var preferred = PreferredSize(node);
        var size = rect.Size;
        var w = fitter.Horizontal == FitMode.Unconstrained ? size.X : preferred.X;
        var h = fitter.Vertical == FitMode.Unconstrained ? size.Y : preferred.Y;
        if (w != size.X || h != size.Y)
            rect.SetSize(w, h);
    }

    /// <summary>A node's preferred size: its layout group's need, its content's measure, or its current size.</summary>
    public static Vector2 PreferredSize(Node node)
    {
        var rect = node.Get<UIRect>();
        var size = rect?.Size ?? Vector2.Zero;
        var element = node.Get<LayoutElement>();
        Vector2 preferred;
        if (node.Get<LayoutGroup>() is { Enabled: true } group)
        {
            var list = Rent();
            LaidOutChildren(node, list);
            preferred = group.Preferred(list);
            Return(list);
        }
        else if (node.Get<ILayoutSource>() is { } source)
            preferred = new(source.PreferredWidth, source.PreferredHeight);
        else
            preferred = size;
        if (element is { Enabled: true })
        {
            if (element.PreferredWidth >= 0)
                preferred.X = element.PreferredWidth;
            if (element.PreferredHeight >= 0)
                preferred.Y = element.PreferredHeight;
            preferred.X = MathF.Max(preferred.X, element.MinWidth);
            preferred.Y = MathF.Max(preferred.Y, element.MinHeight);
        }
        return preferred;
    }

    private static void LaidOutChildren(Node node, List<Node> into)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.Get<UIRect>() is null)
                continue;
            if (c.Get<LayoutElement>() is { Enabled: true, IgnoreLayout: true })
                continue;
            into.Add(c);
        }
    }

    private static List<Node> Rent()
    {
        t_lists ??= new();
        return t_lists.TryPop(out var list) ? list : [];
    }

    private static void Return(List<Node> list)
    {
        list.Clear();
        t_lists!.Push(list);
    }
}
