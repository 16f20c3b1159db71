/*
 * Runs the antenna page, where circling a finger round the dish turns it towards a randomly chosen
 * signal angle. Active picks the target, draws the beam there and the dish at the mirrored angle,
 * then registers Step. Each frame Step turns the finger's circling into a wanted speed, eases the
 * real speed towards it, moves the dish and tests the alignment. More than a second of unbroken
 * alignment reports the task and closes the page. Angles are in degrees about Z, and pointer
 * positions are taken relative to the board.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>
/// Antenna alignment: the player circles a finger round the dish to turn it onto the signal's direction and
/// holds it there for a second; the signal waves turn from red to blue while the dish is aligned. The dish
/// coasts when let go. The page also closes when its repair step is reported finished by anyone.
/// </summary>
public sealed partial class FixAntennaPanel : MiniGameBasePanel
{
    // The page plays the task sounds itself.
    protected override bool OwnsPageSounds => true;

    private Node? waveDirLineImg;
    private Node? padImg;
    private UIRect? inputAreaRect;
    private Node? EF_FixAntennaPanel;
    private MyButton? btnClose;
    private Node? _board;
    private Sprite? _blue;
    private Sprite? _red;

    /// <summary>
    /// Awake sets these three: the allowed error in degrees, the largest turn per Step, and the
    /// share of the speed difference closed per Step.
    /// </summary>
    private float _angleThreshold;
    private float _maxRotateAngle;
    private float _angleLerpSpeed;
    private Vector2 _modelPos;

    private float _targetAngle;
    private float _timer;
    private bool _isSelect;
    private bool _isComplete;
    private readonly CircleGesture _dial = new();
    private Vector3 _localEluer;
    private float _curRotateSpeed;
    private float _targetRotateSpeed;
    private FixAntennaData? _data;

    public FixAntennaPanel()
        : base(UIPath.FixAntennaPanel) { }

    public float TargetAngle => _targetAngle;

    public float TrackedAngle => _localEluer.Z;

    public float Speed => _curRotateSpeed;

    public Vector2 DishCentre => _modelPos;

    public bool Aligned { get; private set; }

    public override void Awake(Node go)
    {
        base.Awake(go);
        waveDirLineImg = Find("waveDirLineImg");
        padImg = Find("padImg");
        inputAreaRect = Find("inputAreaRect")?.Get<UIRect>();
        EF_FixAntennaPanel = Find("EF_FixAntennaPanel");
        btnClose = Find<MyButton>("btnClose");
        _board = Find("board");
        _blue = TaskArt.Sprite("antenna/xinhao_001");
        _red = TaskArt.Sprite("antenna/xinhao_002");
        _angleThreshold = 2;
        _maxRotateAngle = 4;
        _angleLerpSpeed = 0.1f;
        SetWaveColor(false);
        waveDirLineImg?.SetActive(false);
        // The dish's anchored position is its pivot, the point it turns about, so it also serves
        // as the centre of the circling gesture.
        _modelPos = padImg?.Get<UIRect>()?.AnchoredPosition ?? Vector2.Zero;
    }

    public override void InitEventListener()
    {
        btnClose?.AddClick(Hide);
        EventManager.AddListener<TaskInfo>(GameEvent.OnUrgentTaskDone, OnUrgentTaskDone);
    }

    public override void Active()
    {
        base.Active();
        PlayOpenSound();
        SetWaveColor(false);
        waveDirLineImg?.SetActive(false);
        Turn(waveDirLineImg, 20);
        Turn(padImg, -20);
        // State is cleared before the data is checked, so an opening without matching data shows a
        // still dish and no beam.
        _targetAngle = 0;
        _timer = 0;
        _isSelect = _isComplete = false;
        _localEluer = Vector3.Zero;
        _curRotateSpeed = _targetRotateSpeed = 0;
        _data = DataAs<FixAntennaData>();
        if (_data is null || _data.gameType != TaskMiniGameType.FixAntenna)
            return;
        // Step limits the dish to 60 degrees either way, so a target must lie within about that
        // range to be reachable.
        _targetAngle = TaskRandom.Range(_data.minTargetAngle, _data.maxTargetAngle);
        Turn(waveDirLineImg, _targetAngle);
        waveDirLineImg?.SetActive(true);
        // The dish is tracked from where it is drawn, so the first touch turns it on from there.
        _localEluer = new Vector3(0, 0, -_targetAngle);
        Turn(padImg, _localEluer.Z);
        RunEveryFrame(Step);
    }

    public override void Hide()
    {
        // Hide can be reached from the button, the finished task event and the delayed close; the
        // check keeps the sound to a page still on show.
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

    private void OnUrgentTaskDone(TaskInfo task)
    {
        // The event carries whichever task was finished, so the page closes only when its own
        // subtask is among the finished ones.
        if (_data?.subTaskInfo is not { } own)
            return;
        if (task.subTasks.Exists(s => s.subTaskId == own.subTaskId && s.isFinished))
            Hide();
    }

    public void SetWaveColor(bool aligned)
    {
        // Recorded before the null check, so Aligned stays right even when the wave node is
        // absent.
        Aligned = aligned;
        if (EF_FixAntennaPanel is null)
            return;
        foreach (var child in EF_FixAntennaPanel.Children)
            if (child.Get<Image>() is { } image)
                image.Sprite = aligned ? _blue : _red;
    }

    private static void Turn(Node? node, float degrees)
    {
        if (node is not null)
            node.LocalEulerAngles = new(0, 0, degrees);
    }

    /// <summary>
    /// Compares with half the size only, which assumes the area is centred on the board's origin,
    /// as Layout places it: 960 by 660 accepts x up to 480 and y up to 330 either way.
    /// </summary>
    private bool Inside(Vector2 point) =>
        inputAreaRect is { } area
        && MathF.Abs(point.X) <= area.SizeDelta.X / 2
        && MathF.Abs(point.Y) <= area.SizeDelta.Y / 2;

    private void Step()
    {
        var pointer = new GamePointer(_board!);
        if (GamePointer.Pressed && !_isComplete)
        {
            var at = pointer.Position;
            // The centre has to be set before Begin, since the gesture measures its angles round
            // it.
            _dial.Centre = _modelPos;
            _dial.Begin(at);
            _isSelect = Inside(at);
        }
        if (GamePointer.Held && !_isComplete)
        {
            var at = pointer.Position;
            _isSelect = Inside(at);
            var a = _dial.Step(at);
            // Outside the area the wanted speed is zero, but the gesture goes on, so moving back
            // in turns the dish again without a new press.
            _targetRotateSpeed =
                a != 0 && _isSelect ? Math.Clamp(a, -_maxRotateAngle, _maxRotateAngle) : 0;
        }
        if (GamePointer.Released)
        {
            _isSelect = false;
            _dial.End();
            _targetRotateSpeed = 0;
        }
        if (_isComplete)
            return;
        // Skipped only when both speeds are zero; a steady non-zero speed must still move the
        // dish.
        if (_curRotateSpeed != _targetRotateSpeed || _targetRotateSpeed != 0)
        {
            // Closes a tenth of the gap per Step: from rest towards 4 the speed goes 0.4, 0.76,
            // 1.08. After a release at 4 the dish coasts on for roughly 35 degrees.
            _curRotateSpeed += (_targetRotateSpeed - _curRotateSpeed) * _angleLerpSpeed;
            _localEluer.Z = Math.Clamp(_localEluer.Z + _curRotateSpeed, -60, 60);
            Turn(padImg, _localEluer.Z);
            // Easing alone would only creep towards the wanted speed, so a gap under 0.1 is closed
            // outright and the dish comes to rest.
            if (MathF.Abs(_curRotateSpeed - _targetRotateSpeed) < 0.1f)
                _curRotateSpeed = _targetRotateSpeed;
        }
        // Tested whether or not the finger is down, so a dish that coasts to rest within 2 degrees
        // of the target also counts.
        if (MathF.Abs(_localEluer.Z - _targetAngle) < _angleThreshold)
        {
            SetWaveColor(true);
            _timer += FrameTime;
            if (_timer <= 1)
                return;
            _isComplete = true;
            Report(_data?.subTaskInfo);
            DelayHide(WinHideDelay);
            return;
        }
        // Leaving the range restarts the count, so passing over the target several times does not
        // add up.
        _timer = 0;
        SetWaveColor(false);
    }
}
