using Brimlet.UI;
using Marrowfen.Engine;
using UnityCallNative;

namespace Marrowfen;

/// <summary>
/// Installs the match session into the module once at start-up: its scenes, its page templates, the hooks the
/// session leaves to the module (configuration tables, full screen, the host's mask view, low memory, the
/// waiting room's clean-up) and the kicked page of the match world.
/// </summary>
public static class MatchSession
{
    private static IDisposable? _world;

    public static void Install(EngineHost host)
    {
        RegisterScenes(host.Scenes);
        RegisterTemplates(host.Templates);
        SessionHooks.LoadConfigTables = GameDataManager.Init;
        SessionHooks.SetFullScreen = SetFullScreen;
        SessionHooks.ClearMaskView = SystemBinder.ClearUnityMaskView;
        SessionHooks.LowMemory = () => GameEntry.BuiltinData.LowModel;
        SessionHooks.ClearWaitingRoom = ClearWaitingRoom;
        WorldRoomCharacter.Install();
        ModuleSoundSettings.Install(host);
        _world ??= MatchWorld.Attach(new SessionWorld());
    }

    public static void RegisterScenes(SceneDirector scenes)
    {
        // The match road's first scene; its loaded hook boots the match (every time it loads).
        scenes.Register(SceneDef.Launch, _ => new Node("LaunchRoot"));
        scenes.Register(SceneDef.MarrowfenTest, LobbyScene.Build);
        scenes.Register(SceneDef.WaitingRoom, LoungeScene.Build);
    }

    public static void RegisterTemplates(Templates templates)
    {
        if (!templates.Exists(UIPath.SystemAlertPanel))
            UiLayouts.Register(templates);
        RoomLayouts.Register(templates);
    }

    // On the desktop the module's window has no system bars to hide: full screen means the host's own
    // screens step aside while a match runs, and come back on the way home.
    private static void SetFullScreen(bool full)
    {
        if (full)
            LaunchBinder.HideNativeView();
    }

    /// <summary>The room changed under the waiting room: its characters and head labels go.</summary>
    private static void ClearWaitingRoom()
    {
        GamePrepareManager.Existing?.ClearCharacters();
        RoomCharacters.ResetHeadLabels();
    }

    /// <summary>What the session itself shows for the synchroniser: the kicked page.</summary>
    private sealed class SessionWorld : IMatchWorld
    {
        public void ShowKickedPage(string msg) => UIPage.ShowPage<BeKickedPanel>(msg);
    }
}
