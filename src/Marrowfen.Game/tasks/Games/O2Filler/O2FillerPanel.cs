/*
 * Runs a two-step task: the bottle is dragged along a rail to the valve, then a gauge fills by the
 * clock. The pointer handlers move the bottle, and a release close enough to the valve starts a
 * short tween that ends in Seated. Fill runs from the moment the page opens but waits for the flag
 * Seated sets; it then grows the gauge and, when it is full, stops the sound, reports and hides
 * the page. ResetPanel puts all of this back at each opening.
 */
using System.Numerics;
using LibOwner.UIFramework;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>The oxygen station: slide the bottle onto the valve, then watch the gauge fill.</summary>
public sealed partial class O2FillerPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(O2FillerPanel);
    public const float bottleMinX = -520;
    public const float bottleMaxX = -50;
    public const float o2Length = 254;
    private const float BottleY = -42;

    private Node? o2Bottle;
    private Node? o2Mask;
    private MyButton? btnClose;
    private O2FillData? record;
    /// <summary>
    /// The bottle's place when pressed. Drags add the whole pointer offset since the press to it,
    /// so rounding does not build up from one event to the next.
    /// </summary>
    private Vector3 bottleStartPos;
    private bool bottleInPosition;
    private bool isComplete;
    /// <summary>
    /// Clock time in milliseconds of the first filling frame; 0 means filling has not begun.
    /// </summary>
    private long startFillTime;
    /// <summary>
    /// In seconds, and 0 when there is no record.
    /// </summary>
    private int totalFileTime;
    /// <summary>
    /// Not null only while the bottle moves onto the valve; drags and releases are ignored
    /// meanwhile, so they cannot fight the tween.
    /// </summary>
    private Tween? seating;

    public O2FillerPanel()
        : base(Path) { }

    public bool BottleSeated => bottleInPosition;

    protected override void OnAwake(Node go)
    {
        o2Bottle = Find("o2Bottle");
        o2Mask = Find("o2Mask");
        btnClose = Find<MyButton>("btnClose");
        if (o2Bottle is null)
            return;
        var trigger = UIEventTrigger.Get(o2Bottle);
        trigger.onDown = BottleSelected;
        trigger.onUp = BottleReleased;
        trigger.onDrag = BottleDraged;
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Active()
    {
        base.Active();
        ResetPanel();
    }

    private void ResetPanel()
    {
        record = Record<O2FillData>();
        totalFileTime = record?.fillTime ?? 0;
        SetGauge(0);
        if (o2Bottle is not null)
            o2Bottle.LocalPosition = new(bottleMinX, BottleY, 0);
        bottleInPosition = isComplete = false;
        startFillTime = 0;
        EveryFrame(Fill);
    }

    // Closing during the seating move must not let the move start the filling loop afterwards.
    protected override void OnHiding()
    {
        seating?.Kill();
        // A reference left here would make the next opening ignore drags.
        seating = null;
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    private void BottleSelected(PointerEvent e)
    {
        if (o2Bottle is not null)
            bottleStartPos = o2Bottle.LocalPosition;
    }

    private void BottleDraged(PointerEvent e)
    {
        if (bottleInPosition || seating is not null || o2Bottle is null)
            return;
        // Pressed at -520 and moved 100 to the right, the bottle stands at -420; moved 600, it
        // stops at -50. Only x follows the pointer.
        var x = Math.Clamp(
            bottleStartPos.X + (e.Position - e.PressPosition).X,
            bottleMinX,
            bottleMaxX
        );
        o2Bottle.LocalPosition = new(x, bottleStartPos.Y, bottleStartPos.Z);
    }

    private void BottleReleased(PointerEvent e)
    {
        if (bottleInPosition || seating is not null || o2Bottle is null)
            return;
        var at = o2Bottle.LocalPosition;
        // The bottle must be less than 5 units from the valve: -54 snaps on, -55 does not.
        // Otherwise it stays where it was let go, and the next drag starts from there.
        if (MathF.Abs(at.X - bottleMaxX) >= 5)
            return;
        o2Bottle.LocalPosition = at with { X = bottleMaxX };
        var bottle = o2Bottle;
        seating = Tween
            .To(
                () => bottle.LocalPosition,
                p => bottle.LocalPosition = p,
                at with
                {
                    X = bottleMaxX,
                    Y = at.Y + 20,
                },
                0.1f
            )
            .SetEase(Ease.Linear)
            .OnComplete(Seated)
            .BindTo(bottle);
    }

    private void Seated()
    {
        seating = null;
        // Lets Fill go ahead on its next call and locks the bottle in place.
        bottleInPosition = true;
        Loop(AudioName.Task_16_inflateO2);
    }

    private void Fill()
    {
        if (!bottleInPosition || isComplete)
            return;
        var now = EngineHost.Current.Clock.UnixMilliseconds;
        if (startFillTime == 0)
            startFillTime = now;
        var elapsed = now - startFillTime;
        // With a fill time of 3, 1500 ms gives 0.5 and a gauge 127 high. A time of zero or less
        // avoids the division and completes as soon as the clock has moved on from the first
        // frame.
        var progress =
            totalFileTime <= 0 ? (elapsed > 0 ? 1 : 0) : elapsed / (totalFileTime * 1000.0f);
        SetGauge(progress * o2Length);
        if (progress < 1)
            return;
        StopLoop(AudioName.Task_16_inflateO2);
        // Fill returns early from now on, so the report and the delayed hide happen once per
        // opening.
        isComplete = true;
        DelayHide(0.5f);
        Report();
    }

    private void SetGauge(float height)
    {
        if (o2Mask is null)
            return;
        var rect = o2Mask.R();
        // Only the height changes; the layout pivots the bar at its foot, so it grows upwards.
        rect.SizeDelta = rect.SizeDelta with { Y = height };
    }
}
