/*
 * Runs the two pop-ups around removing a player: one asks for confirmation and sends the kick
 * request, the other shows the removed player a reason and leads home. In both, Awake finds the
 * controls, Start attaches the button handlers and UIOnDestroy detaches the same ones. Refresh
 * copies the page's data into a field and writes the text from it.
 */
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The owner confirms removing a player from the waiting room.</summary>
public sealed partial class KickOutPanel : UIPage
{
    public PlayerInfoData? playerInfoData;
    private MyText? tips;
    private MyButton? btnyes;
    private MyButton? btnno;

    public KickOutPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) => uiPath = UIPath.KickOutPanel;

    public override void Awake(Node go)
    {
        tips = Find<MyText>("tips");
        btnyes = Find<MyButton>("btnyes");
        btnno = Find<MyButton>("btnno");
        RoomUi.Caption(btnyes, "11011");
        RoomUi.Caption(btnno, "11012");
    }

    public override void Start()
    {
        AddUIEventListener(btnyes, Confirm);
        AddUIEventListener(btnno, Hide);
    }

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnyes, Confirm);
        RemoveUIEventListener(btnno, Hide);
        base.UIOnDestroy();
    }

    public override void Refresh()
    {
        // Data of another type, or null, keeps the earlier record, so the name shown and the
        // player Confirm removes stay the same.
        if (data is PlayerInfoData record)
            playerInfoData = record;
        if (playerInfoData != null)
            tips?.SetText("200", playerInfoData.nickName);
    }

    public void Confirm()
    {
        // When cut down, only a toast is shown; the panel stays open, so the user can press again.
        if (NetWorkDataManager.Instance.IsCutDown())
        {
            EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("201"));
            return;
        }
        if (playerInfoData == null)
            return;
        GameApi.KickOutPlayer(
            playerInfoData.playerNum,
            () =>
            {
                EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentText("204"));
                // The callback may run after btnno has already hidden the panel, so Hide is called
                // only while it is still active.
                if (isActive())
                    Hide();
            },
            null
        );
    }
}

/// <summary>Tells a removed player why; its one button takes the player home.</summary>
public sealed partial class BeKickedPanel : UIPage
{
    public string tipStr = "";
    private MyText? tips;
    private MyButton? btnyes;

    public BeKickedPanel()
        : base(UIType.PopUp, UIMode.DoNothing, UICollider.WithBg) => uiPath = UIPath.BeKickedPanel;

    public override void Awake(Node go)
    {
        tips = Find<MyText>("tips");
        btnyes = Find<MyButton>("btnyes");
        RoomUi.Caption(btnyes, "11014");
    }

    public override void Start() => AddUIEventListener(btnyes, Quit);

    public override void UIOnDestroy()
    {
        RemoveUIEventListener(btnyes, Quit);
        base.UIOnDestroy();
    }

    public override void Refresh()
    {
        // An empty string is stored too and leads to text "203" below, while non-string data
        // leaves the previous reason in place.
        if (data is string text)
            tipStr = text;
        if (tips == null)
            return;
        if (string.IsNullOrEmpty(tipStr))
            tips.SetText("203");
        else
        {
            tips.Clear();
            tips.text = tipStr;
        }
    }

    /// <summary>
    /// Uses no panel state. Both connections are closed and the room data is reset before
    /// OnForceExitGame is raised, so its listeners must not count on either; the step home comes
    /// last.
    /// </summary>
    public static void Quit()
    {
        MatchWorld.Current.TasksOnGameOver();
        NetWorkDataManager.Instance.ExitGame(false);
        NetworkManager.CloseGameCenter();
        NetworkManager.CloseGameConnect();
        RoomMgr.Instance.ResetRoomData();
        EventManager.Invoke(GameEvent.OnForceExitGame);
        EnterGameHelper.CheckGoBackHome();
    }
}
