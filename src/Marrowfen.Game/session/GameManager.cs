using System.Text.Json;
using Brimlet.UI;
using Game.NetWork;
using Marrowfen.Engine.Data;
using NativeCallUnity;
using UnityCallNative;

namespace Marrowfen;

/// <summary>The game the host tells the module to enter.</summary>
public sealed class MarrowfenGameInfo
{
    public long gid;
    public string game_server_host = "";
    public int game_server_port;
    public int source;
}

/// <summary>
/// The process-wide match manager: prepares the module for a match when the "Launch" scene loads, asks the
/// host which game to enter, connects to it, and receives the scene hooks of the match scenes.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    private const string Tag = "GameManager";

    /// <summary>Connects the scene loader's and the host calls' hooks to the match manager; once, at start.</summary>
    public static void InstallHooks()
    {
        SceneHooks.OnLaunchSceneLoaded = OnLaunchSceneLoaded;
        SceneHooks.OnLaunchSceneUnLoaded = () =>
            EventManager.Invoke(GameEvent.OnLaunchSceneUnLoaded);
        SceneHooks.OnHomeSceneLoaded = OnHomeSceneLoaded;
        SceneHooks.OnWaitingRoomLoaded = OnWaitingRoomLoaded;
        SceneHooks.OnWaitingRoomUnLoaded = OnWaitingRoomUnLoaded;
        SceneHooks.OnRoleDisplaySceneLoaded = () => SessionHooks.ShowRoleDisplay();
        SceneHooks.OnGameSceneLoaded = OnGameSceneLoaded;
        SceneHooks.OnGameSceneUnloaded = OnGameSceneUnloaded;
        NativeCallLinks.StartLaunch = EnterGameHelper.StartLaunch;
        NativeCallLinks.CanJoinNewRoom = () =>
            GameContext.CurrentGameState == GameState.Waiting
            && !NetWorkDataManager.Instance.IsCutDown();
        NativeCallLinks.ConnectNewGame = ConnectNewGame;
    }

    private bool _forwardingErrors;

    protected override void OnCreated()
    {
        Node.KeepAcrossScenes();
        Boot();
    }

    // The manager outlives "Launch", so a later match road boots the existing one again.
    private static void OnLaunchSceneLoaded()
    {
        var existed = Existing != null;
        var manager = Instance;
        if (existed)
            manager.Boot();
        EventManager.Invoke(GameEvent.OnLaunchSceneLoaded);
    }

    private void Boot()
    {
        OrientationHelper.ChangeOrientationLandscape();
        ShowLoadingPanel();
        if (ManifestStorage.SysManifest.is_debug)
        {
            // Each registration sends every error once more, so a later match road must not add another.
            if (!_forwardingErrors)
            {
                _forwardingErrors = true;
                LogUtil.Init();
            }
            // A debug start carries the on-screen console; its key shows it.
            _ = ConsoleUtil.Instance;
        }
        InitGameSetting();
        UICtrl.Instance.OnLaunchLoaded();
        // The connection manager pumps both links every frame from its own node, kept across scenes.
        _ = NetworkManager.Instance;
        NetworkManager.InitConnections();
        InitGameInfo();
    }

    public static void ShowLoadingPanel()
    {
        if (UIPage.GetPage<LoadingPanel>()?.isActive() == true)
            return;
        UIPage.ShowPage<LoadingPanel>();
    }

    public static void InitGameSetting()
    {
        SessionHooks.LoadConfigTables();
        RoomMgr.Instance.Init();
        var prefs = PlayerPrefs.Store;
        var audio = AudioController.Instance;
        // Nothing stored yet (a first start) keeps the rates the sound service began with, not silence.
        audio.SetBgmVolumeRate(
            ManifestStorage.IsBgOpen ? prefs.GetFloat("BGMRATE", audio.GetBgmVolumeRate()) : 0
        );
        audio.SetAudioVolumeRate(
            ManifestStorage.IsAudioOpen
                ? prefs.GetFloat("EFFECTRATE", audio.GetAudioVolumeRate())
                : 0
        );
    }

    public static void InitGameInfo() => ConnectStartGame();

    public static void ConnectStartGame() => SessionHooks.AskEnterGameInfo(EnterGame, OnNativeFail);

    public static void OnNativeFail(int code, string msg) => EnterGameHelper.CheckGoBackHome();

    public static void EnterGame(EnterGameInfo info)
    {
        if (info.game_type != GameType.Marrowfen)
        {
            EnterGameHelper.CheckGoBackHome();
            return;
        }
        MarrowfenGameInfo? game = null;
        try
        {
            if (info.game_info is { } text)
                game = JsonSerializer.Deserialize<MarrowfenGameInfo>(
                    text,
                    new JsonSerializerOptions { IncludeFields = true }
                );
        }
        catch (JsonException e)
        {
            Logger.LogError(Tag, "unreadable game_info: {0}", e.Message);
            game = null;
        }
        if (game == null)
        {
            EnterGameHelper.CheckGoBackHome();
            return;
        }
        NetworkManager.InitGameData(game);
        NetWorkDataManager.Instance.NeedSyncing();
        NetworkManager.ConnectGame(game.game_server_host, game.game_server_port);
    }

    /// <summary>Leaves the current game for the next one without leaving the waiting-room scene.</summary>
    public static void ConnectNewGame() =>
        GameApi.ExitGame(
            false,
            (success, _) =>
            {
                if (!success)
                {
                    Logger.LogError(Tag, "进入房间失败!!!");
                    return;
                }
                NetworkManager.CloseGameConnect();
                NetWorkDataManager.Instance.ExitGame(true);
                MatchWorld.Current.ExitAudioRoom();
                RoomMgr.Instance.ResetRoomData();
                if (SessionHooks.CurrentScene() == SceneDef.WaitingRoom)
                    SessionHooks.ClearWaitingRoom();
                ConnectStartGame();
            }
        );

    public static GameState GetGameState() => GameContext.CurrentGameState;

    private static void OnHomeSceneLoaded()
    {
        EventManager.Invoke(GameEvent.OnReturnHomeScene);
        UICtrl.Instance.OnHomeLoaded();
    }

    private static void OnWaitingRoomLoaded()
    {
        EventManager.Invoke(GameEvent.OnWaitSceneLoaded);
        NetWorkDataManager.Instance.OnWaitingRoomSceneLoaded();
    }

    private static void OnWaitingRoomUnLoaded()
    {
        SessionHooks.ResetSceneControllers();
        UICtrl.Instance.OnGameUnloaded();
        SessionHooks.ClearMaskView();
    }

    private static void OnGameSceneLoaded()
    {
        EventManager.Invoke(GameEvent.OnGameSceneLoaded);
        AudioController.Existing?.BGMPlay(AudioName.Bgm_task, 0.4f);
        SessionHooks.GameSceneLoaded();
        NetWorkDataManager.Instance.OnGameSceneLoaded();
    }

    private static void OnGameSceneUnloaded()
    {
        var audio = AudioController.Existing;
        audio?.BGMStop();
        audio?.BGMNormalRoomStop();
        audio?.BGMSpecialRoomStop();
        SessionHooks.ResetSceneControllers();
        UICtrl.Instance.OnGameUnloaded();
    }
}

/// <summary>The two ends of the match road: into the "Launch" scene, and back to the host's home page.</summary>
public static class EnterGameHelper
{
    private const string Tag = "EnterGameHelper";

    public static void StartLaunch()
    {
        SessionHooks.LoadScene(SceneDef.Launch);
        SessionHooks.SetFullScreen(true);
    }

    /// <summary>
    /// Back to the host's home page. Connections, roster and synchroniser are left as they are: callers that
    /// leave a game close and clear them first.
    /// </summary>
    public static void CheckGoBackHome()
    {
        SessionHooks.RestoreMatchAvatars();
        Logger.LogInfo(Tag, "CheckGoBackHome  back to native");
        SessionHooks.SetFullScreen(false);
        SessionHooks.BanAudio();
        MatchWorld.Current.ExitAudioRoom();
        SessionHooks.ClearMaskView();
        SessionHooks.GoBackHome();
        if (SessionHooks.LowMemory())
            SessionHooks.ReleaseIdleMemory();
    }

    /// <summary>Leaves the current game for good: closes both links and clears synchroniser and roster.</summary>
    public static void LeaveGame()
    {
        NetWorkDataManager.Instance.ExitGame(false);
        NetworkManager.CloseGameConnect();
        NetworkManager.CloseGameCenter();
        RoomMgr.Instance.ResetRoomData();
    }
}
