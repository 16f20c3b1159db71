/*
 * Turns a dragged lever into a cursor position on a fifteen-gear scale and finishes the step once
 * the cursor has been held near the target. Active resets the state and starts Step, which runs
 * every frame: pointer movement sets a target speed, MoveLever eases the real speed towards it,
 * and the lever's share p of its travel, 0 at the bottom and 1 at the top, drives both rod and
 * cursor. OnTarget then judges the cursor's drawn height, not its gear index. The travel limits
 * are measured once in OnAwake, while the lever still stands at its top position.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;

namespace Marrowfen;

/// <summary>
/// The engine telegraph: push the lever up or down to walk the cursor through fifteen gears, and hold it on
/// the marked gear for the configured time.
/// </summary>
public sealed partial class EngineTelegraphPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(EngineTelegraphPanel);
    public const int EngineGearsCount = 15;
    public const float _cursorMaxH = 529;
    public const float _pipeMaxLen = 220;
    public const float _pipeExtraLen = 52;
    public const float _handlerMaxOffset = 12;
    public const float _moveLerpSpeed = 0.1f;
    /// <summary>
    /// Neighbouring gears are 529 / 14, about 37.8, apart, so a cursor resting one gear off the
    /// target does not count.
    /// </summary>
    public const float OffsetThreshold = 20;

    private Node? targetPosImg;
    private Node? cursorImg;
    private Node? pipeImg;
    private Node? handleImg;
    private Node? handlerCenterPosNode;
    private Node? pipeImgCenterPosNode;
    private MyButton? btnClose;
    private EngineTelegraphData? record;
    private float _maxHandlerY;
    private float _minHandlerY;
    private bool _isSelect;
    private Vector2 previous;
    private float _curMoveSpeed;
    private float _targetMoveSpeed;
    private int _curGearIdx;
    private int targetGear;
    private readonly HoldGesture _rest = new();
    private bool _isComplete;
    private bool valveSounding;
    private Tween? cursorTween;

    public EngineTelegraphPanel()
        : base(Path) { }

    public int TargetGear => targetGear;

    public int Gear => _curGearIdx;

    protected override void OnAwake(Node go)
    {
        targetPosImg = Find("targetPosImg");
        cursorImg = Find("cursorImg");
        pipeImg = Find("pipeImg");
        handleImg = Find("handleImg");
        handlerCenterPosNode = Find("handlerCenterPosNode");
        pipeImgCenterPosNode = Find("pipeImgCenterPosNode");
        btnClose = Find<MyButton>("btnClose");
        if (handleImg is null || handlerCenterPosNode is null)
            return;
        _maxHandlerY = handleImg.Anchored().Y;
        // The lower limit mirrors the upper one across the centre node: a lever at 250 with the
        // centre at 0 gives -250.
        _minHandlerY = 2 * handlerCenterPosNode.Anchored().Y - _maxHandlerY;
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Active()
    {
        base.Active();
        record = Record<EngineTelegraphData>();
        // Step starts only past this check, which is why OnTarget can read the record without
        // testing for null.
        if (record is not { gameType: TaskMiniGameType.EngineTelegraph })
            return;
        _isSelect = _isComplete = valveSounding = false;
        _rest.Reset();
        // Draws gears 0 to 13, leaving out gear 14, where the cursor starts, so the puzzle cannot
        // open already solved.
        targetGear = TaskRandom.Next(EngineGearsCount - 1);
        SetY(targetPosImg, GearHeight(targetGear));
        // A tween left from an earlier opening would go on writing the cursor's height over the
        // one set next.
        cursorTween?.Kill();
        SetY(cursorImg, _cursorMaxH);
        UpdatePipeRect(1);
        if (handleImg is not null)
            handleImg.R().AnchoredPosition = handleImg.Anchored() with { Y = _maxHandlerY };
        _curMoveSpeed = _targetMoveSpeed = 0;
        _curGearIdx = 7;
        EveryFrame(Step);
    }

    protected override void OnHiding()
    {
        cursorTween?.Kill();
        cursorTween = null;
        StopAllAudio();
    }

    private void StopAllAudio()
    {
        StopLoop(AudioName.Task_07_rotateValue);
        valveSounding = false;
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    /// <summary>
    /// Gear 0 lies at 0, gear 7 at 264.5 and gear 14 at 529. The division must be in floats, or all
    /// gears below the top would fall to 0.
    /// </summary>
    private static float GearHeight(int gear) => gear / (float)(EngineGearsCount - 1) * _cursorMaxH;

    private static void SetY(Node? node, float y)
    {
        if (node is not null)
            node.R().AnchoredPosition = node.Anchored() with { Y = y };
    }

    private void Step()
    {
        if (GamePointer.Pressed && !_isComplete)
        {
            // Starting from the press point keeps the first held frame from measuring a jump from
            // an older drag.
            previous = GamePointer.CanvasPosition;
            _isSelect = GamePointer.IsOver(handleImg);
        }
        if (GamePointer.Held && _isSelect)
        {
            var now = GamePointer.CanvasPosition;
            // The speed is the pointer's movement since the last frame, in canvas units, held
            // within 12 either way. A pointer held still gives 0, so the lever slows down even
            // before release.
            _targetMoveSpeed = Math.Clamp(
                now.Y - previous.Y,
                -_handlerMaxOffset,
                _handlerMaxOffset
            );
            previous = now;
        }
        if (GamePointer.Released)
        {
            _isSelect = false;
            _targetMoveSpeed = 0;
        }
        // The second test keeps the lever moving once its speed has caught up with a steady
        // non-zero target, where the first test alone would stop it.
        if (_curMoveSpeed != _targetMoveSpeed || (_targetMoveSpeed != 0 && !_isComplete))
            MoveLever();
        // Runs on frames without lever movement too, since the hold time has to build up while the
        // lever rests.
        OnTarget();
    }

    private void MoveLever()
    {
        // Each frame closes a tenth of the gap: from rest towards 12 the speed goes 1.2, then
        // 2.28. After release the same easing lets the lever coast to a stop.
        _curMoveSpeed += (_targetMoveSpeed - _curMoveSpeed) * _moveLerpSpeed;
        if (handleImg is null)
            return;
        var y = Math.Clamp(handleImg.Anchored().Y + _curMoveSpeed, _minHandlerY, _maxHandlerY);
        handleImg.R().AnchoredPosition = handleImg.Anchored() with { Y = y };
        var span = _maxHandlerY - _minHandlerY;
        // A travel of no length counts as the top, which avoids dividing by zero.
        var p = span <= 0 ? 1 : Math.Clamp((y - _minHandlerY) / span, 0, 1);
        UpdatePipeRect(p);
        UpdateCursorPos(p);
        // Easing only creeps towards its target; snapping the last 0.1 makes the two speeds equal,
        // so Step can stop calling this method.
        if (MathF.Abs(_curMoveSpeed - _targetMoveSpeed) < 0.1f)
            _curMoveSpeed = _targetMoveSpeed;
        PlayRotateValveAudio();
    }

    // The rod grows up from its root above the middle of the travel and hangs downwards below it.
    private void UpdatePipeRect(float p)
    {
        if (pipeImg is null)
            return;
        var upper = p >= 0.5f;
        // The length is 52 at the middle of the travel and 272 at either end.
        var length = _pipeExtraLen + MathF.Abs(p - 0.5f) * _pipeMaxLen * 2;
        var rect = pipeImg.R();
        // Hanging the rod from its root mirrors it downwards without turning the picture inside out.
        rect.Pivot = new(0.5f, upper ? 0 : 1);
        rect.SizeDelta = rect.SizeDelta with { Y = length };
        if (pipeImgCenterPosNode is not null)
            rect.AnchoredPosition = pipeImgCenterPosNode.Anchored();
    }

    private void UpdateCursorPos(float p)
    {
        // Truncation means the top gear needs p to be exactly 1, which the clamp on the lever
        // makes reachable; p = 0.99 gives 13.86 and so gear 13.
        var gear = (int)(p * (EngineGearsCount - 1));
        if (gear == _curGearIdx || cursorImg is null)
            return;
        _curGearIdx = gear;
        cursorTween?.Kill();
        var cursor = cursorImg;
        // The scale's origin is its foot, so the cursor's local height is its anchored one.
        cursorTween = Tween
            .To(
                () => cursor.LocalPosition.Y,
                y => cursor.LocalPosition = cursor.LocalPosition with { Y = y },
                GearHeight(gear),
                0.3f
            )
            .SetEase(Ease.OutBounce)
            .BindTo(cursor);
    }

    private void PlayRotateValveAudio()
    {
        // Silent below a speed of 6, half the maximum. From rest at full drag that is passed on
        // the seventh frame.
        if (valveSounding || MathF.Abs(_curMoveSpeed) < _handlerMaxOffset / 2)
            return;
        // The creak may start again only once it has played out, which only the sound service can say.
        if (AudioController.Existing is not { } audio)
            return;
        valveSounding = true;
        audio.SoundPlay(
            AudioName.Task_07_rotateValue,
            1,
            false,
            isRandomSpeed: true,
            () => valveSounding = false
        );
    }

    private void OnTarget()
    {
        if (targetPosImg is null || cursorImg is null)
            return;
        // Both nodes hang from the same parent with the same anchor and pivot, so their heights
        // compare directly. The cursor's height is read in mid-tween, so time near the mark during
        // the bounce counts as well.
        var onMark =
            MathF.Abs(targetPosImg.Anchored().Y - cursorImg.Anchored().Y) < OffsetThreshold;
        if (!_rest.Tick(onMark, FrameSeconds, record!.holdTime))
            return;
        // Blocks new presses for the 0.8 seconds the page stays up after the report.
        _isComplete = true;
        Report();
        DelayHide(0.8f);
    }
}
