/*
 * Stages common pages for the gallery by raising the event or making the call that opens them.
 * Several entries lay a Deck on the stage's root and then pass an opening action to Show, which
 * readies assets and layouts, points new pages at the stage, runs the action, then removes the
 * listeners and the override. Overlay and Console bypass Show: one instantiates a template
 * directly, the other fills a console component by hand. Deck has to run before Show, so that the
 * page joins the stage's root after the backdrop.
 */
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>The common pages as a player meets them, each shown through the page stack on the gallery's stage.</summary>
public static class CommonPagesGallery
{
    [Gallery("ToastPanel")]
    public static void Toast(GalleryStage stage)
    {
        Deck(stage);
        Show(
            stage,
            () =>
                EventManager.Invoke(GameEvent.ShowToast, LanguageTable.GetCurrentLanguageText("36"))
        );
    }

    [Gallery("ToastNormalPanel")]
    public static void LongToast(GalleryStage stage)
    {
        Deck(stage);
        // The 5 seconds are passed on to the toast record in place of the shortcut's default of
        // 1.5.
        Show(stage, () => ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText("530"), 5f));
    }

    [Gallery("SystemAlertPanel")]
    public static void Alert(GalleryStage stage)
    {
        Deck(stage);
        Show(
            stage,
            () =>
                EventManager.Invoke(
                    GameEvent.ShowSystemAlertPanel,
                    LanguageTable.GetCurrentText("145", "10086", "1128481603", "timeout")
                )
        );
    }

    [Gallery("LoadingPanel")]
    public static void Loading(GalleryStage stage) =>
        Show(stage, () => UIPage.ShowPage<LoadingPanel>());

    [Gallery("PopLoadingPanel")]
    public static void Spinner(GalleryStage stage)
    {
        Deck(stage);
        Show(stage, () => UIPage.ShowPage<PopLoadingPanel>());
    }

    [Gallery("MaskPanel")]
    public static void Mask(GalleryStage stage) => Show(stage, () => UIPage.ShowPage<MaskPanel>());

    [Gallery("GameLoadPanel")]
    public static void Overlay(GalleryStage stage)
    {
        // Show is not involved here, so the asset source and the layouts must be set up before
        // Instantiate looks the template up by its path.
        stage.Host.Assets ??= new Engine.Assets.FolderAssetSource(Theme.DefaultContentRoot);
        UiLayouts.Register(stage.Host.Templates);
        var panel = stage.Host.Templates.Instantiate(
            UIPath.GameLoadPanel,
            stage.Root,
            markAsClone: false
        )!;
        panel.Name = "GameLoadPanel";
        PageSurface.Relayout(panel);
    }

    [Gallery("ConsoleUtil")]
    public static void Console(GalleryStage stage)
    {
        Deck(stage);
        var console = new Node(nameof(ConsoleUtil)).Add<ConsoleUtil>();
        console.DisableCapture();
        console.Capture("Scene waiting_room loaded", "", Engine.LogLevel.Info);
        console.Capture("Game server connected, seat 3", "", Engine.LogLevel.Info);
        console.Capture("Heartbeat late by 420 ms", "", Engine.LogLevel.Warning);
        console.Capture("Heartbeat late by 420 ms", "", Engine.LogLevel.Warning);
        console.Capture("Enter game failed: timeout", "", Engine.LogLevel.Error);
        console.Capture("Scene RoleDisplay loaded", "", Engine.LogLevel.Info);
        console.collapse = true;
        console.visible = true;
        console.windowRect = new(120, 80, 1500, 760);
    }

    private static void Show(GalleryStage stage, Action open)
    {
        // A source the host already has is kept.
        stage.Host.Assets ??= new Engine.Assets.FolderAssetSource(Theme.DefaultContentRoot);
        UIPage.ClearAllPage();
        UiLayouts.Register(stage.Host.Templates);
        // The override is static: left set, it would outlive this call and keep pointing later
        // pages at this stage.
        UIPage.AttachOverride = stage.Root;
        // ToastCtrl subscribes in its constructor, so it has to exist before open raises a toast
        // event.
        var toasts = new ToastCtrl(ToastMgr.Instance);
        var alerts = new SystemPanelCtrl(SystemPanelMgr.Instance);
        try
        {
            open();
        }
        finally
        {
            toasts.OnCloseGame();
            alerts.OnCloseGame();
            // The static ShowToast makes a controller of its own on first use, with its own
            // listeners, so those are removed too; Instance is null if the shortcut was never
            // used.
            ToastCtrl.Instance?.OnCloseGame();
            UIPage.AttachOverride = null;
        }
        // Not reached when open throws; the finally block only cleans up.
        stage.SettleSeconds = 0.6f;
    }

    // Toasts and pop-ups float over a scene; the wall stands in for it.
    private static void Deck(GalleryStage stage) =>
        PageSurface.Relayout(Kit.Into(stage.Root, Kit.Screen("Deck", wall: true)));
}
