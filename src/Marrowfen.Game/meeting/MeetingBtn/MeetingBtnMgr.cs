/*
 * Handles the emergency meeting button: its cool-down, its remaining calls and its page.
 * MeetingBtnMgr keeps the start of the cool-down in server time, and MeetingBtnCtrl turns game
 * events into model updates, page openings and the request to the host. Before the page opens,
 * UpdateMeetingBtnData turns the start and the room's setting into an end time in MeetingBtnData.
 * MeetingBtnPanel then reads the seconds left from that shared object once a second, and Evaluate
 * decides whether the button may be pressed.
 */
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>What the meeting button page shows: the cool-down left and the meetings the player may still call.</summary>
public sealed class MeetingBtnData
{
    // The cool-down's end on the server's clock: the seconds left are read from it each time.
    private long _coolDownEnd;

    /// <summary>
    /// Never negative: an end at 12500 ms read at 10000 gives 2.5 seconds, and any time past the
    /// end gives 0.
    /// </summary>
    public double remainTime =>
        Math.Max(0, (_coolDownEnd - NetworkManager.GetServerTimeStamp()) / 1000.0);

    public int remainCount { get; private set; }

    /// <summary>
    /// Stores an end time instead of a duration, so the value runs down by itself with no further
    /// updates.
    /// </summary>
    public void SetRemainTime(double seconds) =>
        _coolDownEnd = NetworkManager.GetServerTimeStamp() + (long)Math.Round(seconds * 1000);

    public void SetRemainCount(int count) => remainCount = count;
}

/// <summary>The meeting button's model: the count comes from the roster, the cool-down runs from the match start or the last meeting's end.</summary>
public sealed class MeetingBtnMgr : Singleton<MeetingBtnMgr>
{
    private MeetingBtnData? _data = new();
    /// <summary>
    /// Server time in milliseconds; 0 means no cool-down has started, and UpdateMeetingBtnData then
    /// does nothing.
    /// </summary>
    private long _coolDownStartTick;

    private MeetingBtnMgr() { }

    public void InitMeetingBtnData()
    {
        if (_data is not null)
            ResetCoolDownStartTick();
    }

    public void ResetCoolDownStartTick() =>
        _coolDownStartTick = NetworkManager.GetServerTimeStamp();

    /// <summary>
    /// Expects a time on the server's clock in milliseconds, as ResetCoolDownStartTick stores it.
    /// </summary>
    public void SetMeetingCoolDownStartTicks(long ms) => _coolDownStartTick = ms;

    public long CoolDownStartTick => _coolDownStartTick;

    public void SetRemainCount(int count) => _data?.SetRemainCount(count);

    /// <summary>
    /// Works out the cool-down left from its start and the room's setting. Without a start or a
    /// setting the earlier end time stays in force.
    /// </summary>
    public void UpdateMeetingBtnData()
    {
        if (_data is null || _coolDownStartTick == 0)
            return;
        if (RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.DiscussCoolDown) is not { } setting)
            return;
        // The setting is counted in milliseconds: 15000 with 4000 passed since the start leaves 11
        // seconds. A cool-down already over comes out negative and is raised to 0 below.
        var left =
            (float)(setting.propValue - (NetworkManager.GetServerTimeStamp() - _coolDownStartTick))
            / 1000f;
        _data.SetRemainTime(MathF.Max(left, 0));
    }

    public MeetingBtnData? GetData() => _data;

    public void OnCloseGame()
    {
        _data?.SetRemainTime(0);
        _data?.SetRemainCount(0);
    }
}

/// <summary>Opens the button page at the meeting table and sends the call.</summary>
public sealed class MeetingBtnCtrl
{
    private readonly MeetingBtnMgr _mgr;

    /// <summary>
    /// Subscribes on construction, so calling Init again would register the handlers a second time.
    /// </summary>
    public MeetingBtnCtrl(MeetingBtnMgr mgr)
    {
        _mgr = mgr;
        Init();
    }

    public void Init() => InitListener();

    public void InitListener()
    {
        EventManager.AddListener(GameEvent.EnterGameSuccess, OnEnterGameSuccess);
        EventManager.AddListener(GameEvent.ShowMeetingBtnPanel, OnShowMeetingBtnPanel);
        EventManager.AddListener(GameEvent.HideMeetingBtnPanel, OnHideMeetingBtnPanel);
        EventManager.AddListener(GameEvent.OnPressMeetingBtn, OnPressMeetingBtn);
    }

    /// <summary>
    /// Mirrors InitListener; an event added there has to be removed here as well.
    /// </summary>
    public void RemoveListener()
    {
        EventManager.RemoveListener(GameEvent.EnterGameSuccess, OnEnterGameSuccess);
        EventManager.RemoveListener(GameEvent.ShowMeetingBtnPanel, OnShowMeetingBtnPanel);
        EventManager.RemoveListener(GameEvent.HideMeetingBtnPanel, OnHideMeetingBtnPanel);
        EventManager.RemoveListener(GameEvent.OnPressMeetingBtn, OnPressMeetingBtn);
    }

    public void OnCloseGame()
    {
        _mgr.OnCloseGame();
        RemoveListener();
    }

    private void OnEnterGameSuccess()
    {
        if (_mgr.GetData() is not null)
            _mgr.ResetCoolDownStartTick();
    }

    private void OnShowMeetingBtnPanel()
    {
        // Must come before the page opens, because the panel reads the time left as soon as it
        // becomes active.
        _mgr.UpdateMeetingBtnData();
        UIPage.ShowPage<MeetingBtnPanel>(_mgr.GetData());
    }

    private static void OnHideMeetingBtnPanel()
    {
        if (UIPage.GetPage<MeetingBtnPanel>() is { } page && page.isActive())
            page.Hide();
    }

    /// <summary>
    /// Sends the local player's number to the host. The count of calls left is not lowered here; it
    /// changes through SetRemainCount.
    /// </summary>
    private static void OnPressMeetingBtn() =>
        GameApi.RequestHostMeeting(GameStateManager.Instance.GetPlayerNum());
}

/// <summary>The emergency button under its glass: the cool-down, the meetings left, and no call during a sabotage.</summary>
public sealed partial class MeetingBtnPanel : UIPage
{
    private Image? btnNormalImg;
    private Image? btnPressImg;
    private Image? desTipBg;
    private MyText? pressCountDesTxt;
    private MyText? remainTimeTxt;
    private MyButton? blackBg;
    private MyButton? meetingBtn;
    private MyButton? goBackBtn;
    private MeetingBtnData? _data;
    private IDisposable? disposable;
    /// <summary>
    /// Result of the last Evaluate; the click handler refuses to send while it is false.
    /// </summary>
    private bool _canPress;

    public MeetingBtnPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = UIPath.MeetingBtnPanel;

    public bool CanPress => _canPress;

    /// <summary>
    /// Derived from the subscription, so StopCountdown has to set the field to null as well as
    /// dispose it.
    /// </summary>
    public bool CountingDown => disposable is not null;

    public override void Awake(Node go)
    {
        btnNormalImg = Find<Image>("btnNormalImg");
        btnPressImg = Find<Image>("btnPressImg");
        desTipBg = Find<Image>("desTipBg");
        pressCountDesTxt = Find<MyText>("pressCountDesTxt");
        remainTimeTxt = Find<MyText>("remainTimeTxt");
        blackBg = Find<MyButton>("blackBg");
        meetingBtn = Find<MyButton>("meetingBtn");
        goBackBtn = Find<MyButton>("goBackBtn");
        MeetingArt.SetSprite(btnPressImg, MeetingArt.MeetingBtn("red_btn_press"));
    }

    public override void InitEventListener()
    {
        AddUIEventListener(blackBg, Hide);
        AddUIEventListener(goBackBtn, Hide);
        AddUIEventListener(meetingBtn, OnMeetingBtnClick);
        // Stays registered while the page is hidden, until UIOnDestroy removes it, so Evaluate can
        // also run on a hidden page.
        EventManager.AddListener<bool>(GameEvent.OnUrgentStateChanged, Evaluate);
    }

    public override void Active()
    {
        base.Active();
        desTipBg?.Node.SetActive(false);
        // Locked until Evaluate has run; with no data the method returns below and the button
        // stays locked.
        _canPress = false;
        _data = data as MeetingBtnData;
        if (_data is null)
            return;
        // Ends a countdown left from an earlier showing, so two never run side by side.
        StopCountdown();
        btnNormalImg?.Node.SetActive(true);
        btnPressImg?.Node.SetActive(false);
        pressCountDesTxt?.Node.SetActive(_data.remainTime <= 0);
        remainTimeTxt?.Node.SetActive(_data.remainTime > 0);
        if (_data.remainTime > 0)
        {
            // The cast drops the fraction, so 75.8 seconds left are shown as 75.
            WriteCoolDown((int)_data.remainTime);
            StartCountdown();
        }
        else
            pressCountDesTxt?.SetText("104", N(_data.remainCount));
        desTipBg?.Node.SetActive(true);
        // Comes after StartCountdown because Evaluate looks at whether a countdown is running.
        Evaluate(MeetingHooks.IsSabotageOngoing());
    }

    private static string N(int value) =>
        value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Splits the seconds into two-digit minutes and seconds: 75 becomes 01 and 15.
    /// </summary>
    private void WriteCoolDown(int seconds) =>
        remainTimeTxt?.SetText(
            "106",
            (seconds / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture),
            (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture)
        );

    /// <summary>Counts the cool-down down once a second, each time read again from the server's clock.</summary>
    private void StartCountdown()
    {
        disposable = Observable
            .Interval(TimeSpan.FromSeconds(1))
            .Subscribe(_ =>
            {
                if (_data is null)
                {
                    StopCountdown();
                    return;
                }
                var left = _data.remainTime;
                WriteCoolDown((int)left);
                if (left > 0)
                    return;
                // Has to precede Evaluate: while the subscription is set, the button would still
                // count as cooling down and stay disabled.
                StopCountdown();
                pressCountDesTxt?.Node.SetActive(true);
                remainTimeTxt?.Node.SetActive(false);
                Evaluate(MeetingHooks.IsSabotageOngoing());
            });
    }

    private void StopCountdown()
    {
        disposable?.Dispose();
        disposable = null;
    }

    /// <summary>
    /// Redraws the button and the tip and works out whether a call is allowed. It runs on opening,
    /// at the end of the cool-down and whenever the sabotage state changes.
    /// </summary>
    private void Evaluate(bool sabotage)
    {
        if (_data is null)
            return;
        if (sabotage)
        {
            MeetingArt.SetSprite(btnNormalImg, MeetingArt.MeetingBtn("btn_disable"));
            MeetingArt.SetSprite(desTipBg, MeetingArt.MeetingBtn("toast_bg_disable"));
            // Replaces the count in the same text; once the sabotage is over, the other branch
            // writes the count back.
            pressCountDesTxt?.SetText("184");
        }
        else
        {
            MeetingArt.SetSprite(desTipBg, MeetingArt.MeetingBtn("toast_bg_enable"));
            pressCountDesTxt?.SetText("104", N(_data.remainCount));
            MeetingArt.SetSprite(
                btnNormalImg,
                MeetingArt.MeetingBtn(CountingDown ? "btn_disable" : "red_btn_high")
            );
        }
        // All three must hold: a call left, no cool-down and no sabotage. With none left the
        // button still gets its lit picture but refuses the press.
        _canPress = _data.remainCount > 0 && !CountingDown && !sabotage;
    }

    private void OnMeetingBtnClick()
    {
        // The count is read again because the shared data may have changed since Evaluate last
        // ran.
        if (!_canPress || _data is not { remainCount: > 0 })
            return;
        // The pressed picture stays until the next Active switches back to the normal one.
        btnNormalImg?.Node.SetActive(false);
        btnPressImg?.Node.SetActive(true);
        EventManager.Invoke(GameEvent.OnPressMeetingBtn);
    }

    /// <summary>
    /// Stops the ticking while hidden; the end time is kept in the data, so reopening shows the
    /// right time left.
    /// </summary>
    public override void Hide()
    {
        StopCountdown();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        StopCountdown();
        EventManager.RemoveListener<bool>(GameEvent.OnUrgentStateChanged, Evaluate);
        base.UIOnDestroy();
    }
}
