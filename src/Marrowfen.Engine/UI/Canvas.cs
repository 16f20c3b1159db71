using System.Numerics;
using Marrowfen.Engine.Graphics;

namespace Marrowfen.Engine.UI;

/// <summary>
/// The root of a piece of UI drawn over the screen. Its rectangle is the screen in canvas units: the screen's
/// pixels divided by <see cref="ScaleFactor"/>, which the scaler settings give. One world unit is one canvas
/// unit; the canvas's centre is its node's origin. Canvases draw by <see cref="SortOrder"/>, and inside a
/// canvas children draw over their parents and later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 LandscapeReference = new(2048, 946);
    public static readonly Vector2 PortraitReference = new(946, 2048);

    [NotCloned]
    private readonly List<UIGraphic> _graphics = [];

    /// <summary>The size the layouts are designed at.</summary>
    public Vector2 ReferenceResolution = LandscapeReference;

    /// <summary>0 scales by width, 1 by height, in between blends the two (on a logarithmic scale).</summary>
    public float MatchWidthOrHeight;

    private int _sortOrder;

    /// <summary>
    /// Where the canvas draws and takes pointer hits among the others. A change while it is enabled moves it at
    /// once, so hits never follow an order the picture no longer shows.
    /// </summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            if (IsActiveAndEnabled)
                Host.UI.Reorder(this);
        }
    }

    public UIRect Rect => Node.GetOrAdd<UIRect>();

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The screen in pixels, as last laid out.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The canvas in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The usual rule: match width (0) when the screen is no wider than the reference, else height (1).</summary>
    public static float MatchFor(Vector2 screen, Vector2 reference) =>
        screen.Y <= 0 || screen.X / screen.Y <= reference.X / reference.Y ? 0f : 1f;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
            return 1f;
        var byWidth = MathF.Log2(screen.X / reference.X);
        var byHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, byWidth + (byHeight - byWidth) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void OnEnabled() => Host.UI.Register(this);

    protected internal override void OnDisabled() => Host.UI.Unregister(this);

    /// <summary>Sizes the canvas for a screen of <paramref name="screenPixels"/>.</summary>
    public void Fit(Vector2 screenPixels)
    {
        ScreenSize = screenPixels;
        ScaleFactor = ScaleFor(screenPixels, ReferenceResolution, MatchWidthOrHeight);
        var rect = Rect;
        var size = screenPixels / ScaleFactor;
        if (rect.AnchorMin != new Vector2(0.5f) || rect.AnchorMax != new Vector2(0.5f))
        {
            rect.AnchorMin = new(0.5f);
            rect.AnchorMax = new(0.5f);
        }
        if (rect.Pivot != new Vector2(0.5f))
            rect.Pivot = new(0.5f);
        if (rect.SizeDelta != size)
            rect.SizeDelta = size;
    }

    /// <summary>Window pixels (y down) to canvas units from the canvas's lower-left corner (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 windowPixels) =>
        new(windowPixels.X / ScaleFactor, (ScreenSize.Y - windowPixels.Y) / ScaleFactor);

    /// <summary>Canvas units from the lower-left corner back to window pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(canvas.X * ScaleFactor, ScreenSize.Y - canvas.Y * ScaleFactor);

    /// <summary>A point in canvas units from the lower-left corner, as a world position on the canvas's plane.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas)
    {
        var size = Size;
        return Node.TransformPoint(
            new Vector3(canvas.X - size.X * 0.5f, canvas.Y - size.Y * 0.5f, 0)
        );
    }

    public Vector2 WorldToCanvas(Vector3 world)
    {
        var local = Node.InverseTransformPoint(world);
        var size = Size;
        return new(local.X + size.X * 0.5f, local.Y + size.Y * 0.5f);
    }

    public Vector3 ScreenToWorld(Vector2 windowPixels) =>
        CanvasToWorld(ScreenToCanvas(windowPixels));

    public Vector2 WorldToScreen(Vector3 world) => CanvasToScreen(WorldToCanvas(world));

    /// <summary>A window-pixel point in <paramref name="rect"/>'s local space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(UIRect rect, Vector2 windowPixels)
    {
        var local = rect.Node.InverseTransformPoint(ScreenToWorld(windowPixels));
        return new(local.X, local.Y);
    }

    /// <summary>
    /// The active, enabled graphics in draw order, meshes rebuilt where dirty. The list is reused, so an
    /// unchanged canvas allocates nothing.
    /// </summary>
    public IReadOnlyList<UIGraphic> CollectGraphics()
    {
        _graphics.Clear();
        Collect(Node);
        return _graphics;
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy)
            return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UIGraphic { Enabled: true } g && ShowsGraphic(node))
            {
                g.Rebuild();
                _graphics.Add(g);
            }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i]);
    }

    private static bool ShowsGraphic(Node node) =>
        node.Get<UIMask>() is not { Enabled: true, ShowGraphic: false };

    /// <summary>The clip rectangle (canvas units from the lower-left corner) of the masks above a graphic, if any.</summary>
    public RectF? ClipFor(UIGraphic graphic)
    {
        RectF? clip = null;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var n = graphic.Node.Parent; n is not null; n = n.Parent)
        {
            if (n.Get<UIMask>() is not { Enabled: true } mask)
                continue;
            mask.Node.GetOrAdd<UIRect>().GetWorldCorners(corners);
            var a = WorldToCanvas(corners[0]);
            var b = WorldToCanvas(corners[2]);
            var r = new RectF(
                MathF.Min(a.X, b.X),
                MathF.Min(a.Y, b.Y),
                MathF.Abs(b.X - a.X),
                MathF.Abs(b.Y - a.Y)
            );
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        return clip;
    }
}
