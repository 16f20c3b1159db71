using System.Globalization;
using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;
using R3;
using UnityCallNative;

namespace Store;

/// <summary>
/// Waits for the store's deferred resource packs with a progress bar, then opens what was asked for: the
/// store scene (page data true) or the growth road (false).
/// </summary>
public sealed partial class StoreLoadingPanel : UIPage
{
    public const string LoadingText = "667";

    private bool openStore;
    private ProgressBar? mProgressBar;
    private MyText? mLoadingDescTv;
    private IDisposable? m_disposable;

    public StoreLoadingPanel()
        : base(UIType.Normal, UIMode.DoNothing, UICollider.WithBg)
    {
        uiPath = StoreUIPathDef.StoreLoadingPanel;
        needShowAnim = false;
        needHideAnim = false;
    }

    public override void Awake(Node go)
    {
        openStore = data is true;
        mProgressBar = Find<ProgressBar>("ProgressBar");
        mLoadingDescTv = Find<MyText>("LoadingDescTv");
        GameEntry.UpdateResources.OnShowTime();
        Watch();
    }

    private void Watch()
    {
        m_disposable?.Dispose();
        m_disposable = Observable.EveryUpdate().Subscribe(_ => Tick());
    }

    public override void Active()
    {
        base.Active();
        // A second showing without a scene load in between watches again, takes the new request and
        // queues again the packs that ran out of tries meanwhile.
        if (m_disposable is null)
        {
            openStore = data is true;
            GameEntry.UpdateResources.OnShowTime();
            Watch();
        }
        LaunchBinder.HideNativeView();
    }

    public override void Hide()
    {
        base.Hide();
        StopWatch();
    }

    public override void UIOnDestroy()
    {
        StopWatch();
        base.UIOnDestroy();
    }

    private void StopWatch()
    {
        m_disposable?.Dispose();
        m_disposable = null;
    }

    private void Tick()
    {
        var updater = GameEntry.UpdateResources;
        if (updater.ResAllDownload)
        {
            StopWatch();
            if (openStore)
                SceneUtil.Instance.LoadScene(SceneDef.Store);
            else
                JumpHelper.OpenRoadToGrowth();
            Hide();
            return;
        }
        var progress = updater.ShowTimeProgress;
        if (mLoadingDescTv is not null)
            mLoadingDescTv.text =
                LanguageTable.GetCurrentLanguageText(LoadingText)
                + string.Format(CultureInfo.InvariantCulture, "{0:F2}%", progress * 100);
        mProgressBar?.UpdateProgress(progress);
    }

    /// <summary>The wall, the store's name in brass, the bar and the line of progress under it.</summary>
    internal static Node Layout()
    {
        var root = Kit.Screen("StoreLoadingPanel", wall: true);
        var bar = Kit.Into(root, Kit.ProgressBar("ProgressBar", 0, 640)).At(0, 0);
        bar.Add<ProgressBar>().mProgressMask = bar.FindChild("Fill")!.Get<Image>();
        Kit.Into(root, Kit.Spinner()).At(0, 160);
        Kit.Into(root, Kit.Label("LoadingDescTv", "", "body", width: 800)).At(0, -80);
        return GameLayout.Adopt(root);
    }

    [Gallery("StoreLoadingPanel", Portrait = true)]
    public static void Sample(GalleryStage stage)
    {
        stage.Host.Templates.Register(StoreUIPathDef.StoreLoadingPanel, Layout);
        var page = stage.Host.Templates.Instantiate(
            StoreUIPathDef.StoreLoadingPanel,
            stage.Root,
            markAsClone: false
        )!;
        PageSurface.Relayout(page);
        page.FindDescendant("ProgressBar")!.Get<ProgressBar>()!.UpdateProgress(0.375f);
        page.FindDescendant("LoadingDescTv")!.Get<MyText>()!.text =
            LanguageTable.GetCurrentLanguageText(LoadingText) + "37.50%";
    }
}
