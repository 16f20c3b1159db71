/*
 * Ties each common page's template path to the function that builds its node tree, then lets
 * MiniGamePages add to the same Templates; it has to run before a page is instantiated by path.
 */
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Registers the layouts of the common pages under their template paths.</summary>
public static class UiLayouts
{
    public static void Register(Templates templates)
    {
        // Both toast paths share one builder and differ only in the root node's name.
        templates.Register(CommonUIPath.ToastPanel, () => ToastPanel.Layout("ToastPanel"));
        templates.Register(
            CommonUIPath.ToastNormalPanel,
            () => ToastPanel.Layout("ToastNormalPanel")
        );
        templates.Register(UIPath.SystemAlertPanel, SystemAlertPanel.Layout);
        templates.Register(UIPath.LoadingPanel, LoadingPanel.Layout);
        templates.Register(UIPath.GameLoadPanel, LoadingPanel.GameLoadLayout);
        templates.Register(CommonUIPath.PopLoadingPanel, PopLoadingPanel.Layout);
        templates.Register(UIPath.MaskPanel, MaskPanel.Layout);
        MiniGamePages.Register(templates);
    }
}
