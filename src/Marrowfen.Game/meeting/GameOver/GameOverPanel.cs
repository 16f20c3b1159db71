/*
 * Runs the result page of a match, from posing the winners to leaving for the waiting room. Awake
 * collects the nodes and the camera, and Active resets the page for the side that won. From there
 * control passes through timers: a one-second wait, a fade from dark, a countdown, a fade back to
 * dark and the scene change. One subscription field holds the wait and then the countdown, another
 * holds the running fade, and both are disposed on hiding. The isExit flag lets either the button
 * or the countdown start the exit, but not both.
 */
using System.Globalization;
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>One reward of the match: its icon, name and count.</summary>
public sealed class GameRewardItem : CellBase
{
    /// <summary>
    /// Data of another type, or null, leaves the cell as it was.
    /// </summary>
    public override void OnRefresh(object? data, int i = 0)
    {
        if (data is not RewardEntity reward)
            return;
        // An item the catalogue lacks has no icon or name: its row shows the count alone.
        var model = StoreStorage.Instance.GetStoreModel(reward.id);
        if (Find<MyText>("Txt_Name") is { } name)
            name.text = model?.Name ?? "";
        if (Node.Get<Image>() is { } icon)
        {
            icon.Sprite = model?.GetProductIcon(UserStorage.UserInfo?.gender ?? Sex.Boy);
            // Without a sprite the image turns fully transparent, so the cell shows no blank block
            // in the icon's place.
            icon.Color = icon.Sprite is null ? new Color(0, 0, 0, 0) : Color.White;
        }
        if (Find<MyText>("Txt_Count") is not { } count)
            return;
        count.text = "x" + reward.num.ToString(CultureInfo.InvariantCulture);
        // A count of zero or less is written but hidden.
        count.Node.SetActive(reward.num > 0);
    }
}

/// <summary>
/// The end of every match: the winning side posed in victory under their names, the rewards, the grade for the
/// host, and five seconds back to the waiting room.
/// </summary>
public sealed partial class GameOverPanel : UIPage
{
    /// <summary>
    /// Seconds of the countdown alone; the wait and the fade before it and the fade after it come
    /// on top.
    /// </summary>
    public const int GoHomeTime = 5;

    private Node? effectAnimator;
    private UIRect? impWinBg;
    private UIRect? crewWinBg;
    private Node? impWinImg;
    private Node? crewWinImg;
    private MyText? goHomeTimeTxt;
    private MyButton? goHomeBtn;
    private Node? playerNickNameItem;
    /// <summary>
    /// Slots by index; LayoutWinners looks them up with a counter that starts at 0.
    /// </summary>
    private Dictionary<int, UIRect> playerNickNameItemRects_Crew = [];
    private Dictionary<int, UIRect> playerNickNameItemRects_Imp = [];
    private Node? m_Trans_Reward;
    private Node? m_Trans_RewardList;
    private Node? m_GameRewardItem;
    private RawImage? roleImage;
    private Camera? roleDisplayCamera;
    private bool isCrewWin;
    /// <summary>
    /// Holds first the one-second wait before the fade, then the countdown, so replacing one always
    /// disposes the other first.
    /// </summary>
    private IDisposable? disposable;
    private IDisposable? displayAnimDis;
    private float timer;
    /// <summary>
    /// Avatars posed for the current showing; each needs RestoreSkin before it is dropped from this
    /// list.
    /// </summary>
    private readonly List<IPoseAvatar> poseAnimators = [];
    /// <summary>
    /// Set once leaving has begun; cleared by Active and by a failed exit, so that leaving can
    /// start again.
    /// </summary>
    private bool isExit;

    public GameOverPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.GameOverPanel;
        needShowAnim = false;
        needHideOnGuide = false;
    }

    public bool IsExit => isExit;

    public IReadOnlyList<IPoseAvatar> Poses => poseAnimators;

    public override void Awake(Node go)
    {
        effectAnimator = Find("EF");
        effectAnimator?.SetActive(false);
        impWinBg = Find<UIRect>("impWinBg");
        crewWinBg = Find<UIRect>("crewWinBg");
        impWinImg = Find("impWinImg");
        crewWinImg = Find("crewWinImg");
        goHomeTimeTxt = Find<MyText>("goHomeTimeTxt");
        goHomeBtn = Find<MyButton>("goHomeBtn");
        goHomeBtn?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText("14011");
        playerNickNameItem = Find("playerNickNameItem");
        playerNickNameItemRects_Crew = Lineup.Slots(Find<UIRect>("playerNickNameContent_Crew"));
        playerNickNameItemRects_Imp = Lineup.Slots(Find<UIRect>("playerNickNameContent_Imp"));
        m_Trans_Reward = Find("Trans_Reward");
        m_Trans_RewardList = Find("Trans_RewardList");
        m_GameRewardItem = Find("GameRewardItem");
        roleImage = Find<RawImage>("roleImage");
        // The winners' set stands on its own in the map scene: under the scaled canvas its rays would miss the floor.
        roleDisplayCamera = EngineHost
            .Current.Templates.Instantiate(MeetingStages.RoleDisplayCamera)
            ?.FindDescendant("Camera")
            ?.Get<Camera>();
        SysPrefs.SetBool("PalyGamed", true);
        impWinBg?.Node.SetActive(true);
        foreach (var node in new[] { crewWinBg?.Node, impWinImg, crewWinImg, playerNickNameItem })
            node?.SetActive(false);
        Lineup.BgSelfAdaptive(impWinBg, crewWinBg);
        if (roleDisplayCamera is not null && Lineup.Canvas() is { } canvas && impWinBg is not null)
        {
            // The canvas width in reference units. When the width is matched it is the reference
            // width itself; otherwise it follows from the aspect ratio: a 2000 by 1000 canvas with
            // a reference height of 750 gives 2 * 750 = 1500.
            var reference =
                canvas.MatchWidthOrHeight == 0
                    ? canvas.ReferenceResolution.X
                    : canvas.Size.X / canvas.Size.Y * canvas.ReferenceResolution.Y;
            // How far the background is wider than the canvas. A ratio of exactly 1 keeps the
            // target field of view; any other is widened by a further 1.2, so 1.1 gives 1.1 * 1.2
            // = 1.32 times the target.
            var r = impWinBg.SizeDelta.X / reference;
            roleDisplayCamera.FieldOfView = Lineup.TargetFOV * r * (r == 1 ? 1 : 1.2f);
        }
    }

    public override void InitEventListener() => AddUIEventListener(goHomeBtn, OnGoHome);

    public override void Active()
    {
        base.Active();
        AudioController.Existing?.BGMStop();
        effectAnimator?.SetActive(false);
        // Poses of an earlier showing give their skins back before new ones are cast.
        ReleasePoses();
        // The set starts dark; FadeIn raises the brightness once the winners are in place.
        Lineup.SetBrightness(0);
        // Only a boxed true counts as a crew win; null or data of another type shows the imposter
        // side.
        isCrewWin = data is true;
        AudioController.Existing?.SoundPlay(
            isCrewWin
                ? "Marrowfen/Audio/State/State_gameover_success"
                : "Marrowfen/Audio/State/State_gameover_out",
            0.5f
        );
        crewWinBg?.Node.SetActive(isCrewWin);
        crewWinImg?.SetActive(isCrewWin);
        impWinBg?.Node.SetActive(!isCrewWin);
        impWinImg?.SetActive(!isCrewWin);
        // The button stays hidden until the fade-in is done, so the page cannot be left halfway
        // through it.
        goHomeBtn?.Node.SetActive(false);
        HideAllCellItem(playerNickNameItem);
        isExit = false;
        // The camera films into a canvas-sized texture before the slots are cast through it, so the rays
        // leave through the same pixels the player sees.
        Lineup.Film(roleDisplayCamera, roleImage);
        if (RoomMgr.Instance.GetAllPlayerInfoData() is not null)
            LayoutWinners();
        var myRole = RoomMgr.Instance.GetPlayerRole(GameStateManager.Instance.GetPlayerNum());
        // The grade passed on is whether the local player's own role won: an imposter gets false
        // after a crew win and true otherwise.
        MeetingHooks.NotifyGameGrade(isCrewWin ? myRole == Role.Crewmate : myRole == Role.Imposter);
        RequestRewards();
        // An idle prompt still up decides how this page leaves, so it stays in front where it can be answered.
        if (MeetingHooks.IsIdlePromptShown())
            UIPage.GetPage<CheckOperationPanel>()?.gameObject?.SetAsLastSibling();
    }

    /// <summary>The winners in order: crewmates before imposters after a crew win, the local player first, then by number.</summary>
    public static List<PlayerInfoData> Winners(
        IEnumerable<PlayerInfoData> roster,
        bool crewWon,
        int me
    ) =>
        roster
            .Where(p => p.userId != 0 && (crewWon || p.role != Role.Crewmate))
            .OrderBy(p => crewWon ? (p.role == Role.Imposter ? 1 : 0) : 0)
            .ThenBy(p => p.playerNum == me ? 0 : 1)
            .ThenBy(p => p.playerNum)
            .ToList();

    /// <summary>
    /// Gives each winner a name cell and a posed avatar in the next free slot, then schedules the
    /// fade-in. It relies on Active having set isCrewWin and connected the camera to its image.
    /// </summary>
    private void LayoutWinners()
    {
        var list = Winners(
            RoomMgr.Instance.GetAllPlayerInfoData()!,
            isCrewWin,
            GameStateManager.Instance.GetPlayerNum()
        );
        Lineup.FitSlots(
            Find<UIRect>("playerNickNameContent_Crew"),
            Find<UIRect>("playerNickNameContent_Imp")
        );
        var k = 0;
        foreach (var record in list)
        {
            // After a crew win the whole list stands in the crew slots, imposters included,
            // because Winners keeps them at the end.
            var slots =
                record.role != Role.Imposter || isCrewWin
                    ? playerNickNameItemRects_Crew
                    : playerNickNameItemRects_Imp;
            // The index does not advance here, so once the slots run out the remaining winners are
            // skipped too: with slots 0 to 9, an eleventh winner asks for 10 and gets no cell or
            // pose.
            if (!slots.TryGetValue(k, out var slot))
                continue;
            GetCellItem<PlayerNickNameItem>(playerNickNameItem, k, slot.Node)
                ?.Refresh(record, record.role, true);
            // Raised before the pose is made, so the layer test and the pose number count from 1.
            // After a crew win the ninth winner, at index 8, is the first on the Unlit layer.
            k++;
            var layer = isCrewWin && k > 8 ? "Unlit" : "Projection";
            var pose = Lineup.CreatePlayerPoseGo(
                roleDisplayCamera,
                slot,
                record,
                (int)record.role,
                k,
                PoseType.Victory,
                0.15f,
                0.7f,
                layer
            );
            // An avatar is listed once, so its skin is restored once.
            if (pose is not null && !poseAnimators.Contains(pose))
                poseAnimators.Add(pose);
        }
        disposable?.Dispose();
        disposable = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => FadeIn());
    }

    /// <summary>
    /// Lights the set over one second, then starts the countdown and shows the button.
    /// </summary>
    private void FadeIn()
    {
        effectAnimator?.SetActive(true);
        RunFade(
            t => Lineup.SetBrightness(MathF.Min(t, 1)),
            () =>
            {
                EventManager.Invoke(GameEvent.OnDiscussStateOver);
                goHomeTimeTxt?.SetText("114", GoHomeTime.ToString(CultureInfo.InvariantCulture));
                // Starting at -1 makes the first tick 0, so the text goes from 5 to 4 after one
                // second; the fifth tick gives 5 - 4 - 1 = 0 and leaves.
                var tick = -1;
                disposable?.Dispose();
                disposable = Observable
                    .Interval(TimeSpan.FromSeconds(1))
                    .Subscribe(_ =>
                    {
                        tick++;
                        var left = GoHomeTime - tick - 1;
                        goHomeTimeTxt?.SetText("114", left.ToString(CultureInfo.InvariantCulture));
                        if (left > 0)
                            return;
                        disposable?.Dispose();
                        // A press on the button does not stop this countdown, so it may still run
                        // out during the fade-out; the flag keeps it from leaving a second time.
                        if (isExit)
                            return;
                        isExit = true;
                        // Hidden first: a refused forced exit shows it again at once.
                        goHomeBtn?.Node.SetActive(false);
                        DoHideAnim();
                    });
                goHomeBtn?.Node.SetActive(true);
            }
        );
    }

    /// <summary>
    /// Calls apply every frame with the seconds elapsed, then done once a second has passed. A new
    /// fade cancels the running one without calling its done.
    /// </summary>
    private void RunFade(Action<float> apply, Action done)
    {
        timer = 0;
        displayAnimDis?.Dispose();
        displayAnimDis = Observable
            .EveryUpdate()
            .Subscribe(_ =>
            {
                timer += EngineHost.Current.Time.Delta;
                // Applied before the end test, so the last call gets a value of 1 or more, such as
                // 1.02; callers clamp it to land exactly on full or no brightness.
                apply(timer);
                if (timer < 1)
                    return;
                // Disposed before done runs, so no further frame can call done again.
                displayAnimDis?.Dispose();
                done();
            });
    }

    private void OnGoHome()
    {
        if (isExit)
            return;
        isExit = true;
        goHomeBtn?.Node.SetActive(false);
        DoHideAnim();
    }

    /// <summary>
    /// Leaves by one of two ways: with the idle prompt up the player exits the game altogether,
    /// otherwise the set fades out and the waiting room loads.
    /// </summary>
    private void DoHideAnim()
    {
        if (MeetingHooks.IsIdlePromptShown())
        {
            ExitGame();
            return;
        }
        RunFade(
            t => Lineup.SetBrightness(Math.Clamp(1 - t, 0, 1)),
            () =>
            {
                Hide();
                MeetingHooks.TasksOnGameOver();
                GameStateManager.Instance.ClearCharacterControllers();
                RoomMgr.Instance.ClearExitPlayers();
                // Setting None also turns the stored winner flag to false, since the manager
                // derives it from the type.
                GameOverReasonMgr.Instance.SetGameOverReasonType(GameOverReasonType.None);
                SessionHooks.LoadScene(SceneDef.WaitingRoom);
                MeetingHooks.CheckNotifyPermission();
            }
        );
    }

    private void ExitGame()
    {
        Logger.LogInfo("GameOverPanel", "强制退出游戏！！！");
        MeetingHooks.ExitGame(
            (success, reply) =>
            {
                // The reply may arrive after the page is destroyed, and then nothing below may
                // run.
                if (!EngineObject.Exists(gameObject))
                    return;
                if (!success)
                {
                    EventManager.Invoke(GameEvent.ShowToast, reply?.head.Msg ?? "");
                    // The player needs a way out after a failed exit: leaving may be tried again.
                    isExit = false;
                    goHomeBtn?.Node.SetActive(true);
                    return;
                }
                MeetingHooks.TasksOnGameOver();
                NetWorkDataManager.Instance.ExitGame(false);
                NetworkManager.CloseGameCenter();
                NetworkManager.CloseGameConnect();
                RoomMgr.Instance.ResetRoomData();
                EventManager.Invoke(GameEvent.OnForceExitGame);
                EnterGameHelper.CheckGoBackHome();
            }
        );
    }

    /// <summary>
    /// Fills the reward row when the reply comes. A failed request, or a reply without a reward
    /// list, hides the whole reward block.
    /// </summary>
    private void RequestRewards() =>
        MeetingHooks.GetGameReward(
            NetworkManager.GetGameId(),
            reply =>
            {
                if (!EngineObject.Exists(gameObject))
                    return;
                if (reply?.reward is not { } list)
                {
                    m_Trans_Reward?.SetActive(false);
                    return;
                }
                m_Trans_Reward?.SetActive(true);
                MeetingHooks.SaveReward(list);
                // Cells left from an earlier list are hidden first, so a shorter list shows no
                // stale rewards.
                HideAllCellItem(m_GameRewardItem);
                for (var i = 0; i < list.Count; i++)
                    GetCellItem<GameRewardItem>(m_GameRewardItem, i, m_Trans_RewardList)
                        ?.OnRefresh(list[i], i);
                // The full name is needed because the plain name Layout means this class's own
                // method here.
                if (m_Trans_RewardList?.Get<UIRect>() is { } rect)
                    Marrowfen.Engine.UI.Layout.Rebuild(rect);
            },
            (_, _) => m_Trans_Reward?.SetActive(false)
        );

    /// <summary>
    /// Can be called repeatedly: the list is emptied, so a second call finds nothing to restore.
    /// </summary>
    private void ReleasePoses()
    {
        foreach (var pose in poseAnimators)
            pose.RestoreSkin();
        poseAnimators.Clear();
    }

    /// <summary>
    /// Passes false whatever the caller asks, so this page asks its base for no hiding sound.
    /// </summary>
    public override void HideAnim(bool playAudio = true) => base.HideAnim(false);

    /// <summary>
    /// Both timers stop here, so neither the countdown nor a fade goes on behind a hidden page.
    /// </summary>
    public override void Hide()
    {
        ReleasePoses();
        disposable?.Dispose();
        displayAnimDis?.Dispose();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        ReleasePoses();
        // Unhooks the camera from the texture it films into before the page goes away.
        if (roleDisplayCamera is not null)
            roleDisplayCamera.Target = null;
        disposable?.Dispose();
        displayAnimDis?.Dispose();
        RemoveUIEventListener(goHomeBtn, OnGoHome);
        base.UIOnDestroy();
    }
}
