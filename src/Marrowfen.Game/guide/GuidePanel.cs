/*
 * Shows one guide step at a time, taken from the page's data in Active, and raises DoNextGuideStep
 * with the following step number when it ends. Active lays out the tip first, then arms whatever
 * ends the step: a listener on the catcher, a button or scene click, or a timer. Those paths meet
 * in EndStep, which fades the tip if there is one, hides the page and raises the event. The step,
 * its timer, typing and tweens are shared fields that Hide resets; a step counter makes delayed
 * callbacks of an earlier step do nothing.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The overlay that shows one guide step: a tip box in the role's colour whose text may type itself out, a big
/// pointing arrow, a frame around a target widget, a dark mask with a hole around the target, and a full-screen
/// catcher for taps. The step ends by a tap anywhere, a tap on its target, or a timer, as its kind says.
/// </summary>
public sealed partial class GuidePanel : UIPage
{
    public const float HighlightDelay = 0.35f;
    public const float SceneHoleDelay = 1f;
    public const float TipFadeSeconds = 0.5f;
    /// <summary>
    /// Offset from the tip's resting place to where it enters and leaves: a tip resting at (0, 100)
    /// starts and ends its fade at (0, -150).
    /// </summary>
    public static readonly Vector2 TipDrop = new(0, -250);
    public static readonly Vector2 HighlightGrow = new(50, 50);

    /// <summary>Seconds per typed character.</summary>
    public const float charsPerSecond = 0.03f;

    private Node? tipBgImg;
    private UIGroup? tipGroup;
    private Node? tipsImg_Red;
    private Node? tipsImg_Yellow;
    private Node? arrowImg_Red;
    private Node? arrowImg_Yellow;
    private MyText? tipTxt;
    private MyText? hideTipTxt;
    private Node? yellowArrowImg;
    private Node? redArrowImg;
    private Node? highLightImg;
    private Node? holeMaskContent;
    private Node? upMask;
    private Node? bottomMask;
    private Node? leftMask;
    private Node? rightMask;
    private Button? mask;

    private GuideData? _data;
    private Node? _target;
    /// <summary>
    /// The button that last received OnTargetClick. It is kept across Hide so that a later step can
    /// take the listener off again.
    /// </summary>
    private Button? _targetButton;
    private Node? _clickTarget;
    /// <summary>
    /// The handler as AddClickEvent returned it; removing the click needs this same object together
    /// with its node.
    /// </summary>
    private Action<PointerEvent>? _clickEntry;
    /// <summary>
    /// At most one timer is pending: StartStepTimer disposes the old one before it sets the next.
    /// </summary>
    private IDisposable? _stepTimer;
    private IDisposable? _typing;
    private Tween? _showSequence;
    private Tween? _hideSequence;

    // Delayed placements of one step must not land on the next one.
    private int _stepToken;

    /// <summary>
    /// Whether the current step has a tip. It pauses typing while false and decides whether EndStep
    /// fades first or hides at once.
    /// </summary>
    public bool isShowTip;
    public string curTipStr = "";
    /// <summary>
    /// Number of characters of curTipStr already typed.
    /// </summary>
    public int currentPos;
    /// <summary>
    /// Seconds gathered since the last typed character.
    /// </summary>
    public float timer;

    public GuidePanel()
        : base(UIType.Fixed, UIMode.HideOther, UICollider.WithBg)
    {
        uiPath = UIPath.GuidePanel;
        // The page's own transitions are off; the tip fades itself through FadeTip.
        needShowAnim = needHideAnim = false;
        joyPanelIgnore = true;
    }

    // A tip may explain the pop-up it stands over (a mini-game's window, the camera console), so the guide draws
    // above the pop-ups rather than among the fixed pages under them.
    protected override Node? LayerRoot(Node node) => UIRoot.Instance.overlayRoot;

    /// <summary>The step shown now, or none while the page is hidden.</summary>
    public GuideData? Step => _data;

    /// <summary>The message sound is playing for a tip being typed.</summary>
    public bool IsTyping => _typing is not null;

    public override void Awake(Node go)
    {
        // The names must match those given in Layout. A part that is not found stays null, and the
        // code that uses it checks for that.
        tipBgImg = Find("tipBgImg");
        tipGroup = tipBgImg?.Get<UIGroup>();
        tipsImg_Red = Find("tipsImg_Red");
        tipsImg_Yellow = Find("tipsImg_Yellow");
        arrowImg_Red = Find("arrowImg_Red");
        arrowImg_Yellow = Find("arrowImg_Yellow");
        tipTxt = Find<MyText>("tipTxt");
        hideTipTxt = Find<MyText>("hideTipTxt");
        yellowArrowImg = Find("yellowArrowImg");
        redArrowImg = Find("redArrowImg");
        highLightImg = Find("highLightImg");
        holeMaskContent = Find("holeMaskContent");
        upMask = Find("upMask");
        bottomMask = Find("bottomMask");
        leftMask = Find("leftMask");
        rightMask = Find("rightMask");
        mask = Find<Button>("mask");
        // Starting inactive makes the first step with a tip count as newly shown, so ShowTipBox
        // plays its entrance.
        tipBgImg?.SetActive(false);
        if (tipGroup is not null)
            tipGroup.Alpha = 0;
        // Started once here rather than per step, because the nodding tweens loop without end.
        StartNodding(go);
        mask?.Node.SetActive(false);
        highLightImg?.SetActive(false);
    }

    public override void Active()
    {
        base.Active();
        if (data is not GuideData step)
            return;
        // Set before the calls below, since TipIn, TipOut and ApplyJoystick read the step from
        // this field. Raising the token then cancels placements still waiting from the previous
        // step.
        _data = step;
        _stepToken++;
        highLightImg?.SetActive(false);
        var role = BaseGuideCondition.World.OwnRole();
        tipsImg_Red?.SetActive(role == Role.Imposter);
        tipsImg_Yellow?.SetActive(role == Role.Crewmate);
        ShowTipBox(!string.IsNullOrEmpty(step.tipId));
        ShowPointingArrow(step);
        ShowTipText(step);
        // Frees the earlier target's button when the new step does not click a widget. When it
        // does, ShowClickTarget swaps the listener from the old button to the new one.
        if (
            (step.actionType != StepActionType.ClickTarget || !step.isUI)
            && _targetButton is not null
        )
            _targetButton.Clicked.RemoveListener(OnTargetClick);
        ApplyJoystick();
        ShowByKind(step);
        // Comes after ShowTipText because the arrow sits on the edge of the box, whose final
        // height is only set in FitTipBox.
        PlaceTipArrow(step, role);
    }

    /// <summary>The stick works during every step but one that asks the player to wait and watch.</summary>
    public void ApplyJoystick()
    {
        if (_data is null || GetPage<JoyStickPanel>() is not { } joystick)
            return;
        joystick.SetJoyStickEnable(_data.actionType != StepActionType.CanOperateAuto);
    }

    private void ShowTipBox(bool show)
    {
        isShowTip = show;
        // Read before SetActive below, so the entrance plays only on a change from hidden to
        // shown; a tip that is already up takes its new text without fading in again.
        var visible = tipBgImg?.ActiveSelf ?? false;
        if (show && !visible)
            TipIn();
        else if (!show && visible)
            TipOut();
        tipBgImg?.SetActive(show);
    }

    private void ShowPointingArrow(GuideData step)
    {
        // The step with totalStepId 1 gets the yellow arrow, any other the red one, and neither
        // shows when hasArrow is false.
        var yellow = step.hasArrow && step.totalStepId == 1;
        var red = step.hasArrow && step.totalStepId != 1;
        yellowArrowImg?.SetActive(yellow);
        redArrowImg?.SetActive(red);
        if (
            (
                yellow ? yellowArrowImg
                : red ? redArrowImg
                : null
            ) is
            { } arrow
        )
        {
            // The position depends on the current language, so one step can point at different
            // places in different languages.
            var at = step.ArrowPosFor(LanguageTable.Language);
            arrow.R().AnchoredPosition = new Vector2(at.X, at.Y);
        }
    }

    private void ShowTipText(GuideData step)
    {
        var text = string.IsNullOrEmpty(step.tipId)
            ? ""
            : LanguageTable.GetCurrentLanguageText(step.tipId);
        if (text.Length == 0)
            return;
        // The hidden text gets the whole string first because FitTipBox measures it; the visible
        // one may still be empty while it types.
        if (hideTipTxt is not null)
            hideTipTxt.text = text;
        FitTipBox(step);
        if (step.showTipAnim)
            StartTyping(text);
        else if (tipTxt is not null)
            tipTxt.text = text;
    }

    private void ShowByKind(GuideData step)
    {
        switch (step.actionType)
        {
            // Removing before adding keeps one listener on the catcher, so a tap ends the step
            // once even if the same kind of step is shown twice in a row.
            case StepActionType.ClickAnyway:
                ShowMask(true);
                mask?.Clicked.RemoveListener(OnTargetClick);
                mask?.Clicked.AddListener(OnTargetClick);
                holeMaskContent?.SetActive(false);
                _target = FindTarget(step);
                // The frame is only decoration here: the step ends by a tap anywhere, whether or
                // not a target widget is found.
                if (step.isUI && _target?.Get<UIRect>() is not null)
                    After(HighlightDelay, () => ShowHighlight(_target!));
                break;
            case StepActionType.ClickTarget:
                ShowMask(false);
                _target = FindTarget(step);
                if (_target is not null)
                    ShowClickTarget(step, _target);
                // With a positive delay the step also ends by itself, through the same path as a
                // tap, so listeners and timer are cleaned up alike.
                if (step.delayTime > 0)
                    StartStepTimer(step.delayTime, OnTargetClick);
                break;
            // Blocks taps and sets no listener or timer, so this kind does not end through the
            // page itself.
            case StepActionType.WaitFarNextGuide:
                holeMaskContent?.SetActive(false);
                mask?.Clicked.RemoveListener(OnTargetClick);
                ShowMask(true);
                break;
            // The catcher stays up without a listener of its own, so the player waits until the
            // timer ends the step.
            case StepActionType.AutoToNext:
                ShowMask(true);
                holeMaskContent?.SetActive(false);
                StartStepTimer(step.delayTime, EndStep);
                break;
            // The catcher is off, so the player can go on using the screen while the timer runs.
            case StepActionType.CanOperateAuto:
                ShowMask(false);
                holeMaskContent?.SetActive(false);
                StartStepTimer(step.delayTime, EndStep);
                break;
        }
    }

    private void ShowClickTarget(GuideData step, Node target)
    {
        if (!step.isUI)
        {
            var node = target;
            _clickTarget = node;
            // A scene object has no button, so its click is registered through EventUtil. Node and
            // handler are both remembered for OnTargetClick and UIOnDestroy to remove.
            _clickEntry = EventUtil.Instance.AddClickEvent(node, _ => OnTargetClick());
            ShowSceneHole(node, step);
            return;
        }
        if (target.Get<UIRect>() is null)
            return;
        // Holds back taps until the hole is laid out; LayOutMask then switches the catcher off so
        // the widget can be reached.
        ShowMask(true);
        var button = target.Get<Button>();
        if (button is not null && button != _targetButton)
        {
            _targetButton?.Clicked.RemoveListener(OnTargetClick);
            button.Clicked.AddListener(OnTargetClick);
            _targetButton = button;
            After(
                HighlightDelay,
                () =>
                {
                    ShowHighlight(target);
                    ShowWidgetHole(target);
                }
            );
            return;
        }
        // A widget without a button, or one whose button is already remembered, gets its frame and
        // hole at once; only a newly remembered button waits for HighlightDelay.
        ShowHighlight(target);
        ShowWidgetHole(target);
    }

    private static Node? FindTarget(GuideData step)
    {
        if (string.IsNullOrEmpty(step.targetTransName))
            return null;
        var scenes = EngineHost.Current.Scenes;
        // Without a parent name the search covers the scenes. With one it stays below that parent,
        // which tells apart widgets that share a name; a missing parent is logged and yields no
        // target.
        if (string.IsNullOrEmpty(step.parentTransName))
            return scenes.FindNode(step.targetTransName);
        if (scenes.FindNode(step.parentTransName) is not { } parent)
        {
            Logger.LogError(nameof(GuidePanel), "节点为空！  {0}", step.parentTransName);
            return null;
        }
        return parent.FindDescendant(step.targetTransName);
    }

    /// <summary>A tap on the target (or anywhere, or the target's timer) while a step is shown.</summary>
    private void OnTargetClick()
    {
        if (data is null)
            return;
        highLightImg?.SetActive(false);
        mask?.Clicked.RemoveListener(OnTargetClick);
        // The click is removed only while its node still exists; the two fields are cleared either
        // way.
        if (
            _clickTarget is not null
            && _clickEntry is not null
            && EngineObject.Exists(_clickTarget)
        )
            EventUtil.Instance.RemoveClickEvent(_clickTarget, _clickEntry);
        _clickTarget = null;
        _clickEntry = null;
        // Stopped before EndStep so that a pending timer cannot end the step again during the
        // tip's fade.
        StopStepTimer();
        EndStep();
    }

    private void EndStep()
    {
        if (_data is not { } step)
            return;
        // Worked out before Hide, which clears the step: curGuideStep 2 raises the event with 3.
        var next = step.curGuideStep + 1;
        if (!isShowTip || tipBgImg is null)
        {
            // Hidden before the event is raised, so a listener that shows the page for the next
            // step does not have it hidden again straight after.
            Hide();
            EventManager.Invoke(GameEvent.DoNextGuideStep, next);
            return;
        }
        _hideSequence?.Kill();
        _hideSequence = FadeTip(0, AdjustedTipPos(step.tipPos) + TipDrop)
            .OnComplete(() =>
            {
                // Cleared first so that Hide does not kill the sequence whose completion is
                // running.
                _hideSequence = null;
                Hide();
                EventManager.Invoke(GameEvent.DoNextGuideStep, next);
            });
    }

    private void TipIn()
    {
        if (tipBgImg is null || _data is null)
            return;
        _showSequence?.Kill();
        if (tipGroup is not null)
            tipGroup.Alpha = 0;
        var rect = tipBgImg.R();
        // Only the width is set here; FitTipBox sets the height later, once the text is known.
        rect.SizeDelta = rect.SizeDelta with { X = TipWidth(_data) };
        var at = AdjustedTipPos(_data.tipPos);
        // Puts the box below its place and transparent, so the tween raises it while it fades in.
        rect.AnchoredPosition = at + TipDrop;
        _showSequence = FadeTip(1, at);
    }

    private void TipOut()
    {
        if (_data is null)
            return;
        _hideSequence?.Kill();
        _hideSequence = FadeTip(0, AdjustedTipPos(_data.tipPos) + TipDrop);
    }

    /// <summary>
    /// Runs the fade and the move side by side over TipFadeSeconds. tipBgImg must not be null,
    /// which the callers make sure of. Without a group the alpha half reads 1 and writes nothing,
    /// and the box still moves.
    /// </summary>
    private Tween FadeTip(float alpha, Vector2 to)
    {
        var rect = tipBgImg!.R();
        var group = tipGroup;
        return Tween
            .Sequence()
            .Join(
                Tween.To(
                    () => group?.Alpha ?? 1,
                    a =>
                    {
                        if (group is not null)
                            group.Alpha = a;
                    },
                    alpha,
                    TipFadeSeconds
                )
            )
            .Join(
                Tween.To(
                    () => rect.AnchoredPosition,
                    p => rect.AnchoredPosition = p,
                    to,
                    TipFadeSeconds
                )
            )
            .BindTo(tipBgImg!);
    }

    /// <summary>
    /// A tip position laid out for the reference canvas, stretched along the axis the canvas does not match, so
    /// it keeps its place on wider or taller screens.
    /// </summary>
    public Vector2 AdjustedTipPos(Vector3 pos)
    {
        // A zero position means the centre and needs no scaling. Z is ignored for the others.
        if (pos == Vector3.Zero)
            return Vector2.Zero;
        var p = new Vector2(pos.X, pos.Y);
        if (
            CanvasOf(gameObject) is not { } canvas
            || canvas.ScreenSize.X <= 0
            || canvas.ScreenSize.Y <= 0
        )
            return p;
        var reference = canvas.ReferenceResolution;
        var screen = canvas.ScreenSize;
        // Any match value but 0 is treated as matching the height, so X is stretched. With a
        // 1920x1080 reference and a 2400x1080 screen the factor is 1080/1080 * 2400/1920 = 1.25,
        // and x 400 becomes 500. Matching the width stretches Y instead: on 1920x1440 the factor
        // is 1440/1080, and y 300 becomes 400.
        if (canvas.MatchWidthOrHeight != 0)
            p.X *= reference.Y / screen.Y * screen.X / reference.X;
        else
            p.Y *= reference.X / screen.X * screen.Y / reference.Y;
        return p;
    }

    /// <summary>
    /// Climbs from the node itself through its parents and returns the nearest canvas, or null if
    /// there is none.
    /// </summary>
    private static Canvas? CanvasOf(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.Get<Canvas>() is { } canvas)
                return canvas;
        return null;
    }

    /// <summary>
    /// A width of zero or less in the step means the default width.
    /// </summary>
    private static float TipWidth(GuideData step) =>
        step.tipWidth > 0 ? step.tipWidth : DefaultTipWidth;

    /// <summary>Gives the tip box the height of the whole text at its width, before any of it is typed.</summary>
    private void FitTipBox(GuideData step)
    {
        if (tipBgImg is null || hideTipTxt is null)
            return;
        var width = TipWidth(step);
        var textRect = hideTipTxt.label.RectTransform;
        // The width must be set before PreferredHeight is read, because the text's wrapping, and
        // so its height, depends on it.
        textRect.SizeDelta = textRect.SizeDelta with { X = width - 2 * TipPadding };
        // Both texts take the whole text's height, so the typed one never runs out of its box.
        var textSize = new Vector2(width - 2 * TipPadding, hideTipTxt.label.PreferredHeight);
        textRect.SizeDelta = textSize;
        if (tipTxt is not null)
            tipTxt.label.RectTransform.SizeDelta = textSize;
        // Padding is added above and below, with a lower limit. At width 560 the text is 500 wide;
        // a text 40 high would need 100 and gets the minimum 110, one 120 high gets 180.
        var height = MathF.Max(MinTipHeight, textSize.Y + 2 * TipPadding);
        tipBgImg.R().SizeDelta = new Vector2(width, height);
    }

    private void StartTyping(string text)
    {
        currentPos = 0;
        timer = 0;
        curTipStr = text;
        GuideSound.Player(GuideSound.Message, GuideSound.MessageVolume, true);
        if (tipTxt is not null)
            tipTxt.text = "";
        // Ends an earlier typing subscription, so two never advance the same counters. TypeStep
        // then runs on each update until StopTyping.
        _typing?.Dispose();
        _typing = Observable.EveryUpdate().Subscribe(_ => TypeStep());
    }

    private void TypeStep()
    {
        if (!isShowTip)
            return;
        timer += EngineHost.Current.Time.Delta;
        if (timer < charsPerSecond)
            return;
        // Reset to zero rather than reduced, so leftover time is dropped and a frame types one
        // character at most. At 60 frames a second, 0.03 s is passed on the second frame, giving a
        // character about every 0.033 s.
        timer = 0;
        currentPos++;
        // The last character is written by FinishTyping, which sets the whole text: a tip of three
        // shows one, then two, then ends on the third tick.
        if (currentPos >= curTipStr.Length)
        {
            FinishTyping();
            return;
        }
        if (tipTxt is not null)
            tipTxt.text = curTipStr[..currentPos];
    }

    private void FinishTyping()
    {
        StopTyping();
        timer = 0;
        currentPos = 0;
        if (tipTxt is not null)
            tipTxt.text = curTipStr;
    }

    /// <summary>Ends the typing and its looping sound, whether it finished or the page went.</summary>
    private void StopTyping()
    {
        // The null check makes repeated calls harmless and stops the sound only when a typing was
        // under way.
        if (_typing is null)
            return;
        _typing.Dispose();
        _typing = null;
        GuideSound.Stopper(GuideSound.Message);
    }

    private void PlaceTipArrow(GuideData step, Role role)
    {
        var has = step.tipArrowPosType != TipArrowPosType.None;
        arrowImg_Red?.SetActive(has && role == Role.Imposter);
        arrowImg_Yellow?.SetActive(has && role == Role.Crewmate);
        var arrow = role == Role.Crewmate ? arrowImg_Yellow : arrowImg_Red;
        if (arrow is null || tipBgImg is null)
            return;
        // The arrow is placed at the middle of the chosen edge and turned to suit it. For a
        // 560x110 box, Top gives (0, 55) turned by -90 and Left gives (-280, 0) unturned.
        var size = tipBgImg.R().SizeDelta;
        (Vector2 at, float angle)? place = step.tipArrowPosType switch
        {
            TipArrowPosType.Top => (new(0, size.Y / 2), -90),
            TipArrowPosType.Bottom => (new(0, -size.Y / 2), 90),
            TipArrowPosType.Left => (new(-size.X / 2, 0), 0),
            TipArrowPosType.Right => (new(size.X / 2, 0), 180),
            _ => null,
        };
        if (place is not { } p)
            return;
        arrow.R().AnchoredPosition = p.at;
        arrow.LocalEulerAngles = new Vector3(0, 0, p.angle);
    }

    private void ShowHighlight(Node widget)
    {
        if (highLightImg is null || widget.Get<UIRect>() is not { } rect)
            return;
        var light = highLightImg.R();
        var size = rect.Size;
        // LocalPoint gives the widget's pivot, so the difference between the two pivots, times the
        // size, lines the frame up. With a frame pivot of (0.5, 0.5) and a 200x100 widget with
        // pivot (0, 0), the shift is (100, 50), the widget's centre.
        light.AnchoredPosition = LocalPoint(widget) + (light.Pivot - rect.Pivot) * size;
        light.SizeDelta = size + HighlightGrow;
        highLightImg.SetActive(true);
    }

    private void ShowWidgetHole(Node widget)
    {
        if (holeMaskContent is null || widget.Get<UIRect>() is not { } rect)
            return;
        ShowMask(true);
        var hole = holeMaskContent.R();
        // Taking over the widget's pivot lets the hole use its position and size without any
        // offset.
        hole.Pivot = rect.Pivot;
        hole.AnchoredPosition = LocalPoint(widget);
        hole.SizeDelta = rect.Size;
        LayOutMask();
    }

    private void ShowSceneHole(Node target, GuideData step)
    {
        ShowMask(true);
        After(
            SceneHoleDelay,
            () =>
            {
                // The target may have been destroyed during the delay, so it is checked again
                // before its position is read.
                if (holeMaskContent is null || !EngineObject.Exists(target))
                    return;
                var hole = holeMaskContent.R();
                hole.Pivot = new Vector2(0.5f, 0.5f);
                // The scene position is turned into a canvas point when the delay ends, not when
                // the step starts, and the hole is centred on it with the step's own size.
                hole.AnchoredPosition = ArrowTipBtnItem.CanvasPoint(target.Position);
                hole.SizeDelta = new Vector2(step.holeWidth, step.holeHeight);
                LayOutMask();
            }
        );
    }

    /// <summary>Four dark panes around the hole, each anchored to one of its edges, so (0, 0) puts it there.</summary>
    private void LayOutMask()
    {
        // The hole's position and size must be set before this call, since the side panes copy its
        // height.
        if (holeMaskContent is null || gameObject?.Get<UIRect>() is not { } root)
            return;
        holeMaskContent.SetActive(true);
        var w = root.Rect.Width;
        var h = root.Rect.Height;
        var holeHeight = holeMaskContent.R().SizeDelta.Y;
        // The upper and lower panes are centred on the hole, so they need twice the page width to
        // reach both sides when the hole is off centre. On a 1920 wide page with the hole 800
        // right of centre, the left edge is 1760 away and the pane reaches 1920.
        foreach (
            var (pane, size) in new[]
            {
                (upMask, new Vector2(2 * w, h)),
                (bottomMask, new Vector2(2 * w, h)),
            }
        )
            Place(pane, size);
        // Only as high as the hole, so the side panes fill the gap between the upper and lower
        // ones without overlapping them.
        foreach (var pane in new[] { leftMask, rightMask })
            Place(pane, new Vector2(w, holeHeight));
        // The panes take taps themselves, so the full-screen catcher has to go or it would cover
        // the hole too.
        ShowMask(false);

        static void Place(Node? pane, Vector2 size)
        {
            if (pane is null)
                return;
            var r = pane.R();
            r.SizeDelta = size;
            r.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>A widget's pivot in the page's frame, whose origin is the canvas centre.</summary>
    private Vector2 LocalPoint(Node widget)
    {
        var local = gameObject!.InverseTransformPoint(widget.Position);
        return new Vector2(local.X, local.Y);
    }

    private void ShowMask(bool show) => mask?.Node.SetActive(show);

    private void After(float seconds, Action action)
    {
        // The token is captured now and compared when the time is up. Active and Hide both raise
        // it, so an action scheduled at token 4 is dropped once it is 5.
        var token = _stepToken;
        Observable
            .Timer(TimeSpan.FromSeconds(seconds))
            .Subscribe(_ =>
            {
                if (token == _stepToken && data is not null)
                    action();
            });
    }

    /// <summary>
    /// Unlike After, this checks no token; a pending timer is called off only by StopStepTimer.
    /// </summary>
    private void StartStepTimer(float seconds, Action action)
    {
        StopStepTimer();
        _stepTimer = Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => action());
    }

    private void StopStepTimer()
    {
        _stepTimer?.Dispose();
        _stepTimer = null;
    }

    public override void Hide()
    {
        // Typing, timer and tweens are stopped before the page goes, so none of them acts on a
        // hidden step. This also ends the looping sound.
        StopTyping();
        StopStepTimer();
        _showSequence?.Kill();
        _showSequence = null;
        _hideSequence?.Kill();
        _hideSequence = null;
        tipBgImg?.SetActive(false);
        // With no step left, EndStep returns at once, and the raised token discards delayed
        // placements.
        _data = null;
        _stepToken++;
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        StopTyping();
        StopStepTimer();
        _target = null;
        _targetButton = null;
        // The handler is registered with EventUtil rather than held by this page, so it is taken
        // off here if the step was never clicked.
        if (
            _clickTarget is not null
            && _clickEntry is not null
            && EngineObject.Exists(_clickTarget)
        )
            EventUtil.Instance.RemoveClickEvent(_clickTarget, _clickEntry);
        _clickTarget = null;
        _clickEntry = null;
        base.UIOnDestroy();
    }
}
