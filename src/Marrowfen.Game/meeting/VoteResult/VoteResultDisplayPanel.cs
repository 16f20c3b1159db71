/*
 * Runs one showing of a vote result from fade-in to hide. Active resets the page and branches on
 * data: a PlayerInfoData goes to ShowEjected and then the typing, anything else shows the
 * nobody-ejected picture for a fixed time. The typing is a loop of timers: ShowDetailTxtAnim picks
 * a line, OnStartWriter subscribes WriterStep to the frame updates, and OnTxtAnimFinish pauses
 * before the next line. Both branches end in DelayHide, which fades the page out, raises
 * OnDiscussStateOver and calls Hide. The timers share _curTextIdx, _remainTime and _step, so a new
 * showing must cancel them before it starts.
 */
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using R3;

namespace Marrowfen;

/// <summary>
/// The end of a meeting: the ejected player's pose against the night sea and, typed out line by line, who was
/// thrown overboard, what they were and how many imposters are left; or that nobody left the ship.
/// </summary>
public sealed partial class VoteResultDisplayPanel : UIPage
{
    public const float DelayTime = 1.2f;
    public const float CharSeconds = 0.1f;
    public const float IntervalTime = 0.3f;
    /// <summary>
    /// Seconds shared by typing all the lines and holding the finished page. About 30 characters at
    /// 0.1 s use some 3 s and leave 2 s before the fade; past about 50 characters nothing is left
    /// and the fade starts at once.
    /// </summary>
    public const float TypingBudget = 5;

    private Image? isImposterBg;
    private Image? isCrewmateBg;
    private Image? voteResultBg;
    private Image? playerNumImg;
    private UIRect? nobodyEjectedBg;
    /// <summary>
    /// Sits on the same node as ejectedPlayerProjectionImg: this reference switches the node on and
    /// off, the other receives the picture.
    /// </summary>
    private UIRect? ejectedPlayerProjectionRect;
    private RawImage? ejectedPlayerProjectionImg;
    private Node? EF;
    private MyText? playerNameTxt;
    private MyText? hasEjectedRemainTxt;
    private MyText? roleTxt;
    private MyText? ejectedTipTxt;
    private MyText? roleDesTxt;
    private MyText? remainTipTxt;

    /// <summary>
    /// The ejected player of the current showing, null when nobody left. PlayLeaveAudio and Hide
    /// read it, so it is set before the first and cleared only at the end of the second.
    /// </summary>
    private PlayerInfoData? _shown;
    /// <summary>
    /// The wait that leads to the fade-out; DelayHide replaces it, so at most one is pending.
    /// </summary>
    private IDisposable? disposable;
    /// <summary>
    /// The pause before the first line and, later, between lines; the two never overlap within one
    /// showing.
    /// </summary>
    private IDisposable? _step;
    private IDisposable? _fit;
    private IDisposable? _textAnimDis;
    private readonly List<MyText?> textAnimComponentLst = [];
    private int _curTextIdx;
    private float _textAnimTimer;
    private int _currentCharPos;
    /// <summary>
    /// What is left of TypingBudget. Only WriterStep lowers it, so DelayTime and the pauses between
    /// lines are not charged to it.
    /// </summary>
    private float _remainTime;
    private string _line = "";
    private readonly PoseProjection _projection = new(StageSpec.Ejected);

    public VoteResultDisplayPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = UIPath.VoteResultDisplayPanel;
        needShowAnim = needHideAnim = false;
        needHideOnGuide = false;
    }

    /// <summary>The typing position: the line being typed and how many of its characters show.</summary>
    public (int Line, int Chars) Typing => (_curTextIdx, _currentCharPos);

    public override void Awake(Node go)
    {
        isImposterBg = Find<Image>("isImposterBg");
        isCrewmateBg = Find<Image>("isCrewmateBg");
        voteResultBg = Find<Image>("voteResultBg");
        playerNumImg = Find<Image>("playerNumImg");
        nobodyEjectedBg = Find<UIRect>("nobodyEjectedBg");
        ejectedPlayerProjectionRect = Find<UIRect>("ejectedPlayerProjectionImg");
        ejectedPlayerProjectionImg = Find<RawImage>("ejectedPlayerProjectionImg");
        EF = Find("EF");
        playerNameTxt = Find<MyText>("playerNameTxt");
        hasEjectedRemainTxt = Find<MyText>("hasEjectedRemainTxt");
        roleTxt = Find<MyText>("roleTxt");
        Find<MyText>("nobodyEjectedDesImg")?.SetText("78");
        ejectedTipTxt = Find<MyText>("ejectedTipTxt");
        // The typing later reads this text back from the component as the line to type, as it does
        // for the other fixed lines set here.
        ejectedTipTxt?.SetText("80");
        roleDesTxt = Find<MyText>("roleDesTxt");
        roleDesTxt?.SetText("186");
        remainTipTxt = Find<MyText>("remainTipTxt");
        remainTipTxt?.SetText("79");
    }

    public override void Active()
    {
        PageSurface.SetAnchored(gameObject!, System.Numerics.Vector2.Zero);
        AudioController.Existing?.BGMStop();
        base.Active();
        // Everything starts switched off, so a showing displays only what its own branch or the
        // typing turns on, with nothing left over from the previous result.
        foreach (
            var node in new[]
            {
                isCrewmateBg?.Node,
                isImposterBg?.Node,
                voteResultBg?.Node,
                nobodyEjectedBg?.Node,
                playerNameTxt?.Node,
                hasEjectedRemainTxt?.Node,
                ejectedPlayerProjectionRect?.Node,
                ejectedTipTxt?.Node,
                roleDesTxt?.Node,
                roleTxt?.Node,
                remainTipTxt?.Node,
                playerNumImg?.Node,
            }
        )
            node?.SetActive(false);
        EF?.SetActive(true);
        PageSurface.SetAlpha(gameObject!, 0);
        // A fade-out still running would end the meeting and hide this new showing.
        sequence?.Kill();
        sequence = null;
        var remain = RoomMgr.Instance.GetImposterRemainNum();
        // A second showing starts over: its pending waits and typing must not run on.
        CancelTimers();
        if (data is PlayerInfoData ejected)
            ShowEjected(ejected, remain);
        else
        {
            _shown = null;
            Sound("Marrowfen/Audio/State/State_no_leave");
            nobodyEjectedBg?.Node.SetActive(true);
            // Counted from now, so it includes the one-second fade-in: the page is fully visible
            // for about 2.5 s before its one-second fade-out.
            DelayHide(3.5f);
        }
        sequence = Marrowfen
            .Engine.Tweens.Tween.To(
                () => PageSurface.GetAlpha(gameObject!),
                a => PageSurface.SetAlpha(gameObject!, a),
                1f,
                1f
            )
            .BindTo(gameObject!);
    }

    private static void Sound(string path) => AudioController.Existing?.SoundPlay(path, 1);

    private void ShowEjected(PlayerInfoData ejected, int remain)
    {
        // Must come before PlayLeaveAudio, which picks its sound from this field.
        _shown = ejected;
        PlayLeaveAudio();
        voteResultBg?.Node.SetActive(true);
        isCrewmateBg?.Node.SetActive(ejected.role == Role.Crewmate);
        isImposterBg?.Node.SetActive(ejected.role == Role.Imposter);
        var crew = ejected.role == Role.Crewmate;
        // Any role but Crewmate takes the second text and colour, while the two backgrounds above
        // each test for their own role.
        roleTxt?.SetText(crew ? "112" : "113");
        if (roleTxt is not null)
            roleTxt.label.Color = crew ? GameColors.VoteResult_Crew : GameColors.VoteResult_Imp;
        if (playerNameTxt is not null)
            Emoji.EmojiInputer.Instance.SetTextThatHasEmoji(playerNameTxt, ejected.nickName, -1);
        if (hasEjectedRemainTxt is not null)
            hasEjectedRemainTxt.text = remain.ToString(
                System.Globalization.CultureInfo.InvariantCulture
            );
        ejectedPlayerProjectionRect?.Node.SetActive(true);
        MeetingArt.SetSprite(playerNumImg, MeetingArt.Number(ejected.playerNum));
        ShowEjectedRoleProjection(ejected);
        // Comes last because the typing takes its lines from the texts filled in above.
        PlayTextAnim();
    }

    private void ShowEjectedRoleProjection(PlayerInfoData ejected) =>
        _projection.Show(ejectedPlayerProjectionImg, ejected, (int)ejected.role);

    private void HideEjectedRoleProjection()
    {
        _projection.ReleaseTexture();
        _projection.Hide(ejectedPlayerProjectionImg);
    }

    public void PlayLeaveAudio()
    {
        switch (_shown?.role)
        {
            case Role.Imposter:
                Sound("Marrowfen/Audio/State/State_imposter_leave");
                break;
            case Role.Crewmate:
                Sound("Marrowfen/Audio/State/State_crewmate_leave");
                break;
        }
    }

    /// <summary>
    /// Starts the typing from its first line. It does not cancel a pending _step itself; Active has
    /// done so through CancelTimers.
    /// </summary>
    public void PlayTextAnim()
    {
        StopTyping();
        _remainTime = TypingBudget;
        textAnimComponentLst.Clear();
        // The order here is the order on screen; _curTextIdx indexes this list. The name is not
        // typed: it appears at once, and its number follows after DelayTime.
        textAnimComponentLst.AddRange([
            ejectedTipTxt,
            roleDesTxt,
            roleTxt,
            remainTipTxt,
            hasEjectedRemainTxt,
        ]);
        playerNameTxt?.Node.SetActive(true);
        _fit?.Dispose();
        // The width is measured one frame after the name has been switched on.
        _fit = Observable.TimerFrame(1).Subscribe(_ => ResetNickRect());
        _step = Observable
            .Timer(TimeSpan.FromSeconds(DelayTime))
            .Subscribe(_ =>
            {
                playerNumImg?.Node.SetActive(true);
                _curTextIdx = 0;
                ShowDetailTxtAnim();
            });
    }

    /// <summary>A long name in English or Japanese gets a wider plate that follows its text.</summary>
    public void ResetNickRect()
    {
        // Exactly 230 still counts as fitting, and every language other than zh_CN can get the
        // wider plate.
        if (
            playerNameTxt is not { } name
            || name.preferredWidth <= 230
            || LanguageTable.Language == Language.zh_CN
        )
            return;
        var element = name.Node.GetOrAdd<LayoutElement>();
        element.MinWidth = 230;
        element.MinHeight = 80;
        var fitter = name.Node.GetOrAdd<ContentSizeFitter>();
        fitter.Horizontal = FitMode.MinSize;
        fitter.Vertical = FitMode.MinSize;
        Marrowfen.Engine.UI.Layout.Rebuild(name.Node);
    }

    public void ShowDetailTxtAnim()
    {
        StopTyping();
        // Past the last line, the unused part of the budget becomes the reading time; a negative
        // rest is clamped to zero.
        if (_curTextIdx >= textAnimComponentLst.Count)
        {
            DelayHide(MathF.Max(_remainTime, 0));
            return;
        }
        var text = textAnimComponentLst[_curTextIdx];
        OnStartWriter(text, text?.text ?? "", CharSeconds);
    }

    public void OnStartWriter(MyText? text, string line, float secondsPerChar)
    {
        _line = line;
        // A missing component counts as a finished line, so the sequence goes on after the usual
        // pause.
        if (text is null)
        {
            OnTxtAnimFinish();
            return;
        }
        // Blanked before it is switched on, so the full line never flashes up; _line keeps the
        // text to type.
        text.text = "";
        text.Node.SetActive(true);
        _textAnimTimer = 0;
        _currentCharPos = 0;
        _textAnimDis = Observable.EveryUpdate().Subscribe(_ => WriterStep(text, secondsPerChar));
    }

    private void WriterStep(MyText text, float secondsPerChar)
    {
        // An empty line ends the typing: the fade is scheduled from the remaining budget and later
        // lines are not typed.
        if (_line.Length == 0)
        {
            StopTyping();
            DelayHide(MathF.Max(_remainTime, 0));
            return;
        }
        var dt = EngineHost.Current.Time.Delta;
        _textAnimTimer += dt;
        _remainTime -= dt;
        if (_textAnimTimer < secondsPerChar)
            return;
        // Restarts from zero instead of carrying the excess over, so a character takes whole
        // frames: with 30 ms frames it appears on the fourth, after 0.12 s. At most one character
        // is added per frame.
        _textAnimTimer = 0;
        _currentCharPos++;
        text.text = _line[..Math.Min(_currentCharPos, _line.Length)];
        if (_currentCharPos >= _line.Length)
            OnTxtAnimFinish();
        AudioController.Existing?.SoundPlay("Marrowfen/Audio/Task/Task_04_write", 0.6f);
    }

    public void OnTxtAnimFinish()
    {
        StopTyping();
        _step = Observable
            .Timer(TimeSpan.FromSeconds(IntervalTime))
            .Subscribe(_ =>
            {
                _curTextIdx++;
                ShowDetailTxtAnim();
            });
    }

    private void StopTyping()
    {
        _textAnimDis?.Dispose();
        _textAnimDis = null;
    }

    /// <summary>
    /// Stops the typing, the pause between lines and the wait for the fade. A fade already running
    /// is not touched, which is why Active kills the tween separately.
    /// </summary>
    private void CancelTimers()
    {
        StopTyping();
        _step?.Dispose();
        _step = null;
        disposable?.Dispose();
        disposable = null;
    }

    public void DelayHide(float seconds)
    {
        disposable?.Dispose();
        disposable = Observable
            .Timer(TimeSpan.FromSeconds(seconds))
            .Subscribe(_ =>
            {
                EF?.SetActive(false);
                // Kept in sequence so that Active can kill the fade if the page is shown again
                // before it ends.
                sequence = Marrowfen
                    .Engine.Tweens.Tween.To(
                        () => PageSurface.GetAlpha(gameObject!),
                        a => PageSurface.SetAlpha(gameObject!, a),
                        0f,
                        1f
                    )
                    .OnComplete(() =>
                    {
                        EventManager.Invoke(GameEvent.OnDiscussStateOver);
                        Hide();
                    })
                    .BindTo(gameObject!);
            });
    }

    public override void Hide()
    {
        AudioController.Existing?.BGMPlay("Marrowfen/Audio/Bgm/Bgm_task", 0.4f);
        EventManager.Invoke(GameEvent.HideDiscussPanel);
        CancelTimers();
        HideEjectedRoleProjection();
        // Raised only if the ejected player's number matches the one from GameStateManager and no
        // guide is running. It needs _shown, hence the clearing afterwards, which also keeps a
        // repeated Hide from raising it again.
        if (
            _shown is { } shown
            && shown.playerNum == GameStateManager.Instance.GetPlayerNum()
            && !MeetingHooks.IsGuiding()
        )
            EventManager.Invoke(GameEvent.OnTriggerGuide, 14);
        _shown = null;
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        // The timer callbacks touch the page's nodes, so they must not fire once it is destroyed.
        CancelTimers();
        _projection.ReleaseTexture();
        base.UIOnDestroy();
    }
}
