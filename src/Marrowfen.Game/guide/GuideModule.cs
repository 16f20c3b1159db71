/*
 * Assigns the guides' entry points to the static delegates through which the game asks whether a
 * guide runs, rebuilds the guide queues or starts the finger guides. The handlers look up the
 * manager or page when they are called, so a hook follows the current state.
 */
using Brimlet;
using Brimlet.UI;
using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Start-up of the guides: their page templates and the hooks through which the game asks after them.</summary>
public static class GuideModule
{
    public static void Install()
    {
        // Without a running host the templates are skipped but the hooks are still set; Register
        // can then be called with a template set.
        if (EngineHost.CurrentOrNull is { } host)
            Register(host.Templates);
        GuideState.IsGuiding = IsGuiding;
        GuideState.InitGuideSortQueues = () => GuideMgr.Instance.InitGuideSortQueues();
        TasksHooks.IsGuiding = IsGuiding;
        MeetingHooks.IsGuiding = IsGuiding;
        HomeLinks.CheckHomeEnterGameGuide = GuideManager.CheckHomeEnterGameGuide;
        HomeLinks.ShowAvatarGuide = () => UIPage.ShowPage<AvatarGuidePanel>();
        Store.StoreAvatarController.CheckPitchGuide = () =>
            GuideManager.CheckPichFaceGuide(UIPage.GetPage<StorePanel>()?.gameObject);
    }

    public static void Register(Templates templates)
    {
        templates.Register(UIPath.GuidePanel, GuidePanel.Layout);
        templates.Register(HomeUIPath.CommonGuidePanel, CommonGuidePanel.Layout);
        templates.Register(HomeUIPath.AvatarGuidePanel, AvatarGuidePanel.Layout);
    }

    private static bool IsGuiding() => GuideMgr.Instance.isGuiding;
}
