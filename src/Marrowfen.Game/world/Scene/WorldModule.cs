using Marrowfen.Engine;

namespace Marrowfen;

/// <summary>Connects the play world to start-up: layers, the map scene, the pages and the session's hooks.</summary>
public static class WorldModule
{
    private static bool s_installed;

    public static void Install()
    {
        WorldLayers.Register();
        if (s_installed)
            return;
        s_installed = true;
        SessionHooks.FetchProfile = (uid, done) => PersonStorage.getTargetUserWithCache(uid, done);
        var loaded = SessionHooks.GameSceneLoaded;
        SessionHooks.GameSceneLoaded = () =>
        {
            loaded();
            ViewCtrl.Instance.OnGameLoaded();
        };
        var reset = SessionHooks.ResetSceneControllers;
        SessionHooks.ResetSceneControllers = () =>
        {
            reset();
            ViewCtrl.Instance.OnGameUnloaded();
        };
        var restore = SessionHooks.RestoreMatchAvatars;
        SessionHooks.RestoreMatchAvatars = () =>
        {
            restore();
            MatchAvatars.RestoreAll();
        };
        _ = MyPlayerInfoCtrl.Instance;
    }

    /// <summary>Registers the map scene and the world's pages on a host.</summary>
    public static void Register(EngineHost host)
    {
        WorldLayers.Register();
        host.Scenes.Register(SceneDef.M002, _ => ShipScene.Build());
        RegisterPages(host.Templates);
    }

    public static void RegisterPages(Templates templates)
    {
        templates.Register(UIPath.JoyStickPanel, JoyStickPanel.Layout);
        templates.Register(UIPath.CheckOperationPanel, CheckOperationPanel.Layout);
        templates.Register(UIPath.HeadHUDPanel, HeadHUDPanel.Layout);
    }
}
