/*
 * Drives the valve page: each frame Step lets the ValveWheel turn the wheel and its shadow, then
 * compares the wheel's angle with the turns asked for by the record. Start fits the pipe to the
 * screen, while Active puts back everything a previous showing changed, so the page can be opened
 * again. Reaching the angle shows the steam, reports the step and hides the page after a short
 * delay.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The steam valve: turn the wheel clockwise the configured number of turns to vent the pipe.</summary>
public sealed partial class RotateSteamPanel : DevicePanel
{
    public const string Path = DevicePages.Folder + nameof(RotateSteamPanel);
    private const float _targetW = 560.8f;
    private const float _targetH = 946;

    private readonly ValveWheel wheel = new();
    private Node? EF_pipeImg;
    private Node? valveImg;
    private Node? valveShadowImg;
    private Node? pipeImg;
    private MyButton? btnClose;
    private RotateSteamData? record;
    /// <summary>
    /// Set when the step is reported and cleared by Active; it keeps Step from reporting again on
    /// later frames.
    /// </summary>
    private bool _isComplete;

    public RotateSteamPanel()
        : base(Path) { }

    public float Angle => wheel.Angle;

    protected override void OnAwake(Node go)
    {
        EF_pipeImg = Find("EF_pipeImg");
        valveImg = Find("valveImg");
        valveShadowImg = Find("valveShadowImg");
        pipeImg = Find("pipeImg");
        btnClose = Find<MyButton>("btnClose");
    }

    public override void InitEventListener() => AddUIEventListener(btnClose, Hide);

    public override void Start()
    {
        EF_pipeImg.Show(false);
        PipeImgSelfAdaptive();
    }

    // The pipe runs from the top of the screen to the bottom whatever the window's shape.
    private void PipeImgSelfAdaptive()
    {
        if (pipeImg is null || UIRoot.Existing is not { } ui)
            return;
        var reference = ui.referenceResolution;
        float height;
        // Any non-zero match uses the reference height as it stands. At zero the width is matched,
        // so the height follows the screen: a 1000 by 500 screen with a reference width of 1920
        // gives 960, and a pipe about 569 wide.
        if (ui.matchWidthOrHeight != 0)
            height = reference.Y;
        else
            height = ui.ScreenSize.Y / ui.ScreenSize.X * reference.X;
        pipeImg.R().SizeDelta = new(height * _targetW / _targetH, height);
    }

    public override void Active()
    {
        base.Active();
        // The wheel's centre is given in its parent's space, the same space Step hands over.
        wheel.Reset(
            valveImg is null
                ? Vector2.Zero
                : new(valveImg.LocalPosition.X, valveImg.LocalPosition.Y)
        );
        foreach (var part in (ReadOnlySpan<Node?>)[valveImg, valveShadowImg])
            if (part is not null)
                part.LocalRotation = Quaternion.Identity;
        _isComplete = false;
        EF_pipeImg.Show(false);
        Loop(AudioName.Task_07_steamValveRun);
        record = Record<RotateSteamData>();
        // Step reads the record without a null check, so it is scheduled only past this test.
        if (record is not { gameType: TaskMiniGameType.RotateSteam })
            return;
        EveryFrame(Step);
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnClose, Hide);
        base.UIOnDestroy();
    }

    private void Step()
    {
        if (valveImg?.Parent is not { } space)
            return;
        // Runs even after completion, but with new presses refused.
        wheel.Step(space, valveImg, valveShadowImg, acceptPress: !_isComplete);
        // Clockwise angles are negative: two turns make the limit -720, so -719 still returns here
        // and -720 completes.
        if (_isComplete || wheel.Angle > record!.rotateTurns * -360f)
            return;
        EF_pipeImg.Show(true);
        Play(AudioName.Task_07_steamVoice);
        _isComplete = true;
        Report();
        DelayHide(1.2f);
    }
}
