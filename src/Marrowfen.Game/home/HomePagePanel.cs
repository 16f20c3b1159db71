/*
 * Fills the home page from the stored user, and routes its buttons to the host binders, the store
 * and the road. Awake finds the nodes by their layout names, InitEventListener wires them and
 * subscribes to events, and UIOnDestroy drops those subscriptions. At each showing Active
 * refreshes the page and then runs the action passed as page data, normally DefaultOnShow, which
 * starts the avatar and picks a first-run page. The stored gender decides which parts are
 * reachable, and isDrag carries a press's state from the touch panel's down and drag handlers to
 * its click handler.
 */
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;
using NativeCallUnity;
using Network.Http.Base;
using Store.UI.Helper;
using UnityCallNative;

namespace Brimlet;

/// <summary>
/// The front screen: the user's picture and name, the avatar, the balances, and the ways into a match, the
/// course, the store and the growth road. Match-making is the host's: the match buttons only tell it.
/// </summary>
public sealed partial class HomePagePanel : UIPage
{
    private const string Tag = "HomePagePanel";

    private MyButton? startGameBt;
    private MyButton? createRoomBt;
    private MyButton? searchRoomBt;
    private MyButton? storeBt;
    private MyButton? roadRewardBt;
    private MyButton? gameCourseBt;
    private Node? redPointRoad;
    private Node? redPointStore;
    private UserHeadIcon? userHeadIcon;
    private MyText? nickName;
    private Node? logoPanel;
    private Node? userPanel;
    private Node? touchPanel;
    private Node? currencyPanel;
    private UIGroup? canvasGroup;
    /// <summary>
    /// True once the current press on the touch panel has become a drag; the next press clears it.
    /// </summary>
    private bool isDrag;
    /// <summary>
    /// Looked up again at each showing; when the scene has none, OpenStore skips restoring the
    /// avatar.
    /// </summary>
    private HomePageController? homePageController;
    public Action? OnShow;

    /// <summary>
    /// Held as fields so that UIOnDestroy removes the very delegates InitEventListener added.
    /// </summary>
    private readonly Action _refreshUsers;
    private readonly Action<bool> _setHeadPanelState;
    private readonly Action<Sex> _hideLogoPanel;
    private readonly Action _enterGame;

    public HomePagePanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = HomeUIPath.HomePage;
        needShowAnim = false;
        needHideAnim = false;
        _refreshUsers = OnUserUpdated;
        _setHeadPanelState = SetHeadPanelState;
        _hideLogoPanel = HideLogoPanel;
        _enterGame = EnterGame;
        SessionHooks.SetFullScreen(false);
    }

    /// <summary>Shows the home page; the action runs each time it is shown.</summary>
    public static void ShowPage(Action? onShow) => ShowPage<HomePagePanel>(onShow);

    /// <summary>
    /// The names must match those given in Layout; the lookups are nullable, and the code using
    /// them skips a missing node.
    /// </summary>
    public override void Awake(Node go)
    {
        startGameBt = Find<MyButton>("StartGameBt");
        createRoomBt = Find<MyButton>("CreateRoomBt");
        searchRoomBt = Find<MyButton>("SearchRoomBt");
        storeBt = Find<MyButton>("StoreBt");
        roadRewardBt = Find<MyButton>("RoadRewardBt");
        gameCourseBt = Find<MyButton>("GameCourseBt");
        redPointRoad = Find("Trans_RP_RoadToGrowth");
        redPointStore = Find("Trans_RP_Store");
        userHeadIcon = Find<UserHeadIcon>("UserHeadIcon");
        nickName = Find<MyText>("NickName");
        logoPanel = Find("LogoPanel");
        userPanel = Find("UserPanel");
        touchPanel = Find("TouchPanel");
        currencyPanel = Find("CurrencyPanel");
        canvasGroup = go.Get<UIGroup>();
        SetCaptions();
    }

    public override void InitEventListener()
    {
        AddUIEventListener(startGameBt, GameBinder.OnClickStartGame);
        AddUIEventListener(createRoomBt, GameBinder.OnClickCreateRoom);
        AddUIEventListener(searchRoomBt, GameBinder.OnClickSearchRoom);
        AddUIEventListener(gameCourseBt, GameBinder.OnClickGameCourse);
        AddUIEventListener(storeBt, OpenStore);
        AddUIEventListener(roadRewardBt, OpenRoad);
        if (userPanel is not null)
            LibOwner.UIFramework.UIEventTrigger.Get(userPanel).onClick = UserBinder.ShowUserPage;
        if (touchPanel is not null)
        {
            // A tap runs down then click, so isDrag is false and the store opens. A turn of the
            // avatar runs down, begin-drag, then perhaps click, where isDrag is true and the click
            // is ignored.
            var touch = LibOwner.UIFramework.UIEventTrigger.Get(touchPanel);
            touch.onDown = _ => isDrag = false;
            touch.onBeginDrag = _ => isDrag = true;
            touch.onClick = OnTouchToPitch;
        }
        EventManager.AddListener(UserStorage.UpdateUserEvent, _refreshUsers);
        EventManager.AddListener(GameEvent.OnSetHomeHeadPanelState, _setHeadPanelState);
        EventManager.AddListener(GameEvent.OnSetAvatarSexChange, _hideLogoPanel);
        // A submitted avatar result leads straight into the same host call as the start button.
        EventManager.AddListener(GameEvent.OnSetAvatarSubmitResult, _enterGame);
    }

    public override void UIOnDestroy()
    {
        EventManager.RemoveListener(UserStorage.UpdateUserEvent, _refreshUsers);
        EventManager.RemoveListener(GameEvent.OnSetHomeHeadPanelState, _setHeadPanelState);
        EventManager.RemoveListener(GameEvent.OnSetAvatarSexChange, _hideLogoPanel);
        EventManager.RemoveListener(GameEvent.OnSetAvatarSubmitResult, _enterGame);
        base.UIOnDestroy();
    }

    /// <summary>
    /// The controller is fetched and the page refreshed before the action runs, so the action finds
    /// both ready. Page data that is not an Action leaves OnShow null and nothing further runs.
    /// </summary>
    public override void Active()
    {
        base.Active();
        homePageController = Host.Scenes.FindComponent<HomePageController>();
        RefreshUsers();
        RefreshPitchUI();
        RefreshRedPoint();
        OnShow = data as Action;
        OnShow?.Invoke();
    }

    private static EngineHost Host => EngineHost.Current;

    /// <summary>
    /// Acts only when this page is alive, active and no longer overlapped, so closing one of
    /// several pages above it does not bring the host's home view back early.
    /// </summary>
    public override void OnOtherPageHide()
    {
        if (!EngineObject.Exists(gameObject) || !gameObject!.ActiveInHierarchy)
            return;
        if (IsOverlapped(this))
            return;
        LaunchBinder.ShowNativeHome();
        RefreshRedPoint();
    }

    // A profile saved on this page gives the user a gender: the store, the road and the turning avatar
    // become reachable now rather than only at the page's next showing.
    private void OnUserUpdated()
    {
        RefreshUsers();
        RefreshPitchUI();
    }

    public void RefreshUsers()
    {
        userHeadIcon?.LoadHead(UserStorage.Avatar);
        if (nickName is not null)
            nickName.text = UserStorage.NickName;
        // The panel is laid out again only after the new name is in place, since the name can
        // change its size.
        if (userPanel?.Get<UIRect>() is { } rect)
            Marrowfen.Engine.UI.Layout.Rebuild(rect);
    }

    /// <summary>
    /// A user who is not loaded yet counts as having no gender.
    /// </summary>
    private static Sex Gender => UserStorage.UserInfo?.gender ?? Sex.None;

    /// <summary>
    /// With Sex.Boy the logo is hidden and the store, road, touch panel and avatar plate are shown;
    /// with Sex.None it is the reverse.
    /// </summary>
    public void RefreshPitchUI()
    {
        var hasGender = Gender != Sex.None;
        logoPanel?.SetActive(!hasGender);
        storeBt?.Node.SetActive(hasGender);
        roadRewardBt?.Node.SetActive(hasGender);
        touchPanel?.SetActive(hasGender);
        // The plate belongs to the scene rather than this page, and an earlier call may have
        // switched it off, so inactive nodes are included.
        Host.Scenes.FindNode("BackgroundCanvas/BackgroundImage/AvatarBottom", includeInactive: true)
            ?.SetActive(hasGender);
    }

    /// <summary>
    /// The road badge starts hidden and appears only if the request's answer calls for it; a failed
    /// request hides it. Without a gender no request is made, and both badges' buttons are hidden
    /// anyway.
    /// </summary>
    public void RefreshRedPoint()
    {
        redPointRoad?.SetActive(false);
        if (Gender == Sex.None)
            return;
        // The callbacks may run after the page is gone, so they hold this node and check that it
        // still exists before touching it.
        var road = redPointRoad;
        Game.NetWork.Logic.Api.HttpApi.GetRoadInfo(
            info =>
            {
                if (EngineObject.Exists(road))
                    road!.SetActive(
                        RedPointHelper.ShowRedPoint(RedPointTag.HomePanel_RoadToGrowth, info)
                    );
            },
            (_, _) =>
            {
                if (EngineObject.Exists(road))
                    road!.SetActive(false);
            }
        );
        redPointStore?.SetActive(RedPointHelper.ShowRedPoint(RedPointTag.HomePanel_Store));
    }

    /// <summary>
    /// Besides the two panels this fades the whole page through its group; without a group only the
    /// panels change.
    /// </summary>
    public void SetHeadPanelState(bool shown)
    {
        userPanel?.SetActive(shown);
        currencyPanel?.SetActive(shown);
        if (canvasGroup is null)
            return;
        canvasGroup.Alpha = shown ? 1 : 0;
        // Hidden, the page must not take the taps meant for the page over it.
        canvasGroup.BlocksRaycasts = shown;
        canvasGroup.Interactable = shown;
    }

    /// <summary>
    /// Hides the logo whichever sex is given, without waiting for a stored gender. RefreshPitchUI
    /// shows it again if the stored gender is still Sex.None.
    /// </summary>
    public void HideLogoPanel(Sex sex)
    {
        if (logoPanel is { ActiveSelf: true })
            logoPanel.SetActive(false);
    }

    /// <summary>
    /// Until all resources are downloaded the loading page opens over home, which stays as it is.
    /// Otherwise the page hides and the avatar is restored before the scene changes.
    /// </summary>
    public void OpenStore()
    {
        if (!GameEntry.UpdateResources.ResAllDownload)
        {
            ShowPage<Store.StoreLoadingPanel>(true);
            return;
        }
        Hide();
        homePageController?.RestoreAvatar();
        SceneUtil.Instance.LoadScene(SceneDef.Store);
    }

    /// <summary>
    /// Uses the same download check as OpenStore, but passes false to the loading page and leaves
    /// home open.
    /// </summary>
    private static void OpenRoad()
    {
        if (GameEntry.UpdateResources.ResAllDownload)
            Store.JumpHelper.OpenRoadToGrowth();
        else
            ShowPage<Store.StoreLoadingPanel>(false);
    }

    public void OnTouchToPitch()
    {
        if (isDrag)
            return;
        // The face-shaping mode has to be requested before OpenStore, which may load the store
        // scene at once.
        HomeLinks.JumpToPitch();
        OpenStore();
    }

    public static void EnterGame() => GameBinder.OnClickStartGame();

    /// <summary>The on-show action that the home controller passes: host overlay, avatar, first-run pages.</summary>
    public static void DefaultOnShow(HomePageController controller)
    {
        Logger.LogInfo(Tag, "HomePagePanel OnShow");
        LaunchBinder.ShowNativeHome();
        controller.ShowAvatar();
        // The profile page opens only for a user without a gender; one who has a gender matches no
        // case there and stays on home. The enter-game guide is checked whatever the gender.
        switch (ABTestManager.m_abtestInfo.start_guide_1_6_1)
        {
            case ABTestManager.ProfilePage when Gender == Sex.None:
                ShowPage<SetAvatarPanel>();
                // Undoes the ShowNativeHome call above, so the host's view does not stay over the
                // profile page.
                LaunchBinder.HideNativeView();
                break;
            case ABTestManager.EnterGameGuide:
                HomeLinks.CheckHomeEnterGameGuide();
                break;
        }
        LaunchBinder.UpdateResourceProgress(100, false, "");
    }
}
