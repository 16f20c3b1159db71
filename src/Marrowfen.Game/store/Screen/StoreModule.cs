using Brimlet;
using Marrowfen;
using Marrowfen.Engine;

namespace Store;

/// <summary>Registers the store scene, its page layouts and the home page's way in at start-up.</summary>
public static class StoreModule
{
    public static void Install(EngineHost host)
    {
        host.Scenes.Register(SceneDef.Store, StoreScene.Build);
        RegisterLayouts(host.Templates);
        HomeLinks.JumpToPitch = () => StoreAvatarController.JumpToPitch = true;
    }

    public static void RegisterLayouts(Templates templates)
    {
        templates.Register(StoreUIPathDef.StorePanel, StorePanel.Layout);
        templates.Register(StoreUIPathDef.PitchTipsPanel, PitchTipsPanel.Layout);
        templates.Register(
            StorePrefabsDef.PitchControllerPrefabPath,
            StorePanel.PitchControllerLayout
        );
    }
}
