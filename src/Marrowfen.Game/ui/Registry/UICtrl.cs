namespace Marrowfen;

/// <summary>
/// Makes the screen controllers once, in a fixed order (which is the order they hear the bus in), and passes
/// the match road's scene hooks on to them. Each feature's controller joins here, in its place, as it lands.
/// </summary>
public sealed class UICtrl : Singleton<UICtrl>
{
    public ToastCtrl toastCtrl = null!;
    public SystemPanelCtrl systemPanelCtrl = null!;
    public HeadHUDCtrl headHUDCtrl = null!;
    public HomeCtrl homeCtrl = null!;
    public RoomCtrl roomCtrl = null!;
    public DiscussCtrl discussCtrl = null!;
    public MeetingBtnCtrl meetingBtnCtrl = null!;
    public GameOverReasonCtrl gameOverReasonCtrl = null!;
    public ChatCtrl chatCtrl = null!;
    public MiniGameCtrl miniGameCtrl = null!;
    public TasksCtrl tasksCtrl = null!;
    public GuideCtrl guideCtrl = null!;

    private UICtrl() { }

    protected override void InitSingleton()
    {
        toastCtrl = new ToastCtrl(ToastMgr.Instance);
        systemPanelCtrl = new SystemPanelCtrl(SystemPanelMgr.Instance);
        headHUDCtrl = new HeadHUDCtrl(HeadHUDMgr.Instance);
        homeCtrl = new HomeCtrl(HomeMgr.Instance);
        roomCtrl = new RoomCtrl(RoomMgr.Instance);
        discussCtrl = new DiscussCtrl(DiscussMgr.Instance);
        meetingBtnCtrl = new MeetingBtnCtrl(MeetingBtnMgr.Instance);
        gameOverReasonCtrl = new GameOverReasonCtrl(GameOverReasonMgr.Instance);
        chatCtrl = new ChatCtrl(ChatMgr.Instance);
        miniGameCtrl = new MiniGameCtrl(MiniGameMgr.Instance);
        tasksCtrl = new TasksCtrl(TasksMgr.Instance);
        guideCtrl = new GuideCtrl(GuideMgr.Instance);
        // The voice policy subscribes after every controller, so each of them hears a shared event first.
        if (Marrowfen.Engine.EngineHost.CurrentOrNull is not null)
            AudioLogicManager.Instance.Init();
    }

    /// <summary>The match road's first scene is up; using the registry has made the controllers.</summary>
    public void OnLaunchLoaded() { }

    public void OnHomeLoaded() => EventManager.Invoke(GameEvent.OnShowGameStartPanel);

    /// <summary>The waiting room or the match scene went: the per-match controllers forget their match.</summary>
    public void OnGameUnloaded()
    {
        discussCtrl.Reset();
        chatCtrl.Reset();
        miniGameCtrl.Reset();
        headHUDCtrl.Reset();
        guideCtrl.Reset();
    }

    public void OnCloseGame() => toastCtrl.OnCloseGame();
}
