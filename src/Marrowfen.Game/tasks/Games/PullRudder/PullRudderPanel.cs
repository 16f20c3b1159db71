using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>
/// Rudder hold: the player pulls the handle along a half circle onto a mark and holds it there. A long enough
/// hold reports the step; letting go or leaving the mark withdraws it, and the handle springs back. The page
/// stays open until the repair is over, the framework closes it, or the player does.
/// </summary>
public sealed partial class PullRudderPanel : MiniGameBasePanel
{
    // The page plays the task sounds itself.
    protected override bool OwnsPageSounds => true;

    public const float GrabReach = 150;

    private UIRect? handleImg;
    private Node? circleCenterNode;
    private Node? rudderForwardImg;
    private Node? rudderForwardImg_complete;
    private UIRect? targetPosTipImg;
    private MyButton? btnClose;
    private Node? _board;

    private float _targetTipRadius;
    private float _handleRadius;
    private readonly float _firstAngle = 30;
    private readonly float _secondAngle = 150;
    private float _tempAngle = 30;
    private float _curAngle = 30;
    private float _targetAngle;
    private bool _isSelect;

    // Done while the handle is held on the mark long enough; letting go takes the report back.
    private readonly HoldGesture _hold = new();
    private float _easeTimer;
    private PullRudderData? _data;

    public PullRudderPanel()
        : base(UIPath.PullRudderPanel) { }

    public float TargetAngle => _targetAngle;

    public float HandleAngle => _curAngle;

    public Vector2 Centre => Anchored(circleCenterNode);

    public float HandleRadius => _handleRadius;

    /// <summary>Where the handle stands at an angle, in the board's frame.</summary>
    public Vector2 HandleAt(float angle)
    {
        var a = angle * MathF.PI / 180;
        return Centre + _handleRadius * new Vector2(-MathF.Cos(a), MathF.Sin(a));
    }

    public override void Awake(Node go)
    {
        base.Awake(go);
        handleImg = Find("handleImg")?.Get<UIRect>();
        circleCenterNode = Find("circleCenterNode");
        rudderForwardImg = Find("rudderForwardImg");
        rudderForwardImg_complete = Find("rudderForwardImg_complete");
        targetPosTipImg = Find("targetPosTipImg")?.Get<UIRect>();
        btnClose = Find<MyButton>("btnClose");
        _board = Find("board");
        _targetTipRadius = Vector2.Distance(Anchored(targetPosTipImg?.Node), Centre);
        _handleRadius = Vector2.Distance(Anchored(handleImg?.Node), Centre);
    }

    private static Vector2 Anchored(Node? node) =>
        node?.Get<UIRect>()?.AnchoredPosition ?? Vector2.Zero;

    public override void InitEventListener()
    {
        btnClose?.AddClick(Hide);
        EventManager.AddListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentTaskDone);
    }

    public override void Start()
    {
        rudderForwardImg?.SetActive(true);
        rudderForwardImg_complete?.SetActive(false);
    }

    public override void Active()
    {
        base.Active();
        PlayOpenSound();
        if (DataAs<PullRudderData>() is not { } record)
            return;
        _data = record;
        _targetAngle = 0;
        _isSelect = false;
        _hold.Reset();
        ShowComplete(false);
        if (record.gameType != TaskMiniGameType.PullRudder)
            return;
        _targetAngle = TaskRandom.Range(90f, 150f);
        Place(targetPosTipImg, _targetTipRadius, _targetAngle);
        _curAngle = _tempAngle = _firstAngle;
        Place(handleImg, _handleRadius, _firstAngle);
        RunEveryFrame(Step);
    }

    public override void Hide()
    {
        if (IsShown)
            PlayCloseSound();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        btnClose?.RemoveClick(Hide);
        EventManager.RemoveListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentTaskDone);
        base.UIOnDestroy();
    }

    /// <summary>The repair is over when the page's whole task is finished, whoever finished it.</summary>
    private void OnUrgentTaskDone(TaskInfo task)
    {
        if (_data?.subTaskInfo is { } step && task.taskId == step.taskId && task.IsTaskFinished)
            Hide();
    }

    private void ShowComplete(bool complete)
    {
        rudderForwardImg?.SetActive(!complete);
        rudderForwardImg_complete?.SetActive(complete);
    }

    /// <summary>On a half circle above the centre: 0 points left, 90 up, 180 right; turned to point outward.</summary>
    private void Place(UIRect? rect, float radius, float angle)
    {
        if (rect is null)
            return;
        var a = angle * MathF.PI / 180;
        rect.AnchoredPosition = Centre + radius * new Vector2(-MathF.Cos(a), MathF.Sin(a));
        rect.Node.LocalEulerAngles = new(0, 0, 90 - angle);
    }

    /// <summary>The pointer's angle on the half circle; below the centre it mirrors up on the left, else goes right.</summary>
    public static float PointerAngle(Vector2 fromCentre)
    {
        var angle = MathF.Atan2(fromCentre.Y, -fromCentre.X) * 180 / MathF.PI;
        if (angle < 0)
            angle = angle > -90 ? -angle : angle + 360;
        return angle;
    }

    private void Step()
    {
        var pointer = new GamePointer(_board!);
        if (GamePointer.Pressed && handleImg is not null)
            _isSelect = DragGesture.Near(pointer.Position, handleImg.AnchoredPosition, GrabReach);
        if (GamePointer.Held && _isSelect)
        {
            var angle = Math.Clamp(
                PointerAngle(pointer.Position - Centre),
                _firstAngle,
                _secondAngle
            );
            _curAngle = (angle + _tempAngle) / 2;
            _tempAngle = _curAngle;
            Place(handleImg, _handleRadius, _curAngle);
        }
        if (GamePointer.Released)
        {
            _isSelect = false;
            _easeTimer = 0;
        }
        if (
            !_isSelect
            && MathF.Abs(_curAngle - _firstAngle) > GameConst.PullRudderAngleOffsetThreshold
        )
        {
            _easeTimer = Math.Clamp(_easeTimer + FrameTime, 0, 1);
            _curAngle += (_firstAngle - _curAngle) * _easeTimer * _easeTimer * _easeTimer;
            _tempAngle = _curAngle;
            Place(handleImg, _handleRadius, _curAngle);
        }
        if (
            _isSelect
            && MathF.Abs(_curAngle - _targetAngle) < GameConst.PullRudderAngleOffsetThreshold
        )
        {
            if (!_hold.Tick(true, FrameTime, _data!.holdTime))
                return;
            ShowComplete(true);
            Report(_data.subTaskInfo, true);
            return;
        }
        if (_hold.Done)
        {
            ShowComplete(false);
            Report(_data?.subTaskInfo, false);
        }
        _hold.Reset();
    }
}
