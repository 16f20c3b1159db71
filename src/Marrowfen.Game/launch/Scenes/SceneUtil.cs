/*
 * Switches the client between scenes and keeps the game state and canvas layout in step.
 * SceneUtil.LoadScene unloads the old scenes, asks for the new one and tidies the UI; the host's
 * Loaded and Unloaded events then reach OnSceneLoaded and OnSceneUnloaded, which call the matching
 * SceneHooks delegate, and on loading also set GameContext. The handlers switch on Scene.Name, so
 * the SceneDef constants must equal the engine's scene names. LoadSceneAsync is a separate path
 * that OnFrame polls until the engine is done.
 */
using System.Diagnostics;
using Brimlet.UI;
using Marrowfen.Engine;
using Marrowfen.Engine.Platform;

namespace Marrowfen;

public static class SceneDef
{
    public const string Launch = "Launch";
    public const string WaitingRoom = "waiting_room";
    public const string RoleDisplay = "RoleDisplay";
    public const string M002 = "M002";
    public const string MarrowfenTest = "MarrowfenTest";
    public const string HomePage = "HomePage";
    public const string Store = "Store";
    public const string AvatarCapture = "AvatarCapture";
    public const string AvatarAutoPinch = "AvatarAutoPinch";

    /// <summary>Two avatars: this player's face sent, and the followed player's replayed.</summary>
    public const string AvatarBroadcast = "AvatarBroadcast";
    public const string Folder = "Assets/LocalResources/Scenes/";

    /// <summary>
    /// IsKnown searches this list by exact, case-sensitive match, so a scene constant left out of
    /// it is reported as unknown. Folder is a path, not a scene, and stays out.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        Launch,
        WaitingRoom,
        RoleDisplay,
        M002,
        MarrowfenTest,
        HomePage,
        Store,
        AvatarCapture,
        AvatarAutoPinch,
        AvatarBroadcast,
    ];

    public static bool IsKnown(string? name) => name is not null && All.Contains(name);
}

/// <summary>The client's scene state, set when a scene finishes loading.</summary>
public enum GameState
{
    None = 0,
    Home = 1,
    Waiting = 2,
    RoleDisplay = 3,
    Gaming = 4,
    GameOver = 5,
}

public static partial class GameContext
{
    /// <summary>
    /// Loading Launch, the store or an avatar scene leaves the previous value in place, because
    /// OnSceneLoaded sets a state only for some scenes.
    /// </summary>
    public static GameState CurrentGameState { get; private set; }

    public static void SetGameState(GameState state) => CurrentGameState = state;
}

/// <summary>The match manager's scene hooks; the match session installs them.</summary>
public static class SceneHooks
{
    /// <summary>
    /// These hooks are plain delegate properties, not events: assigning one replaces the earlier
    /// handler. SceneUtil calls them without a null check, so null must not be assigned.
    /// </summary>
    public static Action OnHomeSceneLoaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SceneHooks));
    public static Action OnRoleDisplaySceneLoaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SceneHooks));
    public static Action OnGameSceneLoaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SceneHooks));
    public static Action OnWaitingRoomLoaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SceneHooks));
    public static Action OnLaunchSceneLoaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SceneHooks));
    public static Action OnGameSceneUnloaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SceneHooks));
    public static Action OnWaitingRoomUnLoaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SceneHooks));
    public static Action OnLaunchSceneUnLoaded { get; set; } =
        Seam.Unjoined<Action>(nameof(SceneHooks));

    /// <summary>Shows the loading page when the waiting room is asked for.</summary>
    public static Action ShowLoadingPage { get; set; } = () => UIPage.ShowPage<LoadingPanel>();
}

public static class OrientationHelper
{
    public static Orientation Current { get; private set; } = Orientation.Portrait;

    public static void ChangeOrientationPortrait(bool isFirst = false) => Set(Orientation.Portrait);

    public static void ChangeOrientationLandscape() => Set(Orientation.Landscape);

    /// <summary>
    /// Null and any name not listed count as landscape, so a new portrait scene has to be added
    /// here or LoadScene gives it the landscape canvas.
    /// </summary>
    public static bool IsPortraitScene(string? name) =>
        name
            is SceneDef.Store
                or SceneDef.HomePage
                or SceneDef.AvatarCapture
                or SceneDef.AvatarAutoPinch
                or SceneDef.AvatarBroadcast;

    private static void Set(Orientation orientation)
    {
        // Current changes even when there is no host or window, so it records the orientation last
        // asked for, not what the window shows.
        Current = orientation;
        EngineHost.CurrentOrNull?.Devices.Window?.SetOrientation(orientation);
    }
}

/// <summary>The one way to switch scenes: it clears what belonged to the old one and loads the new one.</summary>
public sealed class SceneUtil : MonoSingleton<SceneUtil>
{
    private const string Tag = "SceneUtil";
    public string curSceneName = "";
    public string? nextLoadSceneName;

    /// <summary>Which canvas layout the UI uses; the UI root follows it.</summary>
    public static Orientation CanvasOrientation { get; private set; } = Orientation.Portrait;

    protected override void OnCreated()
    {
        base.OnCreated();
        // LoadScene unloads the loaded scenes, so this node must outlive them; otherwise the event
        // subscriptions and the background loads would end with a switch.
        Node.KeepAcrossScenes();
        Host.Scenes.Loaded += OnSceneLoaded;
        Host.Scenes.Unloaded += OnSceneUnloaded;
    }

    protected override void OnDestroyed()
    {
        Host.Scenes.Loaded -= OnSceneLoaded;
        Host.Scenes.Unloaded -= OnSceneUnloaded;
        nextLoadSceneName = null;
        base.OnDestroyed();
    }

    public void LoadScene(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return;
        var scenes = GameEntry.Scene;
        var asset = GameFramework.SceneComponent.GetSceneAssetName(name);
        // A repeated request for a scene that is loading or already loaded does nothing, so pages
        // and camera children are not cleared a second time.
        if (scenes.SceneIsLoading(asset) || scenes.SceneIsLoaded(asset))
            return;
        var watch = Stopwatch.StartNew();
        foreach (var loaded in scenes.GetLoadedSceneAssetNames())
            scenes.UnloadScene(loaded);
        scenes.LoadScene(asset, 0, this);
        // Pages are cleared before the loading page is raised; the other way round, the waiting
        // room would lose the page it has just been given.
        UIPage.ClearAllPage();
        if (name == SceneDef.WaitingRoom)
            SceneHooks.ShowLoadingPage();
        curSceneName = name;
        if (UIRoot.Existing is { uiCamera: { } camera })
        {
            // A fade cut short by the change would otherwise leave the next scene dark.
            if (camera.Get<BrightnessSaturationAndContrast>() is { } grade)
                grade.brightness = 1;
            // ToList takes a copy, so destroying a child cannot disturb the collection being
            // walked.
            foreach (var child in camera.Children.ToList())
                child.Destroy();
        }
        // Only the canvas layout follows the scene here; the window is turned by
        // OrientationHelper's Change methods, which this method does not call.
        CanvasOrientation = OrientationHelper.IsPortraitScene(name)
            ? Orientation.Portrait
            : Orientation.Landscape;
        UIRoot.CurrentSceneName = name;
        UIRoot.Existing?.ChangeCanvasScaler(CanvasOrientation == Orientation.Portrait);
        Logger.LogInfo(Tag, "Init Scene {1} total: {0} ms", watch.ElapsedMilliseconds, name);
    }

    private sealed class BackgroundLoad(SceneLoad load, Action<float>? progress)
    {
        public readonly SceneLoad Load = load;
        public readonly Action<float>? Progress = progress;
        public float Shown;
    }

    private readonly List<BackgroundLoad> _background = [];

    /// <summary>
    /// Loads a scene over a few frames straight through the engine, with none of <see cref="LoadScene"/>'s
    /// clearing, and reports each frame a progress that eases toward the engine's (1 once loaded).
    /// </summary>
    public void LoadSceneAsync(string? name, Action<float>? progress)
    {
        // The name goes to the engine as it is, without the asset-name lookup of LoadScene. If the
        // engine returns no load, the method ends and progress is never called.
        if (string.IsNullOrEmpty(name) || Host.Scenes.LoadInBackground(name) is not { } load)
            return;
        _background.Add(new BackgroundLoad(load, progress));
    }

    protected override void OnFrame()
    {
        // Walking backwards lets RemoveAt drop a finished entry without skipping another, and a
        // load added from a progress callback lands behind the index and waits for the next frame.
        for (var i = _background.Count - 1; i >= 0; i--)
        {
            var entry = _background[i];
            if (entry.Load.IsDone)
            {
                _background.RemoveAt(i);
                entry.Progress?.Invoke(1);
                continue;
            }
            // Each frame closes half the remaining gap: with the engine steady at 0.8, the reports
            // run 0.4, 0.6, 0.7. The exact 1 comes from the IsDone branch.
            entry.Shown += (entry.Load.Progress - entry.Shown) * 0.5f;
            entry.Progress?.Invoke(entry.Shown);
        }
    }

    public void LoadNextScene()
    {
        if (string.IsNullOrEmpty(nextLoadSceneName))
            return;
        var next = nextLoadSceneName;
        // Cleared before the load so that the queued scene is used once, and a name queued while
        // LoadScene runs is not wiped afterwards.
        nextLoadSceneName = null;
        LoadScene(next);
    }

    private static void OnSceneLoaded(Scene scene)
    {
        Logger.LogInfo(Tag, "===========OnSceneLoaded==========={0}  Single", scene.Name);
        // Each hook runs before its state is set, so a hook that reads CurrentGameState still sees
        // the previous value.
        switch (scene.Name)
        {
            case SceneDef.MarrowfenTest:
                SceneHooks.OnHomeSceneLoaded();
                GameContext.SetGameState(GameState.Home);
                break;
            case SceneDef.RoleDisplay:
                SceneHooks.OnRoleDisplaySceneLoaded();
                GameContext.SetGameState(GameState.RoleDisplay);
                break;
            case SceneDef.M002:
                SceneHooks.OnGameSceneLoaded();
                GameContext.SetGameState(GameState.Gaming);
                break;
            case SceneDef.WaitingRoom:
                // The page raised with the request left with the old scene's UI root; the room's own root
                // shows it again until the room is ready to be seen.
                if (UIPage.GetPage<LoadingPanel>()?.isActive() != true)
                    SceneHooks.ShowLoadingPage();
                SceneHooks.OnWaitingRoomLoaded();
                GameContext.SetGameState(GameState.Waiting);
                break;
            case SceneDef.Launch:
                SceneHooks.OnLaunchSceneLoaded();
                break;
            case SceneDef.HomePage:
                GameContext.SetGameState(GameState.None);
                break;
        }
    }

    private static void OnSceneUnloaded(Scene scene)
    {
        Logger.LogInfo(Tag, "===========OnSceneUnloaded==========={0}", scene.Name);
        switch (scene.Name)
        {
            case SceneDef.M002:
                SceneHooks.OnGameSceneUnloaded();
                break;
            case SceneDef.WaitingRoom:
                SceneHooks.OnWaitingRoomUnLoaded();
                break;
            case SceneDef.Launch:
                SceneHooks.OnLaunchSceneUnLoaded();
                break;
        }
    }
}
