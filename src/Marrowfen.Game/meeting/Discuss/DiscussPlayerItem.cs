/*
 * Runs one seat of the discussion page: it shows a player's state on nodes that Layout builds and
 * turns clicks into vote events. Refresh is the entry point: it binds the nodes on first use,
 * resets the seat, paints it from the player's data, then subscribes to the vote and discussion
 * state that keeps it current. A separate timer, started by AddInvokeRepeating, samples the voice
 * and counts silence, while OnMySpeakTurnSwitch slides the plate and sets the turn flag that this
 * count depends on. Clicks only raise events or call out; the selected number comes back through a
 * subscription, which opens the vote buttons. Hide drops the subscriptions and the timer, so a
 * hidden seat needs Refresh, and sampling started again, before it is live.
 */
using System.Numerics;
using Brimlet.UI;
using Gameserver;
using Marrowfen.Engine;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Tweens;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>One player's seat on the discussion page: name plate, marks, voice bar, vote controls and the slide of a speaking turn.</summary>
public sealed partial class DiscussPlayerItem : CellBase
{
    /// <summary>
    /// In seconds. At one sample every SampleSeconds, 20 silent samples in a row reach it.
    /// </summary>
    public const float SilenceLimit = 10;
    private const float SampleSeconds = 0.5f;

    public static readonly Color DeadTint = new(0.33f, 0.33f, 0.33f, 1);

    private Image? headImg;
    private Image? trumpetImg;
    private Image? playerNumImg;
    private Image? micFill;
    private MyText? nickName;
    private MyButton? playerItemBtn;
    private MyButton? voteBtn;
    private MyButton? cancelBtn;
    private MyButton? itemContentBtn;
    private Node? canVoteBg;
    private Node? voteBtnContent;
    private Node? speakingImg;
    private Node? iconState;
    private Node? nameBg;
    private Node? nameBg_self;
    private Node? nameBg_gray;
    private Node? nameBg_selfDead;
    private Node? votedIcon;
    private Node? crewIconImg;
    private Node? impIconImg;
    private Node? roleContent;
    private UIRect? itemContent;
    private bool _bound;

    private PlayerInfoData? _data;
    /// <summary>
    /// Seconds of unbroken silence, counted only in the local player's own turn; a sample with
    /// sound or a Refresh sets it back to 0.
    /// </summary>
    public float muteTime;
    /// <summary>
    /// True while the player of this seat has the turn, whoever that is; GetSpeakVolume pairs it
    /// with isSelf to find the local player's own turn.
    /// </summary>
    private bool _isMyTurn;
    private Tween? _tweener;
    private IDisposable? _sampler;
    private IDisposable? votedDisposable;
    private IDisposable? discussStateDisposable;
    private IDisposable? selectPlayerDisposable;
    private IDisposable? myIsVotedDisposable;

    /// <summary>
    /// Rest and speaking positions, written for a left seat and mirrored for a right one: a left
    /// plate slides from x = -30 to 45, a right plate from 30 to -45.
    /// </summary>
    public Vector2 oriItemOffset = new(-30, 0);
    public Vector2 itemOffset = new(45, 0);

    public PlayerInfoData? Data => _data;

    public bool IsMyTurn => _isMyTurn;

    private void Bind()
    {
        // Runs once per seat, as a second pass would add the click listeners again and undo the
        // state that Refresh has painted.
        if (_bound)
            return;
        _bound = true;
        // The names must match those given in Layout. The fields are nullable and used with null
        // checks, so a node that is not found drops its own feature and leaves the rest working.
        headImg = Find<Image>("headImg");
        trumpetImg = Find<Image>("trumpetImg");
        playerNumImg = Find<Image>("playerNumImg");
        micFill = Find<Image>("micFill");
        nickName = Find<MyText>("nickName");
        playerItemBtn = Find<MyButton>("playerItemBtn");
        voteBtn = Find<MyButton>("voteBtn");
        cancelBtn = Find<MyButton>("cancelBtn");
        itemContentBtn = Find<MyButton>("itemContentBtn");
        canVoteBg = Find("canVoteBg");
        voteBtnContent = Find("voteBtnContent");
        speakingImg = Find("speakingImg");
        iconState = Find("iconState");
        nameBg = Find("nameBg");
        nameBg_self = Find("nameBg_self");
        nameBg_gray = Find("nameBg_gray");
        nameBg_selfDead = Find("nameBg_selfDead");
        votedIcon = Find("votedIcon");
        crewIconImg = Find("crewIconImg");
        impIconImg = Find("impIconImg");
        roleContent = Find("roleContent");
        itemContent = Find<UIRect>("itemContent");
        votedIcon?.GetInChildren<MyText>(includeInactive: true)?.SetText("14004");
        MeetingArt.SetSprite(crewIconImg?.Get<Image>(), MeetingArt.Picture("role_crew_icon"));
        MeetingArt.SetSprite(impIconImg?.Get<Image>(), MeetingArt.Picture("role_imp_icon"));
        MeetingArt.SetSprite(trumpetImg, MeetingArt.Picture("icon_trumpet"));
        foreach (
            var hidden in new[]
            {
                playerNumImg?.Node,
                canVoteBg,
                voteBtnContent,
                speakingImg,
                trumpetImg?.Node,
                nameBg_self,
                nameBg_gray,
                nameBg_selfDead,
                votedIcon,
                roleContent,
                iconState,
            }
        )
            hidden?.SetActive(false);
        nameBg?.SetActive(true);
        _isMyTurn = false;
        AddUIEventListener(playerItemBtn, OnPlayerItemClick);
        AddUIEventListener(voteBtn, OnVoteClick);
        AddUIEventListener(cancelBtn, OnCancelClick);
        AddUIEventListener(itemContentBtn, OnCardClick);
    }

    public void Refresh(PlayerInfoData? data)
    {
        Bind();
        // Null data leaves the seat as it was, with its earlier player and subscriptions still in
        // place.
        if (data is null)
            return;
        // Set before the painting below, because RefreshStateIcon, UpdateTrumpetImg and
        // ShowVotedMark read the field and not the parameter.
        _data = data;
        muteTime = 0;
        _isMyTurn = false;
        // A slide still running would go on writing the position and pull the plate away from the
        // rest place set next.
        _tweener?.Kill();
        if (itemContent is not null)
            itemContent.AnchoredPosition = oriItemOffset * Side;
        votedIcon?.SetActive(false);
        roleContent?.SetActive(false);
        // The old callbacks hold the earlier player's data, so they must go before new ones are
        // made, or two players would drive the same nodes.
        DropObservers();

        var gone = !data.IsPlayerStillInGame();
        var dead = data.isDie;
        var self = data.isSelf;
        // Having left outranks being oneself: a living local player who is gone gets the grey
        // plate, not the self plate.
        nameBg?.SetActive(!dead && !self && !gone);
        nameBg_self?.SetActive(!dead && self && !gone);
        nameBg_gray?.SetActive((dead && !self) || gone);
        nameBg_selfDead?.SetActive(dead && self);
        RefreshStateIcon();

        var me = MyPlayer();
        // Also true on an imposter's own seat, since the local player is then compared with
        // themselves.
        var bothImposters = me?.role == Role.Imposter && data.role == Role.Imposter;
        if (nickName is not null)
        {
            nickName.label.Color = bothImposters
                ? GameColors.DiscussName_Red
                : GameColors.DiscussName_Black_OnPlate;
            // The -1 fills maxW, which the method does not read. With whole left false, a long
            // name is cut at six font sizes once the text has been laid out.
            Emoji.EmojiInputer.Instance.SetTextThatHasEmoji(nickName, data.nickName, -1);
        }
        var prefix =
            bothImposters && NetWorkDataManager.Existing?.IsInGameScene() == true ? "wolf_" : "";
        // Player 3, dead, seen by a fellow imposter in the game scene, gives "wolf_3_gray"; a
        // living crewmate with that number gives "3".
        var suffix = dead || gone ? "_gray" : "";
        MeetingArt.SetSprite(playerNumImg, MeetingArt.Number(prefix + data.playerNum + suffix));
        playerNumImg?.Node.SetActive(true);
        if (headImg is not null)
        {
            // The head picture the passenger list fetched for the player, so the seat shows the same person.
            MeetingArt.SetSprite(
                headImg,
                data.bigHeadIcon as Sprite ?? MeetingArt.Head(data.playerNum, data.sex == Sex.Boy)
            );
            // Only death dims the head; a player who left alive keeps full colour.
            headImg.Color = dead ? DeadTint : Color.White;
        }
        UpdateTrumpetImg();
        roleContent?.SetActive(dead || gone);
        crewIconImg?.SetActive((dead || gone) && data.role == Role.Crewmate);
        impIconImg?.SetActive((dead || gone) && data.role == Role.Imposter);

        var mgr = DiscussMgr.Instance;
        votedDisposable = data.isVoted.Subscribe(_ => ShowVotedMark());
        discussStateDisposable = mgr.GetDiscussState()
            .Subscribe(state =>
                canVoteBg?.SetActive(
                    (MyPlayer() is not { isDie: true })
                        && state == DiscussState.Voting
                        && !data.isDie
                )
            );
        // ShowVotedMark must come last, because it reads whether the buttons are open.
        selectPlayerDisposable = mgr.GetSelectedPlayerNum()
            .Subscribe(selected =>
            {
                voteBtnContent?.SetActive(false);
                voteBtnContent?.SetActive(!data.isDie && selected == data.playerNum);
                ShowVotedMark();
            });
        // Only ever switches the halo off; the discussion state switches it on. Being subscribed
        // after that one, a vote value delivered at once has the last word.
        myIsVotedDisposable = mgr.GetMyIsVoted()
            .Subscribe(voted =>
            {
                if (voted)
                    canVoteBg?.SetActive(false);
            });
    }

    // The vote and cancel buttons open where the "voted" mark sits; the mark steps aside while they are up.
    private void ShowVotedMark() =>
        votedIcon?.SetActive(
            _data is { } data && data.isVoted.Value && voteBtnContent is not { ActiveSelf: true }
        );

    /// <summary>
    /// -1 for seats whose node name starts with "playerItem_2", which mirrors the rest offset;
    /// OnMySpeakTurnSwitch takes its side from the caller, and the two must agree.
    /// </summary>
    private float Side => Node.Name.StartsWith("playerItem_2", StringComparison.Ordinal) ? -1 : 1;

    private static PlayerInfoData? MyPlayer() =>
        RoomMgr.Instance.GetPlayerInfoDataByPlayerNum(GameStateManager.Instance.GetPlayerNum());

    public void OnMySpeakTurnSwitch(bool isMyTurn, bool isLeft)
    {
        // Repeated calls with the same value must not restart the slide.
        if (isMyTurn == _isMyTurn)
            return;
        _isMyTurn = isMyTurn;
        var target = (isMyTurn ? itemOffset : oriItemOffset) * (isLeft ? 1 : -1);
        _tweener?.Kill();
        if (itemContent is not { } rect)
            return;
        // The tween starts from the current position, so a turn that changes in mid-slide turns
        // back from there without a jump.
        _tweener = Tween
            .To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, target, 0.5f)
            .BindTo(Node);
    }

    public void AddInvokeRepeating()
    {
        // Drops an earlier timer first; two running together would count silence at double speed.
        _sampler?.Dispose();
        _sampler = Observable
            .Interval(TimeSpan.FromSeconds(SampleSeconds))
            .Subscribe(_ => GetSpeakVolume());
    }

    public void RemoveInvokeRepeating()
    {
        _sampler?.Dispose();
        _sampler = null;
        speakingImg?.SetActive(false);
    }

    /// <summary>Samples the row's voice; in the local player's own turn, ten silent seconds end it.</summary>
    public void GetSpeakVolume()
    {
        if (_data is null)
            return;
        var uid = _data.userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (MeetingHooks.InMyAudioBlackList(uid))
        {
            speakingImg?.SetActive(false);
            return;
        }
        var level = MeetingHooks.VoiceLevel(uid);
        // Maps levels from -40 to 60 onto an empty to a full bar: level 0 fills 0.4, level 20
        // fills 0.6, and values outside are clamped.
        if (micFill is not null)
            micFill.FillAmount = Math.Clamp((level + 40) / 100f, 0, 1);
        speakingImg?.SetActive(level > 0);
        if (!_data.isSelf || !_isMyTurn)
            return;
        // Three silent samples make 1.5, so the event reports 8.5 seconds left.
        muteTime = level > 0 ? 0 : muteTime + SampleSeconds;
        EventManager.Invoke(GameEvent.OnDiscussMuteTimeChange, SilenceLimit - muteTime);
        if (muteTime < SilenceLimit)
            return;
        GameApi.RequestEndSpeak(_data.playerNum);
        EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentLanguageText("189"));
    }

    public void UpdateTrumpetImg() => trumpetImg?.Node.SetActive(_data?.isReporter == true);

    public void UpdateLeaveIcon() => RefreshStateIcon();

    public void RefreshStateIcon()
    {
        if (_data is null || iconState is null)
            return;
        // The order matters: a dead player who also has isLeave set shows the dead mark, since
        // isLeave is asked only when the state gives no icon. Null hides the mark.
        var sprite = _data.playerState switch
        {
            PlayerState.Dead or PlayerState.DeadExit => "icon_dead",
            PlayerState.AliveExit => "icon_leave",
            _ when _data.isLeave => "icon_leave",
            _ => null,
        };
        iconState.SetActive(sprite is not null);
        if (sprite is not null)
            MeetingArt.SetSprite(iconState.Get<Image>(), MeetingArt.MeetingBtn(sprite));
    }

    private void OnPlayerItemClick()
    {
        // Only a living, known local player who has not voted may select. The buttons do not open
        // here, but when the selected number arrives in Refresh's subscription.
        if (
            _data is null
            || MyPlayer() is not { isDie: false }
            || DiscussMgr.Instance.GetMyIsVoted().Value
        )
            return;
        EventManager.Invoke(GameEvent.OnVotingSelectPlayer, _data.playerNum);
    }

    private void OnVoteClick()
    {
        if (_data is null)
            return;
        EventManager.Invoke(GameEvent.OnVotePlayer, _data.playerNum);
        // Closed before ShowVotedMark, which keeps the mark hidden while the buttons are active.
        voteBtnContent?.SetActive(false);
        ShowVotedMark();
    }

    private void OnCancelClick()
    {
        // -1 goes out in place of a player number, to select no seat.
        EventManager.Invoke(GameEvent.OnVotingSelectPlayer, -1);
        voteBtnContent?.SetActive(false);
        ShowVotedMark();
    }

    private void OnCardClick()
    {
        if (_data is not null)
            MeetingHooks.ShowUserDialog(_data.userId, UserContact.Source_Gaming);
    }

    private void DropObservers()
    {
        votedDisposable?.Dispose();
        discussStateDisposable?.Dispose();
        selectPlayerDisposable?.Dispose();
        myIsVotedDisposable?.Dispose();
        // Cleared so that Refresh, Hide and OnDestroyed can each call this in any order.
        votedDisposable =
            discussStateDisposable =
            selectPlayerDisposable =
            myIsVotedDisposable =
                null;
    }

    public override void Hide()
    {
        DropObservers();
        RemoveInvokeRepeating();
        _isMyTurn = false;
    }

    protected override void OnDestroyed()
    {
        DropObservers();
        _sampler?.Dispose();
        RemoveUIEventListener(itemContentBtn, OnCardClick);
    }
}

/// <summary>The colours of the meeting's texts.</summary>
public static class GameColors
{
    /// <summary>
    /// Refresh uses this when the local player and the seat's player are both imposters, and
    /// DiscussName_Black_OnPlate otherwise.
    /// </summary>
    public static readonly Color DiscussName_Red = new(0.9f, 0.04f, 0, 1);

    /// <summary>An imposter's name under their avatar: a light red that still reads on the imposters' red stage.</summary>
    public static readonly Color LineupName_Red = new(1f, 0.5f, 0.45f, 1);
    public static readonly Color DiscussName_Black = new(0, 0, 0, 1);

    // The plates are dark, so the name that reads black on a light plate is drawn in ivory here.
    public static readonly Color DiscussName_Black_OnPlate = new(0.96f, 0.93f, 0.86f, 1);
    public static readonly Color VoteResult_Crew = new(0.36f, 0.82f, 0.86f, 1);
    public static readonly Color VoteResult_Imp = new(0.93f, 0.2f, 0.17f, 1);
    public static readonly Color RoleLight = new(0.9f, 0.9f, 0.9f, 1);
}
