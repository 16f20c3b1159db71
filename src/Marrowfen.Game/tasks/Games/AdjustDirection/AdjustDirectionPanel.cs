/*
 * Runs the voyage along the chart, one leg at a time. Active scatters the waypoints, builds the
 * list of legs and resets the pictures, then has Step run each frame. The pointer handlers only
 * move the ship; Step alone notices an arrival, advances currentStop and redraws the solid line
 * behind the ship. currentStop is the shared index into stopInfos, destinations and lines, so
 * those lists must keep the same left-to-right order. Reaching the last stop reports the task and
 * hides the page after a short delay.
 */
using System.Numerics;
using Brimlet.UI;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;

namespace Marrowfen;

public enum DestinationState
{
    /// <summary>
    /// Values start at 1, so a default of 0 matches no state and SetDestinationState ignores it.
    /// </summary>
    ARRIVED = 1,
    UNARRIVED = 2,
    FINAL = 3,
    CURRENT = 4,
}

/// <summary>One leg of the course: where it starts and ends, its direction and length.</summary>
public sealed class StopInfo
{
    public Vector3 stopPosition;
    public Vector3 nextStopPosition;
    public Vector3 direction;
    public float nextStopDistance;
}

/// <summary>
/// The chart table: drag the ship along the dotted course from waypoint to waypoint; let go between two and
/// it drifts back to the last one reached.
/// </summary>
public sealed partial class AdjustDirectionPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(AdjustDirectionPanel);
    public const int randomHeight = 160;

    private readonly List<NavigationItem> destinations = [];
    private readonly List<Node> lines = [];
    /// <summary>
    /// One entry per waypoint: four waypoints give three full legs and a last entry that holds only
    /// a position.
    /// </summary>
    private readonly List<StopInfo> stopInfos = [];
    private MyButton? btnClose;
    private MyButton? AdjustDirectionImg;
    private Node? ship;
    private Node? currentLine;
    /// <summary>
    /// Index of the last waypoint reached, which is also the index of the leg being sailed.
    /// </summary>
    private int currentStop;
    /// <summary>
    /// Ship's distance from the start of the leg when it was grabbed, so that catching it in
    /// mid-glide does not make it jump.
    /// </summary>
    private Vector3 shipOffset;
    private Vector2 touchStartPos;
    /// <summary>
    /// Latest pointer position of the drag, kept so that Step can restart the drag's measure when a
    /// new leg begins.
    /// </summary>
    private Vector2 currentDragPos;
    private bool isComplete;
    private Tween? glide;

    public AdjustDirectionPanel()
        : base(Path) { }

    public int CurrentStop => currentStop;

    public IReadOnlyList<StopInfo> Stops => stopInfos;

    public Vector3 ShipPosition => ship?.LocalPosition ?? Vector3.Zero;

    protected override void OnAwake(Node go)
    {
        btnClose = Find<MyButton>("btnClose");
        AdjustDirectionImg = Find<MyButton>("AdjustDirectionImg");
        ship = Find("ship");
        currentLine = Find("currentLine");
        // Waypoints are added in number order, and a missing one is skipped rather than stored as
        // null.
        for (var i = 1; i <= 4; i++)
            if (Find<NavigationItem>("navigation" + i) is { } item)
                destinations.Add(item);
        for (var i = 1; i <= 3; i++)
            if (Find("line" + i) is { } line)
                lines.Add(line);
        InitStops();
        // Without a ship there is nothing to drag, so no pointer handlers are attached.
        if (ship is null)
            return;
        var trigger = UIEventTrigger.Get(ship);
        trigger.onDown = ShipSelected;
        trigger.onUp = ShipReleased;
        trigger.onDrag = ShipDraged;
    }

    public override void InitEventListener()
    {
        AddUIEventListener(btnClose, Hide);
        AddUIEventListener(AdjustDirectionImg, Nothing);
    }

    // The chart itself takes taps so that they do not fall through to the deck.
    private static void Nothing() { }

    public override void Active()
    {
        base.Active();
        isComplete = false;
        // Positions come first: this rebuilds stopInfos and sets currentStop to 0 before Step can
        // read either.
        GenRandomNavagationPos();
        InitStops();
        EveryFrame(Step);
    }

    protected override void OnHiding()
    {
        // Stops a drift that is still running, so it does not go on moving the ship after the page
        // hides.
        glide?.Kill();
        glide = null;
    }

    public override void UIOnDestroy()
    {
        // Takes off the same handlers that InitEventListener added; the two lists must stay in
        // step.
        RemoveUIEventListener(btnClose, Hide);
        RemoveUIEventListener(AdjustDirectionImg, Nothing);
        base.UIOnDestroy();
    }

    private void GenRandomNavagationPos()
    {
        stopInfos.Clear();
        var random = TaskRandom.Source;
        foreach (var item in destinations)
        {
            var a = random.Next(0, randomHeight);
            // With a from 0 to 159, Y runs from -160 to 158 in steps of 2; a = 80 gives 0. X is
            // kept, so the left-to-right order survives.
            item.Node.LocalPosition = item.Node.LocalPosition with { Y = 2 * a - randomHeight };
        }
        // Runs after the heights are all set, because each leg needs both of its ends. The
        // waypoints differ in X, so q - p is not zero and can be normalized.
        for (var k = 0; k + 1 < destinations.Count; k++)
        {
            var p = destinations[k].Node.LocalPosition;
            var q = destinations[k + 1].Node.LocalPosition;
            if (k < lines.Count)
                Stretch(lines[k], p, q);
            stopInfos.Add(
                new StopInfo
                {
                    stopPosition = p,
                    nextStopPosition = q,
                    direction = Vector3.Normalize(q - p),
                    nextStopDistance = Vector3.Distance(p, q),
                }
            );
        }
        // The closing entry has no next stop. It lets stopInfos[currentStop] stay valid once the
        // ship has arrived at the end.
        if (destinations.Count > 0)
            stopInfos.Add(new StopInfo { stopPosition = destinations[^1].Node.LocalPosition });
        currentStop = 0;
        if (ship is not null && destinations.Count > 0)
            ship.LocalPosition = destinations[0].Node.LocalPosition;
    }

    // A line picture laid from one point to another: centred between them, as long as the gap, turned along it.
    private static void Stretch(Node line, Vector3 from, Vector3 to)
    {
        // From (-160, -120) to (160, 120) the gap is (320, 240): the line is centred on (0, 0),
        // 400 long and turned by about 37 degrees.
        var gap = to - from;
        line.LocalPosition = (from + to) / 2;
        line.R().SizeDelta = line.R().SizeDelta with { X = gap.Length() };
        var angle = gap == Vector3.Zero ? 0 : MathF.Atan2(gap.Y, gap.X);
        line.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    private void InitStops()
    {
        // The order matters: all are set to unarrived first, then the first and last are
        // overwritten. If there were only one waypoint, FINAL would win.
        foreach (var item in destinations)
            item.SetDestinationState(DestinationState.UNARRIVED);
        if (destinations.Count > 0)
        {
            destinations[0].SetDestinationState(DestinationState.CURRENT);
            destinations[^1].SetDestinationState(DestinationState.FINAL);
        }
        foreach (var line in lines)
            line.SetSprite(Art, "dot_line");
    }

    /// <summary>
    /// True while a leg lies ahead: with four entries, for currentStop 0 to 2. An empty list gives
    /// 0 &lt; -1, which is false.
    /// </summary>
    private bool Sailing => currentStop < stopInfos.Count - 1;

    private void ShipSelected(PointerEvent e)
    {
        if (ship is null || stopInfos.Count == 0)
            return;
        // A drift still running would fight the drag over the ship's position, so it is ended
        // before the offset is taken.
        glide?.Kill();
        glide = null;
        shipOffset = ship.LocalPosition - stopInfos[currentStop].stopPosition;
        touchStartPos = currentDragPos = e.Position;
    }

    private void ShipDraged(PointerEvent e)
    {
        if (isComplete || !Sailing || ship is null)
            return;
        var leg = stopInfos[currentStop];
        // Only the pointer's sideways movement counts, and it is spent along the leg. With
        // direction (0.8, 0.6), moving 100 to the right carries the ship 80 right and 60 up.
        var candidate =
            leg.stopPosition + shipOffset + (e.Position.X - touchStartPos.X) * leg.direction;
        ship.LocalPosition = GetClampedPosition(candidate);
        currentDragPos = e.Position;
    }

    private void ShipReleased(PointerEvent e)
    {
        // After completion the ship stays at the last waypoint instead of starting a drift.
        if (ship is null || stopInfos.Count == 0 || isComplete)
            return;
        // Home is the last stop reached, so letting go part way loses only the current leg. The
        // drift takes half a second, and Step keeps shortening the solid line meanwhile.
        var home = stopInfos[currentStop].stopPosition;
        var moving = ship;
        glide = Tween
            .To(() => moving.LocalPosition, p => moving.LocalPosition = p, home, 0.5f)
            .BindTo(moving);
    }

    public Vector3 GetClampedPosition(Vector3 candidate)
    {
        // Past either end the exact waypoint is returned, not the overshot point. A quick drag
        // therefore lands on the next stop and meets the 0.1 tolerance in Step.
        var leg = stopInfos[currentStop];
        if (candidate.X < leg.stopPosition.X)
            return leg.stopPosition;
        return candidate.X > leg.nextStopPosition.X ? leg.nextStopPosition : candidate;
    }

    private void Step()
    {
        if (!Sailing || ship is null)
            return;
        if (Vector3.Distance(ship.LocalPosition, stopInfos[currentStop].nextStopPosition) < 0.1f)
        {
            // Called with the new index before currentStop moves on, so the index must not be
            // raised earlier.
            OnStopArrived(currentStop + 1);
            currentStop++;
            // A drag may still be going on. Clearing the offset and measuring from the latest
            // pointer position starts the new leg at its first point; otherwise the movement spent
            // on the old leg would be counted again.
            shipOffset = Vector3.Zero;
            touchStartPos = currentDragPos;
            // After the last stop no leg is left to draw, and OnStopArrived has already set the
            // solid line's width to 0.
            if (!Sailing)
                return;
        }
        UpdateCurrentPath();
    }

    private void UpdateCurrentPath()
    {
        if (currentLine is not null && ship is not null)
            Stretch(currentLine, stopInfos[currentStop].stopPosition, ship.LocalPosition);
    }

    private void OnStopArrived(int w)
    {
        // w is the index of the stop just reached and is at least 1. The last one keeps its FINAL
        // look, as neither branch changes it.
        if (w == stopInfos.Count - 1)
        {
            isComplete = true;
            Report();
            DelayHide(0.2f);
        }
        else if (w < destinations.Count)
            destinations[w].SetDestinationState(DestinationState.CURRENT);
        // For w = 2, waypoints 0 and 1 become ARRIVED, waypoint 2 is CURRENT and lines[1] turns
        // solid.
        for (var i = 0; i < w && i < destinations.Count - 1; i++)
            destinations[i].SetDestinationState(DestinationState.ARRIVED);
        if (w - 1 < lines.Count)
            lines[w - 1].SetSprite(Art, "solid_line");
        if (w == stopInfos.Count - 1 && currentLine is not null)
            currentLine.R().SizeDelta = currentLine.R().SizeDelta with { X = 0 };
    }
}

/// <summary>A waypoint on the chart: reached (flag), ahead (arrow), the last (anchor) or the one sailed from.</summary>
public sealed class NavigationItem : CellBase
{
    private Node? point;
    private Node? flag;
    private Node? arrow;

    public DestinationState State { get; private set; }

    private void Bind()
    {
        // Children are looked up on first use, so a state can be set without a separate setup
        // call. The marker node keeps the name "arrive" whatever picture it shows.
        if (point is not null)
            return;
        point = Find("arrive");
        flag = Find("flag");
        arrow = Find("arrow");
    }

    public void SetDestinationState(DestinationState state)
    {
        Bind();
        (string Marker, bool Arrow, bool Flag)? look = state switch
        {
            DestinationState.ARRIVED => ("arrive", false, true),
            DestinationState.UNARRIVED => ("middle", true, false),
            DestinationState.FINAL => ("anchor", false, false),
            DestinationState.CURRENT => ("arrive", false, false),
            _ => null,
        };
        // An unknown state changes neither State nor the pictures.
        if (look is not { } l)
            return;
        State = state;
        point.SetSprite(AdjustDirectionPanel.Art, l.Marker);
        arrow.Show(l.Arrow);
        flag.Show(l.Flag);
    }
}
