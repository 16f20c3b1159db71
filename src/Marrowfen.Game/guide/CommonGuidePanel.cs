/*
 * Runs a finger guide step by step, pairing the marker and the step record that share an index.
 * Records, actions and markers are supplied first; InitGuide then shows the step at curGuideIndex.
 * ShowGuide clones the marked button, and a per-frame subscription keeps the clone, finger and
 * bubble on the marker. A tap on the clone, or on the background where the step allows it, reaches
 * OnJumpNextStep, which shows the next step or calls StopEnd. StopEnd empties all three
 * collections, so another run needs its data supplied again.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Brimlet;

/// <summary>
/// A small reusable finger guide: it copies the marked button of the page underneath, lays the copy exactly
/// over it, and shows a finger and a text bubble beside it. Tapping the copy moves on and then presses the real
/// button, so the button does what it always does.
/// </summary>
public partial class CommonGuidePanel : UIPage
{
    /// <summary>
    /// Limit of the text alone: with 28 of padding on each side the bubble is 379 wide at this
    /// limit.
    /// </summary>
    public const float MAX_TEXT_WIDTH = 323;

    private readonly List<Guide> m_Guides = [];
    private readonly List<GuideInfo> m_GuideInfos = [];
    /// <summary>
    /// Keyed by zero-based step; RunAction takes an entry out as it runs it.
    /// </summary>
    private readonly Dictionary<int, Action> m_guideEvent = [];
    public int curGuideIndex;

    private Node? fingerRoot;
    private Node? ToastRoot;
    private MyText? content;
    private Node? _root;
    private Button? _background;
    private Node? _copy;
    private IDisposable? _follow;

    public CommonGuidePanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = HomeUIPath.CommonGuidePanel;
        needShowAnim = false;
    }

    /// <summary>The copy of the marked button on screen now, or none.</summary>
    public Node? Copy => _copy;

    public override void Awake(Node go)
    {
        _root = go;
        _background = go.Get<Button>();
        _background?.Clicked.AddListener(OnPanelClicked);
        fingerRoot = Find("fingerRoot");
        ToastRoot = Find("ToastRoot");
        content = Find<MyText>("content");
    }

    /// <summary>
    /// Appends, so the order of calls decides the step: the first record belongs to marker 0.
    /// InitGuideData leaves these records in place.
    /// </summary>
    public void AddGuideOffset(GuideInfo info) => m_GuideInfos.Add(info);

    /// <summary>
    /// A second action for the same step replaces the first.
    /// </summary>
    public void AddGuideAction(int step, Action action) => m_guideEvent[step] = action;

    public void InitGuideData(IEnumerable<Guide> markers)
    {
        m_Guides.Clear();
        m_Guides.AddRange(markers);
    }

    public virtual void InitGuide() => ShowGuide();

    public virtual void ShowGuide()
    {
        DestroyCopy();
        var i = curGuideIndex;
        // With three markers and two records, index 2 lands here and the guide ends after two
        // steps.
        if (i >= m_Guides.Count || i >= m_GuideInfos.Count || _root is null)
        {
            // A marker without its step record ends the guide.
            StopEnd();
            return;
        }
        var info = m_GuideInfos[i];
        // Runs before the clone is made, so the copy is taken after the action's changes.
        if (info.isInvokeEventOnShow)
            RunAction(i);
        var marker = m_Guides[i];
        _copy = Node.Clone(marker.Node, _root, markAsClone: false);
        // Under the finger and the bubble, over the page's own dimmed background.
        _copy.SetAsFirstSibling();
        var rect = _copy.R();
        var source = marker.Node.R();
        // With both anchors at one point the size delta is the full size, so the source's resolved
        // size can be used even if the source itself stretches. The shared pivot makes equal
        // positions line up.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = source.Pivot;
        rect.SizeDelta = source.Size;
        foreach (var copied in _copy.GetAllInChildren<Guide>(includeInactive: true))
            copied.Destroy();
        if (_copy.Get<Button>() is { } button)
        {
            // Listeners carried by the copy would run the button's work on the tap, and
            // OnJumpNextStep would then run it again through the real button.
            button.Clicked.RemoveAllListeners();
            if (button is MyButton my)
                my.SetOnClickListener(null);
            button.Clicked.AddListener(OnBtnGuideClicked);
        }
        // The earlier subscription captured the previous step's marker and record; left alive, it
        // would pull the finger and bubble back there every frame.
        _follow?.Dispose();
        _follow = Observable.EveryUpdate().Subscribe(_ => Follow(marker, info));
        // Places everything now instead of leaving the copy at its cloned position until the next
        // update.
        Follow(marker, info);
    }

    private void Follow(Guide marker, GuideInfo info)
    {
        // If the marker or the copy is gone, the finger and bubble stay where they last stood.
        if (_root is null || !EngineObject.Exists(marker) || !EngineObject.Exists(_copy))
            return;
        var at = BasePoint(marker);
        _copy!.LocalPosition = new Vector3(at, 0);
        _copy.LocalScale = Vector3.One;
        AliginFinger(at, info);
        AliginToast(at, info);
    }

    /// <summary>The marker's place in the guide page's frame, whose origin is the canvas centre.</summary>
    private Vector2 BasePoint(Guide marker)
    {
        var local = _root!.InverseTransformPoint(marker.Node.Position);
        return new Vector2(local.X, local.Y);
    }

    public virtual void AliginFinger(Vector2 at, GuideInfo info)
    {
        if (fingerRoot is null)
            return;
        fingerRoot.LocalPosition = new Vector3(at + info.fingerOffset, 0);
        fingerRoot.LocalEulerAngles = new Vector3(0, 0, info.fingerAngle);
    }

    public virtual void AliginToast(Vector2 at, GuideInfo info)
    {
        if (ToastRoot is null)
            return;
        ToastRoot.LocalPosition = new Vector3(at + info.toastOffset, 0);
        ToastRoot.LocalEulerAngles = new Vector3(0, 0, info.toastAngle);
        // This runs every frame, so text that is unchanged and already fitted is not measured
        // again.
        if (content is null || content.text == info.toastStr && _fitted)
            return;
        content.text = info.toastStr;
        FitBubble();
    }

    /// <summary>
    /// Forces the first fit even when the step's text equals what the label already holds; StopEnd
    /// resets it for the next run.
    /// </summary>
    private bool _fitted;

    /// <summary>One centred line while it fits; wider text wraps at the bubble's limit, left-aligned.</summary>
    private void FitBubble()
    {
        if (content is null || ToastRoot is null)
            return;
        content.FitOneLine(MAX_TEXT_WIDTH);
        var rect = content.label.RectTransform;
        // Read after the width is settled, because wrapping decides the height. A text of 200 by
        // 30 gives a bubble of 256 by 74.
        var height = content.label.PreferredHeight;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        ToastRoot.R().SizeDelta = rect.SizeDelta + BubblePadding * 2;
        _fitted = true;
    }

    private void OnBtnGuideClicked() => OnJumpNextStep(true);

    private void OnPanelClicked()
    {
        // A background tap passes false, so the step advances without pressing the real button.
        if (curGuideIndex < m_GuideInfos.Count && m_GuideInfos[curGuideIndex].isPassByClickPanel)
            OnJumpNextStep(false);
    }

    public virtual void OnJumpNextStep(bool passOn)
    {
        var i = curGuideIndex;
        if (i < m_GuideInfos.Count && !m_GuideInfos[i].isInvokeEventOnShow)
            RunAction(i);
        // Taken before advancing, because StopEnd clears the list and resets the index. From index
        // 0 of two markers the next step shows; from index 1 the guide ends.
        var marker = i < m_Guides.Count ? m_Guides[i] : null;
        curGuideIndex++;
        if (curGuideIndex < m_Guides.Count)
            ShowGuide();
        else
            StopEnd();
        // Pressed last, so the button's listeners run once this guide has already moved on or
        // closed. The marker may have been destroyed meanwhile, hence the check.
        if (passOn && marker is not null && EngineObject.Exists(marker))
            marker.guideButton?.Click();
    }

    private void RunAction(int step)
    {
        // Removed before it is called, so an action that re-enters the guide cannot run itself
        // twice.
        if (m_guideEvent.Remove(step, out var action))
            action();
    }

    public virtual void StopEnd()
    {
        m_Guides.Clear();
        m_guideEvent.Clear();
        m_GuideInfos.Clear();
        curGuideIndex = 0;
        _fitted = false;
        _follow?.Dispose();
        _follow = null;
        DestroyCopy();
        Hide();
    }

    private void DestroyCopy()
    {
        if (EngineObject.Exists(_copy))
            _copy!.Destroy();
        _copy = null;
    }

    public override void UIOnDestroy()
    {
        // Without this the per-frame callback would outlive the page.
        _follow?.Dispose();
        _follow = null;
        _background?.Clicked.RemoveListener(OnPanelClicked);
        base.UIOnDestroy();
    }
}
