/*
 * Shows a meeting on screen and keeps its clocks, speaker and vote badges current. Awake finds the
 * nodes once, Active rebuilds the seats from the RoomData when the page is shown, and DiscussCtrl
 * then pushes phases, speakers and vote results in. That order matters, since the phase and
 * speaker code walks the rows Active made. The clocks and the skip button follow DiscussMgr
 * directly. Repeated phases are filtered by _curState, and Hide sets it back so that the next
 * meeting starts clean.
 */
using System.Globalization;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The meeting's screen: every player's seat in two columns, the speaker on the stage with their countdown,
/// the free-discussion and vote clocks, the vote controls and, after the vote, each voter's badge at the seat
/// they voted for or in the skip rows.
/// </summary>
public sealed partial class DiscussPanel : UIPage
{
    /// <summary>
    /// Seconds between two badges: the first appears after 0.5, the third after 1.5.
    /// </summary>
    public const float ResultDisplayInterval = 0.5f;

    private Node? playerNumItem;
    private Node? playerItem_1;
    private Node? playerItem_2;
    private UIRect? playerListContent_1;
    private UIRect? playerListContent_2;
    private UIRect? skipVotePlayerLayout_1;
    private UIRect? skipVotePlayerLayout_2;
    private Node? freeDiscussTimeContent;
    private Node? voteTimeContent;
    private Node? skipVoteResultContent;
    private Node? speakContent;
    private Node? speakContent_self;
    private Node? speakContent_self_muteTime;
    private Node? speakTimeBg;
    private Node? nickNameBg;
    private MyText? freeDiscussTimeTxt;
    private MyText? voteTimeTxt;
    private MyText? speakTimeTxt;
    private MyText? speakTimeTxt_self;
    private MyText? nickNameTxt;
    private MyText? nickNameTxt_self;
    private MyText? muteTime;
    private MyButton? skipVoteBtn;
    private MyButton? endBtn;
    private Image? bigHeadImg;
    private Image? speakingPlayerNumImg;
    private Image? speakingPlayerNumImg_self;
    private RawImage? projectionImg;
    private Node? stageWell;
    private Node? mainLight;

    /// <summary>
    /// Null when the page was shown without a RoomData; OnSpeakPlayerSwitch then ignores speakers.
    /// </summary>
    private RoomData? _data;
    private PlayerInfoData? _curSpeakPlayerData;
    /// <summary>
    /// The speaker whose voice SampleTalking listens to; null stops the mouth updates.
    /// </summary>
    private PlayerInfoData? spakerInfoData;
    private DiscussState _curState = DiscussState.None;
    private IDisposable? upDataAnimator;
    /// <summary>
    /// Holds the one running countdown. StartCountdown overwrites it without disposing, so
    /// StopCountdown has to run first.
    /// </summary>
    private IDisposable? _timeDisposable;
    private IDisposable? _myIsVotedDisposable;
    private readonly List<IDisposable> _badgeTimers = [];
    /// <summary>
    /// Keyed by the player voted for, while _playerNumItemDic is keyed by the voter.
    /// </summary>
    private readonly Dictionary<int, UIRect> _voteResultContentDic = [];
    /// <summary>
    /// Badges are kept after a meeting and moved to another seat at the next one instead of being
    /// cloned again.
    /// </summary>
    private readonly Dictionary<int, Node> _playerNumItemDic = [];
    private readonly Dictionary<int, DiscussPlayerItem> _discussPlayerItemDic = [];
    private readonly PoseProjection _projection = new(StageSpec.Speaker);

    public DiscussPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.DiscussPanel;
        needShowAnim = needHideAnim = false;
        needHideOnGuide = false;
    }

    public DiscussState CurState => _curState;

    public IReadOnlyDictionary<int, DiscussPlayerItem> Rows => _discussPlayerItemDic;

    public IReadOnlyDictionary<int, Node> Badges => _playerNumItemDic;

    /// <summary>
    /// The names must match those Layout gives its nodes.
    /// </summary>
    public override void Awake(Node go)
    {
        playerNumItem = Find("playerNumItem");
        playerItem_1 = Find("playerItem_1");
        playerItem_2 = Find("playerItem_2");
        playerListContent_1 = Find<UIRect>("playerListContent_1");
        playerListContent_2 = Find<UIRect>("playerListContent_2");
        skipVotePlayerLayout_1 = Find<UIRect>("skipVotePlayerLayout_1");
        skipVotePlayerLayout_2 = Find<UIRect>("skipVotePlayerLayout_2");
        freeDiscussTimeContent = Find("freeDiscussTimeContent");
        voteTimeContent = Find("voteTimeContent");
        skipVoteResultContent = Find("skipVoteResultContent");
        speakContent = Find("speakContent");
        speakContent_self = Find("speakContent_self");
        speakContent_self_muteTime = Find("speakContent_self_muteTime");
        speakTimeBg = Find("speakTimeBg");
        nickNameBg = Find("nickNameBg");
        freeDiscussTimeTxt = Find<MyText>("freeDiscussTimeTxt");
        voteTimeTxt = Find<MyText>("voteTimeTxt");
        speakTimeTxt = Find<MyText>("speakTimeTxt");
        speakTimeTxt_self = Find<MyText>("speakTimeTxt_self");
        nickNameTxt = Find<MyText>("nickNameTxt");
        nickNameTxt_self = Find<MyText>("nickNameTxt_self");
        muteTime = Find<MyText>("muteTime");
        skipVoteBtn = Find<MyButton>("skipVoteBtn");
        endBtn = Find<MyButton>("endBtn");
        bigHeadImg = Find<Image>("bigHeadImg");
        speakingPlayerNumImg = Find<Image>("speakingPlayerNumImg");
        speakingPlayerNumImg_self = Find<Image>("speakingPlayerNumImg_self");
        projectionImg = Find<RawImage>("ProjectionImg");
        stageWell = Find("stageWell");
        // Without a sprite the tip keeps the size Layout gave it.
        if (Find<Image>("speakTipImg") is { } tip)
        {
            MeetingArt.SetSprite(tip, MeetingArt.Picture("speak_tip"));
            if (tip.Sprite is { } sprite)
                tip.Node.Get<UIRect>()!.SizeDelta = sprite.Size;
        }
        // Inactive labels are included so that the caption is set even while its button is hidden.
        skipVoteBtn?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText("14001");
        endBtn?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText("14002");
        Find<MyText>("speakTip")?.SetText("14003");
        Find<MyText>("speakTip_self")?.SetText("14005");
        // This node belongs to the scene and not to the page. Active switches it off and Hide
        // switches it back on.
        mainLight = EngineHost.Current.Scenes.FindNode("light_player");
    }

    public override void InitEventListener()
    {
        // Added on EventManager directly, so UIOnDestroy has to remove it by hand.
        EventManager.AddListener<float>(GameEvent.OnDiscussMuteTimeChange, UpdateMyMuteTime);
        // The button only raises the event; DiscussCtrl.OnSkipVote checks for an accepted vote and
        // sends the skip.
        AddUIEventListener(skipVoteBtn, () => EventManager.Invoke(GameEvent.OnSkipVote));
        // Only asks for the turn to end. The screen changes when the next speaker or phase is
        // announced.
        AddUIEventListener(
            endBtn,
            () => GameApi.RequestEndSpeak(GameStateManager.Instance.GetPlayerNum())
        );
    }

    public override void Active()
    {
        mainLight?.SetActive(false);
        AudioController.Existing?.SetRoomBgmMute(true);
        AudioController.Existing?.BGMStop();
        // Image and frame stay dark until OnSpeakPlayerSwitch has a speaker to show.
        projectionImg?.Node.SetActive(false);
        stageWell?.SetActive(false);
        base.Active();
        _data = data as RoomData;
        // The light and sound changes above still apply without a room, but no seats are built and
        // no voice sampling starts.
        if (_data is null)
            return;
        // The guide queues these and starts the one whose condition holds once no tutorial runs.
        EventManager.Invoke(GameEvent.OnTriggerGuide, 1);
        EventManager.Invoke(GameEvent.OnTriggerGuide, 3);
        // Badges left from the last vote must not show before the new result.
        foreach (var badge in _playerNumItemDic.Values)
            badge.SetActive(false);
        HideStageParts();
        speakContent?.SetActive(false);
        speakContent_self?.SetActive(false);
        var players = _data.playerInfoDatas;
        // Number order decides the seats, as the loop below places players by list position. The
        // num < 6 tests elsewhere go by number, and the two agree while numbers run from 1 without
        // gaps.
        players.Sort((a, b) => a.playerNum.CompareTo(b.playerNum));
        if (players.Count > 0)
        {
            HideAllCellItem(playerItem_1);
            HideAllCellItem(playerItem_2);
            _discussPlayerItemDic.Clear();
            for (var i = 0; i < players.Count; i++)
            {
                // Positions 0 to 4 go left and the rest right, counted from 0 again: with seven
                // players, 5 and 6 become the right column's 0 and 1.
                var left = i <= 4;
                var row = GetCellItem<DiscussPlayerItem>(
                    left ? playerItem_1 : playerItem_2,
                    left ? i : i - 5,
                    left ? playerListContent_1?.Node : playerListContent_2?.Node
                );
                if (row is null)
                    continue;
                row.Refresh(players[i]);
                // TryAdd keeps the first row if a number occurs twice, where Add would throw.
                _discussPlayerItemDic.TryAdd(players[i].playerNum, row);
                // A row without this node gets no entry, and votes for that player then place no
                // badge.
                if (
                    row
                        .Node.FindChild("itemContent/nameBgContent/voteResultContent")
                        ?.Get<UIRect>() is
                    { } slot
                )
                    _voteResultContentDic.TryAdd(players[i].playerNum, slot);
            }
            if (playerListContent_1 is not null)
                Marrowfen.Engine.UI.Layout.Rebuild(playerListContent_1);
            if (playerListContent_2 is not null)
                Marrowfen.Engine.UI.Layout.Rebuild(playerListContent_2);
        }
        // Ends a sampler left by an earlier show, so that two never run side by side.
        upDataAnimator?.Dispose();
        upDataAnimator = Observable
            .Interval(TimeSpan.FromSeconds(0.5))
            .Subscribe(_ => SampleTalking());
        EventManager.Invoke(GameEvent.CloseMiniGame);
    }

    private void HideStageParts()
    {
        freeDiscussTimeContent?.SetActive(false);
        voteTimeContent?.SetActive(false);
        skipVoteResultContent?.SetActive(false);
    }

    /// <summary>
    /// Brings the screen to a phase by hiding every phase's parts and then showing those of the new
    /// one. A repeat returns at once, so it neither restarts the clock nor hides the current
    /// speaker's header.
    /// </summary>
    public void UpdateDiscussState(DiscussState state)
    {
        if (state == _curState)
            return;
        _curState = state;
        HideStageParts();
        speakContent?.SetActive(false);
        speakContent_self?.SetActive(false);
        speakContent_self_muteTime?.SetActive(false);
        skipVoteBtn?.Node.SetActive(false);
        // Also drops the last phase's subscription to the accepted vote, which could otherwise
        // bring the skip button back.
        StopCountdown();
        var me = RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(
            GameStateManager.Instance.GetPlayerNum()
        );
        switch (state)
        {
            // No clock starts here: the header, its name and its countdown come with
            // OnSpeakPlayerSwitch.
            case DiscussState.PlayerSpeak:
                endBtn?.Node.SetActive(false);
                speakTimeBg?.SetActive(false);
                nickNameBg?.SetActive(false);
                bigHeadImg?.Node.SetActive(false);
                foreach (var row in _discussPlayerItemDic.Values)
                    row.AddInvokeRepeating();
                break;
            case DiscussState.FreeDiscuss:
                HideProjection();
                // False for every row, since nobody holds the turn in free discussion.
                foreach (var (num, row) in _discussPlayerItemDic)
                    row.OnMySpeakTurnSwitch(false, num < 6);
                freeDiscussTimeContent?.SetActive(true);
                StartStageCountdown(freeDiscussTimeTxt);
                break;
            case DiscussState.Voting:
                foreach (var row in _discussPlayerItemDic.Values)
                    row.RemoveInvokeRepeating();
                voteTimeContent?.SetActive(true);
                // A dead player, or one without a record, gets no skip button.
                skipVoteBtn?.Node.SetActive(me is { isDie: false });
                voteTimeTxt?.Node.SetActive(true);
                StartStageCountdown(voteTimeTxt);
                // The subscription delivers the current value at once and again when the vote is
                // accepted, which hides the button. It is limited to the living because a false
                // would show the button to a dead player too.
                if (me is { isDie: false })
                    _myIsVotedDisposable = DiscussMgr
                        .Instance.GetMyIsVoted()
                        .Subscribe(voted => skipVoteBtn?.Node.SetActive(!voted));
                break;
            // Opens only the skip area; the badges follow from ShowVoteResult, which DiscussCtrl
            // calls after this.
            case DiscussState.VoteResultDisplay:
                skipVoteResultContent?.SetActive(true);
                break;
        }
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void StartStageCountdown(MyText? text) => StartCountdown(text, "109", "108");

    /// <summary>
    /// Shows the whole seconds left to the stage's end on the server's clock: the long form above ten, the
    /// short form from ten, ending on "0". The time left is read again every frame and the text changes
    /// when its second does, so the count keeps to the server however the game's own clock runs.
    /// </summary>
    private void StartCountdown(MyText? text, string longId, string shortId)
    {
        var shown = DiscussMgr.Instance.GetStageEndTime();
        text?.SetText(longId, N(shown));
        _timeDisposable = Observable
            .EveryUpdate()
            .Subscribe(_ =>
            {
                // Whole seconds, cut off and not rounded: 10,999 ms left reads as 10 and takes the
                // short form, and 900 ms reads as 0 and ends the count.
                var left = DiscussMgr.Instance.GetStageEndTime();
                if (left >= 1)
                {
                    if (left != shown)
                        text?.SetText(left > 10 ? longId : shortId, N(left));
                    shown = left;
                    return;
                }
                text?.SetText(shortId, "0");
                // Disposes this very subscription from inside its own callback, so "0" is written
                // once.
                StopCountdown();
            });
    }

    /// <summary>
    /// Ends the clock and the vote subscription together; calling it with neither running does
    /// nothing.
    /// </summary>
    private void StopCountdown()
    {
        _timeDisposable?.Dispose();
        _timeDisposable = null;
        _myIsVotedDisposable?.Dispose();
        _myIsVotedDisposable = null;
    }

    /// <summary>
    /// Puts a new speaker on the stage. DiscussCtrl calls it after DiscussMgr has moved the
    /// speaking flag; without a record or a room the last speaker stays.
    /// </summary>
    public void OnSpeakPlayerSwitch(int playerNum, PlayerInfoData? playerInfoData)
    {
        if (playerInfoData is null || _data is null)
            return;
        foreach (var (num, row) in _discussPlayerItemDic)
            row.OnMySpeakTurnSwitch(num == playerNum, num < 6);
        // The local player gets the header with the end button and the mute warning, everyone else
        // the plain one.
        var self = playerNum == GameStateManager.Instance.GetPlayerNum();
        speakContent?.SetActive(!self);
        speakContent_self?.SetActive(self);
        _curSpeakPlayerData = playerInfoData;
        speakTimeBg?.SetActive(true);
        nickNameBg?.SetActive(true);
        endBtn?.Node.SetActive(self);
        if ((self ? nickNameTxt_self : nickNameTxt) is { } name)
            Emoji.EmojiInputer.Instance.SetTextThatHasEmoji(name, playerInfoData.nickName, -1);
        MeetingArt.SetSprite(
            self ? speakingPlayerNumImg_self : speakingPlayerNumImg,
            MeetingArt.Number(playerNum)
        );
        // The last speaker's count has to end first, or two would write their times.
        StopCountdown();
        StartCountdown(self ? speakTimeTxt_self : speakTimeTxt, "35", "110");
        spakerInfoData = playerInfoData;
        _projection.Hide(projectionImg);
        // The role passed is the same for every speaker and not the player's own, so the stage
        // gives no role away.
        _projection.Show(projectionImg, playerInfoData, (int)Role.Crewmate, HideTable);
        // The frame follows the picture, so no empty frame stands there when the image is off.
        stageWell?.SetActive(projectionImg?.Node.ActiveSelf == true);
    }

    /// <summary>The speaker's frame goes with the speaker: with nobody speaking the centre keeps only the clocks.</summary>
    private void HideProjection()
    {
        _projection.Hide(projectionImg);
        stageWell?.SetActive(false);
    }

    /// <summary>
    /// Handed to the projection as a callback; a stage without this node is left as it is.
    /// </summary>
    private static void HideTable(Node stage) =>
        stage.FindDescendant("meetingBtnMod")?.SetActive(false);

    /// <summary>Moves the speaker's mouth while their voice is heard.</summary>
    private void SampleTalking()
    {
        if (spakerInfoData is not { } speaker || _projection.Pose is not { } pose)
            return;
        var uid = speaker.userId.ToString(CultureInfo.InvariantCulture);
        // A speaker on the local blacklist is left out before the voice level is even read.
        if (MeetingHooks.InMyAudioBlackList(uid))
            return;
        var level = MeetingHooks.VoiceLevel(uid);
        // Below level 1 the value is 0. Otherwise the draw from 0 to 100 gives 1 when even and 2
        // when odd, so 40 gives 1 and 37 gives 2.
        pose.SetIntPar("Talking", level < 1 ? 0 : Random.Shared.Next(0, 101) % 2 + 1);
    }

    /// <summary>
    /// Schedules one badge per vote cast. For votes 3, -1, 0, 3, voter 1 appears at seat 3 after
    /// 0.5 s, voter 2 in the skip row after 1 s and voter 4 at seat 3 after 1.5 s; voter 3 did not
    /// vote and takes no turn.
    /// </summary>
    public void ShowVoteResult(DiscussData? discussData)
    {
        foreach (var badge in _playerNumItemDic.Values)
            badge.SetActive(false);
        if (discussData?.voteResults is not { } votes)
            return;
        var a = 0;
        var k = 0;
        for (var j = 0; j < votes.Count; j++)
        {
            var v = votes[j];
            if (v == 0)
                continue;
            var voter = j + 1;
            UIRect? slot;
            if (v == -1)
            {
                // Counts skips alone: the first five fill the upper row and the sixth starts the
                // lower one.
                k++;
                slot = k <= 5 ? skipVotePlayerLayout_1 : skipVotePlayerLayout_2;
            }
            else
                slot = _voteResultContentDic.GetValueOrDefault(v);
            // Counts votes cast, not list positions, so players who did not vote leave no pause.
            a++;
            // Voter and slot are declared inside the loop, so each timer keeps its own pair.
            _badgeTimers.Add(
                Observable
                    .Timer(TimeSpan.FromSeconds(a * ResultDisplayInterval))
                    .Subscribe(_ => PlaceBadge(voter, slot))
            );
        }
    }

    private void PlaceBadge(int voter, UIRect? slot)
    {
        // This runs on a timer, so the slot may have been destroyed since. A null slot means the
        // vote named a player without a seat here.
        if (slot is null || !EngineObject.Exists(slot) || playerNumItem is null)
            return;
        // A voter's badge is reused while it exists; a destroyed one is cloned again and replaces
        // the old entry.
        if (!_playerNumItemDic.TryGetValue(voter, out var badge) || !EngineObject.Exists(badge))
        {
            badge = Node.Clone(playerNumItem, slot.Node, markAsClone: false);
            badge.Name = "playerNumItem" + N(voter);
            MeetingArt.SetSprite(
                badge.FindChild("playerNumImg")?.Get<Image>(),
                MeetingArt.Number(voter)
            );
            _playerNumItemDic[voter] = badge;
        }
        // Needed for a reused badge, which still hangs where its last vote put it. Dropping the
        // world position leaves its place to the new row.
        badge.SetParent(slot.Node, keepWorldPosition: false);
        badge.SetActive(true);
        Marrowfen.Engine.UI.Layout.Rebuild(slot);
    }

    /// <summary>
    /// Takes the seconds of silence left before the local player is muted out: 5 shows no warning,
    /// while 4.2 shows it with "5" because the time is rounded up.
    /// </summary>
    public void UpdateMyMuteTime(float time)
    {
        speakContent_self_muteTime?.SetActive(time < 5);
        // Compares with exactly 0, so the sender has to end on that value. Hiding the header hides
        // the warning inside it as well.
        if (time == 0)
            speakContent_self?.SetActive(false);
        muteTime?.SetText("182", N((int)MathF.Ceiling(time)));
    }

    public void UpdateTrumpetImg()
    {
        foreach (var row in _discussPlayerItemDic.Values)
            row.UpdateTrumpetImg();
    }

    public void UpdateLeaveIcon()
    {
        foreach (var row in _discussPlayerItemDic.Values)
            row.RefreshStateIcon();
    }

    /// <summary>
    /// Undoes what Active did to the sound and the light, and stops the sampler and the clock. The
    /// projection's texture and pose are kept for the next meeting.
    /// </summary>
    public override void Hide()
    {
        AudioController.Existing?.SetRoomBgmMute(false);
        upDataAnimator?.Dispose();
        upDataAnimator = null;
        StopCountdown();
        // Without this the next meeting's first phase could pass for a repeat and be ignored.
        _curState = DiscussState.None;
        _curSpeakPlayerData = null;
        spakerInfoData = null;
        mainLight?.SetActive(true);
        HideProjection();
        base.Hide();
    }

    /// <summary>
    /// Releases for good what Hide keeps, and works without a Hide before it, so it ends the
    /// sampler and the clock too.
    /// </summary>
    public override void UIOnDestroy()
    {
        _projection.ReleaseTexture();
        _projection.ReleasePose();
        upDataAnimator?.Dispose();
        StopCountdown();
        // Pending badges must not fire into a destroyed page.
        foreach (var timer in _badgeTimers)
            timer.Dispose();
        _badgeTimers.Clear();
        _curState = DiscussState.None;
        // Otherwise EventManager would go on calling this page and keep it in memory.
        EventManager.RemoveListener<float>(GameEvent.OnDiscussMuteTimeChange, UpdateMyMuteTime);
        base.UIOnDestroy();
    }
}
