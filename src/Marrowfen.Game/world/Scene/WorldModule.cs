using Brimlet.UI;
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
        SessionHooks.GameSceneLoaded = Seam.Add(
            SessionHooks.GameSceneLoaded,
            () => ViewCtrl.Instance.OnGameLoaded()
        );
        SessionHooks.ResetSceneControllers = Seam.Add(
            SessionHooks.ResetSceneControllers,
            () => ViewCtrl.Instance.OnGameUnloaded()
        );
        SessionHooks.RestoreMatchAvatars = Seam.Add(
            SessionHooks.RestoreMatchAvatars,
            MatchAvatars.RestoreAll
        );
        _ = MyPlayerInfoCtrl.Instance;
        InstallSceneLinks();
    }

    /// <summary>What the characters and the scene manager ask of the fog, the consoles and the game's end.</summary>
    private static void InstallSceneLinks()
    {
        FogDisplay.Display = on => FowFogRenderer.Instance?.Display(on);
        GamingManager.IsSeen = IsSeenByLocalPlayer;
        GameOverState.HasReason = () =>
            GameOverReasonMgr.Instance.GetData()?.gameOverReasonType is { } reason
            && reason != GameOverReasonType.None;
        MiniMapPanel.OpenSettings = () => UIPage.ShowPage<SettingsPanel>();
    }

    // The camera console shows the whole deck; otherwise the fog decides.
    private static bool IsSeenByLocalPlayer(BaseCharaterController character) =>
        MonitoringMgr.Instance.GetMonitorShowing().Value
        || character.fogOfWarStalker is not FogOfWarStalker stalker
        || stalker.CheckInSelfPlayerView();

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
        templates.Register(GamingManager.BodyCheckEffect, BodyCheckScan.Build);
    }
}
