/*
 * Runs the settings dialog from lookup to teardown. Awake finds the widgets by name and decides
 * which debug controls show, InitEventListener wires them and so needs Awake to have run, and
 * UIOnDestroy undoes the wiring. Active reloads what may have changed since the last showing: tap
 * count, roster, exit button and slider positions. Roster rows are SettingsPlayerItem cells, which
 * hold no mute state of their own but read and write VoiceMutes. Leaving passes through a short
 * timer, a request and its reply, and Hide cancels it while the timer still runs.
 */
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The settings pop-up of the waiting room and the match: leave the game, music and effect volumes, mute
/// other players, and in debug builds a few switches, the debug room rules and joining a room by code.
/// </summary>
public sealed partial class SettingsPanel : UIPage
{
    public const string ExitTextId = "183";
    private static readonly TimeSpan ExitDelay = TimeSpan.FromSeconds(0.5);
    /// <summary>
    /// Taps that pass without effect before the camera switch; the 16th acts.
    /// </summary>
    public const int CameraTaps = 15;
    public const int RoomConfigTaps = 10;

    /// <summary>
    /// One count shared by both hidden tap areas, so taps on either add up: 6 on the corner and
    /// then 5 on the title make 11, and that last tap opens the room configuration. Active sets it
    /// back to 0.
    /// </summary>
    public int clickTime;
    /// <summary>
    /// The wait before leaving, kept so that Hide or another tap on the exit button can cancel it.
    /// </summary>
    private IDisposable? _exitTimer;
    private Node? _fog;
    /// <summary>
    /// Null until the first tap on the bones button; after that, the components which that tap
    /// switched off.
    /// </summary>
    private List<IBonePhysics>? _bones;

    private MyButton? btnExitGame;
    private MyButton? btnClose;
    private MyButton? btnRoomConfig;
    private MyButton? btnLog;
    private MyButton? changeCamFollowModeBtn;
    private Node? roomPlayers;
    private Node? roomPlayerItem;
    private Slider? bgmSlider;
    private Slider? voiceSlider;
    private MyButton? btnConfig;
    private MyButton? btnCloseFog;
    private MyButton? btnCloseBone;
    private Node? invitedRoot;
    private InputField? gameIDInputField;
    private MyButton? btnBeInvited;
    /// <summary>
    /// Records what Awake decided, so the join button is wired only if its row was shown, even if
    /// the game state moves on before InitEventListener runs.
    /// </summary>
    private bool _inviteWired;

    public SettingsPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.SettingsPanel;
        needShowAnim = false;
        needHideAnim = false;
    }

    private static bool InWaitingRoomDebug =>
        ApplicationUtils.IsDebug && GameContext.CurrentGameState == GameState.Waiting;

    public override void Awake(Node go)
    {
        btnExitGame = Find<MyButton>("btnExitGame");
        Find<MyText>("btnExitTxt")?.SetText(ExitTextId);
        btnClose = Find<MyButton>("btnClose");
        btnRoomConfig = Find<MyButton>("btnRoomConfig");
        btnLog = Find<MyButton>("btnLog");
        changeCamFollowModeBtn = Find<MyButton>("changeCamFollowModeBtn");
        roomPlayers = Find("RoomPlayers");
        roomPlayerItem = Find("roomPlayerItem");
        roomPlayerItem?.SetActive(false);
        bgmSlider = Find<Slider>("bgmSlider");
        voiceSlider = Find<Slider>("voiceSlider");
        btnConfig = Find<MyButton>("BtnConfig");
        btnCloseFog = Find<MyButton>("btn_closeFog");
        btnCloseBone = Find<MyButton>("btn_closeBone");
        invitedRoot = Find("InvitedRoot");
        gameIDInputField = Find<InputField>("gameIDInputField");
        btnBeInvited = Find<MyButton>("btn_beInvited");
        RoomUi.Caption(btnLog, "11024");
        RoomUi.Caption(btnCloseFog, "11025");
        RoomUi.Caption(btnCloseBone, "11026");
        RoomUi.Caption(btnConfig, "11027");
        RoomUi.Caption(btnBeInvited, "11029");
        invitedRoot?.FindDescendant("Placeholder")?.Get<MyText>()?.SetText("11028");
        var debug = ApplicationUtils.IsDebug;
        RoomUi.Show(btnLog, debug);
        RoomUi.Show(btnCloseFog, debug);
        RoomUi.Show(btnCloseBone, debug);
        RoomUi.Show(btnConfig, InWaitingRoomDebug);
        if (InWaitingRoomDebug)
        {
            invitedRoot?.SetActive(true);
            _inviteWired = true;
        }
        bgmSlider?.Changed.AddListener(OnMusicChanged);
        voiceSlider?.Changed.AddListener(OnEffectsChanged);
    }

    public override void InitEventListener()
    {
        AddUIEventListener(btnExitGame, OnExitGame);
        AddUIEventListener(btnClose, Hide);
        AddUIEventListener(btnRoomConfig, OnRoomConfigTap);
        AddUIEventListener(btnLog, ToggleDebugWindow);
        AddUIEventListener(changeCamFollowModeBtn, OnCameraTap);
        AddUIEventListener(btnConfig, ShowDebugConfig);
        AddUIEventListener(btnCloseFog, ToggleFog);
        AddUIEventListener(btnCloseBone, ToggleBones);
        if (_inviteWired)
            AddUIEventListener(btnBeInvited, JoinByCode);
        // Hide leaves these three in place; they last until UIOnDestroy removes them.
        EventManager.AddListener(GameEvent.OnPlayerRoomInfoChanged, RefreshRoster);
        EventManager.AddListener(GameEvent.MuteMic, RefreshRoster);
        EventManager.AddListener(GameEvent.OnStateEnterGameCountDown, HideExit);
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnExitGame, OnExitGame);
        RemoveUIEventListener(btnClose, Hide);
        RemoveUIEventListener(btnRoomConfig, OnRoomConfigTap);
        RemoveUIEventListener(btnLog, ToggleDebugWindow);
        RemoveUIEventListener(changeCamFollowModeBtn, OnCameraTap);
        RemoveUIEventListener(btnConfig, ShowDebugConfig);
        RemoveUIEventListener(btnCloseFog, ToggleFog);
        RemoveUIEventListener(btnCloseBone, ToggleBones);
        RemoveUIEventListener(btnBeInvited, JoinByCode);
        // EventManager is static, so a listener left behind would keep this page reachable and be
        // called after its nodes are gone.
        EventManager.RemoveListener(GameEvent.OnPlayerRoomInfoChanged, RefreshRoster);
        EventManager.RemoveListener(GameEvent.MuteMic, RefreshRoster);
        EventManager.RemoveListener(GameEvent.OnStateEnterGameCountDown, HideExit);
        bgmSlider?.Changed.RemoveListener(OnMusicChanged);
        voiceSlider?.Changed.RemoveListener(OnEffectsChanged);
        // A leave still waiting must not fire on a destroyed page.
        _exitTimer?.Dispose();
        base.UIOnDestroy();
    }

    public override void Active()
    {
        base.Active();
        clickTime = 0;
        RefreshRoster();
        // The countdown event behind HideExit reaches only a page that is already listening, so
        // this check covers one opened later.
        RoomUi.Show(btnExitGame, !NetWorkDataManager.Instance.IsCutDown());
        var audio = AudioController.Instance;
        // A plain set would raise Changed and write the rate just read straight back to the audio
        // controller.
        bgmSlider?.SetValueWithoutNotify(audio.GetBgmVolumeRate());
        voiceSlider?.SetValueWithoutNotify(audio.GetAudioVolumeRate());
    }

    public override void Hide()
    {
        // Drops a leave that is still waiting, which is how closing the page keeps the player in.
        _exitTimer?.Dispose();
        _exitTimer = null;
        base.Hide();
    }

    private static void OnMusicChanged(float value) =>
        AudioController.Instance.SetBgmVolumeRate(value);

    private static void OnEffectsChanged(float value) =>
        AudioController.Instance.SetAudioVolumeRate(value);

    private void HideExit() => RoomUi.Show(btnExitGame, false);

    /// <summary>
    /// Redraws the rows from the room data. Without room data, or with an empty player list, it
    /// returns early and leaves the rows as they were.
    /// </summary>
    public void RefreshRoster()
    {
        if (RoomMgr.Instance.GetMyRoomData()?.playerInfoDatas is not { Count: > 0 } players)
            return;
        // Rows are hidden first and then taken again by index, so when 10 players become 8 the
        // rows at index 8 and 9 are not filled again and stay hidden.
        HideAllCellItem(roomPlayerItem);
        // Sorts the list in place, so other holders of the same list see the new order too.
        players.Sort((a, b) => a.playerNum.CompareTo(b.playerNum));
        for (var i = 0; i < players.Count; i++)
            GetCellItem<SettingsPlayerItem>(roomPlayerItem, i, roomPlayers)?.Refresh(players[i]);
        // The number of rows may have changed, so their parent is laid out again at once.
        if (roomPlayers?.Get<Marrowfen.Engine.UI.UIRect>() is { } rect)
            Marrowfen.Engine.UI.Layout.Rebuild(rect);
    }

    /// <summary>Leaving waits half a second, so that closing the page at once still keeps the player in.</summary>
    private void OnExitGame()
    {
        // Another tap restarts the half second instead of lining up a second request.
        _exitTimer?.Dispose();
        _exitTimer = Observable
            .Timer(ExitDelay)
            .Subscribe(_ =>
            {
                // The timer has already fired, so the field is cleared and Hide has nothing left
                // to cancel. The request follows Hide, so its reply normally finds the page
                // hidden.
                _exitTimer = null;
                Hide();
                GameApi.ExitGame(OnExitReply);
            });
    }

    /// <summary>
    /// Finishes the leave once the request is answered. A failure only shows the reply's message
    /// and the player stays in; a success clears the match's local state and then takes the way
    /// home.
    /// </summary>
    private void OnExitReply(bool success, SocketLib.RecivedMessage message)
    {
        // The reply can come after the page was destroyed, and is then ignored.
        if (!EngineObject.Exists(gameObject))
            return;
        if (!success)
        {
            EventManager.Invoke(GameEvent.ShowToast, message.head.Msg);
            return;
        }
        Host.Scenes.FindNode("start_end")?.SetActive(false);
        MatchWorld.Current.ClearTasksInfos();
        EnterGameHelper.LeaveGame();
        EventManager.Invoke(GameEvent.OnForceExitGame);
        EnterGameHelper.CheckGoBackHome();
    }

    private static EngineHost Host => EngineHost.Current;

    /// <summary>
    /// Lowers both tap thresholds to 0, so the first tap already acts.
    /// </summary>
    private static bool DebugEndpoint => ApplicationUtils.IsDebugUrl;

    private void OnCameraTap()
    {
        clickTime++;
        // Counts 1 to 15 stop here and 16 goes on.
        if (clickTime <= (DebugEndpoint ? 0 : CameraTaps))
            return;
        // The next switch needs the full count again, and no taps are left over for the title
        // area.
        clickTime = 0;
        MatchTuning.ToggleCameraFollow();
    }

    private void OnRoomConfigTap()
    {
        clickTime++;
        // Same test as for the camera, with 10 taps let through and the 11th opening the page.
        if (clickTime <= (DebugEndpoint ? 0 : RoomConfigTaps))
            return;
        clickTime = 0;
        UIPage.ShowPage<RoomConfigPanel>();
    }

    // From the window's own state: a debug start shows it, and it may have closed itself since.
    internal static void ToggleDebugWindow() =>
        ApplicationUtils.DebuggerWindow(!GameFramework.DebuggerComponent.IsShown);

    private static void ShowDebugConfig() => UIPage.ShowPage<DebugConfigPanel>();

    private void ToggleFog()
    {
        // The cached node may have been destroyed with its scene, so it is looked up again when it
        // no longer exists. If no such node is found, the tap does nothing.
        if (!EngineObject.Exists(_fog))
            _fog = Host.Scenes.FindNode("FogOfWar");
        _fog?.SetActive(!_fog.ActiveSelf);
    }

    private void ToggleBones()
    {
        // Later taps flip just the components the first tap collected, without searching again.
        if (_bones != null)
        {
            foreach (var bone in _bones)
                bone.Enabled = !bone.Enabled;
            return;
        }
        _bones = [];
        var root = Host.Scenes.FindNode("Game Framework");
        if (root == null)
            return;
        // Inactive nodes are searched too, but components already off are not collected, so a
        // later tap cannot turn on something that was off before. With 5 of 8 enabled, those 5 go
        // off now and the same 5 come back on the next tap.
        foreach (var bone in root.GetAllInChildren<IBonePhysics>(includeInactive: true))
            if (bone.Enabled)
            {
                bone.Enabled = false;
                _bones.Add(bone);
            }
    }

    /// <summary>
    /// Sends the typed code as a room number. An empty field only shows a toast; otherwise letters
    /// are upper-cased before the conversion, so ab12 and AB12 name the same room.
    /// </summary>
    private void JoinByCode()
    {
        var code = gameIDInputField?.Text;
        if (string.IsNullOrEmpty(code))
        {
            EventManager.Invoke(GameEvent.ShowToast, "需输入房间信息");
            return;
        }
        MatchApi.BeInvitedToRoom(
            CommonUtils.convertStringToInt64(code.ToUpperInvariant()),
            InviterUid
        );
    }

    /// <summary>The inviter named by a join by code, which has no real inviter.</summary>
    public const long InviterUid = 123;
}

/// <summary>A roster row of the settings page: tap to mute or unmute that player.</summary>
public sealed class SettingsPlayerItem : CellBase
{
    /// <summary>
    /// The player this row shows now. A row can be given another player later, so replies that
    /// arrive late are checked against it.
    /// </summary>
    public PlayerInfoData? record;
    private Image? avatar;
    private MyImage? loader;
    private Image? playerNum;
    private MyButton? btnBlock;
    private Node? block;
    private Node? mic;
    private bool _bound;

    private void Bind()
    {
        // Refresh calls this each time, but the tap listener must be added once: with two, a
        // single tap would mute and unmute again.
        if (_bound)
            return;
        _bound = true;
        avatar = Find<Image>("avatar");
        if (avatar != null)
        {
            loader = avatar.Node.GetOrAdd<MyImage>();
            loader.Bind(avatar);
        }
        playerNum = Find<Image>("playerNum");
        btnBlock = Find<MyButton>("btnBlock");
        block = Find("block");
        mic = Find("mic");
        AddUIEventListener(btnBlock, OnTap);
    }

    /// <summary>
    /// Draws one player into the row, both for the roster and after a tap; null leaves the row
    /// unchanged.
    /// </summary>
    public void Refresh(PlayerInfoData? player)
    {
        if (player == null)
            return;
        Bind();
        record = player;
        // A portrait already held by the player's data is drawn directly, which saves the request.
        if (player.bigHeadIcon is Sprite head)
            RoomUi.SetSprite(avatar, head);
        else
            FetchHead(player);
        // Players pick whom to mute by face and name.
        if (Find<MyText>("nickName") is { } name)
            name.text = player.nickName;
        var muted = VoiceMutes.IsMuted(player.userId);
        block?.SetActive(muted);
        mic?.SetActive(muted);
        RoomUi.SetSprite(
            playerNum,
            SpriteUtil.GetMiniMapSpriteByTexName(RoomUi.Number(player.playerNum))
        );
    }

    private void FetchHead(PlayerInfoData player)
    {
        // Drawn before the request, so a reused row does not show the previous player's face while
        // it waits.
        ShowDefault(player);
        UnityCallNative.UserBinder.GetTargetUserInfo(
            player.userId,
            person =>
            {
                // By now the row may be gone or show someone else. Without this check, a reply for
                // player 3 could put that face in a row now showing player 5.
                if (!IsAlive || record != player)
                    return;
                ShowDefault(player);
                // With no avatar given, or with the row out of sight, the default portrait stays.
                // A loaded sprite is also handed to the player's data.
                if (!string.IsNullOrEmpty(person.avatar) && Node.ActiveInHierarchy)
                    loader?.LoadImage(person.avatar, sprite => player.SetBigHeadIcon(sprite));
            },
            (code, message) =>
            {
                Logger.LogError(
                    nameof(SettingsPlayerItem),
                    "GetUserInfo() errorCode: " + code + ",msg:" + message
                );
                // The same check as on success, so a late failure cannot overwrite another
                // player's portrait.
                if (IsAlive && record == player)
                    ShowDefault(player);
            }
        );
    }

    private void ShowDefault(PlayerInfoData player) =>
        RoomUi.SetSprite(
            avatar,
            SpriteUtil.GetMeetingProfileSpriteByPlayerNum(player.playerNum, player.sex == Sex.Boy)
        );

    private void OnTap()
    {
        // A row not yet filled has no record, and local users cannot mute themselves.
        if (record == null || record.userId == SessionHooks.Uid())
            return;
        if (VoiceMutes.IsMuted(record.userId))
            VoiceMutes.Unmute(record.userId, record.isDie);
        else
            VoiceMutes.Mute(record.userId, record.isDie);
        // VoiceMutes has changed by now, so this redraw picks up the new state for the mark and
        // the shade.
        Refresh(record);
    }
}
