using Brimlet.UI;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Text;
using NativeCallUnity;

namespace Brimlet;

/// <summary>Registers the home scene and the home and store pages' layouts at start-up.</summary>
public static class HomeModule
{
    public static void Install(EngineHost host)
    {
        host.Scenes.Register(SceneDef.HomePage, HomeScene.Build);
        RegisterLayouts(host.Templates);
        InstallLaunchLinks();
    }

    /// <summary>A background pack that fails for good while the store loading page waits sends the player home.</summary>
    public static void InstallLaunchLinks()
    {
        LaunchLinks.ShowToast = (id, seconds) =>
            ToastCtrl.ShowToast(LanguageTable.GetCurrentLanguageText(id), seconds);
        LaunchLinks.HideStoreLoading = () =>
        {
            if (UIPage.GetPage<Store.StoreLoadingPanel>() is not { } loading)
                return false;
            UIPage.ClosePage(loading);
            return true;
        };
        LaunchLinks.ShowHomePanel = () => UIPage.ShowPage<HomePagePanel>();
    }

    public static void RegisterLayouts(Templates templates)
    {
        UiLayouts.Register(templates);
        templates.Register(HomeUIPath.HomePage, HomePagePanel.Layout);
        templates.Register(HomeUIPath.SetAvatarPanel, SetAvatarPanel.Layout);
        templates.Register(Store.StoreUIPathDef.StoreLoadingPanel, Store.StoreLoadingPanel.Layout);
    }
}
