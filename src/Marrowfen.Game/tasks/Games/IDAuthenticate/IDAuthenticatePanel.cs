/*
 * Runs the card reader page, where the pass is dragged onto the reader and held for the record's
 * idleTime. ResetCard brings the page to its idle state, and Active then fills in the player's
 * name and registers Step if the record is for this game. Step passes the pointer to a drag
 * gesture and the card's position to a hold gesture; when the hold completes, Read shows the
 * result, reports and closes. Only a release sends the card home; sliding off the reader just ends
 * the reading effect.
 */
using System.Numerics;
using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Marrowfen;

/// <summary>
/// ID card reading: the player drags the crew pass from its slot onto the reader and holds it there; the reader
/// lights blue while it reads. Lifting the finger or leaving the reader sends the card home and starts again.
/// </summary>
public sealed partial class IDAuthenticatePanel : MiniGameBasePanel
{
    // The page plays the task sounds itself.
    protected override bool OwnsPageSounds => true;

    private Node? IDAuthenticatePanel_01;
    private MyText? idNameTxt;
    private Node? successTipTxt;
    private Node? authingTxt;
    private Node? bluePadImg;
    private Node? yellowPadImg;
    private UIRect? idCardImg;
    private UIRect? authenticatePosNode;
    private UIRect? cardOriganPosNode;
    private MyButton? btnClose;
    private Node? _board;
    private IDAuthenticateData? _data;
    private readonly DragGesture _drag = new();
    private readonly HoldGesture _read = new();
    /// <summary>
    /// Mirrors what ShowEffect last set, so Step can switch the nodes only on a change.
    /// </summary>
    private bool _isShowEffect;

    public IDAuthenticatePanel()
        : base(UIPath.IDAuthenticatePanel) { }

    public Vector2 CardHome => cardOriganPosNode?.AnchoredPosition ?? Vector2.Zero;

    public Vector2 Reader => authenticatePosNode?.AnchoredPosition ?? Vector2.Zero;

    public bool Reading => _isShowEffect;

    public override void Awake(Node go)
    {
        base.Awake(go);
        IDAuthenticatePanel_01 = Find("IDAuthenticatePanel_01");
        idNameTxt = Find<MyText>("idNameTxt");
        successTipTxt = Find("successTipTxt");
        authingTxt = Find("authingTxt");
        bluePadImg = Find("bluePadImg");
        yellowPadImg = Find("yellowPadImg");
        idCardImg = Find("idCardImg")?.Get<UIRect>();
        authenticatePosNode = Find("authenticatePosNode")?.Get<UIRect>();
        cardOriganPosNode = Find("cardOriganPosNode")?.Get<UIRect>();
        btnClose = Find<MyButton>("btnClose");
        _board = Find("board");
    }

    public override void InitEventListener() => btnClose?.AddClick(Hide);

    public override void Start() => ResetCard();

    private void ResetCard()
    {
        // Both gestures are cleared along with the visuals, or a drag or partial hold from the
        // last opening could carry over.
        _read.Reset();
        _drag.Release();
        CardToHome();
        idNameTxt?.Node.SetActive(false);
        successTipTxt?.SetActive(false);
        ShowEffect(false);
    }

    private void CardToHome()
    {
        if (idCardImg is not null)
            idCardImg.AnchoredPosition = CardHome;
    }

    /// <summary>The reading effect as one: effect, reading text and blue pad, or the idle yellow pad.</summary>
    private void ShowEffect(bool on)
    {
        _isShowEffect = on;
        IDAuthenticatePanel_01?.SetActive(on);
        authingTxt?.SetActive(on);
        bluePadImg?.SetActive(on);
        yellowPadImg?.SetActive(!on);
    }

    public override void Active()
    {
        base.Active();
        ResetCard();
        // Cleared before the data check, so an opening without data does not keep an earlier name.
        // The text set below stays hidden until Read shows it.
        idNameTxt?.Clear();
        PlayOpenSound();
        if (DataAs<IDAuthenticateData>() is not { } record)
            return;
        _data = record;
        idNameTxt?.SetText("73", OwnPlayer.NickName);
        // For another game type Step is not registered, and the card can't be moved.
        if (record.gameType == TaskMiniGameType.IDAuthenticate)
            RunEveryFrame(Step);
    }

    public override void Hide()
    {
        PlayCloseSound();
        base.Hide();
    }

    public override void UIOnDestroy()
    {
        btnClose?.RemoveClick(Hide);
        base.UIOnDestroy();
    }

    private void Step()
    {
        if (idCardImg is null)
            return;
        var point = new GamePointer(_board!).Position;
        // The grab is tested at CardHome, where the card lies whenever it is not being dragged.
        // The half size passed for the 300 by 190 card is 150 by 95.
        if (GamePointer.Pressed && _drag.TryGrab(point, CardHome, idCardImg.SizeDelta / 2))
            Play(AudioName.Task_02_moveCard);
        if (GamePointer.Held && _drag.Grabbed)
        {
            idCardImg.AnchoredPosition = _drag.Follow(point);
            // Measured from the card's position, not the finger's, so where the player took hold
            // of the card makes no difference to the reader.
            var onReader = DragGesture.Near(
                idCardImg.AnchoredPosition,
                Reader,
                GameConst.IDAuthOffsetThreshold
            );
            if (_read.Tick(onReader, FrameTime, _data!.idleTime))
            {
                Read();
                // Leaves before the release handling below, which would otherwise send the card
                // home if the finger lifted in this same frame.
                return;
            }
            if (onReader != _isShowEffect)
                ShowEffect(onReader);
        }
        if (!GamePointer.Released)
            return;
        // Letting go before the hold completes discards the time gathered, so the next attempt
        // starts from zero.
        _drag.Release();
        _read.Reset();
        CardToHome();
        if (_isShowEffect)
            ShowEffect(false);
    }

    private void Read()
    {
        _read.Reset();
        // Stops Step first, so the card stays on the reader and a later release can't undo the
        // result.
        StopRunning();
        idNameTxt?.Node.SetActive(true);
        successTipTxt?.SetActive(true);
        Play(AudioName.Task_02_di);
        Report(_data?.subTaskInfo);
        DelayHide(WinHideDelay);
        // The reading and success texts sit on the same spot, so one must go when the other
        // appears. The blue pad is left as it was.
        authingTxt?.SetActive(false);
    }
}
