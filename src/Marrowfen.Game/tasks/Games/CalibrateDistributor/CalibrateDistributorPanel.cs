/*
 * Runs the three-dial timing game. Active resets the dials, UpdateRingRotateState sweeps the
 * current one each frame, and WatchPress looks for a press on its switch. A press goes through
 * CheckCalibrateIsSuccess, which stops the dial and judges its angle, then
 * UpdateAllStateByClickResult, which moves on or starts over. _curCalibrateIdx ties it together:
 * dials below it are locked, the one at it is sweeping, and 3 means finished.
 */
using System.Numerics;
using Marrowfen.Engine;
using R3;

namespace Marrowfen;

/// <summary>
/// The distributor: three dials calibrated in turn. The current dial's arrow sweeps round; pressing its
/// switch while the arrow points up locks it, a press at any other moment resets all three.
/// </summary>
public sealed partial class CalibrateDistributorPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(CalibrateDistributorPanel);
    public const float _progressMinLen = 52;
    public const float _progressMaxLen = 243;
    /// <summary>
    /// Degrees per second, so a full turn takes two seconds.
    /// </summary>
    public const float _rotateSpeed = 180;
    public const float _dirArrowOffsetDis = 20;
    /// <summary>
    /// Degrees to either side of upright. The window is 40 degrees wide, which the arrow crosses in
    /// about 0.22 seconds.
    /// </summary>
    public const float FlashAngleThreshold = 20;
    /// <summary>
    /// From 145 the arrow has 195 degrees to go before the window opens at 340, a little over a
    /// second.
    /// </summary>
    private const float StartAngle = 145;

    /// <summary>
    /// The lists run in parallel by dial number. Missing parts are stored as null rather than
    /// skipped, so that the indexes still match.
    /// </summary>
    private readonly List<Node> rotateRings = [];
    private readonly List<Node?> ringImgs = [];
    private readonly List<Node?> arrows = [];
    private readonly List<Node?> shadows = [];
    private readonly List<Node?> powerOn = [];
    private readonly List<Node?> powerOff = [];
    private readonly List<Node?> bars = [];
    private readonly List<Node?> switches = [];
    /// <summary>
    /// Degrees, growing without being wrapped at 360. The fixed length allows for at most three
    /// dials.
    /// </summary>
    private readonly float[] angles = new float[3];
    private MyButton? btnClose;
    private IDisposable? flash;
    private IDisposable? watch;
    private int _curCalibrateIdx;

    public CalibrateDistributorPanel()
        : base(Path) { }

    public int Stage => _curCalibrateIdx;

    public float DialAngle(int stage) => angles[stage];

    protected override void OnAwake(Node go)
    {
        btnClose = Find<MyButton>("btnClose");
        if (Find("ringContent") is { } rings)
            foreach (var dial in rings.Children)
            {
                var turning = UIPageFind(dial, "rotateRingContent") ?? dial;
                rotateRings.Add(turning);
                ringImgs.Add(UIPageFind(turning, "ringImg"));
                arrows.Add(UIPageFind(turning, "dirArrowImg"));
                shadows.Add(UIPageFind(turning, "dirArrowShadowImg"));
                powerOn.Add(UIPageFind(dial, "powerOnNodeImg"));
                powerOff.Add(UIPageFind(dial, "powerOffNodeImg"));
            }
        if (Find("switchBtnContent") is { } buttons)
            foreach (var item in buttons.Children)
            {
                bars.Add(item.FindChild("progressBg/progressImg"));
                switches.Add(UIPageFind(item, "switchBtn"));
            }
        _curCalibrateIdx = 0;
    }

    private static Node? UIPageFind(Node parent, string name) =>
        Brimlet.UI.UIPage.Find(parent, name);

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Active()
    {
        base.Active();
        // Set before the updates below, which read it to choose lamps and bar widths.
        _curCalibrateIdx = 0;
        UpdateAllPowerNode();
        UpdateProgressImgState();
        ResetRingState();
        if (data is null)
            return;
        UpdateRingRotateState();
        watch?.Dispose();
        watch = EveryStep(WatchPress);
    }

    protected override void OnHiding()
    {
        // Ends both subscriptions, so that neither a late flash nor the press watch acts on a
        // hidden page.
        flash?.Dispose();
        watch?.Dispose();
        flash = watch = null;
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    private void ResetRingState()
    {
        for (var i = 0; i < rotateRings.Count; i++)
        {
            angles[i] = StartAngle;
            Turn(i);
        }
    }

    private void Turn(int i)
    {
        rotateRings[i].LocalRotation = Z(angles[i]);
        // Turns the ring picture back by as much as its parent turns. The two add up to 145
        // degrees at any angle, so the ring seems still while the arrow sweeps.
        if (ringImgs[i] is { } ring)
            ring.LocalRotation = Z(StartAngle - angles[i]);
        PlaceShadow(i);
    }

    private static Quaternion Z(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    // The shadow lives in the turning dial, so it is counter-turned to fall straight below the arrow.
    private void PlaceShadow(int i)
    {
        if (shadows[i] is not { } shadow || arrows[i] is not { } arrow)
            return;
        var a = arrow.Anchored();
        // Straight down is -90 on screen, so the dial's own angle is taken off. At 145 this gives
        // 125, and 125 + 145 = 270, which is straight down again.
        var turn = (-angles[i] % 360 + 360) % 360 - 90;
        var rad = turn * MathF.PI / 180;
        var offset = new Vector2(
            _dirArrowOffsetDis * MathF.Cos(rad),
            _dirArrowOffsetDis * MathF.Sin(rad)
        );
        shadow.R().AnchoredPosition = a + offset;
    }

    /// <summary>Whether the dial's arrow lies within the window about straight up.</summary>
    public static bool IsUpright(float z)
    {
        // Takes the shorter way round: 340 gives 20 and is upright, 335 gives 25 and is not, and
        // 725 gives 5 and is.
        var a = MathF.Abs(z % 360);
        if (a > 180)
            a = MathF.Abs(a - 360);
        return a <= FlashAngleThreshold;
    }

    private void UpdateAllPowerNode()
    {
        for (var i = 0; i < powerOn.Count; i++)
        {
            powerOn[i].Show(i < _curCalibrateIdx);
            powerOff[i].Show(i >= _curCalibrateIdx);
        }
    }

    private void UpdateProgressImgState()
    {
        for (var i = 0; i < bars.Count; i++)
            SetBar(i, i < _curCalibrateIdx ? _progressMaxLen : _progressMinLen);
    }

    private void SetBar(int i, float width)
    {
        if (bars[i] is { } bar)
            bar.R().SizeDelta = bar.R().SizeDelta with { X = width };
    }

    private void UpdateRingRotateState()
    {
        Replace(null);
        // Copied to a local so that the frame callback stays tied to this dial even when
        // _curCalibrateIdx changes.
        var stage = _curCalibrateIdx;
        // After the third hit no dial is left to sweep.
        if (stage >= rotateRings.Count)
            return;
        EveryFrame(() =>
        {
            angles[stage] += _rotateSpeed * FrameSeconds;
            Turn(stage);
            if (IsUpright(angles[stage]))
                FlashPowerNodeAndProgress(stage);
        });
    }

    private void FlashPowerNodeAndProgress(int stage)
    {
        powerOn[stage].Show(true);
        powerOff[stage].Show(false);
        SetBar(stage, _progressMaxLen);
        // Each frame inside the window restarts the timer, so the lamp glows steadily and goes out
        // 0.2 seconds after the last such frame.
        flash?.Dispose();
        flash = Observable
            .Timer(TimeSpan.FromSeconds(0.2))
            .Subscribe(_ =>
            {
                powerOn[stage].Show(false);
                powerOff[stage].Show(true);
                SetBar(stage, _progressMinLen);
            });
    }

    private void WatchPress()
    {
        // Ignores presses once all three are locked, and guards the index into switches used
        // below.
        if (!GamePointer.Pressed || _curCalibrateIdx > 2 || _curCalibrateIdx >= switches.Count)
            return;
        if (!GamePointer.IsOver(switches[_curCalibrateIdx]))
            return;
        UpdateAllStateByClickResult(CheckCalibrateIsSuccess());
        // Only a third hit brings the index to 3; a miss has just set it to 0.
        if (_curCalibrateIdx < 3)
            return;
        Report();
        DelayHide(0.8f);
        watch?.Dispose();
        watch = null;
    }

    // The dial stops where it is; the press is right when the dial's arrow is in the window.
    private bool CheckCalibrateIsSuccess()
    {
        Replace(null);
        // A flash still waiting would darken the lamp and shrink the bar of a dial that has just
        // been locked.
        flash?.Dispose();
        flash = null;
        var correct = IsUpright(angles[_curCalibrateIdx]);
        // Only a hit rings; a miss is told by the dials falling back to the first stage.
        if (correct)
            Play(AudioName.Task_15_machineSus);
        return correct;
    }

    private void UpdateAllStateByClickResult(bool correct)
    {
        if (correct)
            _curCalibrateIdx++;
        else
        {
            _curCalibrateIdx = 0;
            // A miss sends all the dials back to the start angle, the locked ones included. A hit
            // leaves the angles alone, so the locked arrow stays where it stopped.
            ResetRingState();
        }
        // These read the new index, so they must come after it changes; the last one sets the next
        // dial sweeping.
        UpdateAllPowerNode();
        UpdateProgressImgState();
        UpdateRingRotateState();
    }
}
