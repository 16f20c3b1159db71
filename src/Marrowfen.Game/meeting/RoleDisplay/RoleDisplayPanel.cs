/*
 * Runs the role reveal as a chain of timed steps, from the page opening to loading the next scene.
 * Active starts the chain once the local record carries a role; otherwise it listens for joins,
 * and AfterJoins resumes where the chain stopped. StartShowing fixes the role, ReadRoster checks
 * the roster, DoRoleDisplay lays out labels and avatars, RevealStart begins the fade-in and the
 * flashing together, DoDisplayRoleAnim settles the result, and a last fade ends in Hide. Delays go
 * through Step and brightness ramps through Fade, and each of these holds one subscription that
 * its next call replaces. Hide and UIOnDestroy both cancel those subscriptions, stop listening and
 * give the poses back.
 */
using System.Numerics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The reveal that opens every match: every seat stands on the floor as a posed avatar under its name, the two
/// role pictures flash, the local role's banner lands, an imposter sees the others red, and the screen fades
/// to the map.
/// </summary>
public sealed partial class RoleDisplayPanel : UIPage
{
    public const float ShowTime = 1;
    public const float DisplayTime = 3;
    public const float HideTime = 1;
    public const float FlashInterval = 0.2f;
    /// <summary>
    /// Nominal length only: FlipCount may add one flip, so a crewmate's flashing lasts 16 × 0.2 =
    /// 3.2 seconds and an imposter's 15 × 0.2 = 3.
    /// </summary>
    public const float FlashTotalTime = 3;

    private UIRect? youAreCrewmateBg;
    private UIRect? youAreImposterBg;
    private Image? youAreCrewmateBgImg;
    private Image? youAreImposterBgImg;
    private Image? roleCrewImg;
    private Image? roleImpImg;
    private RawImage? roleImage;
    private RenderTexture? renderTexture;
    private Node? playerNickNameItem;
    private UIRect? playerNickNameContent_Crew;
    private Dictionary<int, UIRect> playerNickNameItemRects_Crew = [];
    private Dictionary<int, UIRect> playerNickNameItemRects_Imp = [];
    private IDisposable? disposable;
    private IDisposable? displayAnimDis;
    private IDisposable? bgFlashAnimDis;
    private IDisposable? audioDis;
    /// <summary>
    /// Seconds elapsed in the running fade; Fade resets it, so two fades cannot run side by side.
    /// </summary>
    private float timer;
    private readonly List<IPoseAvatar> poseAnimators = [];
    private readonly Dictionary<int, PlayerNickNameItem> items = [];
    /// <summary>
    /// Keyed by player number, so the reveal can re-pose a given imposter; filled and cleared
    /// together with poseAnimators.
    /// </summary>
    private readonly Dictionary<int, IPoseAvatar> _posesByPlayer = [];
    /// <summary>
    /// The seated players as DoRoleDisplay ordered them, kept so that DoDisplayRoleAnim walks the
    /// same records that were given labels and poses.
    /// </summary>
    private List<PlayerInfoData> _list = [];
    private Tween? _banner;
    private bool _waitingForJoins;

    // The local role as the showing settled it: the flashing and the banner must agree on it.
    private Role _role = Role.None;

    public RoleDisplayPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.RoleDisplayPanel;
        needShowAnim = needHideAnim = false;
    }

    public IReadOnlyDictionary<int, PlayerNickNameItem> Labels => items;

    public IReadOnlyList<IPoseAvatar> Poses => poseAnimators;

    public bool WaitingForJoins => _waitingForJoins;

    /// <summary>The local role this showing reveals; None until the local record carries a dealt role.</summary>
    public Role ShownRole => _role;

    public override void Awake(Node go)
    {
        youAreCrewmateBg = Find<UIRect>("youAreCrewmateBg");
        youAreImposterBg = Find<UIRect>("youAreImposterBg");
        youAreCrewmateBgImg = youAreCrewmateBg?.Node.Get<Image>();
        youAreImposterBgImg = youAreImposterBg?.Node.Get<Image>();
        roleCrewImg = Find<Image>("roleCrewImg");
        roleImpImg = Find<Image>("roleImpImg");
        roleImage = Find<RawImage>("roleImage");
        playerNickNameItem = Find("playerNickNameItem");
        playerNickNameContent_Crew = Find<UIRect>("playerNickNameContent_Crew");
        playerNickNameItemRects_Crew = Lineup.Slots(playerNickNameContent_Crew);
        playerNickNameItemRects_Imp = Lineup.Slots(Find<UIRect>("playerNickNameContent_Imp"));
        // The label node is hidden along with the banners because it is only the pattern
        // GetCellItem builds the slot labels from.
        foreach (
            var node in new[]
            {
                youAreCrewmateBg?.Node,
                youAreImposterBg?.Node,
                roleCrewImg?.Node,
                roleImpImg?.Node,
                playerNickNameItem,
            }
        )
            node?.SetActive(false);
        // The order matters: the field of view is worked out from the size this call gives the
        // crewmate banner.
        Lineup.BgSelfAdaptive(youAreCrewmateBg, youAreImposterBg);
        UpdateMainCameraFOV();
    }

    private void UpdateMainCameraFOV()
    {
        if (MainCamera() is { } camera)
            camera.FieldOfView = FieldOfView();
    }

    private static Camera? MainCamera() =>
        EngineHost.Current.Scenes.FindNode("Main Camera")?.Get<Camera>();

    /// <summary>
    /// Scales the design angle by how far the fitted banner outgrows the reference resolution;
    /// without a canvas or banner the design angle stands. On a height-matched canvas the ratio is
    /// the screen's aspect over the design's, so a screen 1.2 times as wide in proportion gets 35 ×
    /// 1.2 = 42 degrees.
    /// </summary>
    private float FieldOfView()
    {
        if (Lineup.Canvas() is not { } canvas || youAreCrewmateBg is null)
            return Lineup.TargetFOV;
        if (canvas.MatchWidthOrHeight != 0)
            return Lineup.TargetFOV * (youAreCrewmateBg.SizeDelta.Y / canvas.ReferenceResolution.Y);
        // On a width-matched canvas the ratio grows with the screen's relative height. At exactly
        // the design aspect it is 1 and the angle stays 35; at 1.25 it becomes 35 × 1.25 × 1.2 =
        // 52.5.
        var r = youAreCrewmateBg.SizeDelta.X / canvas.ReferenceResolution.X;
        return r == 1 ? Lineup.TargetFOV : Lineup.TargetFOV * r * 1.2f;
    }

    public override void Active()
    {
        base.Active();
        // Labels and poses of an earlier showing go first, since DoRoleDisplay adds to these
        // collections without emptying them.
        items.Clear();
        ReleasePoses();
        // The switch's overlay hides the lineup until the reveal starts; darkening the screen under it
        // would darken the overlay too and leave the window black.
        Lineup.SetBrightness(GlobalCanvas.Covering() ? 1 : 0);
        if (MyPlayerInfo() is not { role: not Role.None } me)
        {
            // Without the local record or its dealt role yet, wait for the roster as the join path does.
            ScheduleLayout();
            return;
        }
        StartShowing(me);
    }

    // The roster carries every player's role, so only the record flagged as the local player's will do: a
    // player number kept from an earlier room may name someone else's seat.
    private static PlayerInfoData? MyPlayerInfo()
    {
        // The lookup by number counts only if that record is flagged as the local player;
        // otherwise the whole roster is searched for the flag. The result is null when the roster
        // is missing or nobody in it is flagged.
        var room = RoomMgr.Instance;
        return
            room.GetPlayerInfoDataByPlayerNum(GameStateManager.Instance.GetPlayerNum())
                is { isSelf: true } own
            ? own
            : room.GetAllPlayerInfoData()?.FirstOrDefault(p => p.isSelf);
    }

    /// <summary>
    /// Tells AfterJoins which half of the chain was interrupted: true means the role is settled and
    /// only the layout is outstanding, false means StartShowing has yet to run. Hide resets it for
    /// the next showing.
    /// </summary>
    private bool _started;

    private void StartShowing(PlayerInfoData me)
    {
        _started = true;
        _role = me.role;
        youAreCrewmateBg?.Node.SetActive(true);
        roleCrewImg?.Node.SetActive(true);
        youAreImposterBg?.Node.SetActive(false);
        roleImpImg?.Node.SetActive(false);
        // Both sides stand in the same soft white light; only the banner tells them apart.
        if (EngineHost.Current.Scenes.FindNode("DirectionalLight") is not null)
            Material.SetGlobalVector(
                "_LightColor",
                new Vector4(
                    GameColors.RoleLight.R,
                    GameColors.RoleLight.G,
                    GameColors.RoleLight.B,
                    1
                )
            );
        var crew = _role == Role.Crewmate;
        audioDis?.Dispose();
        // With the roster ready, RevealStart comes 0.1 + 1 = 1.1 seconds after this point, so the
        // cue sounds about 0.1 second into the fade-in.
        audioDis = Observable
            .Timer(TimeSpan.FromSeconds(1.2))
            .Subscribe(_ =>
                AudioController.Existing?.SoundPlay(
                    crew
                        ? "Marrowfen/Audio/State/State_crewmate_into"
                        : "Marrowfen/Audio/State/State_imposter_into",
                    1
                )
            );
        Step(0.1f, ReadRoster);
    }

    /// <summary>
    /// Schedules the next link of the chain and cancels a link still pending, so two delays that
    /// must both fire cannot both use it.
    /// </summary>
    private void Step(float seconds, Action next)
    {
        disposable?.Dispose();
        disposable = Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => next());
    }

    private void ReadRoster()
    {
        HideAllCellItem(playerNickNameItem);
        // A null roster fails this pattern as well as one with fewer than two records; either way
        // the chain pauses until a join event.
        if (RoomMgr.Instance.GetAllPlayerInfoData() is not { Count: >= 2 })
        {
            ScheduleLayout();
            return;
        }
        DoRoleDisplay();
    }

    private void ScheduleLayout()
    {
        // Guards against a second registration, which would call the handler twice per join.
        if (_waitingForJoins)
            return;
        _waitingForJoins = true;
        EventManager.AddListener<int>(GameEvent.OnPlayerJoinRoom, OnPlayerJoinRoom);
    }

    /// <summary>
    /// Each join restarts the 0.1 second delay, so a burst of joins leads to one AfterJoins after
    /// the last of them.
    /// </summary>
    private void OnPlayerJoinRoom(int playerNum) => Step(0.1f, AfterJoins);

    private void AfterJoins()
    {
        // Returning here leaves the listener registered, so the next join tries again.
        if (RoomMgr.Instance.GetAllPlayerInfoData() is not { Count: >= 2 })
            return;
        if (_started)
        {
            StopWaiting();
            DoRoleDisplay();
            return;
        }
        // Other players without the local one (or its role) yet: keep listening, or the screen stays black.
        if (MyPlayerInfo() is not { role: not Role.None } me)
            return;
        StopWaiting();
        StartShowing(me);
    }

    private void StopWaiting()
    {
        if (!_waitingForJoins)
            return;
        _waitingForJoins = false;
        EventManager.RemoveListener<int>(GameEvent.OnPlayerJoinRoom, OnPlayerJoinRoom);
    }

    /// <summary>Labels and poses for every seated player, the local player first; then the render setup.</summary>
    public void DoRoleDisplay()
    {
        var me = MyPlayerInfo();
        // Seats with user id 0 are dropped. The sort is stable, so the others keep their roster
        // order behind the local player, who takes slot 0 in the centre.
        _list = (RoomMgr.Instance.GetAllPlayerInfoData() ?? [])
            .Where(p => p.userId != 0)
            .OrderBy(p => p == me ? 0 : 1)
            .ToList();
        // Must precede the avatars: each one is placed by a ray cast through its slot's position
        // on the canvas.
        Lineup.FitSlots(playerNickNameContent_Crew);
        // The render setup follows every layout, also one that waited for joins, or no avatar shows.
        renderTexture = Lineup.Film(MainCamera(), roleImage);
        var k = 0;
        foreach (var record in _list)
        {
            // Layout makes ten slots, so an eleventh record ends the loop with neither label nor
            // pose.
            if (!playerNickNameItemRects_Crew.TryGetValue(k, out var slot))
                break;
            var label = GetCellItem<PlayerNickNameItem>(playerNickNameItem, k, slot.Node);
            // Passing Crewmate keeps every name white here, so the lineup gives no role away
            // before the reveal.
            label?.Refresh(record, Role.Crewmate, false);
            // Raised before the pose is made because slots count from 0 and pose indices from 1.
            // Slot 1, in the back row, becomes index 2, one of those CreatePlayerPoseGo pushes
            // further from the camera by the stagger of 0.8.
            k++;
            var pose = Lineup.CreatePlayerPoseGo(
                MainCamera(),
                slot,
                record,
                k == 1 ? 0 : 1,
                k,
                PoseType.Display,
                0.12f,
                0.8f,
                null
            );
            if (pose is not null && !poseAnimators.Contains(pose))
            {
                poseAnimators.Add(pose);
                _posesByPlayer[record.playerNum] = pose;
                MeetingPoses.PrepareCorpse(record);
            }
            if (label is not null)
                items.TryAdd(record.playerNum, label);
        }
        Step(1, RevealStart);
    }

    private void RevealStart()
    {
        Lineup.SetBrightness(0);
        Fade(t => Lineup.SetBrightness(MathF.Min(t, ShowTime)), ShowTime, null);
        EventManager.Invoke(GameEvent.OnShowRoleAnimStart);
        DoBgFlashAnim();
    }

    /// <summary>
    /// Calls apply every frame with the raw seconds elapsed. The last value can overshoot the
    /// length, 1.02 for a length of 1, so callers clamp it themselves.
    /// </summary>
    private void Fade(Action<float> apply, float length, Action? done)
    {
        timer = 0;
        displayAnimDis?.Dispose();
        displayAnimDis = Observable
            .EveryUpdate()
            .Subscribe(_ =>
            {
                timer += EngineHost.Current.Time.Delta;
                apply(timer);
                if (timer < length)
                    return;
                // Disposed before done runs: the field is read at this moment, so the other order
                // would cut off a fade that done had just started.
                displayAnimDis?.Dispose();
                done?.Invoke();
            });
    }

    /// <summary>The flip count is even for a crewmate and odd for an imposter, so the last flip shows the local role.</summary>
    public static int FlipCount(Role role)
    {
        // 3 / 0.2 gives 15. An imposter keeps the odd 15, while a crewmate's count is raised to
        // 16.
        var count = (int)(FlashTotalTime / FlashInterval);
        var crew = role == Role.Crewmate;
        if (crew != (count % 2 == 0))
            count++;
        return count;
    }

    private void DoBgFlashAnim()
    {
        var count = FlipCount(_role);
        youAreCrewmateBg?.Node.SetActive(true);
        youAreImposterBg?.Node.SetActive(false);
        // Starts on the crewmate picture, which is what ties the parity in FlipCount to the
        // outcome: after 16 flips the flag is true again, after 15 it is false and the imposter
        // picture shows.
        var flag = true;
        bgFlashAnimDis?.Dispose();
        bgFlashAnimDis = Observable
            .Interval(TimeSpan.FromSeconds(FlashInterval))
            .Subscribe(_ =>
            {
                flag = !flag;
                roleImpImg?.Node.SetActive(!flag);
                roleCrewImg?.Node.SetActive(flag);
                if (--count > 0)
                    return;
                bgFlashAnimDis?.Dispose();
                DoDisplayRoleAnim();
            });
    }

    private void DoDisplayRoleAnim()
    {
        var me = MyPlayerInfo();
        var imposter = _role == Role.Imposter;
        roleCrewImg?.Node.SetActive(!imposter);
        roleImpImg?.Node.SetActive(imposter);
        foreach (var picture in new[] { roleCrewImg, roleImpImg })
            if (picture is not null)
                picture.Node.LocalScale = new Vector3(1.15f, 1.15f, 1);
        // Both banners start fully transparent so that the chosen one can fade in from nothing,
        // while its picture shrinks from 1.15 to normal size.
        foreach (var background in new[] { youAreCrewmateBgImg, youAreImposterBgImg })
            if (background is not null)
                background.Color = new Color(1, 1, 1, 0);
        youAreCrewmateBg?.Node.SetActive(!imposter);
        youAreImposterBg?.Node.SetActive(imposter);
        _banner?.Kill();
        var bg = imposter ? youAreImposterBgImg : youAreCrewmateBgImg;
        var pic = imposter ? roleImpImg : roleCrewImg;
        var sequence = Tween.Sequence();
        if (bg is not null)
            sequence.Join(
                Tween.To(() => bg.Color.A, a => bg.Color = bg.Color with { A = a }, 1f, 0.7f)
            );
        if (pic is not null)
            sequence.Join(
                Tween.To(() => pic.Node.LocalScale, s => pic.Node.LocalScale = s, Vector3.One, 0.3f)
            );
        _banner = sequence.BindTo(gameObject!);
        // Only an imposter's screen changes the others: fellow imposters are re-posed in their
        // real role and labels are refreshed with real roles, which reddens the imposters' names.
        // A crewmate skips this and keeps the neutral lineup.
        if (imposter)
        {
            foreach (var record in _list)
            {
                if (
                    record != me
                    && record.role == Role.Imposter
                    && _posesByPlayer.TryGetValue(record.playerNum, out var pose)
                )
                    pose.SetPose(record.sex, (int)Role.Imposter, 2, PoseType.Display);
                if (items.TryGetValue(record.playerNum, out var label))
                    label.Refresh(record, record.role, false);
            }
        }
        // Relies on DoRoleDisplay having added the local player's pose first. The role comes from
        // _role, not the record, so the avatar matches the banner even if the record has changed
        // since.
        if (me is not null && poseAnimators.Count > 0)
            poseAnimators[0].SetPose(me.sex, (int)_role, 1, PoseType.Display);
        // Holds the result for 3 seconds, then darkens over 1: at 0.25 seconds brightness is 0.75.
        // The clamp stops an overshooting last frame from going below 0.
        Step(
            DisplayTime,
            () => Fade(t => Lineup.SetBrightness(Math.Clamp(1 - t, 0, 1)), HideTime, Hide)
        );
    }

    /// <summary>
    /// Restores each borrowed avatar's skin before forgetting it. A repeated call finds empty
    /// collections and does nothing, so Active, Hide and UIOnDestroy can all call it.
    /// </summary>
    private void ReleasePoses()
    {
        foreach (var pose in poseAnimators)
            pose.RestoreSkin();
        poseAnimators.Clear();
        _posesByPlayer.Clear();
    }

    /// <summary>
    /// Normally reached when the closing fade ends, but any call moves the game on, because loading
    /// the next scene is part of hiding.
    /// </summary>
    public override void Hide()
    {
        ReleasePoses();
        // The main camera belongs to the scene, not to this page, so it must be detached from the
        // page's texture here.
        if (MainCamera() is { } camera)
            camera.Target = null;
        renderTexture = null;
        disposable?.Dispose();
        displayAnimDis?.Dispose();
        bgFlashAnimDis?.Dispose();
        StopWaiting();
        _started = false;
        _role = Role.None;
        base.Hide();
        SceneUtil.Instance.LoadNextScene();
    }

    /// <summary>
    /// Cancels the timers and the join listener so no callback reaches a destroyed page. Unlike
    /// Hide, it also cancels the sound cue and does not load the next scene.
    /// </summary>
    public override void UIOnDestroy()
    {
        disposable?.Dispose();
        displayAnimDis?.Dispose();
        bgFlashAnimDis?.Dispose();
        audioDis?.Dispose();
        StopWaiting();
        ReleasePoses();
        base.UIOnDestroy();
    }
}
