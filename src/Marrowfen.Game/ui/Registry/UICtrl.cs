namespace Marrowfen;

/// <summary>
/// Makes the screen controllers once, in a fixed order (which is the order they hear the bus in), and passes
/// the match road's scene hooks on to them. Each feature's controller joins here, in its place, as it lands.
/// </summary>
public sealed class UICtrl : Singleton<UICtrl>
{
    public ToastCtrl toastCtrl = null!;
    public SystemPanelCtrl systemPanelCtrl = null!;
    public HomeCtrl homeCtrl = null!;
    public RoomCtrl roomCtrl = null!;

    private UICtrl() { }

    protected override void InitSingleton()
    {
        toastCtrl = new ToastCtrl(ToastMgr.Instance);
        systemPanelCtrl = new SystemPanelCtrl(SystemPanelMgr.Instance);
        homeCtrl = new HomeCtrl(HomeMgr.Instance);
        roomCtrl = new RoomCtrl(RoomMgr.Instance);
    }

    /// <summary>The match road's first scene is up; using the registry has made the controllers.</summary>
    public void OnLaunchLoaded() { }

    public void OnHomeLoaded() => EventManager.Invoke(GameEvent.OnShowGameStartPanel);

    /// <summary>The waiting room or the match scene went: the per-match controllers forget their match.</summary>
    public void OnGameUnloaded() { }

    public void OnCloseGame() => toastCtrl.OnCloseGame();
}
