namespace Marrowfen;

/// <summary>
/// Makes the screen controllers once, in a fixed order (which is the order they hear the bus in), and passes
/// the match road's scene hooks on to them. Each feature's controller joins here, in its place, as it lands.
/// </summary>
public sealed class UICtrl : Singleton<UICtrl>
{
    public ToastCtrl toastCtrl = null!;
    public HomeCtrl homeCtrl = null!;
    public RoomCtrl roomCtrl = null!;
    public MiniGameCtrl miniGameCtrl = null!;
    public DiscussCtrl discussCtrl = null!;
    public TasksCtrl tasksCtrl = null!;
    public GuideCtrl guideCtrl = null!;
    public ChatCtrl chatCtrl = null!;
    public HeadHUDCtrl headHUDCtrl = null!;
    public MeetingBtnCtrl meetingBtnCtrl = null!;
    public GameOverReasonCtrl gameOverReasonCtrl = null!;
    public SystemPanelCtrl systemPanelCtrl = null!;

    // The play world keeps its map, vent-arrow and camera-console controllers and resets them with its
    // scenes; the registry makes them in their places and hands out the same ones.
    public MiniMapCtrl? miniMapCtrl => PlayWorld.MiniMap;
    public ArrowTipCtrl? arrowTipCtrl => PlayWorld.ArrowTips;
    public MonitoringCtrl? monitoringCtrl => PlayWorld.Monitoring;

    private UICtrl() { }

    // Creation order is listener order: a controller made earlier hears a shared event first.
    protected override void InitSingleton()
    {
        toastCtrl = new ToastCtrl(ToastMgr.Instance);
        roomCtrl = new RoomCtrl(RoomMgr.Instance);
        homeCtrl = new HomeCtrl(HomeMgr.Instance);
        miniGameCtrl = new MiniGameCtrl(MiniGameMgr.Instance);
        PlayWorld.MiniMapController();
        discussCtrl = new DiscussCtrl(DiscussMgr.Instance);
        tasksCtrl = new TasksCtrl(TasksMgr.Instance);
        PlayWorld.ArrowTipController();
        guideCtrl = new GuideCtrl(GuideMgr.Instance);
        chatCtrl = new ChatCtrl(ChatMgr.Instance);
        headHUDCtrl = new HeadHUDCtrl(HeadHUDMgr.Instance);
        meetingBtnCtrl = new MeetingBtnCtrl(MeetingBtnMgr.Instance);
        PlayWorld.MonitoringController();
        gameOverReasonCtrl = new GameOverReasonCtrl(GameOverReasonMgr.Instance);
        systemPanelCtrl = new SystemPanelCtrl(SystemPanelMgr.Instance);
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
        miniGameCtrl.Reset();
        headHUDCtrl.Reset();
        discussCtrl.Reset();
        guideCtrl.Reset();
        chatCtrl.Reset();
    }

    /// <summary>Ends every controller's subscriptions but the system alert's, in creation order.</summary>
    public void OnCloseGame()
    {
        toastCtrl.OnCloseGame();
        roomCtrl.OnCloseGame();
        homeCtrl.OnCloseGame();
        miniGameCtrl.OnCloseGame();
        miniMapCtrl?.OnCloseGame();
        discussCtrl.OnCloseGame();
        tasksCtrl.OnCloseGame();
        arrowTipCtrl?.OnCloseGame();
        guideCtrl.OnCloseGame();
        chatCtrl.OnCloseGame();
        headHUDCtrl.OnCloseGame();
        meetingBtnCtrl.OnCloseGame();
        monitoringCtrl?.OnCloseGame();
        gameOverReasonCtrl.OnCloseGame();
    }
}
