/*
 * Shows a page of arrows that point from the middle of the screen toward vents and task stations.
 * Refresh reads the ArrowTipData given to the page and Build gives each target a cell, whose
 * ArrowTipBtnItem places itself. A vent arrow is placed once per refresh, while a task arrow
 * subscribes to the frame update and recomputes its place from the camera. The page's two
 * dictionaries hold the arrows in use, so that their timers can be stopped before the cells are
 * reused or the page hides.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>The arrows' page: vent arrows on a circle around the centre, task arrows along the screen's edge.</summary>
public sealed partial class ArrowTipPanel : UIPage
{
    private Node? ventArrowTipItem;
    private Node? ventArrowTipContent;
    private Node? taskArrowTipItem;
    private Node? taskArrowTipContent;
    private Node? maskContent;
    private readonly Dictionary<TaskItem, ArrowTipBtnItem> _taskArrowItemDic = [];
    private readonly Dictionary<VentItem, ArrowTipBtnItem> _ventArrowItemDic = [];

    public ArrowTipPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.ArrowTipPanel;
        needShowAnim = needHideAnim = false;
        needHideOnGuide = false;
        joyPanelIgnore = true;
    }

    public override void Awake(Node go)
    {
        ventArrowTipItem = Find("ventArrowTipItem");
        ventArrowTipContent = Find("ventArrowTipContent");
        taskArrowTipItem = Find("taskArrowTipItem");
        taskArrowTipContent = Find("taskArrowTipContent");
        maskContent = Find("maskContent");
    }

    public override void Start()
    {
        // The samples serve as templates for Build and stay hidden themselves; their clones start
        // hidden too, which is why Build activates each cell.
        ventArrowTipItem?.SetActive(false);
        taskArrowTipItem?.SetActive(false);
    }

    public override void Refresh()
    {
        if (data is not ArrowTipData tips)
            return;
        // A null list and an empty one both hide the mask, so it shows just while there are vents
        // to choose from.
        maskContent?.SetActive(tips.ventItemLst is { Count: > 0 });
        Build(
            tips.ventItemLst,
            _ventArrowItemDic,
            ventArrowTipItem,
            ventArrowTipContent,
            offscreen: false
        );
        Build(
            tips.taskItemLst,
            _taskArrowItemDic,
            taskArrowTipItem,
            taskArrowTipContent,
            offscreen: true
        );
    }

    /// <summary>
    /// Reuses the cells already under content and clones the sample when they run out: three
    /// targets with two old cells reuse both and add one clone. Surplus cells stay inactive for a
    /// later refresh.
    /// </summary>
    private static void Build<T>(
        List<T>? targets,
        Dictionary<T, ArrowTipBtnItem> map,
        Node? sample,
        Node? content,
        bool offscreen
    )
        where T : Component
    {
        // Hiding comes before Clear because the map is the way to reach the running arrows and
        // stop their timers.
        foreach (var arrow in map.Values)
            arrow.HideArrow();
        map.Clear();
        if (sample is null || content is null)
            return;
        // The list is a snapshot, so clones added to content during the loop don't shift the
        // index; the sample is left out in case it lies under content itself.
        var cells = content.Children.Where(c => c != sample).ToList();
        foreach (var cell in cells)
            cell.SetActive(false);
        var i = 0;
        foreach (var target in targets ?? [])
        {
            var cell = i < cells.Count ? cells[i] : Node.Clone(sample, content, markAsClone: false);
            i++;
            cell.SetActive(true);
            // A task arrow gets its real place at the next frame update; until then it waits far
            // outside the screen instead of flashing at a reused cell's old position.
            if (offscreen)
                cell.LocalPosition = new(10000, 10000, 0);
            var arrow = cell.Get<ArrowTipBtnItem>()!;
            arrow.Refresh(target);
            // The target is the key, so a list must name each target once; a repeated one would
            // push its first arrow out of the map.
            map[target] = arrow;
        }
    }

    /// <summary>
    /// The entry stays in the map until the next Build or Hide. Hiding the same arrow again does no
    /// harm.
    /// </summary>
    public void HideTaskArrowTip(TaskItem item)
    {
        if (_taskArrowItemDic.TryGetValue(item, out var arrow))
            arrow.HideArrow();
    }

    public override void Hide()
    {
        foreach (var arrow in _ventArrowItemDic.Values.Concat(_taskArrowItemDic.Values))
            arrow.HideArrow();
        _ventArrowItemDic.Clear();
        _taskArrowItemDic.Clear();
        base.Hide();
    }
}

/// <summary>One arrow: a clickable vent arrow, or a task arrow that follows its station every frame.</summary>
public sealed class ArrowTipBtnItem : CellBase
{
    /// <summary>
    /// Radius of the vent arrows' circle, in canvas units.
    /// </summary>
    public const float _ventArrowOffsetDis = 250;
    /// <summary>
    /// How far a task arrow stops short of its station, in canvas units.
    /// </summary>
    public const float _taskArrowOffsetDis = 100;
    public static readonly Vector2 _normalTaskSize = new(80, 80);
    public static readonly Vector2 _urgencyTaskSize = new(100, 100);

    private Component? _data;
    private MyButton? arrowTipBtn;
    private Image? arrowTipImg;
    private UIRect? arrowTipImgRect;
    /// <summary>
    /// Half the canvas less the arrow's whole size, measured once on creation: a 2048 by 946 canvas
    /// and an 80 by 80 arrow give 944, 393 for the height, and a ratio _k of about 2.4.
    /// </summary>
    private float _width;
    private float _height;
    private float _k;
    private IDisposable? disposable;
    private IDisposable? arrowFlashDis;

    /// <summary>HUD pieces a task arrow must not cover; "Actions" stands for each of its buttons.</summary>
    public static readonly string[] KeepClearOf = ["taskCard", "JoyStick", "corner", "Actions"];

    /// <summary>
    /// Rectangles this one arrow must avoid; FindKeepOut refills the list at each task refresh and
    /// KeepClear reads it every frame.
    /// </summary>
    [NotCloned]
    private readonly List<UIRect> _keepOut = [];

    protected override void OnCreated()
    {
        var arrow = Find("arrowTipBtn");
        arrowTipBtn = arrow?.Get<MyButton>();
        arrowTipImg = arrow?.Get<Image>();
        arrowTipImgRect = arrow?.Get<UIRect>();
        arrowTipBtn?.AddClick(OnClick);
        var size = Canvas() is { } canvas ? canvas.Size : new Vector2(2048, 946);
        var own = arrowTipImgRect?.SizeDelta ?? Vector2.Zero;
        _width = size.X / 2 - own.X;
        _height = size.Y / 2 - own.Y;
        _k = _width / _height;
    }

    protected override void OnDestroyed() => StopTimers();

    private static Canvas? Canvas() => UIRoot.Existing?.canvas;

    /// <summary>
    /// Binds the arrow to a target and may run many times on one cell, so whatever an earlier
    /// target left behind has to be reset or replaced here. A null target changes nothing.
    /// </summary>
    public void Refresh(Component? target)
    {
        if (target is null)
            return;
        _data = target;
        Node.SetActive(true);
        // Follow leaves a shrunken scale on the node, which a reused cell would otherwise keep.
        Node.LocalScale = Vector3.One;
        var flashing = false;
        if (target is TaskItem task)
        {
            flashing = task.isUrgency;
            SetSprite(flashing ? UISpritePath.arrowRed : UISpritePath.arrowYellow);
            if (arrowTipImgRect is not null)
                arrowTipImgRect.SizeDelta = flashing ? _urgencyTaskSize : _normalTaskSize;
        }
        // The old flash ends even when the new target isn't urgent, or a reused cell would go on
        // blinking.
        arrowFlashDis?.Dispose();
        arrowFlashDis = null;
        if (flashing)
        {
            var tick = 0;
            arrowFlashDis = Observable
                .Interval(TimeSpan.FromSeconds(0.5))
                .Subscribe(_ =>
                {
                    // The subscription outlives a hidden cell or a destroyed target, so it checks
                    // both and ends itself.
                    if (!Node.ActiveSelf || !EngineObject.Exists(_data))
                    {
                        StopTimers();
                        return;
                    }
                    // The arrow starts red, and tick 0 turns it yellow after half a second, tick 1
                    // red again, and so on.
                    SetSprite(tick++ % 2 == 1 ? UISpritePath.arrowRed : UISpritePath.arrowYellow);
                });
        }
        switch (target)
        {
            case VentItem vent:
                arrowTipBtn?.SetInteractable(true);
                var p = CanvasPoint(vent.Node.Position);
                // Normalising a zero vector gives NaN, so a vent exactly at the centre is placed
                // straight up. A vent at (300, 400) has the direction (0.6, 0.8) and its arrow
                // lands at (150, 200).
                var n = p.LengthSquared() > 0 ? Vector2.Normalize(p) : Vector2.UnitY;
                Node.LocalPosition = new(n.X * _ventArrowOffsetDis, n.Y * _ventArrowOffsetDis, 0);
                Turn(p);
                break;
            case TaskItem:
                arrowTipBtn?.SetInteractable(false);
                FindKeepOut();
                // Without this a second refresh would leave two subscriptions moving the same
                // arrow.
                disposable?.Dispose();
                disposable = Observable.EveryUpdate().Subscribe(_ => Follow());
                break;
        }
    }

    private void SetSprite(string path)
    {
        if (arrowTipImg is not null && SpriteUtil.GetSpriteByPath(path) is { } sprite)
            arrowTipImg.Sprite = sprite;
    }

    /// <summary>
    /// Measures the angle from straight up and negates it on the right, since positive Z turns
    /// anticlockwise: (100, 0) gives -90 and (-100, 0) gives 90. The lower bound on the length
    /// avoids a division by zero, and the clamp keeps rounding from pushing Acos out of its domain.
    /// </summary>
    private void Turn(Vector2 p)
    {
        var angle =
            MathF.Acos(Math.Clamp(p.Y / MathF.Max(p.Length(), 1e-4f), -1, 1)) * 180 / MathF.PI;
        Node.LocalEulerAngles = new(0, 0, p.X > 0 ? -angle : angle);
    }

    /// <summary>A world point on the canvas, from its centre; a point behind the camera is turned round.</summary>
    public static Vector2 CanvasPoint(Vector3 world)
    {
        // Without a camera or canvas the target counts as being at the centre.
        if (MatchCamera.MainCamera is not { } camera || Canvas() is not { } canvas)
            return Vector2.Zero;
        var s = camera.WorldToScreenPoint(world);
        if (s.Z < 0)
            s = -s;
        // Screen pixels become canvas units before the origin moves to the centre: at a scale
        // factor of 2 on a 1000 by 500 canvas, pixel (1500, 500) becomes (750, 250) and then (250,
        // 0).
        var pixels = new Vector2(s.X, s.Y) / canvas.ScaleFactor;
        return pixels - canvas.Size / 2;
    }

    private void Follow()
    {
        if (!Node.ActiveSelf || !EngineObject.Exists(_data))
        {
            StopTimers();
            return;
        }
        var p = CanvasPoint(_data!.Node.Position);
        Turn(p);
        var n = p.LengthSquared() > 0 ? Vector2.Normalize(p) : Vector2.Zero;
        // Steps back 100 units along the ray, or to the centre when the station is nearer than
        // that: (300, 400) becomes (240, 320), while (30, 40) becomes (0, 0).
        var x =
            MathF.Abs(p.X) >= MathF.Abs(n.X * _taskArrowOffsetDis)
                ? p.X - n.X * _taskArrowOffsetDis
                : 0;
        var y =
            MathF.Abs(p.Y) >= MathF.Abs(n.Y * _taskArrowOffsetDis)
                ? p.Y - n.Y * _taskArrowOffsetDis
                : 0;
        var (at, scale) = GetTaskArrowPos(x, y);
        // The scale has to be known first, because a smaller arrow covers less of the HUD.
        at = KeepClear(at, scale);
        Node.LocalPosition = new(at.X, at.Y, 0);
        Node.LocalScale = new(scale, scale, 1);
    }

    /// <summary>Inside the area the arrow shrinks toward the centre; outside it rides the border at full size.</summary>
    public (Vector2 At, float Scale) GetTaskArrowPos(float x, float y)
    {
        // The scale is the larger share of the way to a border, never under 0.3: with limits of
        // 944 and 393, the point (472, 100) gives 0.5.
        if (MathF.Abs(x) <= _width && MathF.Abs(y) <= _height)
            return (
                new(x, y),
                Math.Clamp(MathF.Max(MathF.Abs(x) / _width, MathF.Abs(y) / _height), 0.3f, 1)
            );
        // A ray flatter than the area's diagonal meets a left or right side first: (1888, 393)
        // ends at (944, 196.5). Testing y == 0 first avoids dividing by zero.
        if (y == 0 || _k <= MathF.Abs(x) / MathF.Abs(y))
        {
            var bx = x > 0 ? _width : -_width;
            return (new(bx, y * bx / x), 1);
        }
        // A steeper ray meets the top or bottom: (472, 786) ends at (236, 393). Here y can't be
        // zero.
        var by = y > 0 ? _height : -_height;
        return (new(x * by / y, by), 1);
    }

    // The HUD shares the arrow's root; its pieces are looked up once per refresh, not per frame.
    private void FindKeepOut()
    {
        _keepOut.Clear();
        var root = Node;
        while (root.Parent is { } parent)
            root = parent;
        foreach (var name in KeepClearOf)
        {
            if (root.FindDescendant(name) is not { } piece)
                continue;
            // Pieces other than "Actions" give their own rectangle; "Actions" gives those of its
            // direct children, so the gaps between buttons remain free.
            if (name != "Actions")
            {
                if (piece.Get<UIRect>() is { } rect)
                    _keepOut.Add(rect);
                continue;
            }
            foreach (var button in piece.Children)
                if (button.Get<UIRect>() is { } rect)
                    _keepOut.Add(rect);
        }
    }

    /// <summary>
    /// An arrow that would cover the task list, the stick, the map or an action button is pulled in toward
    /// the centre along its own ray, so it still points at its station.
    /// </summary>
    public Vector2 KeepClear(Vector2 at, float scale)
    {
        if (_keepOut.Count == 0 || Node.Parent is not { } parent)
            return at;
        var half = (arrowTipImgRect?.SizeDelta ?? _normalTaskSize) * scale / 2;
        // Tries the full distance, then 96 %, 92 % and so on, and takes the first place that is
        // clear. If none is, the arrow ends at a fifth of the distance, whatever lies there.
        for (var t = 1f; t > MinPull; t -= PullStep)
            if (!CoversHud(parent, at * t, half))
                return at * t;
        return at * MinPull;
    }

    /// <summary>
    /// A finer step places the arrow closer to the HUD's edge but costs more overlap tests per
    /// frame.
    /// </summary>
    private const float PullStep = 0.04f;
    private const float MinPull = 0.2f;

    private bool CoversHud(Node parent, Vector2 at, Vector2 half)
    {
        // Allocated once outside the loop, since stack memory is released when the method returns,
        // not after each pass.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var rect in _keepOut)
        {
            // Visibility is tested every frame because the list itself is built once per refresh;
            // a hidden piece blocks nothing.
            if (!EngineObject.Exists(rect) || !rect.Node.ActiveInHierarchy)
                continue;
            rect.GetWorldCorners(corners);
            var low = parent.InverseTransformPoint(corners[0]);
            var high = parent.InverseTransformPoint(corners[2]);
            // Compares upright boxes and ignores the arrow's rotation. Touching edges don't count:
            // an arrow at X 100 with a half width of 40 reaches 140 and doesn't cover a piece that
            // begins there.
            if (
                at.X + half.X > MathF.Min(low.X, high.X)
                && at.X - half.X < MathF.Max(low.X, high.X)
                && at.Y + half.Y > MathF.Min(low.Y, high.Y)
                && at.Y - half.Y < MathF.Max(low.Y, high.Y)
            )
                return true;
        }
        return false;
    }

    /// <summary>
    /// Raises the event that VentCtrl turns into a move request; nothing changes here until the
    /// server answers.
    /// </summary>
    private void OnClick()
    {
        if (VentMgr.Instance.IsVenting() && _data is VentItem vent)
            EventManager.Invoke(GameEvent.OnVent, vent);
    }

    public void HideArrow()
    {
        StopTimers();
        Node.SetActive(false);
    }

    /// <summary>
    /// May be called repeatedly, and from inside the very subscriptions it ends.
    /// </summary>
    private void StopTimers()
    {
        disposable?.Dispose();
        disposable = null;
        arrowFlashDis?.Dispose();
        arrowFlashDis = null;
    }
}
