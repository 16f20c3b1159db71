/*
 * Shows a pop-up whose text, visible buttons and actions come from the SystemPanelData passed as
 * the page's data. Awake looks up the controls and sets the fixed captions, InitEventListener
 * wires the clicks, and Active fills in the record on showing. Retry and exit each run the
 * record's callback if it has one, else their own server request through GameApi.
 */
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Reports a failure on the way into or inside a match, with Retry, Exit game and Close.</summary>
public sealed partial class SystemAlertPanel : UIPage
{
    public const string ExitTextId = "183";
    public const string RetryTextId = "188";
    public const string TitleTextId = "129";

    private MyButton? btnExitGame;
    private MyButton? btnClose;
    private MyButton? btnRetry;
    private MyText? title;
    private MyText? content;
    /// <summary>
    /// True from sending the exit request until its reply, so that further clicks in between send
    /// no second request.
    /// </summary>
    private bool isClicked;

    public SystemAlertPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) =>
        uiPath = UIPath.SystemAlertPanel;

    public override void Awake(Node go)
    {
        btnExitGame = Find<MyButton>("btnExitGame");
        btnExitGame?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText(ExitTextId);
        btnClose = Find<MyButton>("btnClose");
        btnRetry = Find<MyButton>("btnRetry");
        btnRetry?.Node.GetInChildren<MyText>(includeInactive: true)?.SetText(RetryTextId);
        title = Find<MyText>("Title");
        content = Find<MyText>("Content");
    }

    public override void InitEventListener()
    {
        AddUIEventListener(btnExitGame, OnExitGame);
        AddUIEventListener(btnClose, Hide);
        AddUIEventListener(btnRetry, OnRetry);
    }

    public override void Active()
    {
        base.Active();
        title?.SetText(TitleTextId);
        // Without a record, the text and both buttons stay as they were.
        if (data is not SystemPanelData record)
            return;
        if (!string.IsNullOrEmpty(record.tipStr) && content is not null)
        {
            content.Clear();
            content.text = record.tipStr;
        }
        // button1 goes with callback1 (retry) and button2 with callback2 (exit); a false flag
        // hides that button.
        btnRetry?.Node.SetActive(record.button1);
        btnExitGame?.Node.SetActive(record.button2);
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnExitGame, OnExitGame);
        RemoveUIEventListener(btnClose, Hide);
        RemoveUIEventListener(btnRetry, OnRetry);
        base.UIOnDestroy();
    }

    private void OnRetry()
    {
        // A callback replaces EnterGame, but the page hides after either.
        if (data is SystemPanelData { callback1: { } retry })
            retry();
        else
            GameApi.EnterGame();
        Hide();
    }

    private void OnExitGame()
    {
        // The callback takes over the whole exit: no request is sent, and the page stays up unless
        // the callback hides it.
        if (data is SystemPanelData { callback2: { } exit })
        {
            exit();
            return;
        }
        if (isClicked)
            return;
        isClicked = true;
        GameApi.ExitGame((_, _) => OnExitReply());
    }

    // Whatever the reply, the player leaves the match and goes home.
    private void OnExitReply()
    {
        Hide();
        isClicked = false;
        EnterGameHelper.LeaveGame();
        EventManager.Invoke(GameEvent.OnForceExitGame);
        EnterGameHelper.CheckGoBackHome();
    }
}
