/*
 * Runs the page over the waiting room and the rows in it. Awake finds the widgets,
 * InitEventListener hooks up buttons and room events, Active redraws the page, and UIOnDestroy
 * takes the same listeners off again. The panel keeps no copy of the room's data: each refresh
 * reads RoomMgr anew and hands one record to each RoomPlayerItem, which draws name, portrait,
 * crown and kick button. BeginCountDown sets isCountDown, and while that is set, owner and player
 * events leave the start button hidden. For debugging, Btn_Ani lists the clips from
 * AnimationTester as Ani_Item rows, which play them on the local player's character.
 */
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.Animation;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI.Widgets;
using R3;
using UnityCallNative;

namespace Marrowfen;

/// <summary>What the debug animation tester shows.</summary>
public enum AniTestType
{
    None = 0,
    Game = 1,
}

/// <summary>
/// The screen over the waiting room: the players, the room code, the network delay and the countdown, the
/// owner's start and privacy buttons, invite and settings.
/// </summary>
public sealed partial class WaitingRoomPanel : UIPage
{
    /// <summary>
    /// Samples gathered for one average; the delay display changes once per this many.
    /// </summary>
    public const int DelaySamples = 20;
    /// <summary>
    /// Highest delay shown, in ms; a larger average is cut down to it.
    /// </summary>
    public const long DelayCap = 460;
    /// <summary>
    /// Stands as the total in the player count when the room's settings give no size above zero.
    /// </summary>
    public const int RoomSize = 10;
    private static readonly TimeSpan OptionPause = TimeSpan.FromSeconds(0.5);
    private const long SettingsGapMs = 200;

    /// <summary>
    /// Samples since the last average. AddDelaySample empties the list when it is full, so it does
    /// not keep growing.
    /// </summary>
    public readonly List<long> serverDelayTimes = [];
    public int countDownTime = 5;
    /// <summary>
    /// The per-frame subscription behind the countdown. Hide and UIOnDestroy both end it, or it
    /// would go on drawing for a page no longer in use.
    /// </summary>
    public IDisposable? countDownDispose;
    public long countDownStartTimeStamp;
    /// <summary>
    /// Set by BeginCountDown and read by Active, OnPlayerExitGame and OnOwnerChanged before they
    /// touch the start button.
    /// </summary>
    public bool isCountDown;
    /// <summary>
    /// The timer that makes optionBtn clickable again after Active has locked it.
    /// </summary>
    public IDisposable? disposable;
    public long lastExitTime = long.MinValue;
    public AniTestType nowAniType;
    private int _aniPresses;

    private Image? blackBg;
    private MyButton? btnExitGame;
    private MyButton? btnStartGame;
    private MyText? txtRoomName;
    private Node? roomPlayerContent;
    private Node? roomPlayerItem;
    private MyText? txtRoomPlayerCount;
    private Node? roomPlayersBg;
    private MyButton? btnPrivacy;
    private Image? imgCountDown;
    private MyButton? btnInvite;
    private MyButton? optionBtn;
    private MyText? serverDelay;
    private MyText? version;
    private Image? powerProgressImg;
    private Image? wifiImg;
    private MyButton? btnAni;
    private MyText? txtAni;
    private Node? transAniList;
    private Node? aniScroll;
    private Node? aniItem;

    /// <summary>
    /// Kept in fields because a listener is removed by passing the same delegate that was added.
    /// The lambda in _onPrivacy, written out a second time at removal, would not be sure to match.
    /// </summary>
    private readonly Action<int, int> _onPlayerExit;
    private readonly Action<long> _onOwnerChanged;
    private readonly Action<bool> _onPrivacy;
    private readonly Action<long> _onDelay;

    public WaitingRoomPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.WaitingRoomPanel;
        // The page lies over the room the players walk in; it must not switch their stick off.
        joyPanelIgnore = true;
        _onPlayerExit = OnPlayerExitGame;
        _onOwnerChanged = OnOwnerChanged;
        _onPrivacy = _ => RefreshPrivacy();
        _onDelay = AddDelaySample;
    }

    public override void Awake(Node go)
    {
        blackBg = Find<Image>("blackBg");
        // The shade only darkens; with raycasts off, touches on it can reach what lies beneath.
        if (blackBg != null)
            blackBg.RaycastTarget = false;
        btnExitGame = Find<MyButton>("btnExitGame");
        btnStartGame = Find<MyButton>("btnStartGame");
        txtRoomName = Find<MyText>("txtRoomName");
        roomPlayerContent = Find("roomPlayerContent");
        roomPlayerItem = Find("roomPlayerItem");
        txtRoomPlayerCount = Find<MyText>("txtRoomPlayerCount");
        roomPlayersBg = Find("roomPlayersBg");
        btnPrivacy = Find<MyButton>("btnPrivacy");
        imgCountDown = Find<Image>("imgCountDown");
        btnInvite = Find<MyButton>("btnInvite");
        optionBtn = Find<MyButton>("optionBtn");
        serverDelay = Find<MyText>("serverDelay");
        version = Find<MyText>("version");
        powerProgressImg = Find<Image>("powerProgressImg");
        wifiImg = Find<Image>("wifiImg");
        btnAni = Find<MyButton>("Btn_Ani");
        txtAni = Find<MyText>("Txt_Ani");
        transAniList = Find("Trans_Ani_List");
        aniScroll = Find("SRect_Ani");
        aniItem = Find("Ani_Item");
        RoomUi.Caption(btnStartGame, "11000");
        RoomUi.Caption(btnInvite, "11001");
    }

    /// <summary>
    /// Needs Awake to have run, since the buttons are found there. Each listener added here has its
    /// partner in UIOnDestroy; change the two together, or the event source keeps calling a
    /// destroyed page.
    /// </summary>
    public override void InitEventListener()
    {
        AddUIEventListener(btnExitGame, OpenSettings);
        AddUIEventListener(optionBtn, OpenSettings);
        AddUIEventListener(btnStartGame, StartGame);
        AddUIEventListener(btnPrivacy, ChangePrivacy);
        AddUIEventListener(btnInvite, Invite);
        AddUIEventListener(btnAni, BtnAniCallback);
        EventManager.AddListener(GameEvent.OnPlayerRoomInfoChanged, RefreshPlayerList);
        EventManager.AddListener(GameEvent.OnPlayerExitGame, _onPlayerExit);
        EventManager.AddListener(GameEvent.OnOwnerChanged, _onOwnerChanged);
        EventManager.AddListener(GameEvent.OnRoomPrivacyChanged, _onPrivacy);
        EventManager.AddListener(GameEvent.OnStateEnterGameCountDown, BeginCountDown);
        EventManager.AddListener(GameEvent.OnServerDelayUpdated, _onDelay);
    }

    /// <summary>
    /// Hides the two row samples, and the delay text until a first average exists. The animation
    /// button shows in debug alone, and its list stays closed until it is pressed.
    /// </summary>
    public override void Start()
    {
        roomPlayerItem?.SetActive(false);
        aniItem?.SetActive(false);
        if (powerProgressImg != null)
            powerProgressImg.FillAmount = 1;
        serverDelay?.Node.SetActive(false);
        RoomUi.Show(btnAni, ApplicationUtils.IsDebug);
        aniScroll?.SetActive(false);
    }

    public override void Active()
    {
        base.Active();
        var owner = IsOwner();
        // The countdown is checked as well as the owner, because the page can be shown again while
        // it is running.
        RoomUi.Show(btnStartGame, owner && !isCountDown);
        RoomUi.Show(btnInvite, !isCountDown);
        if (optionBtn != null)
        {
            // The settings button is dead for the first half second after the page appears. The
            // earlier timer is ended first, so it cannot unlock the button before the new pause is
            // over.
            optionBtn.Interactable = false;
            disposable?.Dispose();
            disposable = Observable
                .Timer(OptionPause)
                .Subscribe(_ =>
                {
                    // The button may have been destroyed during the pause, so its existence is
                    // checked again when the timer fires.
                    if (optionBtn != null && EngineObject.Exists(optionBtn))
                        optionBtn.Interactable = true;
                });
        }
        RefreshStartButton();
        SetRoomName();
        // A failure to read the manifest costs the version text alone: it is logged, and the
        // refreshes below still run.
        try
        {
            if (version != null)
                version.text = "Version:" + ManifestStorage.SysManifest.version;
        }
        catch (Exception e)
        {
            Logger.LogError(nameof(WaitingRoomPanel), "no version: {0}", e.Message);
        }
        RefreshPrivacy();
        RefreshPlayerList();
    }

    /// <summary>
    /// If the pause on optionBtn is cut short here, the button stays locked until the next Active
    /// starts a new pause and lets it finish.
    /// </summary>
    public override void Hide()
    {
        countDownDispose?.Dispose();
        countDownDispose = null;
        disposable?.Dispose();
        disposable = null;
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnExitGame, OpenSettings);
        RemoveUIEventListener(optionBtn, OpenSettings);
        RemoveUIEventListener(btnStartGame, StartGame);
        RemoveUIEventListener(btnPrivacy, ChangePrivacy);
        RemoveUIEventListener(btnInvite, Invite);
        RemoveUIEventListener(btnAni, BtnAniCallback);
        EventManager.RemoveListener(GameEvent.OnPlayerRoomInfoChanged, RefreshPlayerList);
        EventManager.RemoveListener(GameEvent.OnPlayerExitGame, _onPlayerExit);
        EventManager.RemoveListener(GameEvent.OnOwnerChanged, _onOwnerChanged);
        EventManager.RemoveListener(GameEvent.OnRoomPrivacyChanged, _onPrivacy);
        EventManager.RemoveListener(GameEvent.OnStateEnterGameCountDown, BeginCountDown);
        EventManager.RemoveListener(GameEvent.OnServerDelayUpdated, _onDelay);
        // Ended here too, so that nothing keeps running if the page is destroyed without a Hide
        // first.
        countDownDispose?.Dispose();
        countDownDispose = null;
        disposable?.Dispose();
        base.UIOnDestroy();
    }

    private static bool IsOwner() => RoomMgr.Instance.GetOwnerUid() == SessionHooks.Uid();

    /// <summary>
    /// A missing player list counts as 0 players.
    /// </summary>
    private static int PlayerCount() => RoomMgr.Instance.GetAllPlayerInfoData()?.Count ?? 0;

    /// <summary>
    /// Serves both btnExitGame and optionBtn, which therefore share one 200 ms gap. After a press
    /// at 1000, one at 1150 gives 950 &lt; 1000 and is dropped, while one at 1200 gives 1000 and
    /// opens the page. A dropped press does not move lastExitTime, so fast tapping cannot hold the
    /// page shut.
    /// </summary>
    private void OpenSettings()
    {
        var now = NetworkManager.GetClientTimeStamp();
        // Compared this way round, the first press (no earlier one yet) cannot overflow into a refusal.
        if (now - SettingsGapMs < lastExitTime)
            return;
        lastExitTime = now;
        UIPage.ShowPage<SettingsPanel>();
    }

    /// <summary>
    /// Chooses the picture, not whether the button is visible. The limit is the same as in
    /// StartGame, ten players or more; if one changes without the other, the button looks ready
    /// when it is not, or the reverse.
    /// </summary>
    public void RefreshStartButton() =>
        RoomUi.SetSprite(
            btnStartGame?.Node.Get<Image>(),
            SpriteUtil.GetRoomSpriteByName(
                PlayerCount() > 9 ? "in_game_start" : "can_not_start_game"
            )
        );

    /// <summary>
    /// Shows the state RoomMgr holds, not the one last asked for: ChangePrivacy only sends a
    /// request, and the picture follows when OnRoomPrivacyChanged arrives.
    /// </summary>
    private void RefreshPrivacy() =>
        RoomUi.SetSprite(
            btnPrivacy?.Node.Get<Image>(),
            SpriteUtil.GetRoomSpriteByName(
                RoomMgr.Instance.GetPrivacy() ? "room_privacy" : "room_public"
            )
        );

    private void SetRoomName() =>
        txtRoomName?.SetText("117", RoomUi.RoomCode(NetworkManager.GetGameId()));

    /// <summary>
    /// Called by Active, on a departure and whenever the players' room info changes. Without room
    /// data the rows and the count stay as they were, and just the room name and the start picture
    /// are redrawn.
    /// </summary>
    public void RefreshPlayerList()
    {
        SetRoomName();
        var room = RoomMgr.Instance.GetMyRoomData();
        if (room?.playerInfoDatas is { } players)
        {
            if (players.Count > 0)
            {
                HideAllCellItem(roomPlayerItem);
                // Sorts the list it was handed in place, with no copy made here, so row i shows
                // the i-th lowest player number.
                players.Sort((a, b) => a.playerNum.CompareTo(b.playerNum));
                for (var i = 0; i < players.Count; i++)
                    GetCellItem<RoomPlayerItem>(roomPlayerItem, i, roomPlayerContent)
                        ?.Refresh(players[i]);
                if (roomPlayerContent?.Get<Marrowfen.Engine.UI.UIRect>() is { } content)
                    Marrowfen.Engine.UI.Layout.Rebuild(content);
            }
            // Four players in a room set to eight read "4/8"; with no size above zero in the
            // settings they read "4/10".
            if (txtRoomPlayerCount != null)
                txtRoomPlayerCount.text =
                    RoomUi.Number(players.Count) + "/" + RoomUi.Number(Capacity());
            if (roomPlayersBg?.Get<Marrowfen.Engine.UI.UIRect>() is { } bg)
                Marrowfen.Engine.UI.Layout.Rebuild(bg);
        }
        RefreshStartButton();
    }

    // The room's own size where its settings give one: a smaller room is full before ten.
    private static int Capacity() =>
        RoomMgr.Instance.GetRoomPropDataByType(RoomPropType.TotalPlayerCount)
            is { propValue: > 0 } size
            ? (int)size.propValue
            : RoomSize;

    // A departure during the countdown must not bring the start button back: it stays hidden from then on.
    private void OnPlayerExitGame(int playerNum, int ownerNum)
    {
        if (!isCountDown)
        {
            // The event names the new owner by player number, so it is turned into a user id
            // before the comparison. OnOwnerChanged gets the user id directly.
            var ownerUid = RoomMgr.Instance.GetUidByPlayerId(ownerNum);
            RoomUi.Show(btnStartGame, ownerUid == SessionHooks.Uid());
        }
        RefreshPlayerList();
    }

    /// <summary>
    /// Handles the start button alone; each row listens to the same event and redraws its own crown
    /// and kick button.
    /// </summary>
    private void OnOwnerChanged(long ownerUid)
    {
        if (!isCountDown)
            RoomUi.Show(btnStartGame, ownerUid == SessionHooks.Uid());
    }

    public void StartGame()
    {
        // Nine players get the toast, ten start the game. The debug address flag lets any number
        // start.
        if (PlayerCount() > 9 || ApplicationUtils.IsDebugUrl)
        {
            GameApi.StartGame();
            return;
        }
        EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("122"));
    }

    public void ChangePrivacy()
    {
        // The button is not hidden from other players here, so the press itself checks for the
        // owner and answers anyone else with a toast.
        if (!IsOwner())
        {
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("123"));
            return;
        }
        GameApi.RequestChangeRoomPrivacy(!RoomMgr.Instance.GetPrivacy());
    }

    private static void Invite() =>
        SocialBinder.Invite((int)GameType.Marrowfen, NetworkManager.GetGameId());

    /// <summary>
    /// Gathers 20 samples, shows their average and starts over. A sum of 2390 gives 119 by whole
    /// division, so "119ms" in amber with wifi_1; a sum of 12000 gives 600, is cut to 460, and
    /// shows red with wifi_2. Until the twentieth sample arrives the display keeps its last state.
    /// </summary>
    public void AddDelaySample(long ms)
    {
        if (serverDelay == null)
            return;
        serverDelayTimes.Add(ms);
        if (serverDelayTimes.Count < DelaySamples)
            return;
        serverDelay.Node.SetActive(true);
        var average = Math.Min(serverDelayTimes.Sum() / DelaySamples, DelayCap);
        // Emptied after each average, so the list holds exactly 20 samples whenever the division
        // above runs.
        serverDelayTimes.Clear();
        serverDelay.text = RoomUi.Number(average) + "ms";
        var (colour, level) = DelayLook(average);
        serverDelay.label.Color = colour;
        wifiImg?.Node.SetActive(true);
        RoomUi.SetSprite(
            wifiImg,
            SpriteUtil.GetMobileStateBySpriteName("wifi_" + RoomUi.Number(level))
        );
    }

    /// <summary>Green below 100 ms, amber to 299, red from 300, with the signal level to match.</summary>
    public static (Color Colour, int Level) DelayLook(long average) =>
        average switch
        {
            < 100 => (new Color(0, 1, 0, 1), 0),
            < 300 => (new Color(1, 0.66f, 0.15f, 1), 1),
            _ => (new Color(1, 0, 0, 1), 2),
        };

    /// <summary>
    /// Turns the page over to the countdown: start, invite and exit go, the picture appears, and a
    /// per-frame subscription steps it down from the client's clock. Nothing here starts the match;
    /// the picture rests at 1 until the subscription is ended.
    /// </summary>
    public void BeginCountDown()
    {
        SessionHooks.ClearMaskView();
        RoomUi.Show(btnStartGame, false);
        RoomUi.Show(btnInvite, false);
        RoomUi.SetSprite(imgCountDown, SpriteUtil.GetRoomSpriteByName("count_down_5"));
        imgCountDown?.Node.SetActive(true);
        // Must be set before the subscription starts, as each frame measures its elapsed time from
        // this stamp.
        countDownStartTimeStamp = NetworkManager.GetClientTimeStamp();
        isCountDown = true;
        // A second countdown event replaces the running subscription, so two of them never draw at
        // once.
        countDownDispose?.Dispose();
        // Matches the count_down_5 picture set above, so the first second needs no further sprite
        // lookup.
        var shown = 5;
        countDownDispose = Observable
            .EveryUpdate()
            .Subscribe(_ =>
            {
                var seconds = CountDownSecond(
                    NetworkManager.GetClientTimeStamp() - countDownStartTimeStamp
                );
                // Runs every frame, but the picture is looked up only when the second changes:
                // from 0 to 999 ms it stays 5, at 1000 it becomes 4, and from 4000 on it is 1.
                if (seconds == shown)
                    return;
                shown = seconds;
                RoomUi.SetSprite(
                    imgCountDown,
                    SpriteUtil.GetRoomSpriteByName("count_down_" + RoomUi.Number(seconds))
                );
            });
        RoomUi.Show(btnExitGame, false);
    }

    /// <summary>The second shown after some elapsed ms: 5 down to 1, staying at 1 until the match begins.</summary>
    public static int CountDownSecond(long elapsedMs) => (int)Math.Max(5 - elapsedMs / 1000, 1);

    /// <summary>
    /// Presses run 1, 2, 0 and round again. At 1 and 2 the list is opened and filled; at 0 it
    /// closes and the character gets its normal controller back.
    /// </summary>
    public void BtnAniCallback()
    {
        _aniPresses = (_aniPresses + 1) % 3;
        nowAniType = (AniTestType)_aniPresses;
        if (_aniPresses == 0)
        {
            aniScroll?.SetActive(false);
            if (txtAni != null)
                txtAni.text = "None";
            AnimationTester.UseNormal();
            return;
        }
        aniScroll?.SetActive(true);
        if (txtAni != null)
            txtAni.text = "Game";
        FillAnimations();
    }

    /// <summary>
    /// Null means there is no animator to test, and the rows are left alone. An empty list still
    /// hides the old rows.
    /// </summary>
    private void FillAnimations()
    {
        var clips = AnimationTester.UseTest();
        if (clips == null)
            return;
        HideAllCellItem(aniItem);
        for (var i = 0; i < clips.Count; i++)
            GetCellItem<Ani_Item>(aniItem, i, transAniList)?.Refresh(clips[i], this);
    }
}

/// <summary>The debug animation tester's reach into the local player's waiting-room character.</summary>
public static class AnimationTester
{
    /// <summary>
    /// Found once and shared by the methods below. LocalAnimator searches again when the object has
    /// been destroyed, or when none was found.
    /// </summary>
    private static Animator? s_animator;

    /// <summary>The body animator of the local player's dressed character in the waiting room, or none.</summary>
    private static Animator? LocalAnimator()
    {
        if (EngineObject.Exists(s_animator))
            return s_animator;
        var avatar =
            GamePrepareManager.Existing?.playerController?.Node.GetInChildren<Avatar.AvatarCharacter>(
                includeInactive: true
            );
        // Without a character or its head root nothing is stored, so a later call tries again once
        // the character is there.
        if (avatar?.GetHeadRoot() is not { } body)
            return null;
        return s_animator = body.TryGet<Animator>(out var animator) ? animator : null;
    }

    /// <summary>Gives the character the test controller and answers its clip names, or none without one.</summary>
    public static IReadOnlyList<string>? UseTest()
    {
        // Null is the answer for no animator; an animator whose controller is missing gives an
        // empty list instead.
        if (LocalAnimator() is not { } animator)
            return null;
        Avatar.AnimatorUtil.Apply(animator, Avatar.CharacterAnimatorType.Test, UserStorage.Gender);
        // Has to follow Apply, since it works on the animator that has just been given the test
        // controller.
        animator.Node.GetOrAdd<Avatar.ReplaceAnimationClip>().Replace(animator);
        // Several states may share one clip, so the names are made distinct to give one row per
        // clip.
        return animator.Controller?.States.Select(state => state.Clip).Distinct().ToList() ?? [];
    }

    /// <summary>Puts the normal controller for the user's gender back.</summary>
    public static void UseNormal()
    {
        // Without a character there is nothing to restore, and the call does nothing.
        if (LocalAnimator() is { } animator)
            Avatar.AnimatorUtil.Apply(
                animator,
                Avatar.CharacterAnimatorType.Normal,
                UserStorage.Gender
            );
    }

    /// <summary>Plays the state of that name on layer 0 from its start; false when there is none.</summary>
    public static bool Play(string state)
    {
        // The controller must exist and know the state before Play is called, so the caller gets
        // false for an unknown name and can report it.
        if (LocalAnimator() is not { Controller: { } controller } animator)
            return false;
        if (controller.FindState(state) is null)
            return false;
        animator.Play(state, 0);
        return true;
    }
}

/// <summary>A row of the animation tester: one clip.</summary>
public sealed class Ani_Item : CellBase
{
    public string m_AniName = "";
    public WaitingRoomPanel? m_panel;
    private MyButton? _button;
    private MyText? _name;

    /// <summary>
    /// Rows are reused for other clips, so the name and panel are replaced each time, while the
    /// label is looked up once.
    /// </summary>
    public void Refresh(string clip, WaitingRoomPanel panel)
    {
        m_AniName = clip;
        m_panel = panel;
        _name ??= Find<MyText>("Txt_Name");
        // The press listener is added only with the first lookup; adding it on each refresh could
        // play the clip several times per press. Play reads m_AniName when pressed and so uses the
        // current clip.
        if (_button == null)
        {
            _button = Find<MyButton>("Btn_Item");
            AddUIEventListener(_button, Play);
        }
        if (_name != null)
            _name.text = clip;
    }

    private void Play()
    {
        if (!AnimationTester.Play(m_AniName))
            Logger.LogError(nameof(Ani_Item), "动画未找到：" + m_AniName);
    }
}

/// <summary>One player of the waiting room's list.</summary>
public sealed class RoomPlayerItem : CellBase
{
    private const int UserDialogSource = UserContact.Source_WaitingRoom;
    /// <summary>
    /// ShowName stops shrinking a name at this size, even if it is still too wide.
    /// </summary>
    private const float MinNameFontSize = 18;
    private const float NameSlack = 12;

    public PlayerInfoData? playerInfoData;
    private MyText? txtUserName;
    private Image? avatar;
    private MyImage? avatarLoader;
    private Image? playerNum;
    private MyButton? btnUserInfo;
    private Node? ownerIcon;
    private MyButton? kickout;
    private bool _bound;
    /// <summary>
    /// The label's own font size, taken at the first name shown; 0 means it has not been taken yet.
    /// </summary>
    private float _nameFontSize;
    /// <summary>
    /// Kept as a field so that OnDestroyed removes the very delegate Bind added.
    /// </summary>
    private readonly Action<long> _onOwner;

    public RoomPlayerItem() => _onOwner = _ => RefreshOwnerMarks();

    private void Bind()
    {
        // Runs on the first Refresh and then no more, so the buttons and the two global events are
        // hooked up once however often the row is reused.
        if (_bound)
            return;
        _bound = true;
        txtUserName = Find<MyText>("txtUserName");
        avatar = Find<Image>("avatar");
        if (avatar != null)
        {
            avatarLoader = avatar.Node.GetOrAdd<MyImage>();
            avatarLoader.Bind(avatar);
        }
        playerNum = Find<Image>("playerNum");
        btnUserInfo = Find<MyButton>("btnUserInfo");
        ownerIcon = Find("ownerIcon");
        RoomUi.SetSprite(ownerIcon?.Get<Image>(), SpriteUtil.GetRoomSpriteByName("owner_crown"));
        kickout = Find<MyButton>("kickout");
        AddUIEventListener(btnUserInfo, ShowUser);
        AddUIEventListener(kickout, Kick);
        EventManager.AddListener(GameEvent.OnStateEnterGameCountDown, HideKick);
        EventManager.AddListener(GameEvent.OnOwnerChanged, _onOwner);
    }

    /// <summary>
    /// The global events are hooked up in Bind, so a row that was never refreshed has nothing to
    /// take off. A bound one must let go, or the events would go on calling a destroyed row.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_bound)
        {
            EventManager.RemoveListener(GameEvent.OnStateEnterGameCountDown, HideKick);
            EventManager.RemoveListener(GameEvent.OnOwnerChanged, _onOwner);
        }
        base.OnDestroyed();
    }

    /// <summary>
    /// Fills the row for a player, who may differ from the one it showed before. playerInfoData is
    /// set ahead of the rest because the owner marks and the late portrait answer both read it.
    /// </summary>
    public void Refresh(PlayerInfoData record)
    {
        Bind();
        playerInfoData = record;
        RefreshOwnerMarks();
        // A portrait already on the record is used at once; otherwise the user's data has to be
        // requested.
        if (record.bigHeadIcon is Sprite head)
            RoomUi.SetSprite(avatar, head);
        else
            FetchHead(record);
        ShowName(record.nickName);
        RoomUi.SetSprite(
            playerNum,
            SpriteUtil.GetMiniMapSpriteByTexName(RoomUi.Number(record.playerNum))
        );
    }

    // The list shows names whole: a long one steps its font down to stay on one line, as wrapped its end
    // would fall below the row. It is measured before the row is on screen, where glyphs round to other
    // pixel widths, hence a little slack.
    private void ShowName(string? name)
    {
        if (txtUserName?.label is not { } label)
            return;
        if (_nameFontSize == 0)
            _nameFontSize = label.FontSize;
        // Back to the full size before measuring, or a short name would inherit the small font of
        // a long one shown here earlier.
        label.FontSize = _nameFontSize;
        Emoji.EmojiInputer.Instance.SetTextThatHasEmoji(txtUserName, name, -1, whole: true);
        var width = label.Node.Get<Marrowfen.Engine.UI.UIRect>()?.Size.X ?? 0;
        // With a width of 300 the text must fit in 288. The font drops by 1 until it fits or is no
        // longer above 18: from 20 it can go to 19 and then 18. A width of 0 means there is
        // nothing to measure against, and the size is left alone.
        while (
            width > 0
            && label.FontSize > MinNameFontSize
            && label.PreferredWidth > width - NameSlack
        )
            label.FontSize -= 1;
    }

    /// <summary>
    /// Asks for the user's data and shows a default portrait straight away, so the row does not
    /// keep its previous player's picture while waiting.
    /// </summary>
    private void FetchHead(PlayerInfoData record)
    {
        UserBinder.GetTargetUserInfo(
            record.userId,
            person =>
            {
                // The answer may come after the row was destroyed or given to another player.
                // Comparing the record drops such an answer, which would put the wrong face on the
                // row.
                if (!IsAlive || playerInfoData != record)
                    return;
                ShowDefaultAvatar(record);
                // The default portrait set above remains if there is no picture address or the row
                // is not visible. A loaded sprite is handed to the record, where Refresh looks
                // first.
                if (!string.IsNullOrEmpty(person.avatar) && Node.ActiveInHierarchy)
                    avatarLoader?.LoadImage(person.avatar, sprite => record.SetBigHeadIcon(sprite));
            },
            (code, message) =>
            {
                Logger.LogError(
                    nameof(RoomPlayerItem),
                    "GetUserInfo() errorCode: " + code + ",msg:" + message
                );
                if (IsAlive && playerInfoData == record)
                    ShowDefaultAvatar(record);
            }
        );
        ShowDefaultAvatar(record);
    }

    private void ShowDefaultAvatar(PlayerInfoData record) =>
        RoomUi.SetSprite(
            avatar,
            SpriteUtil.GetMeetingProfileSpriteByPlayerNum(record.playerNum, record.sex == Sex.Boy)
        );

    /// <summary>The kick button only for the owner, on other players' rows; the crown on the owner's row.</summary>
    public void RefreshOwnerMarks()
    {
        // An owner change can be announced before the row has a player; then there is nothing to
        // mark.
        if (playerInfoData is not { } record)
            return;
        var owner = RoomMgr.Instance.GetOwnerUid();
        var me = SessionHooks.Uid();
        // If user 7 owns the room and is looking, the row of user 9 gets the kick button and row 7
        // does not. User 9 looking sees none. A row whose user id is 0 or less gets none either,
        // nor does any row while IsCutDown answers true.
        RoomUi.Show(
            kickout,
            record.userId > 0
                && owner == me
                && record.userId != me
                && !NetWorkDataManager.Instance.IsCutDown()
        );
        ownerIcon?.SetActive(record.userId == owner);
    }

    /// <summary>
    /// Called when the countdown begins, so a button already on screen goes away without waiting
    /// for a refresh.
    /// </summary>
    private void HideKick() => RoomUi.Show(kickout, false);

    private void ShowUser()
    {
        if (playerInfoData != null)
            SocialBinder.ShowUserDialog(playerInfoData.userId, UserDialogSource);
    }

    /// <summary>
    /// Opens the kick page with this row's record; nobody is removed from the room here.
    /// </summary>
    private void Kick()
    {
        if (playerInfoData != null)
            UIPage.ShowPage<KickOutPanel>(playerInfoData);
    }
}
