/*
 * Runs the walking controls through the page's life: Awake finds the widgets, InitEventListener
 * hooks buttons and game events, and Active sets the look for role and mode and then subscribes to
 * the live values. From then on the nearest body, player and item decide which buttons show and
 * can be pressed, while the press handlers read those values again before acting. Hide drops the
 * live subscriptions, but the game events stay hooked until UIOnDestroy. Most handlers also need
 * myController, which arrives through an event.
 */
using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// Handed to the page as its data when it is shown. WAITING leaves the stick but hides the action
/// buttons; missing or foreign data counts as GAMING.
/// </summary>
public enum JoyStickType
{
    WAITING = 0,
    GAMING = 1,
}

/// <summary>
/// The page under every other page while the player walks: the movement stick and, in the match, the use,
/// sabotage, kill, report, photo and thermal buttons. It follows the proximity check's three answers and
/// turns each press into a call on the local character, an event for another screen, or a request.
/// </summary>
public sealed partial class JoyStickPanel : UIPage
{
    public const int MarkerPenItemId = 1003;
    public const float RecordInterval = 2f;

    private MyButton? btnOperate,
        btnSabotage,
        btnKill,
        btnReport,
        btnRecord,
        btnReset,
        btnThemalImaging,
        btnKiss;
    private MyText? txtRoomName,
        txtRoomId,
        txtRoomID,
        txtPlayerId,
        txtPlayerNum,
        txtAudioRoomId,
        killCountDown,
        version,
        txtGameTag;
    private Image? joy_Bg,
        joy_Touch,
        blackBg;
    private UIPageGamePlayJoystick? m_joystick;
    public JoyStickType joyStickType;
    /// <summary>
    /// The state last applied to the stick, after SetJoyStickEnable has weighed venting and
    /// animations, not the state a caller asked for.
    /// </summary>
    public bool isJoyStickEnable = true;
    public CustomCharaterController? myController;
    /// <summary>
    /// The item the use button acts on, or null when none is near. It is written by
    /// OnOperationItemChanged and cleared by Active and Hide.
    /// </summary>
    public BaseItem? _operationItem;
    /// <summary>
    /// The step found by ChooseImage for the latest task station. It is not cleared when the player
    /// walks away, so Operate reads it only while the current item is a Task.
    /// </summary>
    public StationStep? subTaskInfo;
    public int markerPenCount;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite on the first press, so the first photo is
    /// never held back by the interval.
    /// </summary>
    public double recordTime = double.NegativeInfinity;
    private readonly CompositeDisposable _observers = [];
    /// <summary>
    /// The delegates are kept in fields so that UIOnDestroy removes the same instances that were
    /// added. The two lambdas could not be removed otherwise.
    /// </summary>
    private readonly Action<int> _onEnterRoom;
    private readonly Action<int> _onExitRoom;
    private readonly Action<CustomCharaterController> _onController;
    private readonly Action _onAudioJoined;
    private readonly Action<int> _onBeKilled;
    private readonly Action<int> _onExiled;

    /// <summary>The id of the voice room joined, if any.</summary>
    public static Func<string> JoinedVoiceRoom { get; set; } =
        Seam.Unjoined<Func<string>>(nameof(JoyStickPanel), () => "");

    public JoyStickPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.JoyStickPanel;
        needHideOnGuide = false;
        _onEnterRoom = OnEnterRoom;
        _onExitRoom = OnExitRoom;
        _onController = OnControllerChanged;
        _onAudioJoined = OnAudioJoined;
        _onBeKilled = _ => btnRecord?.Node.SetActive(false);
        _onExiled = num =>
        {
            if (num == GameStateManager.Instance.GetPlayerNum())
                btnRecord?.Node.SetActive(false);
        };
    }

    /// <summary>
    /// Every role other than Crewmate is treated as the imposter side throughout this page.
    /// </summary>
    private static bool IsCrew => MyPlayerInfoMgr.Instance.GetRole() == Role.Crewmate;

    /// <summary>
    /// Looks the widgets up by the names given in Layout; note that the node "tag" fills
    /// txtGameTag. Kill, use and report start disabled, because nothing is known to be in reach
    /// yet.
    /// </summary>
    public override void Awake(Node go)
    {
        btnOperate = Find<MyButton>("btnOperate");
        btnSabotage = Find<MyButton>("btnSabotage");
        btnKill = Find<MyButton>("btnKill");
        btnReport = Find<MyButton>("btnReport");
        btnRecord = Find<MyButton>("btnRecord");
        btnReset = Find<MyButton>("btnReset");
        btnThemalImaging = Find<MyButton>("btnThemalImaging");
        btnKiss = Find<MyButton>("btnKiss");
        txtRoomName = Find<MyText>("txtRoomName");
        txtRoomId = Find<MyText>("txtRoomId");
        txtRoomID = Find<MyText>("txtRoomID");
        txtPlayerId = Find<MyText>("txtPlayerId");
        txtPlayerNum = Find<MyText>("txtPlayerNum");
        txtAudioRoomId = Find<MyText>("txtAudioRoomId");
        killCountDown = Find<MyText>("killCountDown");
        version = Find<MyText>("version");
        txtGameTag = Find<MyText>("tag");
        joy_Bg = Find<Image>("joy_Bg");
        joy_Touch = Find<Image>("joy_Touch");
        blackBg = Find<Image>("blackBg");
        m_joystick = Find<UIPageGamePlayJoystick>("JoyStick");
        btnKill?.SetInteractable(false);
        btnOperate?.SetInteractable(false);
        btnReport?.SetInteractable(false);
        btnThemalImaging?.SetInteractable(true);
        txtPlayerId?.Node.SetActive(false);
    }

    public override void InitEventListener()
    {
        AddUIEventListener(btnOperate, Operate);
        AddUIEventListener(btnReport, Report);
        AddUIEventListener(btnKill, Kill);
        AddUIEventListener(btnSabotage, SabotageOrVent);
        AddUIEventListener(btnRecord, Record);
        AddUIEventListener(btnThemalImaging, ThemalImaging);
        AddUIEventListener(btnKiss, Kiss);
        AddUIEventListener(btnReset, Reset);
        EventManager.AddListener(GameEvent.EnterRoom, _onEnterRoom);
        EventManager.AddListener(GameEvent.ExitRoom, _onExitRoom);
        EventManager.AddListener(GameEvent.OnJoystickControllerChanged, _onController);
        EventManager.AddListener(AudioEvent.JoinRoomSuccess, _onAudioJoined);
        EventManager.AddListener(GameEvent.ShowBeKilledPanel, _onBeKilled);
        EventManager.AddListener(GameEvent.OnUserBeExiled, _onExiled);
    }

    public override void UIOnDestroy()
    {
        EventManager.RemoveListener(GameEvent.EnterRoom, _onEnterRoom);
        EventManager.RemoveListener(GameEvent.ExitRoom, _onExitRoom);
        EventManager.RemoveListener(GameEvent.OnJoystickControllerChanged, _onController);
        EventManager.RemoveListener(AudioEvent.JoinRoomSuccess, _onAudioJoined);
        EventManager.RemoveListener(GameEvent.ShowBeKilledPanel, _onBeKilled);
        EventManager.RemoveListener(GameEvent.OnUserBeExiled, _onExiled);
        // Clear disposes the subscriptions but leaves the container usable, which Hide and
        // SubscribeObservers rely on: after a Dispose, later additions would be disposed at once.
        _observers.Clear();
        base.UIOnDestroy();
    }

    public override void Active()
    {
        base.Active();
        joyStickType = data is JoyStickType type ? type : JoyStickType.GAMING;
        var inv = CultureInfo.InvariantCulture;
        txtGameTag?.SetPlain("tag:" + ApplicationUtils.Version + " " + ResourceManager.resVersion);
        var gameId = Game.NetWork.NetworkManager.GetGameId();
        // The same game id is shown twice: here in its converted string form, and in txtRoomId as
        // a plain decimal number.
        txtRoomID?.SetText("117", CommonUtils.convertInt64ToString(gameId));
        txtRoomId?.SetText("117", gameId.ToString(inv));
        txtPlayerNum?.SetText("119", GameStateManager.Instance.GetPlayerNum().ToString(inv));
        txtAudioRoomId?.SetText("120", JoinedVoiceRoom());
        _operationItem = null;
        btnKill?.SetInteractable(false);
        btnOperate?.SetInteractable(false);
        btnReport?.SetInteractable(false);
        ApplyRoleLook();
        version?.SetPlain("Version:" + ManifestStorage.SysManifest.version);
        // Room, player and build details are for testers; players see the task list there.
        Find("details")?.SetActive(ApplicationUtils.IsDebug);
        // The order matters. ApplyMode comes after ApplyRoleLook because the waiting room hides
        // buttons the role has just shown, and the subscriptions come last because their handlers
        // read joyStickType and _operationItem.
        ApplyMode();
        SubscribeObservers();
        // Read once per showing; after that Record counts down locally. A pack without the item
        // gives zero.
        markerPenCount = PackStorage.GetPackEntity(MarkerPenItemId)?.num ?? 0;
        if (markerPenCount <= 0)
            SetRecordHalfOpacity();
    }

    /// <summary>
    /// Ends the per-frame cooldown work while the page is out of sight. Active subscribes afresh.
    /// </summary>
    public override void Hide()
    {
        _observers.Clear();
        _operationItem = null;
        base.Hide();
    }

    /// <summary>
    /// Crew get the use button at once. Imposters get sabotage and kill instead, and see the use
    /// button only when an item comes near.
    /// </summary>
    private void ApplyRoleLook()
    {
        var crew = IsCrew;
        if (joy_Touch is not null)
            joy_Touch.Sprite = WorldSprites.JoyStick(
                crew ? SpriteDef.crewJoyStickTouch : SpriteDef.impJoyStickTouch
            );
        SetUseIcon(crew ? SpriteDef.crewOperate : SpriteDef.impOperate);
        btnOperate?.Node.SetActive(crew);
        btnSabotage?.Node.SetActive(!crew);
        btnKill?.Node.SetActive(!crew);
    }

    private void ApplyMode()
    {
        if (joyStickType == JoyStickType.GAMING)
        {
            btnThemalImaging?.Node.SetActive(true);
            blackBg?.Node.SetActive(true);
            btnKiss?.Node.SetActive(false);
            if (joy_Bg is not null)
                joy_Bg.Sprite = WorldSprites.JoyStick(SpriteDef.joyBg);
            return;
        }
        btnOperate?.Node.SetActive(false);
        btnSabotage?.Node.SetActive(false);
        btnKill?.Node.SetActive(false);
        btnReport?.Node.SetActive(false);
        btnRecord?.Node.SetActive(false);
        if (joy_Touch is not null)
            joy_Touch.Sprite = WorldSprites.JoyStick(SpriteDef.crewJoyStickTouch);
        blackBg?.Node.SetActive(false);
        btnThemalImaging?.Node.SetActive(false);
        btnKiss?.Node.SetActive(false);
    }

    /// <summary>
    /// Clearing first keeps a second Active without a Hide between from doubling every handler. A
    /// reactive property also hands its current value to a new subscriber, so the buttons match the
    /// present state straight away.
    /// </summary>
    private void SubscribeObservers()
    {
        _observers.Clear();
        var view = ViewMgr.Instance;
        // This runs every frame and so has the last word on the kill button: whatever the target
        // or venting handlers set is soon replaced by the cooldown check.
        Observable.EveryUpdate().Subscribe(_ => UpdateKillCoolDown()).AddTo(_observers);
        view.GetDeadBodyPlayerNum().Subscribe(OnBodyChanged).AddTo(_observers);
        view.GetClosestPlayerNum()
            .Subscribe(target => btnKill?.SetInteractable(CheckCanKill(target)))
            .AddTo(_observers);
        view.GetClosestOperationItem().Subscribe(OnOperationItemChanged).AddTo(_observers);
        VentMgr.Instance.GetReactivePropIsVenting().Subscribe(OnVentingChanged).AddTo(_observers);
    }

    /// <summary>
    /// The local player's record, looked up anew on each read; callers handle null, when the room
    /// has no record for that number.
    /// </summary>
    private static PlayerInfoData? Me =>
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(GameStateManager.Instance.GetPlayerNum());

    /// <summary>
    /// With a cooldown of 25000 and 10000 elapsed since the last kill, the label gets 15 and the
    /// button is off. At 25000 elapsed the label hides and CheckCanKill decides. A missing room
    /// setting counts as no cooldown, and a dead player sees no countdown.
    /// </summary>
    private void UpdateKillCoolDown()
    {
        if (Me is not { } me)
            return;
        var elapsed = Game.NetWork.NetworkManager.GetServerTimeStamp() - me.lastKillTimeStamp;
        var coolDown = (long)(
            RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.KillingCoolDown)?.propValue ?? 0
        );
        if (coolDown > elapsed && !me.isDie)
        {
            killCountDown?.Node.SetActive(true);
            killCountDown?.SetPlain(SecondsText.Of((coolDown - elapsed) / 1000));
            btnKill?.SetInteractable(false);
            return;
        }
        killCountDown?.Node.SetActive(false);
        btnKill?.SetInteractable(CheckCanKill(ViewMgr.Instance.GetClosestPlayerNum().Value));
    }

    /// <summary>
    /// The value -1 means no body is near. Death is tested first, because a dead player loses the
    /// photo button altogether, whether or not there is a body.
    /// </summary>
    private void OnBodyChanged(int body)
    {
        if (Me is { isDie: true })
        {
            btnReport?.SetInteractable(false);
            btnRecord?.SetInteractable(false);
            btnRecord?.Node.SetActive(false);
            return;
        }
        if (body == -1 || VentMgr.Instance.IsVenting())
        {
            btnReport?.SetInteractable(false);
            return;
        }
        btnReport?.SetInteractable(!GameStateManager.Instance.IsSelfPlayerDead());
    }

    /// <summary>
    /// Venting switches both buttons off at once. On leaving the vent the values are read again,
    /// since a body or player may have come into or gone out of reach meanwhile.
    /// </summary>
    private void OnVentingChanged(bool venting)
    {
        btnReport?.SetInteractable(!venting && ViewMgr.Instance.GetDeadBodyPlayerNum().Value != -1);
        btnKill?.SetInteractable(!venting && ViewMgr.Instance.GetClosestPlayerNum().Value != -1);
    }

    /// <summary>Whether the local player may kill the given player now.</summary>
    public static bool CheckCanKill(int playerNum)
    {
        // The cheap refusals come first: no target, or hidden in a vent. After that the target
        // must be known and not an imposter, and the local player must be a living imposter whose
        // own CanKill agrees.
        if (playerNum == -1 || VentMgr.Instance.IsVenting())
            return false;
        if (RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(playerNum) is not { } target)
            return false;
        return Me is { role: Role.Imposter, isDie: false } me
            && me.CanKill()
            && target.role != Role.Imposter;
    }

    /// <summary>
    /// Swaps the buttons that share a place. An imposter who nears a vent sees the use button
    /// replace sabotage; on stepping away, item is null and sabotage returns. Crew keep the use
    /// button in view, only disabled.
    /// </summary>
    private void OnOperationItemChanged(BaseItem? item)
    {
        if (btnOperate is null)
            return;
        _operationItem = item;
        var crew = IsCrew;
        if (item is not null)
        {
            if (!ChooseImage(item, crew))
                return;
            if (!crew)
            {
                btnOperate.Node.SetActive(true);
                btnSabotage?.Node.SetActive(false);
            }
            // The thermal station has its own button, so both the use and sabotage buttons give
            // way to it.
            if (item.type == OprationType.ThemalImaging)
            {
                btnOperate.Node.SetActive(false);
                btnSabotage?.Node.SetActive(false);
                btnThemalImaging?.Node.SetActive(true);
            }
        }
        else
        {
            btnOperate.Node.SetActive(true);
            btnThemalImaging?.Node.SetActive(false);
            if (!crew)
            {
                btnOperate.Node.SetActive(false);
                btnSabotage?.Node.SetActive(true);
            }
        }
        btnOperate.SetInteractable(item is not null);
        // The waiting room has nothing to sabotage or view: its buttons stay hidden whatever the last role was.
        if (joyStickType == JoyStickType.WAITING)
        {
            btnOperate.Node.SetActive(false);
            btnSabotage?.Node.SetActive(false);
            btnThemalImaging?.Node.SetActive(false);
        }
    }

    // False when a station offers no step the player may play now: the button stays as it was.
    private bool ChooseImage(BaseItem item, bool crew)
    {
        // Types without a case here keep the icon already shown and still return true, so the
        // button is enabled for them.
        switch (item.type)
        {
            case OprationType.Task:
                subTaskInfo = TaskStations.StepAt(item, GameStateManager.Instance.GetPlayerNum());
                // When tasks are barred, an urgent step is still offered; a station with no step
                // for this player is refused either way.
                if (subTaskInfo is null || (!TaskStations.CanDoTask() && !subTaskInfo.Urgent))
                    return false;
                SetUseIcon(crew ? SpriteDef.crewOperate : SpriteDef.impOperate);
                break;
            case OprationType.ReportBtn:
                SetUseIcon(crew ? SpriteDef.crewOperate : SpriteDef.impOperate);
                break;
            case OprationType.Vent:
                SetUseIcon(SpriteDef.vent);
                // Coming near a vent also triggers a guide, but not while another guide is
                // running.
                if (!GuideState.IsGuiding())
                    EventManager.Invoke(GameEvent.OnTriggerGuide, GameConst.FindDeadBodyGuideId);
                break;
            case OprationType.Monitoring:
                SetUseIcon(SpriteDef.monitoring);
                break;
        }
        return true;
    }

    /// <summary>
    /// Depends on the "Icon" child that Layout also fills; without it the call does nothing.
    /// </summary>
    private void SetUseIcon(string sprite)
    {
        if (btnOperate?.Node.FindDescendant("Icon")?.Get<Image>() is { } icon)
            icon.Sprite = WorldSprites.JoyStick(sprite);
    }

    /// <summary>
    /// Acts by the kind of the current item. With no item the switch value is null, matches no
    /// case, and the press does nothing.
    /// </summary>
    public void Operate()
    {
        switch (_operationItem?.type)
        {
            case OprationType.Task:
                if (myController is not null && subTaskInfo is not null)
                    myController.Operate(subTaskInfo);
                break;
            case OprationType.ReportBtn:
                EventManager.Invoke(GameEvent.ShowMeetingBtnPanel);
                break;
            case OprationType.Customize:
                EventManager.Invoke(GameEvent.ShowRoomSettingPanel);
                break;
            case OprationType.Vent:
                // One button serves both ways: it leaves the vent when already inside and enters
                // the near one otherwise. A running animation blocks both, and crew cannot use
                // vents.
                if (IsCrew || myController is null || myController.IsPlayingAnim())
                    return;
                if (VentMgr.Instance.IsVenting())
                    EventManager.Invoke(GameEvent.OnCancelVent);
                else if (_operationItem is VentItem vent)
                    EventManager.Invoke(GameEvent.OnEnterVent, vent);
                break;
            case OprationType.Monitoring:
                if (Me is { isDie: false })
                    EventManager.Invoke(GameEvent.ShowMonitoringPanel);
                break;
        }
    }

    /// <summary>
    /// Reads the body at the moment of the press, since it may have changed after the button was
    /// enabled.
    /// </summary>
    public void Report()
    {
        var body = ViewMgr.Instance.GetDeadBodyPlayerNum().Value;
        if (body != -1 && myController is not null)
            myController.ReportDead(body);
    }

    /// <summary>
    /// Only target and role are checked again here. Cooldown and venting are enforced by switching
    /// the button in UpdateKillCoolDown.
    /// </summary>
    public void Kill()
    {
        var target = ViewMgr.Instance.GetClosestPlayerNum().Value;
        if (target != -1 && MyPlayerInfoMgr.Instance.GetRole() == Role.Imposter)
            myController?.Kill(target);
    }

    /// <summary>
    /// Opens the sabotage map when no item is near, or the room settings at a Customize item. Vents
    /// go through Operate, and with other items the press does nothing.
    /// </summary>
    public void SabotageOrVent()
    {
        if (IsCrew)
            return;
        if (_operationItem is null)
            EventManager.Invoke(GameEvent.ShowMainMapPanel, MainMapType.SABOTAGE);
        else if (_operationItem.type == OprationType.Customize)
            EventManager.Invoke(GameEvent.ShowRoomSettingPanel);
    }

    public void Record()
    {
        var now = EngineHost.Current.Time.Time;
        if (now - recordTime < RecordInterval)
            return;
        // The button stays pressable with no pens left so that this message can explain why. It
        // does not restart the interval.
        if (markerPenCount <= 0)
        {
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("220"));
            return;
        }
        // Set before the request so that quick presses don't spend a second pen while the first is
        // pending. Success sets it again: pressed at 10.0 and answered at 10.4, the next photo is
        // allowed from 12.4. After a failure the wait still runs from the press, to 12.0, and no
        // pen is counted off.
        recordTime = now;
        PackStorage.UseProp(
            MarkerPenItemId,
            1,
            () =>
            {
                EventManager.Invoke(GameEvent.RecordCapture);
                EventManager.Invoke(GameEvent.ShowRecordEffect);
                AudioController.Existing?.SoundPlay(WorldSounds.Record, 1);
                recordTime = EngineHost.Current.Time.Time;
                markerPenCount--;
                if (markerPenCount <= 0)
                    SetRecordHalfOpacity();
            },
            (_, message) => ToastCtrl.ShowToast(message, 1.5f)
        );
    }

    /// <summary>
    /// Fades only the picture and keeps its colour; the button still takes presses.
    /// </summary>
    private void SetRecordHalfOpacity()
    {
        if (btnRecord?.Node.Get<Image>() is { } image)
            image.Color = image.Color with { A = 0.5f };
    }

    public void ThemalImaging() =>
        EventManager.Invoke(GameEvent.ShowThemalImagingPanel, MainMapType.NORMAL);

    public void Kiss()
    {
        if (myController is not null)
            GameApi.RequestPlayAnim(GameStateManager.Instance.GetPlayerNum(), 0, 0);
    }

    /// <summary>
    /// Puts the character back at the origin. Layout leaves the button for this hidden.
    /// </summary>
    public void Reset()
    {
        if (myController is not null)
            myController.Node.Position = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// Room names are not shown during a meeting. The text is set before the fade in, while
    /// OnExitRoom leaves it in place so that the old name fades out.
    /// </summary>
    private void OnEnterRoom(int roomId)
    {
        if (MeetingState.IsMeeting() || txtRoomName is null)
            return;
        txtRoomName.SetPlain(TaskStations.RoomName(roomId));
        FadeRoomName(1);
    }

    private void OnExitRoom(int roomId) => FadeRoomName(0);

    /// <summary>
    /// Starts from the current alpha, not from 0 or 1, so a player who turns back in a doorway sees
    /// no jump.
    /// </summary>
    private void FadeRoomName(float to)
    {
        if (txtRoomName?.Node.Get<Label>() is not { } label)
            return;
        Tween
            .To(() => label.Color.A, a => label.Color = label.Color with { A = a }, to, 0.35f)
            .BindTo(label.Node);
    }

    /// <summary>
    /// A null controller is ignored and the earlier one kept. The stick is linked to the controller
    /// before the handlers can use it.
    /// </summary>
    private void OnControllerChanged(CustomCharaterController controller)
    {
        if (controller is null || m_joystick is null)
            return;
        controller.SetJoyStick(m_joystick);
        myController = controller;
    }

    /// <summary>
    /// The voice room may be joined after the page's object is gone, so its existence is checked
    /// before the label is touched.
    /// </summary>
    private void OnAudioJoined()
    {
        if (EngineObject.Exists(gameObject))
            txtAudioRoomId?.SetText("116", JoinedVoiceRoom());
    }

    /// <summary>
    /// Asking for the stick is not enough: venting always blocks it, and a playing animation blocks
    /// it during the match. These are tested only at the call, so it must be called again once they
    /// end.
    /// </summary>
    public void SetJoyStickEnable(bool enable)
    {
        var on =
            enable
            && !VentMgr.Instance.IsVenting()
            && !(
                GameContext.CurrentGameState == GameState.Gaming
                && myController is not null
                && myController.IsPlayingAnim()
            );
        isJoyStickEnable = on;
        m_joystick?.SetJoyStickEnable(on);
    }

    /// <summary>The stick works unless a normal or pop-up page that does not let it through lies above.</summary>
    public void CheckJoyStickEnable() => SetJoyStickEnable(!IsOverlapped());

    /// <summary>
    /// The end of the list is the top page, so the walk goes down from there and stops at this
    /// page. A pop-up above gives true unless it sets joyPanelIgnore; inactive pages and other
    /// types don't count. A page missing from the stack counts as covered, which keeps the stick
    /// off.
    /// </summary>
    private bool IsOverlapped()
    {
        var stack = currentPageNodes;
        if (stack is null || !stack.Contains(this))
            return true;
        for (var i = stack.Count - 1; i >= 0 && stack[i] != this; i--)
        {
            var page = stack[i];
            if (
                page.isActive()
                && page.type is UIType.Normal or UIType.PopUp
                && !page.joyPanelIgnore
            )
                return true;
        }
        return false;
    }

    /// <summary>
    /// Pages opening or closing above are what change the overlap, so both events run the same
    /// check.
    /// </summary>
    public override void OnOtherPageShow() => CheckJoyStickEnable();

    public override void OnOtherPageHide() => CheckJoyStickEnable();

    public static void StartGame() => GameApi.StartGame();

    public static void PlayInRoomBgmByRoomId(int roomId) => RoomMusic.PlayIn(roomId);

    public static void PlayOutRoomBgmByRoomId(int roomId) => RoomMusic.PlayOut(roomId);
}

internal static class MyTextPlain
{
    /// <summary>Shows a text that is not in the language table (numbers, versions, names).</summary>
    public static void SetPlain(this MyText text, string value)
    {
        // The TextInfo is added if the label has none, so labels made without one work too.
        text.Node.GetOrAdd<TextInfo>().id = "";
        text.text = value;
    }
}

/// <summary>
/// Sent with the panel events to tell the map view which way it was opened: SABOTAGE from the
/// sabotage button, NORMAL from the thermal button.
/// </summary>
public enum MainMapType
{
    NORMAL = 1,
    SABOTAGE = 2,
}
