/*
 * Runs the corner minimap page. Awake finds the widgets by node name, InitEventListener joins
 * clicks and bus events to them, and Start sets what is visible at first. Active then starts two
 * subscriptions, a one-second clock and the meeting state, which swaps the minimap for the meeting
 * buttons. Hide and UIOnDestroy both end those two, while the bus listeners last until
 * UIOnDestroy, so round trips are still collected while the page is hidden.
 */
using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>The corner minimap with its clock, signal and battery; during a meeting, the map and album buttons.</summary>
public sealed partial class MiniMapPanel : UIPage
{
    /// <summary>
    /// Serves as both the batch size and the divisor of the average, so the two cannot drift apart.
    /// </summary>
    private const int DelaySamples = 20;

    private RawImage? miniMapRawImg;
    private MyButton? miniMapRawImgBtn;
    private MyButton? optionBtn;
    private MyButton? mainMapBtn;
    private MyButton? recordBtn;
    private Node? miniMapContent;
    private Node? rightTopContent;
    private MyText? curTimeTxt;
    private MyText? serverDelay;
    private Node? fpsTxt;
    private Image? powerProgressImg;
    private Image? wifiImg;
    private Node? animator;
    /// <summary>
    /// The clock's subscription, held from Active until StopTimers.
    /// </summary>
    private IDisposable? disposable;
    private IDisposable? discussStateDis;
    /// <summary>
    /// The unfinished batch of round trips in milliseconds, emptied each time an average is shown.
    /// </summary>
    public readonly List<long> serverDelayTimes = [];
    /// <summary>
    /// The handlers are kept in fields so that UIOnDestroy removes the very delegates
    /// InitEventListener added.
    /// </summary>
    private readonly Action<long> _onDelay;
    private readonly Action _onHideSetting;
    private readonly Action _onRecordEffect;

    /// <summary>Opens the settings page.</summary>
    public static Action OpenSettings { get; set; } = Seam.Unjoined<Action>(nameof(MiniMapPanel));

    public MiniMapPanel()
        : base(UIType.Fixed, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.MiniMapPanel;
        needShowAnim = needHideAnim = false;
        _onDelay = OnServerDelay;
        _onHideSetting = HideSettings;
        _onRecordEffect = ShowRecordEffect;
    }

    // A meeting closes the settings page if it is open; raising the notice again would only call this again.
    private static void HideSettings()
    {
        if (GetPage<SettingsPanel>() is { } page && page.isActive())
            page.Hide();
    }

    public override void Awake(Node go)
    {
        miniMapRawImg = Find<RawImage>("miniMapRawImg");
        miniMapRawImgBtn = Find<MyButton>("mask");
        optionBtn = Find<MyButton>("optionBtn");
        mainMapBtn = Find<MyButton>("mainMapBtn");
        recordBtn = Find<MyButton>("recordBtn");
        miniMapContent = Find("miniMapContent");
        rightTopContent = Find("rightTopContent");
        curTimeTxt = Find<MyText>("curTimeTxt");
        serverDelay = Find<MyText>("serverDelay");
        fpsTxt = Find("fps");
        powerProgressImg = Find<Image>("powerProgressImg");
        wifiImg = Find<Image>("wifiImg");
        // The controller or its texture may still be missing here, so Active assigns the texture
        // again on each showing.
        if (miniMapRawImg is not null)
            miniMapRawImg.Texture = MiniMapCtrl.Instance?.miniMapTexture;
        if (serverDelay is not null)
            serverDelay.label.VerticalOverflow = VerticalOverflow.Overflow;
    }

    public override void InitEventListener()
    {
        // The minimap and the map button lead to the same page; the first is there outside
        // meetings, the second during them.
        miniMapRawImgBtn?.AddClick(OpenMainMap);
        mainMapBtn?.AddClick(OpenMainMap);
        recordBtn?.AddClick(() => ShowPage<RecordPanel>());
        // The lambda reads OpenSettings at the click, so an action assigned after this wiring
        // still takes effect.
        optionBtn?.AddClick(() => OpenSettings());
        EventManager.AddListener(GameEvent.OnServerDelayUpdated, _onDelay);
        EventManager.AddListener(GameEvent.HideSettingPanel, _onHideSetting);
        EventManager.AddListener(GameEvent.ShowRecordEffect, _onRecordEffect);
    }

    public override void Start()
    {
        // Start from the state without a meeting; ShowForMeeting switches these three nodes from
        // then on.
        mainMapBtn?.Node.SetActive(false);
        recordBtn?.Node.SetActive(false);
        miniMapContent?.SetActive(true);
        // Signal and delay show once the first batch of round trips has been averaged.
        wifiImg?.Node.SetActive(false);
        serverDelay?.Node.SetActive(false);
        fpsTxt?.SetActive(ApplicationUtils.IsDebug);
        if (powerProgressImg is not null)
            powerProgressImg.FillAmount = 1;
    }

    public override void Active()
    {
        base.Active();
        animator = Find("recordEffect");
        if (miniMapRawImg is not null)
            miniMapRawImg.Texture = MiniMapCtrl.Instance?.miniMapTexture;
        // Ending any earlier subscription first keeps a repeated Active from leaving two clocks
        // running. The first tick comes after a second, so the old text stands until then.
        disposable?.Dispose();
        disposable = Observable
            .Interval(TimeSpan.FromSeconds(1))
            .Subscribe(_ => ShowClock(DateTime.Now));
        discussStateDis?.Dispose();
        discussStateDis = MapMeeting.Observe().Subscribe(OnDiscussState);
    }

    public override void Hide()
    {
        StopTimers();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        StopTimers();
        EventManager.RemoveListener(GameEvent.OnServerDelayUpdated, _onDelay);
        EventManager.RemoveListener(GameEvent.HideSettingPanel, _onHideSetting);
        EventManager.RemoveListener(GameEvent.ShowRecordEffect, _onRecordEffect);
        base.UIOnDestroy();
    }

    private void StopTimers()
    {
        disposable?.Dispose();
        disposable = null;
        // Clearing the fields makes a second call harmless, as when the page is hidden and then
        // destroyed.
        discussStateDis?.Dispose();
        discussStateDis = null;
    }

    /// <summary>
    /// Shows 24-hour time padded to two digits, so five past nine in the morning reads 09:05.
    /// </summary>
    public void ShowClock(DateTime now)
    {
        if (curTimeTxt is not null)
            curTimeTxt.text = string.Format(
                CultureInfo.InvariantCulture,
                "{0:D2}:{1:D2}",
                now.Hour,
                now.Minute
            );
    }

    private void OnDiscussState(int state)
    {
        // State 0 means no meeting; every other value counts as one.
        if (gameObject is not null)
            ShowForMeeting(gameObject, state != 0);
    }

    /// <summary>Swaps the minimap for the meeting's map and album buttons and moves the settings button.</summary>
    internal static void ShowForMeeting(Node root, bool meeting)
    {
        root.FindDescendant("miniMapContent")?.SetActive(!meeting);
        root.FindDescendant("mainMapBtn")?.SetActive(meeting);
        root.FindDescendant("recordBtn")?.SetActive(meeting);
        if (root.FindDescendant("optionBtn")?.Get<UIRect>() is not { } option)
            return;
        // Anchors and pivot share one corner, (1, 0) at the bottom right or (1, 1) at the top
        // right, so the offset set below is measured from that corner. Changing only the offset
        // would misplace the button.
        var corner = new System.Numerics.Vector2(1, meeting ? 0 : 1);
        option.AnchorMin = option.AnchorMax = option.Pivot = corner;
        option.AnchoredPosition = meeting ? OptionInMeetingAt : OptionAt;
    }

    private void OpenMainMap()
    {
        EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.NORMAL);
        // Hides the flash in case it is still fading.
        animator?.SetActive(false);
    }

    /// <summary>
    /// Lasts only until the next meeting state, which sets the same node again.
    /// </summary>
    public void ShowMiniMapContent(bool show) => miniMapContent?.SetActive(show);

    /// <summary>The gauge stays full on this device; the level the controller reads is kept for later use.</summary>
    public void RefreshPower(int level) { }

    private void ShowRecordEffect()
    {
        // The node is looked up in Active, so an effect raised before the first showing is
        // ignored.
        if (animator is null)
            return;
        animator.SetActive(true);
        if (animator.Get<Image>() is not { } flash)
            return;
        // The overlay is laid out fully transparent, so its alpha is raised before the tween takes
        // it to 0 over 0.4 seconds; completion switches the node off.
        flash.Color = new Color(1, 1, 1, 0.85f);
        Tween
            .To(() => flash.Color.A, a => flash.Color = new Color(1, 1, 1, a), 0f, 0.4f)
            .OnComplete(() => animator.SetActive(false))
            .BindTo(animator);
    }

    /// <summary>Collects round trips; every 20 the averaged delay shows with its signal colour and icon.</summary>
    public void OnServerDelay(long delay)
    {
        if (serverDelay is null)
            return;
        serverDelayTimes.Add(delay);
        if (serverDelayTimes.Count < DelaySamples)
            return;
        serverDelay.Node.SetActive(true);
        // Whole-number division, then a cap at 460. A sum of 2390 gives 119, shown as 119ms in
        // orange with wifi_1; a sum of 12000 gives 600, shown as 460ms in red with wifi_2.
        var average = Math.Min(serverDelayTimes.Sum() / DelaySamples, 460);
        serverDelay.text = average.ToString(CultureInfo.InvariantCulture) + "ms";
        // Batches do not overlap, so the next figure needs 20 new round trips.
        serverDelayTimes.Clear();
        var (colour, digit) = average switch
        {
            < 100 => (new Color(0, 1, 0, 1), 0),
            < 300 => (new Color(1, 0.66f, 0.15f, 1), 1),
            _ => (new Color(1, 0, 0, 1), 2),
        };
        serverDelay.label.Color = colour;
        // Without a sprite the icon stays as it was, while the text and colour have already
        // changed.
        if (
            wifiImg is not null
            && SpriteUtil.GetMobileStateBySpriteName("wifi_" + digit) is { } sprite
        )
        {
            wifiImg.Sprite = sprite;
            wifiImg.Node.SetActive(true);
        }
    }
}
